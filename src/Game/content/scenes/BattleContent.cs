using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>The battle scene's own templates: board slot, dust and merge effects, gold text and kill-feed line.</summary>
public static class BattleContent
{
    public const string SlotTemplate = "Board/Slot";
    public const string DirtEffect = "Effect/Dirt";
    public const string MergeEffect = "Effect/Merge";
    public const string LootTextTemplate = "UI/LootText";
    public const string KillFeedLine = "UI/KillFeedLine";

    public static readonly Color SlotColor = new(0.36f, 0.55f, 0.28f);
    public static readonly Color MoveColor = new(0.55f, 0.95f, 0.45f);
    public static readonly Color MergeColor = new(1f, 0.8f, 0.2f);
    public static readonly Color PartnerColor = new(0.4f, 0.85f, 1f);

    public static void RegisterTemplates()
    {
        if (!Templates.Exists(SlotTemplate)) Templates.Register(SlotTemplate, BuildSlot);
        Templates.Register(DirtEffect, p => BuildPuff(p, "Dirt", new Color(0.62f, 0.48f, 0.32f), 6, 0.5f, 0.6f));
        Templates.Register(MergeEffect, p => BuildPuff(p, "Merge", new Color(1f, 0.86f, 0.3f), 10, 0.9f, 0.9f));
        Templates.Register(LootTextTemplate, BuildLootText);
        Templates.Register(KillFeedLine, BuildKillFeedLine);
    }

    /// <summary>A flat tile with its three overlays (move, merge, partner), lying in its own XY plane.</summary>
    static GameObject BuildSlot(Transform? parent)
    {
        var go = new GameObject("Slot", parent);
        Look(go, Mesh.Quad, SlotColor);
        var box = go.AddComponent<BoxCollider>();
        // Smaller than the tile, so a unit held a little off a slot's centre still reads as over that slot.
        box.Size = new Vector3(0.8f, 0.8f, 0.05f);
        box.IsTrigger = true;
        Overlay(go, "CheckObject", MoveColor, 1.0f, -0.01f);
        Overlay(go, "MergeSlotObject", MergeColor, 1.0f, -0.015f);
        Overlay(go, "MergePossibleObject", PartnerColor, 0.7f, -0.02f);
        go.AddComponent<Slot>();
        return go;

        static void Overlay(GameObject slot, string name, Color c, float size, float lift)
        {
            var o = new GameObject(name, slot.Transform);
            o.Transform.LocalPosition = new Vector3(0, 0, lift);
            o.Transform.LocalScale = new Vector3(size, size, 1f);
            Look(o, Mesh.Quad, c).Unlit = true;
        }
    }

    static MeshRenderer Look(GameObject go, Mesh mesh, Color color)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        return r;
    }

    static GameObject BuildPuff(Transform? parent, string name, Color color, int pieces, float spread, float life)
    {
        var go = new GameObject(name, parent);
        var fx = go.AddComponent<EffectCtrl>();
        fx.DestroyTime = life;
        fx.PosGab = new Vector3(0, 0.2f, 0);
        var puff = go.AddComponent<PuffEffect>();
        puff.Spread = spread;
        puff.Life = life;
        for (var i = 0; i < pieces; i++)
        {
            var p = new GameObject("Piece" + i, go.Transform);
            Look(p, Mesh.Sphere, color).Emission = 0.3f;
        }
        return go;
    }

    static GameObject BuildLootText(Transform? parent)
    {
        var go = GameObject.CreateUi("LootText", parent);
        go.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 70), new Vector2(0.5f, 0.5f));
        var text = go.AddComponent<Text>();
        text.Content = "+0";
        text.FontSize = 56;
        text.Bold = true;
        text.Color = Palette.Gold;
        text.OutlineWidth = 4f;
        text.Alignment = TextAnchor.MiddleLeft;
        var coin = UiKit.Panel("gold", go.Transform, Palette.Gold, 26f);
        coin.OutlineWidth = 4f;
        coin.OutlineColor = new Color(0.6f, 0.4f, 0.05f);
        coin.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(-12, 0), new Vector2(52, 52), new Vector2(1f, 0.5f));
        go.AddComponent<LootTextCtrl>();
        return go;
    }

    static GameObject BuildKillFeedLine(Transform? parent)
    {
        var go = GameObject.CreateUi("KillFeedLine", parent);
        go.RectTransform.Place(new Vector2(0f, 0f), Vector2.Zero, new Vector2(640, 46), new Vector2(0f, 0f));
        var text = go.AddComponent<Text>();
        text.FontSize = 34;
        text.Bold = true;
        text.OutlineWidth = 3f;
        text.Alignment = TextAnchor.MiddleLeft;
        go.AddComponent<KillFeedTextCtrl>();
        return go;
    }
}

/// <summary>A burst of pieces flying out and shrinking, restarted each time its pooled effect is reused.</summary>
public sealed class PuffEffect : Component, IRestartable
{
    public float Spread = 0.6f;
    public float Life = 0.6f;
    float _t;
    Vector3[] _dirs = [];

    public void Restart()
    {
        _t = 0;
        var n = Transform.ChildCount;
        _dirs = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var a = i * MathF.PI * 2f / Math.Max(1, n);
            _dirs[i] = new Vector3(MathF.Cos(a), 0.6f + 0.3f * (i % 3), MathF.Sin(a));
        }
        Step();
    }

    protected override void Update()
    {
        _t += Time.deltaTime;
        Step();
    }

    void Step()
    {
        var k = Mathf.Clamp01(_t / Math.Max(0.01f, Life));
        var ease = 1f - (1f - k) * (1f - k);
        for (var i = 0; i < Transform.ChildCount && i < _dirs.Length; i++)
        {
            var c = Transform.GetChild(i);
            c.LocalPosition = _dirs[i] * (Spread * ease);
            var s = 0.35f * (1f - k);
            c.LocalScale = new Vector3(s, s, s);
        }
    }
}
