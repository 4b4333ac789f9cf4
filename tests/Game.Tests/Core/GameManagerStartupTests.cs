/*
 * Runs the manager's start-up in a real host, with a save file on disk. Each test gets its own
 * StartupFixture; Start loads the start scene, and RunToScene steps the host until a named scene
 * is active. The tests then change the manager's fields, pause or quit the host or press keys, and
 * look at the save file, the log or the active scene. Static state such as Time.Clock and
 * DevelopmentModeRequested outlives a fixture, so it is put back.
 */
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Core;

/// <summary>The real start scene in a fresh data folder: the manager wakes, runs its routine and moves on.</summary>
public sealed class StartupFixture : GameTestBase
{
    public StartupFixture() : base("start", 540, 960)
    {
        // The scenes must be registered before Start can load one by name.
        GameScenes.RegisterAll(Host.Scenes);
    }

    public string SavePath => Path.Combine(DataDir, "SaveFolder", "SaveFile.txt");

    /// <summary>
    /// Returns as soon as the scene is loaded, when the tables are still empty; the frames that
    /// follow carry the start-up on.
    /// </summary>
    public GameManager Start()
    {
        Host.Scenes.LoadScene(GameManager.StartSceneName);
        return GameManager.instance!;
    }

    /// <summary>
    /// Gives false if the scene is not active within the given seconds, so callers have to assert
    /// the result.
    /// </summary>
    public bool RunToScene(string name, float seconds = 10f) => Host.RunUntil(() => Host.Scenes.ActiveSceneName == name, seconds);

    protected override void CleanUp() => GameManager.DevelopmentModeRequested = false;
}

public class GameManagerStartupTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each case, theory rows included, so no manager or save is
    /// shared.
    /// </summary>
    readonly StartupFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Fact]
    public void AFirstStartGoesThroughTheLoadingSceneToTheMenuAndWritesAVersionThreeRecord()
    {
        var gm = _f.Start();
        Assert.True(_f.RunToScene(GameManager.MainMenuSceneName));
        // The log keeps the order of the loads, so the comparison also shows that no scene was
        // skipped or loaded twice.
        var scenes = Log.Lines.Where(l => l.Text.StartsWith("Scene loaded: ")).Select(l => l.Text["Scene loaded: ".Length..]).ToArray();
        Assert.Equal(new[] { "0.StartScene", "1.LoadingScene", "MainMenu" }, scenes);

        var saved = PlayerJson.Read(File.ReadAllText(_f.SavePath));
        Assert.Equal(3, saved.SaveFileVersion);
        Assert.Contains("0_0", saved.info.discoveredUnitIndices);
        Assert.Equal(100, saved.info.achieveList.Count);
        Assert.False(gm.GameLoaderLoading);
        Assert.Same(gm, GameManager.instance);
        Assert.NotEmpty(gm.MainStageList); // the tables were read on the way
    }

    [Fact]
    public void TheRoutinesFirstFrameDoesNothingAndItsSecondReadsTheTables()
    {
        var gm = _f.Start();
        // Loading the scene has already run the routine's first step, which leaves the flag and
        // the tables untouched.
        Assert.False(gm.GameLoaderLoading);
        Assert.Empty(gm.AnimalUnitList);
        _f.Host.Tick(1 / 60f);
        Assert.True(gm.GameLoaderLoading);
        Assert.NotEmpty(gm.AnimalUnitList);
    }

    [Fact]
    public void GoingToTheBackgroundOrQuittingDuringStartUpWritesNothing()
    {
        // The data folder is fresh, so the save folder has to be made before a file can be put in
        // it.
        Directory.CreateDirectory(Path.GetDirectoryName(_f.SavePath)!);
        var record = Player.NewRecord();
        record.SaveFileVersion = 3;
        var old = PlayerJson.Write(record);
        File.WriteAllText(_f.SavePath, old);
        var gm = _f.Start();
        // One frame brings the manager into the middle of loading, the only stretch this test is
        // about.
        _f.Host.Tick(1 / 60f);
        Assert.True(gm.GameLoaderLoading);
        gm.player.info.Gold = 999; // anything that would show if a save were written
        _f.Host.SetPaused(true);
        _f.Host.SetPaused(false);
        _f.Host.RaiseQuit();
        Assert.Equal(old, File.ReadAllText(_f.SavePath));
    }

    [Fact]
    public void AfterStartUpTheBackgroundAndQuitHandlersSaveProgress()
    {
        var gm = _f.Start();
        Assert.True(_f.RunToScene(GameManager.MainMenuSceneName));
        gm.player.info.Gold = 1234;
        _f.Host.SetPaused(true);
        Assert.True(gm.bPaused);
        // Read while still paused, so the save must come from pausing and not from resuming.
        Assert.Equal(1234, PlayerJson.Read(File.ReadAllText(_f.SavePath)).info.Gold);
        _f.Host.SetPaused(false);
        Assert.False(gm.bPaused);

        // A fixed clock makes the quit time predictable; it is stored as Unix seconds in text
        // form.
        Time.Clock = () => DateTimeOffset.FromUnixTimeSeconds(1_900_000_000);
        try
        {
            _f.Host.RaiseQuit();
            Assert.Equal("1900000000", PlayerJson.Read(File.ReadAllText(_f.SavePath)).info.UserOutdate);
        }
        finally { Time.Clock = () => DateTimeOffset.UtcNow; }
    }

    [Fact]
    public void ASecondManagerIsDestroyedAndNeverReplacesTheFirst()
    {
        var first = _f.Start();
        Assert.True(_f.RunToScene(GameManager.MainMenuSceneName));
        var again = new GameObject("GameManager");
        again.AddComponent<GameSetting>();
        var second = again.AddComponent<GameManager>();
        _f.Host.Tick(1 / 60f);
        // A destroyed component compares equal to null although the variable still holds a
        // reference, so the test uses == and not Assert.Null.
        Assert.True(second == null);
        Assert.Same(first, GameManager.instance);
        Assert.Equal(GameManager.MainMenuSceneName, _f.Host.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Indices 0 to 7 each have their own scene; the last two rows show that values outside that
    /// range, -1 and 8, fall back to the forest.
    /// </summary>
    [Theory]
    [InlineData(0, "BattleStage_Forest")]
    [InlineData(1, "BattleStage_Viliage")]
    [InlineData(2, "BattleStage_City")]
    [InlineData(3, "BattleStage_MilitaryBase")]
    [InlineData(4, "BattleStage_Canyon")]
    [InlineData(5, "BattleStage_Jungle")]
    [InlineData(6, "BattleStage_Safari")]
    [InlineData(7, "BattleStage_EpicStage")]
    [InlineData(-1, "BattleStage_Forest")]
    [InlineData(8, "BattleStage_Forest")]
    public void EachMapPlaysInItsBattleScene(int worldIndex, string scene)
        => Assert.Equal(scene, GameManager.GetSceneName(new StageData { WorldIndex = worldIndex }));

    [Fact]
    public void NoStageMeansTheMenu() => Assert.Equal("MainMenu", GameManager.GetSceneName(null));

    [Fact]
    public void InPublishModeTheDevelopmentKeysDoNothingAndTheTimeScaleIsLeftAlone()
    {
        var gm = _f.Start();
        Assert.True(_f.RunToScene(GameManager.MainMenuSceneName));
        Assert.True(gm.PublishMode);
        Assert.False(gm.edittingSetting.CSVOnline || gm.edittingSetting.PlayMode);
        gm.player.info.Gold = 50;
        // An unusual value, so that a manager writing its own time scale would be noticed.
        Time.timeScale = 0.5f;
        Input.PressKey(Key.A);
        _f.Host.Tick(1 / 60f);
        Input.PressKey(Key.S);
        _f.Host.Tick(1 / 60f);
        Assert.Equal(50, gm.player.info.Gold);
        Assert.Equal(0.5f, Time.timeScale);
        Assert.DoesNotContain(Log.Lines, l => l.Text == "플레이어 시스템 초기화");
    }

    [Fact]
    public void InDevelopmentModeKeyAResetsTheRecordAndKeySReturnsToTheMenu()
    {
        var gm = _f.Start();
        Assert.True(_f.RunToScene(GameManager.MainMenuSceneName));
        gm.PublishMode = false;
        gm.TagetTimeScale = 2f;
        gm.player.info.Gold = 50;
        // Set only so that its removal by the reset can be seen.
        PlayerPrefs.SetInt("UserConsent", 1);
        Input.PressKey(Key.A);
        _f.Host.Tick(1 / 60f);
        Assert.Equal(0, gm.player.info.Gold);
        // The reset must also reach the file within the same frame.
        Assert.Equal(0, PlayerJson.Read(File.ReadAllText(_f.SavePath)).info.Gold);
        Assert.Contains(Log.Lines, l => l.Text == "플레이어 시스템 초기화");
        Assert.False(PlayerPrefs.HasKey("UserConsent"));
        Assert.Equal(2f, Time.timeScale);

        // Leaves the menu first, as otherwise key S would have no visible effect.
        _f.Host.Scenes.LoadScene(LoadingSceneManager.SceneName);
        Input.PressKey(Key.S);
        _f.Host.Tick(1 / 60f);
        Assert.Equal(GameManager.MainMenuSceneName, _f.Host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void WithOnlineTablesAndNoPlayModeTheTestStageIsPlayedInsteadOfTheMenu()
    {
        var gm = _f.Start();
        Assert.True(_f.RunToScene(GameManager.MainMenuSceneName));
        var stage = gm.GetStageData((int)GameManager.GridType.MainGrid, 20);
        Assert.NotNull(stage);
        var expected = GameManager.GetSceneName(stage);
        // An almost empty scene is registered under the stage's scene name, so only the routing is
        // tested and no battle is set up.
        _f.Host.Scenes.Register(expected, s => new GameObject("TestStage"));
        gm.edittingSetting.CSVOnline = true;
        gm.edittingSetting.PlayMode = false;
        gm.edittingSetting.TaretGrid = (int)GameManager.GridType.MainGrid;
        gm.edittingSetting.TargetStageNumber = 20;
        gm.SceneMoveCtrl();
        // The move passes through the loading scene, which is already active when the call
        // returns.
        Assert.Equal(LoadingSceneManager.SceneName, _f.Host.Scenes.ActiveSceneName);
        Assert.True(_f.RunToScene(expected));

        // CSVOnline stays on, so PlayMode alone turns the choice back to the menu.
        gm.edittingSetting.PlayMode = true;
        gm.SceneMoveCtrl();
        Assert.True(_f.RunToScene(GameManager.MainMenuSceneName));
    }
}
