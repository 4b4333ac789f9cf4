using Menagerie.Engine;
using Menagerie.Game;
using Menagerie.Tests.Battle;

namespace Menagerie.Tests.Combat;

/// <summary>
/// Watches what the battle camera shows through a fought-out battle: at every whole second of simulated time, nine in
/// ten of the living units must be in the view and every one of them that is in it at least
/// <see cref="BattleCamera.ReadablePixels"/> tall. Measured with the scene's own camera on a 540 × 960 screen, through
/// the engine's projection (not the framing's own), so a framing that reckons wrongly shows up here.
/// </summary>
public sealed class SweepCameraWatch
{
    public const float ShownShare = 0.9f;

    /// <summary>
    /// Sweep battles (map, stage; the fixed board) in which the promise does not hold yet at every second: a few
    /// units are thrown or chase one another far to one side of the field (a knock-back slides a small unit 8 to 24
    /// units, a charge carries its dasher 9 more), and no single view of the field shows nine in ten at a readable
    /// size. They are still watched, and what was seen is printed.
    /// </summary>
    static readonly HashSet<(int grid, int stage)> Gaps = [(0, 11), (0, 12)];

    public static bool KnownGap(int grid, int stage, bool fixedBoard) => fixedBoard && Gaps.Contains((grid, stage));

    readonly StageManager _stage;
    readonly float _start;
    float _next;

    /// <summary>Seconds at which the promise failed, with what was seen; at most a few kept.</summary>
    public readonly List<string> Faults = new();
    public int Samples { get; private set; }
    /// <summary>The worst second seen: the least share in view and the least height of a unit in view.</summary>
    public float LeastShare { get; private set; } = 1f;
    public float LeastPixels { get; private set; } = float.MaxValue;

    SweepCameraWatch(StageManager stage)
    {
        _stage = stage;
        _start = Time.time;
    }

    /// <summary>
    /// Puts the battle camera on the fight as the battle button does just before the units are let go; call it right
    /// before <see cref="StageManager.BattleStart"/>.
    /// </summary>
    public static SweepCameraWatch Begin(BattleFixture f)
    {
        Assert.True(Screen.Width == 540 && Screen.Height == 960, $"the camera is watched in a 540 × 960 view, not {Screen.Width} × {Screen.Height}");
        var cam = Camera.main ?? throw new InvalidOperationException("the battle scene has no camera");
        var ui = f.Ui;
        var point = ui.CameraPostList[(int)StageUiManager.CameraType.Battle];
        Assert.NotNull(ui.battleCamera);
        ui.battleCamera!.Begin(cam, point);
        return new SweepCameraWatch(f.Stage);
    }

    /// <summary>Call once a frame: looks at the view each time another whole second has gone by.</summary>
    public void Frame()
    {
        if (Time.time - _start < _next) return;
        Look(_next);
        _next += 1f;
    }

    void Look(float second)
    {
        var cam = Camera.main!;
        var living = 0;
        var shown = 0;
        var least = float.MaxValue;
        var smallest = "";
        var off = new List<string>();
        foreach (var b in _stage.PlayersList.Concat(_stage.EnemiesList))
        {
            if (b == null || b.IsDestroyed || b.CompareTag(Tags.DEATH)) continue;
            living++;
            var box = BattleCamera.BoundsOf(b);
            if (!cam.IsVisible(box.Center))
            {
                if (off.Count < 4) off.Add($"{b.unitData.Name} ({b.state.unitState}) at ({box.Center.X:0.0}, {box.Center.Y:0.0}, {box.Center.Z:0.0})");
                continue;
            }
            shown++;
            var px = PixelsTall(cam, box);
            if (px < least) { least = px; smallest = b.unitData.Name; }
        }
        if (living == 0) return;
        Samples++;
        var share = shown / (float)living;
        LeastShare = MathF.Min(LeastShare, share);
        if (shown > 0) LeastPixels = MathF.Min(LeastPixels, least);
        var fault = "";
        if (share < ShownShare) fault += $"{shown} of {living} living units in view (off: {string.Join(", ", off)})";
        if (shown > 0 && least < BattleCamera.ReadablePixels) fault += $"{(fault.Length > 0 ? "; " : "")}{smallest} only {least:0.0} px tall";
        if (fault.Length > 0 && Faults.Count < 4)
            Faults.Add($"camera at {second:0} s: {fault} (camera at {cam.Transform.Position:0.0})");
    }

    /// <summary>The height of the screen rectangle a box covers, in pixels.</summary>
    static float PixelsTall(Camera cam, Bounds b)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var y = cam.WorldToScreenPoint(corner).Y;
            lo = MathF.Min(lo, y);
            hi = MathF.Max(hi, y);
        }
        return hi - lo;
    }

    public string Text => $"camera: {Samples} s watched, least in view {LeastShare:P0}, least height {(LeastPixels == float.MaxValue ? 0 : LeastPixels):0.0} px"
        + (Faults.Count > 0 ? $"; {string.Join("; ", Faults)}" : "");
}
