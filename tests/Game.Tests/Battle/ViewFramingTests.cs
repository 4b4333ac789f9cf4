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

    [Fact]
    public void The_battle_view_shows_the_whole_board_and_every_enemy_below_the_counters()
    {
        _f.Enter();
        _f.Place(_f.Animal(0), 0, 0);
        _f.Place(_f.Animal(0), 15, 9);
        _f.Ui.BattleStartButton();
        _f.Run(0.8f);
        BoardGridTests.AssertNear(BattleSceneBuilder.BattlePos, Camera.main!.Transform.Position);
        var cam = Camera.main!;
        var points = _f.Grid.SlotList.Select(s => s.Transform.Position)
            .Concat(_f.Stage.EnemiesList.Select(e => e.Transform.Position + new Vector3(0, 1.5f, 0)));
        foreach (var w in points)
        {
            var p = cam.WorldToScreenPoint(w);
            Assert.True(p.X >= 0 && p.X <= Screen.Width && p.Y >= 0 && p.Y <= Screen.Height - CanvasToScreen(240),
                $"{w} shows at {p}, outside the battle view");
        }
    }
}
