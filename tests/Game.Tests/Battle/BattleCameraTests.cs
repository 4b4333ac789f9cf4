using Menagerie.Engine;
using Menagerie.Game;
using Xunit.Abstractions;

namespace Menagerie.Tests.Battle;

/// <summary>The battle camera keeps the fight in view and readable, through whole battles on every battlefield.</summary>
public class BattleCameraTests(ITestOutputHelper output)
{
    static readonly (int level, int row, int col)[] MixedBoard =
    [
        (9, 2, 1), (8, 2, 4), (7, 2, 7), (6, 4, 2), (5, 4, 5), (5, 4, 8), (4, 6, 1), (3, 6, 4), (2, 6, 7), (1, 8, 4),
    ];

    /// <summary>What the camera showed at one second of a battle.</summary>
    public readonly record struct Sample(float Second, int Living, int Shown, float LeastPixels, string Smallest);

    /// <summary>Living units of both sides seen from the scene's camera: how many are on screen and the least height (px of a 960 px view).</summary>
    public static Sample Look(StageManager stage, float second)
    {
        var cam = Camera.main!;
        var living = stage.PlayersList.Concat(stage.EnemiesList).Where(b => b != null && !b.CompareTag(Tags.DEATH)).ToList();
        var shown = 0;
        var least = float.MaxValue;
        var smallest = "";
        var off = "";
        foreach (var b in living)
        {
            var box = BattleCamera.BoundsOf(b);
            if (!BattleFraming.OnScreen(cam.WorldToScreenPoint(box.Center), Screen.Width, Screen.Height)) { off += $" {b.GameObject.Name}@{box.Center:0.0}"; continue; }
            shown++;
            var px = BattleFraming.PixelsTall(cam, box) * 960f / Screen.Height;
            if (px < least) { least = px; smallest = b.GameObject.Name; }
        }
        var bc = GameObject.FindObjectOfType<BattleCamera>()!;
        return new Sample(second, living.Count, shown, least, smallest + $" focus {bc.Focus:0.0} d {bc.Distance:0.0} target {bc.TargetFocus:0.0} {bc.TargetDistance:0.0} off{off}");
    }

    /// <summary>Plays a stage through the battle button and samples the camera at every simulated second.</summary>
    List<Sample> Play(int grid, int stageIndex, Action<BattleFixture> board, int seed)
    {
        using var f = new BattleFixture(540, 960);
        f.Gm.GetPlayerStagaeData(grid).StageNumber = stageIndex;
        var scene = GameManager.GetSceneName(f.Gm.GetStageData(grid, stageIndex));
        f.Enter(scene, grid);
        board(f);
        GameRandom.Seed(seed);
        f.Ui.BattleStartButton();
        // the fade in, the hold, then the battle starts and the view is framed
        Assert.True(f.Host.RunUntil(() => f.Stage.Result != null || f.Ui.battleCamera!.Following, 3f));
        var samples = new List<Sample>();
        var start = Time.time;
        var next = 0f;
        f.Host.RunUntil(() =>
        {
            if (Time.time - start >= next)
            {
                samples.Add(Look(f.Stage, next));
                next += 1f;
            }
            return f.Stage.Result != null;
        }, 240f, 1 / 30f);
        output.WriteLine($"grid {grid} stage {stageIndex} {scene}: {(f.Stage.Result == true ? "victory" : "defeat")} after {Time.time - start:0} s");
        return samples;
    }

    /// <summary>Puts each unit on the first free place from the front row, as a player filling the board would.</summary>
    internal static void PlaceAnywhere(BattleFixture f, IEnumerable<int> levels)
    {
        foreach (var level in levels) Assert.True(f.PlaceAnywhere(f.Animal(level)), $"no room left for level {level}");
    }

    public static TheoryData<int, int, int[]?> Stages() => new()
    {
        // A crowded stage of each of the eight battlefields with the board a player has there: a late forest stage,
        // the first village stage, the last city and military-base stages, the last canyon and safari stages, a
        // late jungle stage and a raid.
        { 0, 13, null }, { 0, 15, null }, { 0, 44, null }, { 0, 59, null },
        { 1, 19, new[] { 14, 13, 13, 12, 12, 11, 11, 10, 10, 9 } },
        { 2, 14, new[] { 15, 14, 14, 13, 13, 12, 12, 11, 11, 10 } },
        { 3, 19, new[] { 17, 16, 16, 15, 15, 14, 14, 13, 13, 12 } },
        { 4, 7, new[] { 19, 19, 18, 18, 17, 17, 16, 16, 15, 15 } },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_second_of_a_battle_shows_nine_in_ten_living_units_at_a_readable_size(int grid, int stage, int[]? levels)
    {
        var samples = Play(grid, stage, f =>
        {
            if (levels != null) PlaceAnywhere(f, levels);
            else foreach (var (level, row, col) in MixedBoard) f.Place(f.Animal(level), row, col);
        }, 1000 + stage);
        foreach (var s in samples)
            output.WriteLine($"  {s.Second,3:0} s: {s.Shown}/{s.Living} shown, least {s.LeastPixels:0.0} px ({s.Smallest})");
        Assert.NotEmpty(samples);
        foreach (var s in samples.Where(s => s.Living > 0))
        {
            Assert.True(s.Shown >= 0.9f * s.Living, $"at {s.Second} s only {s.Shown} of {s.Living} living units on screen");
            Assert.True(s.LeastPixels >= BattleCamera.ReadablePixels, $"at {s.Second} s {s.Smallest} is only {s.LeastPixels:0.0} px tall");
        }
    }
}

/// <summary>A fight strung out across the screen: the view turns to see it along its length, and back when it gathers.</summary>
public sealed class BattleCameraTurnTests : IDisposable
{
    readonly BattleFixture _f = new(540, 960);
    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_fight_strung_out_across_the_screen_is_seen_along_its_length_and_the_view_turns_back_when_it_gathers()
    {
        _f.Enter();
        _f.ClearEnemies();
        foreach (var b in _f.Stage.Buildings.ToArray()) b.Destroy();
        _f.Stage.Buildings.Clear();
        _f.Host.Tick(1 / 60f);
        var s = _f.Stage;
        var units = new List<Body>();
        // Two small groups far apart across the field, each a pair of foes, standing still.
        foreach (var x in new[] { -5f, 19f })
            for (var k = 0; k < 3; k++)
            {
                units.Add(s.UnitInstantiate_Stage(_f.Animal(2), new Vector2Int(0, 0), Body.UnitTeam.Player)!);
                units[^1].Transform.Position = new Vector3(x + k * 1.5f, 0f, 12f);
                units.Add(s.UnitInstantiate_Stage(_f.Gm.GetUnit(1, 1)!, new Vector2Int(0, 0), Body.UnitTeam.Enemy)!);
                units[^1].Transform.Position = new Vector3(x + k * 1.5f, 0f, 15f);
            }
        _f.Host.Tick(1 / 60f);
        _f.Ui.BattleStartButton();
        Assert.True(_f.Host.RunUntil(() => _f.Ui.battleCamera!.Following, 3f));
        _f.Run(0.05f);
        foreach (var u in units) u.BattleReady = true;
        var bc = _f.Ui.battleCamera!;
        _f.Run(4f);
        var look = BattleCameraTests.Look(s, 4f);
        Assert.True(MathF.Abs(bc.Turn) > 30f, $"the view did not turn along the fight ({bc.Turn:0}°; {look.Shown} of {look.Living} shown, least {look.LeastPixels:0.0} px)");
        Assert.True(look.Shown == look.Living && look.LeastPixels >= BattleCamera.ReadablePixels, $"turned, the view shows {look.Shown} of {look.Living}, least {look.LeastPixels:0.0} px");
        // The fight gathers in the middle: the battle point's own turn shows it all again, and the view turns back.
        for (var i = 0; i < units.Count; i++) units[i].Transform.Position = new Vector3(4f + (i / 2) * 1.5f, 0f, i % 2 == 0 ? 12f : 15f);
        _f.Run(5f);
        Assert.True(MathF.Abs(bc.Turn) < 1f, $"the view stayed turned by {bc.Turn:0}°");
        look = BattleCameraTests.Look(s, 9f);
        Assert.Equal(look.Living, look.Shown);
    }
}

/// <summary>The player's hand on the battle camera: drag, wheel and keys, then back to following; and no jumps.</summary>
public sealed class BattleCameraControlTests : IDisposable
{
    readonly BattleFixture _f = new(540, 960);
    public void Dispose() => _f.Dispose();

    BattleCamera Enter()
    {
        _f.Gm.GetPlayerStagaeData(0).StageNumber = 10;
        _f.Enter(GameManager.GetSceneName(_f.Gm.GetStageData(0, 10)), 0);
        foreach (var (level, row, col) in new[] { (5, 2, 1), (4, 2, 5), (3, 6, 3), (2, 8, 7) }) _f.Place(_f.Animal(level), row, col);
        _f.Ui.BattleStartButton();
        Assert.True(_f.Host.RunUntil(() => _f.Ui.battleCamera!.Following, 3f));
        _f.Run(0.5f);
        return _f.Ui.battleCamera!;
    }

    /// <summary>The ground point under a screen point, seen from the camera as it stands.</summary>
    static Vector3 GroundUnder(Vector2 screen)
    {
        var cam = Camera.main!;
        var ray = cam.ScreenPointToRay(screen);
        return ray.Origin + ray.Direction * (-ray.Origin.Y / ray.Direction.Y);
    }

    [Fact]
    public void A_drag_pans_with_the_ground_under_the_pointer_and_following_comes_back_after_a_few_quiet_seconds()
    {
        var bc = Enter();
        var from = new Vector2(270, 500);
        var grabbed = GroundUnder(from);
        var to = new Vector2(150, 300);
        _f.DragScreen(from, to, 12);
        Assert.True(bc.PlayerHasControl);
        // the point grabbed is still under the pointer (within a fraction of a unit)
        var under = GroundUnder(to);
        Assert.True(Vector3.Distance(new Vector3(under.X, 0, under.Z), new Vector3(grabbed.X, 0, grabbed.Z)) < 0.3f, $"grabbed {grabbed}, now under the pointer {under}");
        var held = bc.Focus;
        _f.Run(bc.TakeOverSeconds - 1f);
        Assert.True(Vector3.Distance(held, bc.Focus) < 0.01f, "the camera moved while the player held it");
        _f.Run(2.5f);
        Assert.False(bc.PlayerHasControl);
        Assert.True(Vector3.Distance(bc.Focus, bc.TargetFocus) < Vector3.Distance(held, bc.TargetFocus), "the camera is not going back to the fight");
    }

    [Theory]
    [InlineData("wheel in", -1)]
    [InlineData("wheel out", 1)]
    [InlineData("plus", -1)]
    [InlineData("minus", 1)]
    public void The_wheel_and_the_plus_and_minus_keys_zoom_within_the_limits(string how, int sign)
    {
        var bc = Enter();
        var before = bc.Distance;
        for (var i = 0; i < 200; i++)
        {
            switch (how)
            {
                case "wheel in": Input.AddScroll(1f); break;
                case "wheel out": Input.AddScroll(-1f); break;
                case "plus": Input.SetKey(Key.Equal, true); break;
                case "minus": Input.SetKey(Key.Minus, true); break;
            }
            _f.Host.Tick(1 / 60f);
        }
        Input.SetKey(Key.Equal, false);
        Input.SetKey(Key.Minus, false);
        _f.Run(0.3f);
        Assert.True(bc.PlayerHasControl);
        Assert.Equal(sign < 0 ? bc.MinDistance : bc.MaxDistance, bc.Distance, 1);
        Assert.True(sign < 0 ? bc.Distance < before : bc.Distance > before);
    }

    [Fact]
    public void Following_a_whole_battle_the_camera_never_jumps()
    {
        var bc = Enter();
        var cam = Camera.main!.Transform;
        var last = cam.Position;
        var lastStep = Vector3.Zero;
        var worst = 0f;
        var worstTurn = 0f;
        var deaths = 0;
        var count = _f.Stage.PlayersCount + _f.Stage.EnemysCount;
        _f.Host.RunUntil(() =>
        {
            var p = cam.Position;
            // how far the camera moved in one frame, as a share of how far it stands from what it looks at
            var step = p - last;
            worst = MathF.Max(worst, step.Length() / bc.Distance);
            // and how suddenly that motion changed: a cut or a shake changes it at once, easing changes it a little a frame
            worstTurn = MathF.Max(worstTurn, (step - lastStep).Length() / bc.Distance);
            last = p;
            lastStep = step;
            var now = _f.Stage.PlayersCount + _f.Stage.EnemysCount;
            if (now < count) { deaths += count - now; count = now; }
            return _f.Stage.Result != null;
        }, 120f);
        Assert.True(deaths > 2, "no unit died: the battle did not test a death");
        Console.WriteLine($"largest move {worst:P2}, largest change of motion {worstTurn:P2} of the distance in a frame");
        // At 60 frames a second a few per cent of the viewing distance a frame is a brisk glide; a cut to the
        // framing moves the camera most of its distance at once.
        Assert.True(worst < 0.08f, $"the camera moved {worst:P1} of its distance in one frame");
        Assert.True(worstTurn < 0.06f, $"the camera's motion changed by {worstTurn:P1} of its distance in one frame");
    }
}
