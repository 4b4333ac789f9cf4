using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Battle;

/// <summary>What each of the three camera points shows in the portrait window, with the interface that covers it.</summary>
public sealed class ViewFramingTests : IDisposable
{
    readonly BattleFixture _f = new();
    public void Dispose() => _f.Dispose();

    const float Half = 0.54f; // half a slot tile

    /// <summary>Screen y (from the bottom) of every corner of every slot, and the x range they span.</summary>
    static (float minX, float maxX, float minY, float maxY) BoardOnScreen(GridManager grid)
    {
        var cam = Camera.main!;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var s in grid.SlotList)
            foreach (var (dx, dz) in new[] { (-Half, -Half), (-Half, Half), (Half, -Half), (Half, Half) })
            {
                var p = cam.WorldToScreenPoint(s.Transform.Position + new Vector3(dx, 0, dz));
                minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
                minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
            }
        return (minX, maxX, minY, maxY);
    }

    static float CanvasToScreen(float canvasY) => canvasY / 1920f * Screen.Height;

    [Fact]
    public void The_board_view_shows_every_slot_between_the_top_bar_and_the_buttons()
    {
        _f.Enter();
        var (minX, maxX, minY, maxY) = BoardOnScreen(_f.Grid);
        Assert.True(minX >= 0 && maxX <= Screen.Width, $"board spans x {minX}..{maxX} of {Screen.Width}");
        Assert.True(minY >= CanvasToScreen(300), $"board reaches y {minY}, under the bottom buttons");
        Assert.True(maxY <= Screen.Height - CanvasToScreen(130), $"board reaches y {maxY}, under the top bar");
        // and it is not lost in the middle: it fills most of the width
        Assert.True(maxX - minX > 0.7f * Screen.Width, $"board only {maxX - minX} wide");
    }

    [Fact]
    public void The_bench_view_keeps_the_whole_board_above_the_bench()
    {
        _f.Enter();
        _f.Click("CanvasCom/Canvas/MainPanel/BottomPanel/InventroyButton");
        _f.Run(0.6f);
        Assert.Equal(BattleSceneBuilder.BenchFieldOfView, Camera.main!.FieldOfView, 3);
        var (minX, maxX, minY, maxY) = BoardOnScreen(_f.Grid);
        Assert.True(minX >= 0 && maxX <= Screen.Width, $"board spans x {minX}..{maxX}");
        Assert.True(minY >= CanvasToScreen(BattleUi.BenchPanelHeight), $"board reaches y {minY}, under the bench");
        Assert.True(maxY <= Screen.Height, $"board reaches y {maxY}, off the top");

        _f.Click("CanvasCom/Canvas/MainPanel/InvenPanel/CloseButton");
        _f.Run(0.6f);
        Assert.Equal(BattleSceneBuilder.ViewFieldOfView, Camera.main!.FieldOfView, 3);
    }

    /// <summary>Screen pixels one world unit spans across, at a ground point.</summary>
    static float PixelsPerUnit(Vector3 w)
    {
        var cam = Camera.main!;
        return Vector3.Distance(cam.WorldToScreenPoint(w), cam.WorldToScreenPoint(w + new Vector3(1, 0, 0)));
    }

    /// <summary>How tall a unit looks on a 960 px tall window.</summary>
    static float PixelsTall(Body u) => BattleFraming.PixelsTall(Camera.main!, u.GetComponent<Collider>()!.Bounds) * 960f / Screen.Height;

    static void AssertShows(Body u)
    {
        foreach (var w in new[] { u.Transform.Position, u.Transform.Position + new Vector3(0, 1.5f, 0) })
        {
            var p = Camera.main!.WorldToScreenPoint(w);
            Assert.True(p.Z > 0 && p.X >= 0 && p.X <= Screen.Width && p.Y >= 0 && p.Y <= Screen.Height - CanvasToScreen(240),
                $"{u.GameObject.Name} at {w} shows at {p}, outside the battle view");
        }
    }

    /// <summary>
    /// Level-1 animals placed as (row, column) cells: a pair across the middle of the board, a small first-stage camp
    /// near the front, and a full front row that is wider than a readable view (cells listed front first).
    /// </summary>
    public static TheoryData<int[]> Camps => new()
    {
        new[] { 4, 5, 12, 8 },
        new[] { 7, 6, 9, 8 },
        new[] { 0, 9, 2, 9, 4, 9, 6, 9, 8, 9, 10, 9, 12, 9, 14, 9, 3, 2 },
    };

    [Theory]
    [MemberData(nameof(Camps))]
    public void The_battle_view_opens_on_the_whole_fight_from_a_slanted_view_with_every_unit_readable(int[] cells)
    {
        _f.Enter();
        for (var i = 0; i < cells.Length; i += 2) _f.Place(_f.Animal(0), cells[i], cells[i + 1]);
        // The unframed overview: how big a unit in the middle of the field would be from the old point high above.
        var middle = new Vector3(5.5f, 0, 12f);
        Camera.main!.Transform.SetPositionAndRotation(new Vector3(5.5f, 32f, 0f), Vec.Euler(68f, 0f, 0f));
        var overview = PixelsPerUnit(middle);
        _f.Ui.BattleStartButton();
        _f.Run(0.8f);
        var cam = Camera.main!;
        Assert.True(_f.Ui.battleCamera!.Following);
        // a three-quarter view: looking down at a slant and across from the right, not from straight above
        var forward = Vector3.Transform(new Vector3(0, 0, 1), cam.Transform.Rotation);
        var down = MathF.Asin(-forward.Y) * 180f / MathF.PI;
        Assert.InRange(down, 45f, 62f);
        Assert.True(forward.X < -0.1f && forward.Z > 0.5f, $"looks along {forward}");
        // looking at a point on the battlefield
        var focus = _f.Ui.battleCamera.Focus;
        Assert.InRange(focus.X, Body.MinX, Body.MaxX);
        Assert.InRange(focus.Z, Body.MinZ, Body.MaxZ);

        // These camps are small enough to be shown whole: every unit of both sides is on screen, clear of the counters
        // at the top, and none looks shorter than a readable 24 px of a 960 px tall view.
        var everyone = _f.Stage.GetAllCharacters();
        Assert.Equal(cells.Length / 2 + _f.Stage.EnemysCount, everyone.Count);
        foreach (var u in everyone)
        {
            AssertShows(u);
            Assert.True(PixelsTall(u) >= BattleCamera.ReadablePixels, $"{u.GameObject.Name} only {PixelsTall(u)} px tall");
        }
        // and a small fight is seen closer than from the old overview (a full front row needs the width of the field)
        var foe = _f.Stage.EnemiesList[0];
        var scale = PixelsPerUnit(foe.Transform.Position);
        if (cells.Length <= 4) Assert.True(scale > 1.2f * overview, $"the fight should be seen close: {scale} px per unit against {overview}");
    }

    static bool Shown(Body u)
    {
        var p = Camera.main!.WorldToScreenPoint(u.Transform.Position);
        return p.Z > 0 && p.X >= 0 && p.X <= Screen.Width && p.Y >= 0 && p.Y <= Screen.Height;
    }
}
