using Menagerie.Engine;
using Menagerie.Game;
using Xunit.Abstractions;

namespace Menagerie.Tests.Battle;

/// <summary>The speed button and the Escape key of the battle view.</summary>
public class BattleSpeedTests
{
    const string SpeedButton = "CanvasCom/Canvas/BattlePanel/SpeedButton";

    [Fact]
    public void The_speed_button_cycles_one_two_four_runs_the_fight_that_fast_and_is_remembered()
    {
        using (var f = new BattleFixture())
        {
            PlayerPrefs.Reload();
            f.Enter();
            f.Place(f.Animal(3), 8, 4);
            Assert.Equal(1, f.Ui.BattleSpeed);
            f.Ui.BattleStartButton();
            Assert.True(f.Host.RunUntil(() => f.Ui.battleCamera!.Following, 3f));
            Assert.Equal(1, f.Host.TicksPerFrame);
            var label = GameObject.Find(SpeedButton + "/Text")!.GetComponent<Text>()!;
            Assert.Equal("\u00D71", label.Content);
            var seen = new List<(int, int, string)>();
            for (var i = 0; i < 3; i++)
            {
                f.Click(SpeedButton);
                seen.Add((f.Ui.BattleSpeed, f.Host.TicksPerFrame, label.Content));
            }
            Assert.Equal([(2, 2, "\u00D72"), (4, 4, "\u00D74"), (1, 1, "\u00D71")], seen);
            // The game's own time scale stays the designer's: a faster fight is more whole ticks, never longer ones.
            Assert.Equal(1f, Time.timeScale);

            // At x4 a frame runs four ticks of its own length, even frames as long as a tick may run at x1 (a twentieth
            // of a second, two and a half steps): four times the game time, in steps of the same length.
            f.Click(SpeedButton);
            f.Click(SpeedButton);
            Assert.Equal(4, f.Ui.BattleSpeed);
            var (at, frame) = (Time.fixedTime, Time.frameCount);
            f.Host.Run(10, 1 / 20f);
            Assert.InRange(Time.fixedTime - at, 1.98f, 2.02f);
            Assert.Equal(40, Time.frameCount - frame);
            f.Click(SpeedButton);
            f.Click(SpeedButton);
            Assert.Equal(2, f.Ui.BattleSpeed);
            var before = Time.fixedTime;
            f.Host.Run(30);
            Assert.InRange(Time.fixedTime - before, 0.98f, 1.02f);
            Assert.Equal(0.02f, Time.fixedDeltaTime);

            // Escape pauses (the pause panel) and the game runs at normal speed on the panel; Escape again resumes at the
            // chosen speed.
            Input.PressKey(Key.Escape);
            f.Host.Tick(1 / 60f);
            Assert.True(f.Ui.PausePanel!.ActiveSelf);
            Assert.Equal((0f, 1), (Time.timeScale, f.Host.TicksPerFrame));
            Input.PressKey(Key.Escape);
            f.Host.Tick(1 / 60f);
            Assert.False(f.Ui.PausePanel.ActiveSelf);
            Assert.Equal((1f, 2), (Time.timeScale, f.Host.TicksPerFrame));

            // At the result the game goes back to normal speed.
            f.ClearEnemies();
            Assert.True(f.Host.RunUntil(() => f.Stage.Result != null, 3f));
            Assert.Equal((1f, 1), (Time.timeScale, f.Host.TicksPerFrame));

            // The next battle starts at the speed chosen last, which is kept in the preferences file.
            f.Enter();
            Assert.Equal(2, f.Ui.BattleSpeed);
            Assert.Contains("\"BattleSpeed\": 2", File.ReadAllText(Path.Combine(f.DataDir, PlayerPrefs.FileName)));
        }
    }

    [Fact]
    public void Leaving_a_fast_battle_from_the_pause_panel_or_by_any_other_scene_load_brings_normal_speed_back()
    {
        using var f = new BattleFixture();
        PlayerPrefs.SetInt(StageUiManager.BattleSpeedPref, 4);
        f.Enter();
        f.Place(f.Animal(3), 8, 4);
        f.Ui.BattleStartButton();
        Assert.True(f.Host.RunUntil(() => f.Host.TicksPerFrame == 4, 3f));
        f.Ui.Pause();
        Assert.Equal(1, f.Host.TicksPerFrame);
        f.Ui.Play();
        Assert.Equal(4, f.Host.TicksPerFrame);
        f.Ui.BacktoMain();
        f.Host.Run(3);
        Assert.Equal((GameManager.MainMenuSceneName, 1), (f.Host.Scenes.ActiveSceneName, f.Host.TicksPerFrame));

        // A battle left without its own buttons (another scene loaded over it) does not leave the menu running fast.
        f.Enter();
        f.Place(f.Animal(3), 8, 4);
        f.Ui.BattleStartButton();
        Assert.True(f.Host.RunUntil(() => f.Host.TicksPerFrame == 4, 3f));
        f.Host.Scenes.LoadScene(GameManager.MainMenuSceneName);
        f.Host.Run(3);
        Assert.Equal(1, f.Host.TicksPerFrame);
    }

    /// <summary>Notes, every tick of a battle, where each unit stands and how much health it has.</summary>
    sealed class TickTrace : Component
    {
        public StageManager? Stage;
        public readonly List<ulong> Ticks = new();
        public float Began = float.NaN, End = float.NaN;
        public string Survivors = "";
        public int DropGold;

        protected override void Update()
        {
            if (Stage == null || !Stage.BattleStarted || !float.IsNaN(End)) return;
            if (float.IsNaN(Began)) Began = Time.time;
            var h = 14695981039346656037UL;
            void Mix(float v) => h = (h ^ BitConverter.SingleToUInt32Bits(v)) * 1099511628211UL;
            Mix(Time.time);
            foreach (var b in Stage.GetAllCharacters())
            {
                if (b == null) continue;
                var p = b.Transform.Position;
                Mix(p.X); Mix(p.Y); Mix(p.Z); Mix(b.stat.Hp); Mix((float)b.state.unitState);
            }
            Ticks.Add(h);
            if (Stage.Result == null) return;
            // What is left at the tick the result is known (a faster frame runs on a few ticks past it).
            End = Time.time;
            Survivors = string.Join("; ", Stage.GetAllCharacters().Where(b => b != null && !b.CompareTag(Tags.DEATH))
                .Select(b => $"{b.unitTeam} {b.unitData.Unit_ID} hp {b.stat.Hp:R}"));
            DropGold = Stage.DropGoldTotal;
        }
    }

    /// <summary>What a battle came to, and the rendered frames it took.</summary>
    internal sealed record Fought(bool? Won, float Seconds, long Gold, int DropGold, string Survivors, int Frames, List<ulong> Ticks);

    /// <summary>
    /// Fights a stage from the battle button with a given board and seed at one speed, or switches from x1 to the
    /// given speed with the real speed button (pointer down and up on it) after some seconds of the fight.
    /// </summary>
    internal static Fought Fight(int grid, int stage, int[] levels, int seed, int speed, float switchAfter = 0f)
    {
        using var f = new BattleFixture(540, 960);
        PlayerPrefs.SetInt(StageUiManager.BattleSpeedPref, switchAfter > 0f ? 1 : speed);
        f.Gm.GetPlayerStagaeData(grid).StageNumber = stage;
        f.Enter(GameManager.GetSceneName(f.Gm.GetStageData(grid, stage)), grid);
        foreach (var level in levels) Assert.True(f.PlaceAnywhere(f.Animal(level)), $"no room for a level {level} animal");
        var trace = new GameObject("TickTrace").AddComponent<TickTrace>();
        trace.Stage = f.Stage;
        var gold = f.Gm.player.info.Gold;
        GameRandom.Seed(seed);
        f.Ui.BattleStartButton();
        var frames = 0;
        var switched = switchAfter <= 0f;
        // Until the trace has seen the result (the tick after the end routine found it).
        for (var guard = 0; guard < 60 * 300 && float.IsNaN(trace.End); guard++)
        {
            if (!float.IsNaN(trace.Began)) frames++;
            if (!switched && Time.time - trace.Began >= switchAfter)
            {
                switched = true;
                while (f.Ui.BattleSpeed != speed) PressSpeedButton(f);
            }
            f.Host.Tick(1 / 60f);
        }
        Assert.True(!float.IsNaN(trace.End), $"grid {grid} stage {stage} at x{speed}: no result");
        Assert.True(switched, "the fight ended before the speed button was pressed");
        return new Fought(f.Stage.Result, trace.End - trace.Began, f.Gm.player.info.Gold - gold, trace.DropGold, trace.Survivors, frames, trace.Ticks);
    }

    static void PressSpeedButton(BattleFixture f)
    {
        var go = GameObject.Find(SpeedButton)!;
        var screen = go.GetComponentInParent<Canvas>()!.CanvasToScreen(go.RectTransform.WorldCenter);
        var next = StageUiManager.BattleSpeeds[(Array.IndexOf(StageUiManager.BattleSpeeds, f.Ui.BattleSpeed) + 1) % StageUiManager.BattleSpeeds.Length];
        Input.SetPointer(screen, true);
        f.Host.Tick(1 / 60f);
        Input.SetPointer(screen, false);
        f.Host.Tick(1 / 60f);
        // One click, one step round the speeds, however many ticks the frame ran.
        Assert.Equal(next, f.Ui.BattleSpeed);
    }

    [Fact]
    public void Pressing_the_speed_button_in_the_middle_of_a_fight_changes_nothing_but_its_pace()
    {
        var (grid, stage, levels, seed) = (4, 7, new[] { 17, 17, 16, 16, 15, 15, 14, 14, 13, 13, 12 }, 46);
        var normal = Fight(grid, stage, levels, seed, 1);
        var switched = Fight(grid, stage, levels, seed, 4, switchAfter: 5f);
        AssertSameBattle(normal, switched, "x1 then x4");
        Assert.True(switched.Frames < normal.Frames * 0.6f, $"{switched.Frames} frames at x4 against {normal.Frames} at x1");
    }

    internal static void AssertSameBattle(Fought normal, Fought other, string what)
    {
        // The winner, the survivors and their health, the gold and the battle's length; then, finer, every unit at
        // every tick.
        Assert.Equal((normal.Won, normal.Survivors, normal.Gold, normal.DropGold, normal.Seconds), (other.Won, other.Survivors, other.Gold, other.DropGold, other.Seconds));
        var differ = Enumerable.Range(0, Math.Min(normal.Ticks.Count, other.Ticks.Count)).FirstOrDefault(i => normal.Ticks[i] != other.Ticks[i], -1);
        Assert.True(differ < 0, $"{what}: the battle went another way from tick {differ} of {normal.Ticks.Count}");
        Assert.Equal(normal.Ticks.Count, other.Ticks.Count);
    }
}

/// <summary>
/// Six whole stages fought three times each: the longest class of the battle tests, so it runs with the other long
/// ones (first in the whole run, left out of the everyday filter), while the class above keeps the speed button's
/// mid-fight case in every run.
/// </summary>
[Trait("Category", "Slow")]
public class SameBattleAtEverySpeedTests(ITestOutputHelper output)
{
    /// <summary>
    /// Stages with ten or more units a side: gunners and snipers, rockets and tanks that blow up, traps, chargers, deer
    /// that heal, each with a board that fights it out rather than sweeping it.
    /// </summary>
    public static TheoryData<int, int, int[], int> Stages => new()
    {
        { 0, 36, [17, 17, 16, 16, 15, 15, 14, 14, 13, 13, 12], 41 },
        { 0, 45, [19, 19, 19, 19, 19, 19, 18, 18, 17, 17, 16], 42 },
        { 1, 16, [13, 13, 12, 12, 11, 11, 10, 10, 9, 9, 8], 43 },
        { 2, 18, [16, 15, 14, 13, 13, 12, 12, 11, 11, 10, 10], 44 },
        { 3, 18, [19, 19, 18, 17, 16, 15, 14, 13, 13, 12, 12], 45 },
        { 4, 7, [17, 17, 16, 16, 15, 15, 14, 14, 13, 13, 12], 46 },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void The_same_seed_fights_the_same_battle_at_every_speed(int grid, int stage, int[] levels, int seed)
    {
        var normal = BattleSpeedTests.Fight(grid, stage, levels, seed, 1);
        output.WriteLine($"grid {grid} stage {stage}: {(normal.Won == true ? "won" : "lost")} after {normal.Seconds:0.00} s, {normal.Frames} frames, gold {normal.Gold}; left: {normal.Survivors}");
        Assert.True(normal.Ticks.Count > 600, $"the battle lasted only {normal.Ticks.Count} ticks");
        foreach (var speed in new[] { 2, 4 })
        {
            var fast = BattleSpeedTests.Fight(grid, stage, levels, seed, speed);
            BattleSpeedTests.AssertSameBattle(normal, fast, $"x{speed}");
            // Faster in frames drawn: the battle's ticks in a quarter (or half) of the frames.
            Assert.InRange(fast.Frames, normal.Frames / speed - 2, normal.Frames / speed + 2);
        }
    }

}
