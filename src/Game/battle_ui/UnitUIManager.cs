using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// Lends each unit on the field one of 300 ready-made pairs of health bar and ground shadow, lowest free pair first,
/// and takes the pair back when the unit leaves. A unit that arrives when all pairs are lent simply has none.
/// </summary>
public sealed class UnitUIManager : Component
{
    public const int PairCount = 300;

    public sealed class UiObject
    {
        public bool Using;
        public HpBarCtrl hpBar = null!;
        public ShadowCtrl shadow = null!;
    }

    public List<UiObject> uiObjects = new();
    public GameObject? HpCanvas;
    public GameObject? ShadowCanvas;

    protected override void Awake()
    {
        HpCanvas = ObjectPath.FindInScene("CanvasCom/HpCanvas");
        ShadowCanvas = ObjectPath.FindInScene("CanvasCom/ShadowCanvas");
        uiObjects.Clear();
        if (HpCanvas == null || ShadowCanvas == null) return;
        var hp = HpCanvas.Transform;
        var sh = ShadowCanvas.Transform;
        var n = Math.Min(PairCount, Math.Min(hp.ChildCount, sh.ChildCount));
        for (var i = 0; i < n; i++)
        {
            var bar = hp.GetChild(i).GameObject.GetComponent<HpBarCtrl>();
            var shadow = sh.GetChild(i).GameObject.GetComponent<ShadowCtrl>();
            if (bar == null || shadow == null) break;
            uiObjects.Add(new UiObject { Using = false, hpBar = bar, shadow = shadow });
        }
    }

    /// <summary>Lends (<paramref name="isErase"/> false) or takes back (true) a unit's overlay pair.</summary>
    public void SetUiCtrl(Body body, bool isErase)
    {
        if (body is null) return;
        if (!isErase)
        {
            // A unit that already holds a pair keeps it: lending twice would leak a pair.
            if (body.UnitUIIndex != Body.NoUiIndex) return;
            var index = CheckUiIndex();
            if (index < 0) return;
            var pair = uiObjects[index];
            body.SetUnitUICtrl(index, pair.hpBar);
            pair.hpBar.SetHpBarCtrl(body, body.HpbarHeight);
            pair.hpBar.GameObject.SetActive(true);
            pair.shadow.Transform.Position = body.Transform.Position;
            pair.shadow.Default(body.ShadowScale, body);
            pair.shadow.GameObject.SetActive(true);
            return;
        }
        var i = body.UnitUIIndex;
        if (i < 0 || i >= uiObjects.Count) { body.DeleatUnitUICtrl(); return; }
        var lent = uiObjects[i];
        // Only the pair that is really this unit's is given back, so a stale index cannot take another unit's bar.
        if (lent.Using && (lent.hpBar.Owner == body || lent.shadow.Owner == body || lent.hpBar.Owner == null))
        {
            lent.Using = false;
            lent.hpBar.ForceEndHpBar();
            lent.shadow.ShadowFocedEnd();
        }
        body.DeleatUnitUICtrl();
    }

    /// <summary>The lowest free pair, now marked lent; −1 when all are lent.</summary>
    public int CheckUiIndex()
    {
        for (var i = 0; i < uiObjects.Count; i++)
        {
            if (uiObjects[i].Using) continue;
            uiObjects[i].Using = true;
            return i;
        }
        return -1;
    }

    public int LentCount => uiObjects.Count(o => o.Using);
}
