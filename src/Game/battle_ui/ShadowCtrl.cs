using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>A unit's blob shadow on the ground; it shrinks and fades while the unit is in the air.</summary>
public sealed class ShadowCtrl : Component
{
    public Body? Owner;
    public float DefaultScale = 1f;
    public float DefaultFade = 255f;
    public Image? ShadowImage;

    protected override void Awake()
    {
        ShadowImage = GetComponent<Image>();
        // Kept on a 0 to 255 scale because FadeCtrl divides by 255.
        DefaultFade = (ShadowImage?.Color.A ?? 1f) * 255f;
        GameObject.SetActive(false);
    }

    public void Default(float scale, Body body)
    {
        if (scale <= 0) scale = 0.1f;
        Transform.LocalScale = new Vector3(scale, scale, scale);
        DefaultScale = scale;
        Owner = body;
        Follow();
    }

    public void ShadowFocedEnd()
    {
        Owner = null;
        GameObject.SetActive(false);
    }

    /// <summary>Sets the opacity to <paramref name="fade"/> / 255.</summary>
    public void FadeCtrl(float fade)
    {
        _fade = float.NaN;
        if (ShadowImage != null) ShadowImage.Color = Color.Black.WithAlpha(fade / 255f);
    }

    protected override void Update() => Follow();

    void Follow()
    {
        if (Owner == null) { ShadowFocedEnd(); return; }
        var p = Owner.Transform.Position;
        var h = p.Y;
        float scale, fade;
        if (h >= 1f) { scale = DefaultScale / h; fade = DefaultFade / h; }
        else { scale = DefaultScale; fade = DefaultFade; }
        // Most shadows sit under units standing still or lying dead: writing the same pose again would only mark
        // the shadow moved for the renderer every frame.
        var size = new Vector3(scale, scale, scale);
        if (Transform.LocalScale != size) Transform.LocalScale = size;
        if (fade != _fade) { FadeCtrl(fade); _fade = fade; }
        var at = new Vector3(p.X, 0.01f, p.Z);
        if (_placed.PlaceChanged(Transform, at)) Transform.Position = at;
        _placed.Done(Transform);
    }

    float _fade = float.NaN;
    readonly TransformPlacement _placed = new();
}
