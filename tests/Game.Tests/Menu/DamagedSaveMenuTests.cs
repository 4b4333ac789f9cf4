/*
 * Starts the whole game on save files with impossible values and checks that a player could still
 * get into a battle. Each case takes the text of a real save, changes its JSON and is looked up by
 * a descriptive name. The test writes that text to the save path, starts the game, waits for the
 * menu, presses the battle button and compares the board with the repaired record.
 */
using System.Text.Json.Nodes;
using Menagerie.Engine;
using Menagerie.Game;
using Menagerie.Tests.Core;

namespace Menagerie.Tests.Menu;

/// <summary>The real game started on damaged saves: the menu opens and the battle button leads into a battle.</summary>
public class DamagedSaveMenuTests
{
    /// <summary>
    /// Adds one well-formed unit before the damage, so each case has a unit that can stand on the
    /// board. The callback receives the "info" node and changes it in place; a path missing from
    /// the real save would throw here.
    /// </summary>
    static string Damaged(Action<JsonNode> damage)
    {
        var node = JsonNode.Parse(SaveTimingTests.RealSave())!;
        node["info"]!["unitSaveList"]!.AsArray().Add(Unit("0_1", 2, 3));
        damage(node["info"]!);
        return node.ToJsonString();
    }

    /// <summary>
    /// The id is split by position, so the race must be a single digit: "0_400" gives GlobalIndex 0
    /// and LocalIndex 400.
    /// </summary>
    static JsonObject Unit(string id, int x, int y) => new()
    {
        ["UnitId"] = id, ["GlobalIndex"] = int.Parse(id[..1]), ["LocalIndex"] = int.Parse(id[2..]),
        ["BasePosition"] = new JsonObject { ["x"] = x, ["y"] = y }, ["Size"] = new JsonObject { ["x"] = 1, ["y"] = 1 },
    };

    /// <summary>
    /// The values are functions, so a save is built only when its case runs. The keys are the
    /// theory's arguments and also appear in the failure messages.
    /// </summary>
    static readonly Dictionary<string, Func<string>> SaveOf = new()
    {
        { "chests 2147483647", () => Damaged(i => { i["BoxCounts"]![0] = int.MaxValue; i["BoxCounts"]![1] = int.MaxValue; }) },
        { "boost 1e30 s", () => Damaged(i => { i["adBoostList"]![0]!["IsWatched"] = true; i["adBoostList"]![0]!["CurrentTime"] = 1e30; }) },
        { "main stage 100000", () => Damaged(i => i["MainStageData"]!["StageNumber"] = 100000) },
        { "main stage -1", () => Damaged(i => i["MainStageData"]!["StageNumber"] = -1) },
        { "enemies, unknown units and off-board units", () => Damaged(i =>
            {
                var l = i["unitSaveList"]!.AsArray();
                // Two units of other races, one animal index far past the list, and one known
                // animal at a negative, off-board position.
                l.Add(Unit("1_2", 4, 4)); l.Add(Unit("3_0", 5, 5)); l.Add(Unit("0_400", 6, 6)); l.Add(Unit("0_2", 99, -7));
            }) },
        { "8000 units on the bench", () => Damaged(i => { var l = i["InventIndices"]!.AsArray(); for (var k = 0; k < 8000; k++) l.Add("0_0"); }) },
        { "negative money and levels over their caps", () => Damaged(i =>
            {
                i["Gold"] = -5; i["Dia"] = -9; i["statLvList"]![0] = int.MaxValue; i["dataLv"]!["SpawnRankLv"] = 5000; i["dataLv"]!["InventoryLv"] = -5;
                i["quest"]!["currentQuestIndex"] = 77777; i["achieveList"]![0]!["CycleCount"] = int.MaxValue;
            }) },
    };

    public static TheoryData<string> Saves => new(SaveOf.Keys);

    [Theory]
    [MemberData(nameof(Saves))]
    public void The_menu_opens_and_the_battle_button_starts_a_battle_on_a_repaired_save(string name)
    {
        var save = SaveOf[name]();
        using var f = new StartupFixture();
        f.Host.RethrowHookExceptions = true;
        Directory.CreateDirectory(Path.GetDirectoryName(f.SavePath)!);
        // The file has to be in place before Start, as the game must meet it while starting up.
        File.WriteAllText(f.SavePath, save);

        var gm = f.Start();
        Assert.True(f.RunToScene(GameManager.MainMenuSceneName), name + ": the menu never opened");
        f.Host.Run(3);
        var ui = GameObject.FindObjectOfType<UIManager>()!;
        Assert.True(ui.BattleButton_bt.Interactable, name + ": the battle button is dead");

        Click(f, UIManager.CanvasPath + "/MainPanel/BattlePanel/BattleButton");
        Assert.True(f.Host.RunUntil(() => f.Host.Scenes.ActiveSceneName.StartsWith("BattleStage_"), 5f), name + ": no battle started");
        f.Host.Run(10);
        // The board laid out from the repaired record: only the player's units, all on the board.
        var board = GameObject.FindObjectOfType<GridManager>()!;
        Assert.NotEmpty(gm.player.info.unitSaveList);
        // Equal counts mean that the repair removed what cannot be placed: a unit left in the
        // record but not on the board would break this.
        Assert.Equal(gm.player.info.unitSaveList.Count, board.FieldUnitList.Count);
        Assert.DoesNotContain(Log.Lines, l => l.Text.Contains(" failed in "));
    }

    /// <summary>
    /// Presses the centre of the object the way a pointer would. The first tick lets the screen
    /// settle before the position is read, and press and release get a tick each so that the game
    /// sees both states.
    /// </summary>
    static void Click(StartupFixture f, string path)
    {
        f.Host.Tick(1 / 60f);
        var go = GameObject.Find(path) ?? throw new InvalidOperationException($"no visible object at {path}");
        var canvas = go.GetComponentInParent<Canvas>()!;
        var screen = canvas.CanvasToScreen(go.RectTransform.WorldCenter);
        Input.SetPointer(screen, true);
        f.Host.Tick(1 / 60f);
        Input.SetPointer(screen, false);
        f.Host.Tick(1 / 60f);
    }
}
