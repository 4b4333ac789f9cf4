using System.Text.RegularExpressions;
using Menagerie.Engine;
using Menagerie.Game;
using Menagerie.Tests.Menu;

namespace Menagerie.Tests.Content;

/// <summary>
/// The object paths the code looks up are contracts of the scene builders. The game is started as a player starts
/// it (start, loading and menu scenes), then the consent screen and every battle scene are built and their
/// screens that look paths up later (tutorial steps, pop-up, result panel) are shown. Every look-up must find its
/// object, and every place in the game's code that looks a path up must have been reached.
/// </summary>
public sealed class ScenePathTests : IDisposable
{
    readonly List<ObjectPath.Lookup> _looked = new();
    MenuFixture? _f;

    public ScenePathTests() => ObjectPath.Looked += Record;

    void Record(ObjectPath.Lookup l) => _looked.Add(l);

    public void Dispose()
    {
        ObjectPath.Looked -= Record;
        _f?.Dispose();
    }

    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Menagerie.sln"))) return d.FullName;
        throw new InvalidOperationException("the source tree is not above the test binaries");
    }

    // A look-up through the engine, the menu's helper, or the battle interface's helpers; lines that pass the
    // caller's place on (the helpers themselves) are not places of their own.
    static readonly Regex Site = new(@"ObjectPath\.(Find|Get|FindInScene|GetInScene)\b|MenuFind\.(Obj|Get)\b(?!\w)|(?<![\w.])(Get<\w+>|Obj|TutorialChild)\(");

    /// <summary>Every (file, line) of the game's code that looks an object path up.</summary>
    static List<(string File, int Line)> SourceSites()
    {
        var root = Path.Combine(RepoRoot(), "src", "Game");
        var sites = new List<(string, int)>();
        foreach (var file in Directory.GetFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            if (Path.GetFileName(file) == "MenuFind.cs") continue;
            var battleUi = Path.GetFileName(file).StartsWith("StageUiManager", StringComparison.Ordinal);
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                var l = lines[i];
                if (l.TrimStart().StartsWith("//", StringComparison.Ordinal) || l.Contains("line: line") || l.Contains("file, line")) continue;
                var m = Site.Match(l);
                if (!m.Success || (m.Groups[3].Success && !battleUi)) continue;
                if (Regex.IsMatch(l, @"(static|GameObject\??)\s+\w*\s*(Get<T>|Obj|TutorialChild)\(")) continue;
                sites.Add((Path.GetFullPath(file), i + 1));
            }
        }
        return sites;
    }

    [Fact]
    public void Every_scene_builds_and_every_path_the_code_looks_up_is_found()
    {
        _f = new MenuFixture();
        var host = _f.Host;
        var gm = _f.Gm;
        PlayMenuScreens(_f);
        foreach (var (scene, map) in BattleScenes.All)
        {
            gm.SelectGridType = map switch
            {
                GameManager.MapType.Canyon => (int)GameManager.GridType.World_CanyonGrid,
                GameManager.MapType.Jungle => (int)GameManager.GridType.World_JungleGrid,
                GameManager.MapType.Safari => (int)GameManager.GridType.World_SafariGrid,
                GameManager.MapType.EpicMap => (int)GameManager.GridType.EpicGrid,
                _ => (int)GameManager.GridType.MainGrid,
            };
            host.Scenes.LoadScene(scene);
            host.Run(5);
            var ui = GameObject.FindObjectOfType<StageUiManager>()!;
            if (scene == BattleScenes.All[0].scene) PlayTutorialSteps(host, ui);
            ui.stageClearPanelCtrl!.StageClearPanelUpdate(true, ui.stage!.GetCurrentStage(), 10);
            ui.PopUpPanelOpen(gm.GetUnit(0, 3)!);
            ui.PopUpPanelClose();
            host.Run(2);
        }
        host.Scenes.LoadScene(PrivacyManager.SceneName);
        host.Run(5);

        var missed = _looked.Where(l => !l.Found).Select(l => $"{Path.GetFileName(l.CallerFile)}:{l.CallerLine} \"{l.Under}\" / \"{l.Path}\"");
        if (missed.Any()) Assert.Fail("these paths were not found: " + string.Join(", ", missed));
        Assert.DoesNotContain(Log.Lines, l => l.Text.Contains(nameof(MissingObjectException)));
        var reached = _looked.Select(l => (Path.GetFullPath(l.CallerFile), l.CallerLine)).ToHashSet();
        var sites = SourceSites();
        Assert.True(sites.Count > 150, $"found only {sites.Count} places that look paths up; the scan has lost them");
        var unreached = string.Join(", ", sites.Where(s => !reached.Contains(s)).Select(s => $"{Path.GetRelativePath(RepoRoot(), s.File)}:{s.Line}"));
        if (unreached.Length > 0) Assert.Fail("these look-ups were never reached: " + unreached);
    }

    /// <summary>
    /// The menu looks up some widgets only when a screen opens: every step of the tutorial, both upgrade pages, the
    /// all-cleared battle button and the raid unlock notice.
    /// </summary>
    static void PlayMenuScreens(MenuFixture f)
    {
        var ui = f.Ui;
        foreach (var step in new[] { 0, 2, 5 })
        {
            f.Info.PlayerTutorial = true;
            f.Info.TutorialIndex = step;
            f.Reenter();
            f.Host.Run(70);
        }
        ui = f.Ui;
        foreach (var step in new Action[] { ui.T_3, ui.T_6, ui.T_7, ui.T_8, ui.T_9, ui.T_10, ui.T_11, ui.T_12, ui.T_END })
        {
            step();
            f.Host.Run(2);
        }
        ui.UpgradeSlotsUpdate(true);
        ui.UpgradeSlotsUpdate(false);
        ui.unlockPanelCtrl.OpenWorldUnlock(null, f.Gm.raidList[0], false);
        ui.BattleButtonAllClearCtrl();
        f.Info.PlayerTutorial = false;
        f.Reenter();
    }

    /// <summary>The battle tutorial's steps look their arrows and texts up as they go: recruit seven, merge twice, recruit.</summary>
    static void PlayTutorialSteps(GameHost host, StageUiManager ui)
    {
        var grid = GameObject.FindObjectOfType<GridManager>()!;
        var wolf = GameManager.instance!.GetUnit(0, 0)!;
        foreach (var step in new[] { 1, 4 })
        {
            ui.TutorialCtrl(step);
            host.Run(70);
            ui.t_4Check = 2 + StageUiManager.TutorialRecruitGoal;
            for (var i = 0; i < StageUiManager.TutorialRecruitGoal; i++) grid.PlaceObjectInGrid_Random(wolf, false);
            host.Run(5);
        }
    }

    [Fact]
    public void A_lost_path_fails_at_once_and_names_the_missing_step()
    {
        using var host = new GameHost();
        var root = new GameObject("CanvasCom");
        var canvas = new GameObject("Canvas", root.Transform);
        new GameObject("MainPanel", canvas.Transform);
        new GameObject("PausePanel", canvas.Transform);

        var e = Assert.Throws<MissingObjectException>(() => ObjectPath.Find(root.Transform, "Canvas/BattlePanel/PauseButton"));

        Assert.Contains("\"CanvasCom\" has no \"Canvas/BattlePanel/PauseButton\"", e.Message);
        Assert.Contains("\"CanvasCom/Canvas\" has no child \"BattlePanel\"; its children: MainPanel, PausePanel", e.Message);
        Assert.Throws<MissingObjectException>(() => ObjectPath.Get<Text>(root.Transform, "Canvas/MainPanel"));
        Assert.Same(canvas, ObjectPath.FindInScene("CanvasCom/Canvas"));
        Assert.Contains("has no active \"CanvasCom/Nothing\"", Assert.Throws<MissingObjectException>(() => ObjectPath.FindInScene("CanvasCom/Nothing")).Message);
    }
}
