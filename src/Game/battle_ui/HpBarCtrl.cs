using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>A unit's floating health bar: hidden until the unit is hit, then shown for 3 s after each hit.</summary>
public sealed class HpBarCtrl : Component
{
    public const float DisplaySeconds = 3f;
    public const float ShownAlpha = 120f;
    public const float DeadBarSeconds = 2f;

    public Body? Owner;
    public Camera? mainCamera;
    public Image? hpBackground;
    public Image? hpImage;
    public bool isActiveFade;
    public float originHp;
    public float variableColorAlpha;
    public float inactiveBarTime;
    public float dieTime;
    public float yOffset;
    public float hpBarColorR, hpBarColorG;
    /// <summary>A small "Lv N" badge above a board unit's bar (optional child "Level"), shown while the board is.</summary>
    public GameObject? levelBadge;
    public Text? levelText;
    public const string LevelBadgeName = "Level";
    /// <summary>Room between the top of a unit and its bar, so the bar never sits inside a tall unit.</summary>
    public const float ClearAbove = 0.35f;

    protected override void Awake()
    {
        mainCamera = Camera.main;
        hpBackground = GetComponent<Image>();
        hpImage = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<Image>() : null;
        if (hpBackground != null) hpBackground.Color = Color.Black.WithAlpha(0);
        if (hpImage != null) hpImage.Color = Color.Red.WithAlpha(0);
        levelBadge = Transform.Find(LevelBadgeName)?.GameObject;
        levelText = levelBadge?.GetComponentInChildren<Text>(includeInactive: true);
        levelBadge?.SetActive(false);
        GameObject.SetActive(false);
    }

    public void SetHpBarCtrl(Body body, float _yOffset)
    {
        Owner = body;
        // The designer's height, but never inside the unit's own box.
        var box = body.GetComponent<Collider>();
        var top = box != null && box.Bounds.Size != Vector3.Zero ? box.Bounds.Max.Y - body.Transform.Position.Y + ClearAbove : 0f;
        yOffset = MathF.Max(_yOffset, top);
        if (levelText != null) levelText.Content = StageUiManager.LevelText(body.unitData);
        originHp = body.stat.DefaultHp;
        SetFill(body.stat.Hp);
        Place();
        isActiveFade = false;
        variableColorAlpha = 0;
        inactiveBarTime = 0;
        var enemy = body.unitTeam == Body.UnitTeam.Enemy;
        hpBarColorR = enemy ? 255f : 0f;
        hpBarColorG = enemy ? 0f : 255f;
        dieTime = 0;
        ApplyColours();
    }

    /// <summary>True starts (or restarts) the display time.</summary>
    public void HpBarActiveCtrl(bool value)
    {
        isActiveFade = value;
        if (value) inactiveBarTime = 0;
    }

    public void ForceEndHpBar()
    {
        isActiveFade = false;
        variableColorAlpha = 0;
        inactiveBarTime = 0;
        dieTime = 0;
        Owner = null;
        levelBadge?.SetActive(false);
        GameObject.SetActive(false);
    }

    /// <summary>Whether the level badge shows: on the player's animals while the board or the bench is in view.</summary>
    public bool ShowsLevel => Owner != null && Owner.unitTeam == Body.UnitTeam.Player
        && Owner.unitData.GlobalIndex == (int)GameManager.UnitRace.Animal
        && Owner.stage?.stageUi is { } ui && ui.GetUiType() != StageUiManager.StageUiType.Batte;

    protected override void Update()
    {
        if (isActiveFade)
        {
            variableColorAlpha = ShownAlpha;
            inactiveBarTime += Time.deltaTime;
            if (inactiveBarTime >= DisplaySeconds) { isActiveFade = false; inactiveBarTime = 0; }
        }
        else variableColorAlpha = 0;
        ApplyColours();

        if (Owner == null) { ForceEndHpBar(); return; }
        if (levelBadge != null && levelBadge.ActiveSelf != ShowsLevel) levelBadge.SetActive(ShowsLevel);
        Place();
        SetFill(Owner.stat.Hp);
        if (Owner.stat.Hp <= 0)
        {
            dieTime += Time.deltaTime;
            if (dieTime >= DeadBarSeconds) ForceEndHpBar();
        }
    }

    /// <summary>The filled share; a unit that started with no health shows an empty bar rather than a broken one.</summary>
    void SetFill(float hp)
    {
        if (hpImage == null) return;
        hpImage.FillAmount = originHp > 0 ? hp / originHp : 0f;
    }

    public float Fill => hpImage?.FillAmount ?? 0f;

    void ApplyColours()
    {
        var a = variableColorAlpha <= 0 ? 0f : variableColorAlpha / 255f;
        // The colours change only when the bar shows or hides (or a new unit takes it): the same again is skipped.
        if (a == _appliedAlpha && hpBarColorR == _appliedR && hpBarColorG == _appliedG) return;
        _appliedAlpha = a;
        _appliedR = hpBarColorR;
        _appliedG = hpBarColorG;
        if (hpBackground != null) hpBackground.Color = Color.Black.WithAlpha(a);
        if (hpImage != null) hpImage.Color = new Color(hpBarColorR / 255f, hpBarColorG / 255f, 0f, a);
    }

    float _appliedAlpha = float.NaN, _appliedR = float.NaN, _appliedG = float.NaN;
    readonly TransformPlacement _placed = new();

    void Place()
    {
        if (Owner == null) return;
        mainCamera ??= Camera.main;
        var p = Owner.Transform.Position;
        // A bar over a unit standing still, under a camera that does not turn, is already where it belongs.
        if (mainCamera != null && _placed.TurnChanged(Transform, mainCamera.Transform.Rotation, out var r))
            Transform.Rotation = Vec.LookRotation(Vector3.Transform(new Vector3(0, 0, -1), r), Vector3.Transform(new Vector3(0, -1, 0), r));
        var at = new Vector3(p.X, p.Y + yOffset, p.Z);
        if (_placed.PlaceChanged(Transform, at)) Transform.Position = at;
        _placed.Done(Transform);
    }
}
