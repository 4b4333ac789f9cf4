using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// The board's slot: a translucent rounded tile that lets the battlefield's ground show through, with its three
/// overlays as children 0, 1 and 2 (move target, merge target, possible merge partner) and a trigger collider that
/// the drag check finds on the "SLOT" layer. Built in its own XY plane, top facing -Z; the board lays it flat.
/// </summary>
public static class SlotTemplate
{
    public const string Name = "Board/Slot";

    public static readonly Color TileColor = new(1f, 1f, 1f, 0.2f);
    public static readonly Color RimColor = new(1f, 1f, 1f, 1f);
    public static readonly Color MoveColor = new(0.45f, 1f, 0.4f);
    public static readonly Color MergeColor = new(1f, 0.8f, 0.15f);
    public static readonly Color PartnerColor = new(0.35f, 0.88f, 1f);

    /// <summary>Full width of the collider: smaller than the tile, so a unit held a little off a slot's centre still reads as over that slot only.</summary>
    public const float ColliderSize = 0.8f;

    const float Tile = 1.08f;
    const float Thickness = 0.05f;

    public static void Register() => Templates.Register(Name, Build);

    public static GameObject Build(Transform? parent)
    {
        var go = new GameObject("Slot", parent);
        var tile = go.AddComponent<MeshRenderer>();
        tile.Mesh = WorldMeshes.RoundedTile(Tile, 0.2f, Thickness, "slot");
        tile.Color = TileColor;

        // The three overlays first: the slot takes its children 0, 1 and 2 by position.
        Overlay(go, "CheckObject", MoveColor, fill: 0.55f, pulse: false);
        Overlay(go, "MergeSlotObject", MergeColor, fill: 0.7f, pulse: false);
        Overlay(go, "MergePossibleObject", PartnerColor, fill: 0f, pulse: true);

        var rim = new GameObject("Rim", go.Transform);
        rim.Transform.LocalPosition = new Vector3(0, 0, -Thickness - 0.004f);
        var rimR = rim.AddComponent<MeshRenderer>();
        rimR.Mesh = WorldMeshes.RoundedFrame(Tile - 0.02f, 0.19f, 0.05f, "slotRim");
        rimR.Color = RimColor;
        rimR.Unlit = true;

        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(ColliderSize, ColliderSize, 0.05f);
        box.IsTrigger = true;
        go.AddComponent<Slot>();
        return go;
    }

    /// <summary>A highlight: a bright outline, an optional fill, drawn above the tile and unlit so it reads on any ground.</summary>
    static GameObject Overlay(GameObject slot, string name, Color color, float fill, bool pulse)
    {
        var o = new GameObject(name, slot.Transform);
        o.Transform.LocalPosition = new Vector3(0, 0, -Thickness - 0.012f);
        var frame = o.AddComponent<MeshRenderer>();
        frame.Mesh = WorldMeshes.RoundedFrame(Tile, 0.2f, 0.12f, "slotHighlight");
        frame.Color = color;
        frame.Unlit = true;
        if (fill > 0f)
        {
            var f = new GameObject("Fill", o.Transform);
            f.Transform.LocalPosition = new Vector3(0, 0, 0.002f);
            var r = f.AddComponent<MeshRenderer>();
            r.Mesh = WorldMeshes.RoundedFrame(Tile - 0.2f, 0.12f, (Tile - 0.2f) / 2f, "slotFill");
            r.Color = color.WithAlpha(fill);
            r.Unlit = true;
        }
        if (pulse) o.AddComponent<HighlightPulse>();
        return o;
    }
}

/// <summary>Makes a highlight breathe (size and brightness), so a possible merge partner catches the eye.</summary>
public sealed class HighlightPulse : Component
{
    public float Speed = 6f;
    public float Amount = 0.06f;
    Vector3 _rest;
    MeshRenderer? _r;
    Color _base;
    bool _ready;

    protected override void OnEnable() => Step(0f);

    protected override void Update() => Step(Time.time);

    void Step(float t)
    {
        if (!_ready)
        {
            _ready = true;
            _rest = Transform.LocalScale;
            _r = GetComponent<MeshRenderer>();
            _base = _r?.Color ?? Color.White;
        }
        var s = MathF.Sin(t * Speed);
        var k = 1f + Amount * s;
        Transform.LocalScale = new Vector3(_rest.X * k, _rest.Y * k, _rest.Z);
        if (_r != null) _r.Color = Color.Lerp(_base, Color.White, 0.25f + 0.25f * s);
    }
}
