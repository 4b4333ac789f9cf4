/*
 * Floats the gold earned over a spot in the world. Default fills in the amount and starts the
 * Finish coroutine, while Update turns the label to the camera, lifts it and lowers its opacity
 * every frame. The end of its life is signalled only through the tag, which Finish sets to REMOVE
 * after DeleatTime.
 */
using System.Collections;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>The floating "+gold" label over a dead enemy: faces the camera, rises, fades, then goes back to its pool.</summary>
public sealed class LootTextCtrl : Component
{
    public Text? GoldText;
    public Image? goldImage;

    /// <summary>Seconds until the label goes back to the pool.</summary>
    public float DeleatTime = 1.2f;

    /// <summary>Rising speed in world units per second.</summary>
    public float UpSpeed = 1.5f;

    /// <summary>Opacity lost per second, on a 0 to 255 scale.</summary>
    public float FadeSpeed = 200f;

    public float startGab;
    public Color originTextColor = Color.White;
    public Color originGoldColor = Color.White;
    public float VariableColorA;

    protected override void Awake()
    {
        GoldText = GetComponent<Text>();
        goldImage = ObjectPath.Get<Image>(Transform, "gold");
        if (GoldText != null) originTextColor = GoldText.Color;
        if (goldImage != null) originGoldColor = goldImage.Color;
    }

    public void Default(int amount)
    {
        // A reused label may still have an earlier Finish waiting, which would tag it REMOVE
        // before its new time is up.
        StopAllCoroutines();
        if (amount <= 0)
        {
            // Nothing was earned, so the label turns transparent and is marked for removal at
            // once, without a coroutine.
            VariableColorA = 0;
            ApplyAlpha();
            Tag = Tags.REMOVE;
            return;
        }
        FaceCamera();
        Tag = Tags.TEXT;
        VariableColorA = 255f;
        ApplyAlpha();
        if (GoldText != null) GoldText.Content = "+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        goldImage?.GameObject.SetActive(true);
        startGab = 0;
        StartCoroutine(Finish());
    }

    IEnumerator Finish()
    {
        yield return new WaitForSeconds(DeleatTime);
        Tag = Tags.REMOVE;
    }

    protected override void Update()
    {
        FaceCamera();
        // FaceCamera has just run, so Up is the camera's up and the label rises on screen even
        // under a tilted view.
        Transform.Position += Transform.Up * (Time.deltaTime * UpSpeed);
        // At the default values 1.2 s takes 240 off 255, so the label is almost invisible when its
        // tag changes.
        VariableColorA = VariableColorA > 0 ? VariableColorA - Time.deltaTime * FadeSpeed : 0f;
        if (VariableColorA < 0) VariableColorA = 0;
        ApplyAlpha();
    }

    void FaceCamera()
    {
        var cam = Camera.main;
        if (cam == null) return;
        var t = cam.Transform;
        Transform.Rotation = Vec.LookRotation(t.Forward, t.Up);
    }

    void ApplyAlpha()
    {
        var a = VariableColorA / 255f;
        if (GoldText != null) GoldText.Color = originTextColor.WithAlpha(a);
        if (goldImage != null) goldImage.Color = originGoldColor.WithAlpha(a);
    }
}
