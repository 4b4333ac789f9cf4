/*
 * Covers the path by which development mode replaces shipped tables and board layouts with
 * downloaded sheets. Layout text is parsed into grids of cells, and LoadTargetstage then places
 * one grid on a stage target, here a recorder. GameManager.ReadTables fetches the sheets from a
 * local test server and falls back to the shipped file when a fetch or its content fails. The
 * address rules that decide what may be fetched, redirects included, are tested on their own.
 * Designer data has to be loaded before the rest, because it sets the mode and the addresses that
 * the tests then change.
 */
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Data;

public sealed class OnlineModeTests : IDisposable
{
    readonly DataFixture _f = new(copyShipped: true);
    GameManager Gm => _f.Gm;

    /// <summary>
    /// Loads the shipped settings before each test, which leaves publish mode on and the online
    /// flags off. Tests that download switch the mode afterwards; loading again would undo their
    /// changes.
    /// </summary>
    public OnlineModeTests() => Gm.LoadDesignerData();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds one layout block: a header line, then rows of "." cells, with only the top left cell
    /// set by the caller. Block(0, 2, 3, "#1_0") gives "Stage,0", "#1_0,.,." and ".,.,.". There is
    /// no line break at the end, so callers join blocks with one.
    /// </summary>
    static string Block(int stage, int rows, int cells, string firstCell = ".")
        => $"Stage,{stage}\n" + string.Join("\n", Enumerable.Range(0, rows).Select(r => string.Join(",", Enumerable.Range(0, cells).Select(c => r == 0 && c == 0 ? firstCell : "."))));

    [Fact]
    public void A_sheet_with_blocks_0_1_2_and_4_gives_three_layouts_of_the_board_size()
    {
        // Two irregularities are built in. Block 2 has 18 cells a row, of which the 2 beyond the
        // board's 16 are dropped, and stage 3 is missing, so reading ends at the gap and block 4
        // is left out.
        var sheet = string.Join("\n", Block(0, 10, 16, "#1_0"), Block(1, 10, 16, "#1_1"), Block(2, 10, 18, "#1_2"), Block(4, 10, 16, "#1_4"));

        var layouts = Gm.edit_GetAllStage(sheet);

        Assert.Equal(3, layouts.Count);
        Assert.All(layouts, l => Assert.Equal((10, 16), (l.GetLength(0), l.GetLength(1))));
        Assert.Equal(new[] { "#1_0", "#1_1", "#1_2" }, layouts.Select(l => l[0, 0]));
    }

    [Fact]
    public void A_short_block_or_row_leaves_empty_cells_and_is_reported()
    {
        // Stage 0 has a single row of 3 cells before the next header. Cells that the sheet does
        // not supply stay "" and can be told from a written ".", even the last one at row 9,
        // column 15.
        var layout = Gm.edit_LeadStage(("Stage,0\n#1_3,.,.\n" + Block(1, 1, 16)).Split('\n'), 0);

        Assert.NotNull(layout);
        Assert.Equal(("#1_3", ".", ""), (layout[0, 0], layout[0, 1], layout[0, 5]));
        Assert.Equal("", layout[9, 15]);
        Assert.Contains(Log.Lines, l => l.Level == Log.Level.Error && l.Text.Contains("3 cells"));
        // With no lines at all the result is null, not an empty layout.
        Assert.Null(Gm.edit_LeadStage(Array.Empty<string>(), 0));
    }

    [Fact]
    public void Online_layouts_are_played_by_the_players_next_stage_or_the_test_stage()
    {
        Gm.editDatas.MainGrids = Gm.edit_GetAllStage(string.Join("\n", Block(0, 10, 16, "#1_0"), Block(1, 10, 16, "#1_5")));
        Gm.editDatas.EpicGrids = Gm.edit_GetAllStage(string.Join("\n", Block(0, 10, 16, "#2_0"), Block(1, 10, 16, "#2_1"), Block(2, 10, 16, "#2_2")));
        // Stage number 1 selects main layout 1, whose marker is "#1_5". The target grid 4 and
        // target stage 2 set below point at epic layout 2, marked "#2_2", so the recorded unit
        // tells which choice was used.
        Gm.player.info.MainStageData.StageNumber = 1;
        Gm.edittingSetting = new EdittingSetting { CSVOnline = true, PlayMode = true, TaretGrid = 4, TargetStageNumber = 2 };

        var play = new RecordingStage();
        // Stand-alone units carry their race and index as ID, which makes the recorded calls
        // readable. Six humans are needed because the marker asks for index 5.
        Gm.HumanUnitList = Enumerable.Range(0, 6).Select(i => new UnitData { Unit_ID = $"1_{i}" }).ToList();
        Gm.EpicUnitList = Enumerable.Range(0, 3).Select(i => new UnitData { Unit_ID = $"2_{i}" }).ToList();
        Gm.LoadTargetstage(0, play);
        // Only PlayMode changes between the two loads: true plays the player's own next stage,
        // false the test stage from the settings.
        Gm.edittingSetting.PlayMode = false;
        var test = new RecordingStage();
        Gm.LoadTargetstage(0, test);

        // Layout row 0, column 0 lands on x 0, y 9, the far end of the 10 rows. Cells holding "."
        // record nothing, and the instantiate call comes after the unit has been added.
        Assert.Equal(new[] { "unit 1_5 0,9", "instantiate" }, play.Calls);
        Assert.Equal(new[] { "unit 2_2 0,9", "instantiate" }, test.Calls);
    }

    [Fact]
    public void Development_mode_downloads_every_table_and_layout_and_uses_them()
    {
        using var server = new SheetServer();
        var shipped = _f.Read("0.StageData/QZ_DB_STAGE - MAIN_STAGE.csv");
        // The leading line break ties the match to the start of stage 0's row, and 8 becomes 777
        // in its DropGold cell.
        var edited = shipped.Replace("\n0,0,0,8,", "\n0,0,0,777,");
        // Replace returns the text unchanged when nothing matches, so this catches a shipped row
        // that has moved on from the expected one.
        Assert.NotEqual(shipped, edited);
        Gm.PublishMode = false;
        Gm.edittingSetting.CSVOnline = true;
        ServeAll(server, "0.StageData/QZ_DB_STAGE - MAIN_STAGE.csv", edited);

        _f.RunRoutine(Gm.ReadTables());

        // One request for each of the 14 tables and layouts together.
        Assert.Equal(14, server.Requests.Count);
        // 777 exists only in the served sheet, which proves that the download was used and not the
        // shipped file.
        Assert.Equal(777, Gm.MainStageList[0].DropGold);
        Assert.Equal(60, Gm.MainStageList.Count);
        Assert.Equal(20, Gm.AnimalUnitList.Count);
        Assert.Equal(60, Gm.editDatas.MainGrids.Count);
        Assert.Equal(12, Gm.editDatas.EpicGrids.Count);
        Assert.DoesNotContain(Log.Lines, l => l.Level == Log.Level.Error);
    }

    /// <summary>
    /// Each row holds the status, the body and the reason expected in the log. The last two answer
    /// 200, so success at the HTTP level is not enough: an empty body or a sign-in page must be
    /// rejected by its content.
    /// </summary>
    public static TheoryData<int, string, string> Failures => new()
    {
        { 404, "missing", "the server answered 404" },
        { 500, "broken", "the server answered 500" },
        { 200, "", "the answer was empty" },
        { 200, "<!DOCTYPE html><html>sign in</html>", "the sheet does not fit the table" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_download_is_reported_and_the_shipped_table_is_used(int status, string body, string reason)
    {
        using var server = new SheetServer();
        var edited = _f.Read("0.StageData/QZ_DB_STAGE - MAIN_STAGE.csv").Replace("\n0,0,0,8,", "\n0,0,0,777,");
        Gm.PublishMode = false;
        ServeAll(server, "0.StageData/QZ_DB_STAGE - MAIN_STAGE.csv", edited);
        // The bad address is set after ServeAll, which points the settings at good pages and would
        // otherwise overwrite it.
        var bad = server.Page("bad-quests", body, status);
        Gm.csvDatas.URL_QUEST = bad;

        _f.RunRoutine(Gm.ReadTables());

        // One failed table gives exactly one download error, and it names the address, the reason
        // and the shipped table used in its place.
        var error = Assert.Single(Log.Lines, l => l.Level == Log.Level.Error && l.Text.StartsWith("Download of"));
        Assert.Contains(bad, error.Text);
        Assert.Contains(reason, error.Text);
        Assert.Contains("\"3.QuestData/QZ_DB - QUEST\"", error.Text);
        Assert.Equal(18, Gm.QuestList.Count);
        // The main stages still come from their own download, so one failure does not send the
        // other tables back to the shipped files.
        Assert.Equal(777, Gm.MainStageList[0].DropGold);
    }

    [Fact]
    public void A_refused_address_is_never_fetched_and_the_shipped_layout_is_used()
    {
        using var server = new SheetServer();
        Gm.PublishMode = false;
        Gm.edittingSetting.CSVOnline = true;
        ServeAll(server, null, null);
        // Set after ServeAll so that it replaces the good address. Plain http is accepted only for
        // this machine, which example.com is not.
        Gm.editDatas.Jungle_URL = "http://example.com/jungle.csv";

        _f.RunRoutine(Gm.ReadTables());

        // One fewer than the full 14, because the refused address is turned down before a request
        // is made.
        Assert.Equal(13, server.Requests.Count);
        Assert.Contains(Log.Lines, l => l.Level == Log.Level.Error && l.Text.Contains("http://example.com/jungle.csv") && l.Text.Contains("plain http"));
        Assert.Equal(_f.Read("1.GridData/QZ_DB_GRID - JUNGLE_GRID.csv"), Gm.editDatas.JungleGridCSV);
        Assert.Equal(20, Gm.editDatas.JungleGrids.Count);
    }

    /// <summary>
    /// The host list names the first server with its port and one https host. A relative redirect
    /// stays on that server and is followed; a foreign host, even over https, and another port on
    /// the same machine are refused.
    /// </summary>
    [Theory]
    [InlineData("moved", true, null)]
    [InlineData("http://example.com/sheet.csv", false, "redirected to a refused address")]
    [InlineData("https://sheets.example.org/sheet.csv", false, "redirected to a refused address")]
    [InlineData("other port", false, "redirected to a refused address")]
    public async Task Redirects_are_followed_only_inside_the_named_hosts(string target, bool fetched, string? reason)
    {
        using var server = new SheetServer();
        using var other = new SheetServer();
        server.Page("moved", "A,B\n1,2");
        other.Page("moved", "A,B\n1,2");
        // The servers' ports are known only at run time, so the inline data uses short names that
        // are turned into real addresses here.
        var location = target switch
        {
            "moved" => "/moved",
            "other port" => other.BaseAddress + "moved",
            _ => target,
        };
        var start = server.Page("start", "", 302, location);
        // The settings name this server and an https sheet host; nothing else may be reached.
        var hosts = new SheetHosts([server.BaseAddress + "MAIN.csv", "https://docs.example.com/sheet?output=csv"]);

        var result = await SheetDownloader.Download(start, hosts);

        Assert.Equal(fetched, result.Succeeded);
        Assert.Equal(fetched ? "A,B\n1,2" : null, result.Text);
        if (reason != null) Assert.StartsWith(reason, result.Error);
        // The second server does hold a page at that address, so an empty request list means the
        // redirect was not followed, not that the page was missing.
        Assert.Empty(other.Requests);
    }

    [Theory]
    [InlineData("https://docs.example.com/other-sheet?output=csv", true)]
    [InlineData("https://DOCS.example.com/x", true)]
    [InlineData("https://docs.example.com:8443/x", false)]
    [InlineData("https://example.com/x", false)]
    [InlineData("http://docs.example.com/x", false)]
    [InlineData("http://127.0.0.1:8642/QUEST.csv", true)]
    [InlineData("http://localhost:8642/QUEST.csv", true)]
    [InlineData("http://127.0.0.1:8643/QUEST.csv", false)]
    [InlineData("http://127.0.0.1/QUEST.csv", false)]
    public void Only_the_hosts_named_in_the_settings_are_reached(string url, bool allowed)
    {
        // Blank and ftp entries are in the list to show that they do not upset the reading of the
        // others.
        var hosts = new SheetHosts(["https://docs.example.com/sheet?output=csv", "http://127.0.0.1:8642/MAIN.csv", "", "ftp://files.example.com/x"]);

        Assert.Equal(allowed, hosts.Allows(url, out var reason));
        // The reason is empty exactly when the address is allowed.
        Assert.Equal(allowed, reason.Length == 0);
    }

    /// <summary>
    /// This rule looks at the address alone, without a host list. Plain http needs a loopback host,
    /// so a local network address fails, and so does 127.0.0.1.example.com, which is an ordinary
    /// host name that merely begins like one.
    /// </summary>
    [Theory]
    [InlineData("https://docs.example.com/sheet?output=csv", true)]
    [InlineData("http://127.0.0.1:8642/MAIN.csv", true)]
    [InlineData("http://localhost/MAIN.csv", true)]
    [InlineData("http://[::1]:9000/x", true)]
    [InlineData("http://192.168.1.5/MAIN.csv", false)]
    [InlineData("http://127.0.0.1.example.com/x", false)]
    [InlineData("ftp://127.0.0.1/x", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("sheet.csv", false)]
    [InlineData("", false)]
    public void Only_https_or_plain_http_to_this_machine_is_fetched(string url, bool allowed)
        => Assert.Equal(allowed, SheetDownloader.IsAllowedAddress(url, out _));

    [Fact]
    public void Publish_mode_reads_the_shipped_tables_without_any_download()
    {
        using var server = new SheetServer();
        // Working addresses are set up on purpose: with them in place, the empty request list
        // below can be put down to the mode.
        ServeAll(server, null, null);

        _f.RunRoutine(Gm.ReadTables());

        Assert.True(Gm.PublishMode);
        Assert.Empty(server.Requests);
        Assert.Equal(60, Gm.MainStageList.Count);
        // All three raids must have received their 4 epic stages from the shipped tables.
        Assert.Equal(3, Gm.raidList.Count(r => r.stageList.Count == 4));
    }

    /// <summary>Serves every shipped table and layout, one of them replaced, and points the settings at them.</summary>
    void ServeAll(SheetServer server, string? replacedFile, string? replacement)
        => server.ServeAll(Gm, _f.Read, replacedFile == null ? null : new() { [replacedFile] = replacement! });
}
