/*
 * Runs battles on stage layouts that a local sheet server hands out. Download sets the server's
 * content and the game's development flags, then ticks the host until the ReadTables coroutine
 * ends; only after that does a test choose stage numbers and open a battle. The generated sheets
 * put one enemy in each stage whose ID carries the stage number, so the enemy found on the board
 * tells which stage was played. The last test cuts the downloaded list short and expects the
 * shipped layout instead.
 */
using Menagerie.Engine;
using Menagerie.Game;
using Menagerie.Tests.Data;

namespace Menagerie.Tests.Battle;

/// <summary>
/// Development mode against a sheet server on 127.0.0.1: the battles play the layouts downloaded from the sheets,
/// in play mode (the player's next stage of each map) and in test-stage mode (the test stage, record and layout).
/// </summary>
public sealed class DevelopmentBattleTests : IDisposable
{
    readonly BattleFixture _f = new();
    readonly SheetServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        _f.Dispose();
    }

    /// <summary>
    /// Reads a table from the resources root; the server is given this as its source next to the
    /// three generated grids.
    /// </summary>
    static string Read(string file) => File.ReadAllText(Path.Combine(Resources.Root, file));

    /// <summary>A layout sheet whose every stage holds one enemy of <paramref name="unit"/> of that stage's number.</summary>
    static string Sheet(int stages, Func<int, string> unit, int rows = 10, int cells = 16)
        => string.Join("\n", Enumerable.Range(0, stages).Select(n =>
            $"Stage,{n}\n" + string.Join("\n", Enumerable.Range(0, rows).Select(r =>
                string.Join(",", Enumerable.Range(0, cells).Select(c => r == 2 && c == 5 ? unit(n) : "."))))));

    /// <summary>
    /// Must run before Enter, since the battle reads the layouts it leaves in the game manager.
    /// testGrid and testStage are written to the settings in both modes, but only the test-stage
    /// test passes them.
    /// </summary>
    void Download(bool playMode, int testGrid = 0, int testStage = 0)
    {
        var gm = _f.Gm;
        _server.ServeAll(gm, Read, new()
        {
            ["1.GridData/QZ_DB_GRID - MAIN_GRID.csv"] = Sheet(60, n => $"#1_{n % 16}"),
            ["1.GridData/QZ_DB_GRID - SAFARI_GRID.csv"] = Sheet(20, n => $"#2_{n % 7}"),
            ["1.GridData/QZ_DB_GRID - EPIC_GRID.csv"] = Sheet(12, n => $"#0_{n}"),
        });
        gm.PublishMode = false;
        gm.edittingSetting = new EdittingSetting { CSVOnline = true, PlayMode = playMode, TaretGrid = testGrid, TargetStageNumber = testStage };
        var runner = new GameObject("Runner").AddComponent<RoutineHost>();
        // The runner has to outlive scene changes, or its coroutine could be destroyed with the
        // scene it was created in.
        EngineObject.DontDestroyOnLoad(runner.GameObject);
        var co = runner.StartCoroutine(gm.ReadTables());
        // The limit is in real time because the requests are real network traffic, while Tick
        // advances only game time. The short sleep leaves the server room to answer.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (co.IsRunning && clock.Elapsed.TotalSeconds < 20)
        {
            _f.Host.Tick(1 / 60f);
            Thread.Sleep(1);
        }
        Assert.False(co.IsRunning, "the downloads did not finish");
        // An exact count catches a table that is skipped as well as one fetched twice.
        Assert.Equal(14, _server.Requests.Count);
    }

    IEnumerable<(string, Vector2Int)> Enemies()
        => _f.Stage.EnemyUnitLIst.Select(e => (e.unitData.Unit_ID, e.basePos));

    [Fact]
    public void In_play_mode_each_map_plays_the_downloaded_layout_of_the_players_next_stage()
    {
        Download(playMode: true);
        _f.Info.MainStageData.StageNumber = 7;
        _f.Info.World_SafariData.StageNumber = 3;

        _f.Enter("BattleStage_Forest", (int)GameManager.GridType.MainGrid);
        Assert.Equal(new[] { ("1_7", new Vector2Int(5, 7)) }, Enemies());
        Assert.Equal(7, _f.Stage.GetCurrentStage()!.StageIndex);

        _f.Enter("BattleStage_Safari", (int)GameManager.GridType.World_SafariGrid);
        Assert.Equal(new[] { ("2_3", new Vector2Int(5, 7)) }, Enemies());
    }

    [Fact]
    public void In_test_stage_mode_the_game_opens_the_test_stage_with_its_record_and_its_downloaded_layout()
    {
        // This test goes through SceneMoveCtrl instead of the fixture's Enter, so the loading
        // scene is registered first.
        _f.Host.Scenes.Register(LoadingSceneManager.SceneName, LoadingSceneBuilder.Build);
        Download(playMode: false, testGrid: (int)GameManager.GridType.EpicGrid, testStage: 5);
        // The player's own progress on the main map must not decide what is played.
        _f.Info.MainStageData.StageNumber = 2;

        _f.Gm.SceneMoveCtrl();
        _f.Run(3f);

        Assert.Equal("BattleStage_EpicStage", _f.Host.Scenes.ActiveSceneName);
        Assert.Same(_f.Gm.EpicStageList[5], _f.Stage.GetCurrentStage());
        Assert.Equal((int)GameManager.GridType.EpicGrid, _f.Gm.SelectGridType);
        Assert.Equal(new[] { ("0_5", new Vector2Int(5, 7)) }, Enemies());
    }

    [Fact]
    public void A_stage_the_sheet_lacks_is_played_with_its_shipped_layout_not_as_an_empty_battle()
    {
        Download(playMode: true);
        _f.Info.World_SafariData.StageNumber = 19;
        // Leaves entries 0 to 9 of the 20 downloaded, so stage 19 has no downloaded layout.
        _f.Gm.editDatas.SafariGrids.RemoveRange(10, 10);

        _f.Enter("BattleStage_Safari", (int)GameManager.GridType.World_SafariGrid);

        // Replays the shipped layout into a recorder to get the expected number of units. The
        // NotEmpty check keeps two empty results from passing as equal.
        var shipped = new RecordingStage();
        _f.Gm.LoadStage(_f.Gm.LeadMap(_f.Gm.ReturnGridName(3), 19), shipped);
        Assert.NotEmpty(Enemies());
        Assert.Equal(shipped.Calls.Count(c => c.StartsWith("unit ")), Enemies().Count());
        Assert.Contains(Log.Lines, l => l.Level == Log.Level.Error && l.Text.Contains("shipped layout of stage 19"));
    }
}
