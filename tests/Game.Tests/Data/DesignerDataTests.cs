/*
 * Runs GameManager.LoadDesignerData over a private copy of the shipped JSON files and checks what
 * ends up on the manager, on its settings component and in the log. A test that needs different
 * values edits the copy first and loads afterwards, since the load only sees what is in the files
 * at that moment. Two tests build a manager of their own to see how the settings component is
 * added or found; the others that load use the fixture's. The last test reads bare defaults with
 * no load.
 */
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Data;

public sealed class DesignerDataTests : IDisposable
{
    const string DevSettings = "4.DesignerData/DevelopmentSettings.json";
    readonly DataFixture _f = new(copyShipped: true);

    public void Dispose()
    {
        // The request flag is static and outlives the test, so it is cleared here; left set, it
        // would take later loads out of publish mode.
        GameManager.DevelopmentModeRequested = false;
        _f.Dispose();
    }

    /// <summary>
    /// Gives a manager without a GameSetting, which the fixture's own manager already has. The
    /// object is made inactive before the component is added, so start-up does not run.
    /// </summary>
    GameManager FreshManager()
    {
        var go = new GameObject("Manager");
        go.SetActive(false);
        return go.AddComponent<GameManager>();
    }

    /// <summary>
    /// The search text spans several lines and must match the shipped file to the last space, or
    /// Edit fails the test. Both flags are written as true and the scale defaults to 3, so false,
    /// false and 1 after a load cannot have come from the file.
    /// </summary>
    void DevelopmentSettings(bool publish, float timeScale = 3f)
        => _f.Edit(DevSettings, "\"PublishMode\": true,\n  \"TagetTimeScale\": 1,\n  \"edittingSetting\": {\n    \"CSVOnline\": false,\n    \"PlayMode\": false,",
            $"\"PublishMode\": {(publish ? "true" : "false")},\n  \"TagetTimeScale\": {timeScale},\n  \"edittingSetting\": {{\n    \"CSVOnline\": true,\n    \"PlayMode\": true,");

    [Fact]
    public void The_settings_component_is_added_when_missing_and_filled_from_the_files()
    {
        var gm = FreshManager();

        gm.LoadDesignerData();

        Assert.Same(gm.GetComponent<GameSetting>(), gm.GetGs());
        Assert.Equal((8, 30, 59, 3), (gm.gs.MaxInventory, gm.gs.MaxStatusLv, gm.gs.MaxMainStage, gm.gs.RaidDifficultyMax));
        Assert.Equal((7, 7, 22, 3, 3, 3), (gm.StatList.Count, gm.DataStatList.Count, gm.achieveList.Count, gm.worldList.Count, gm.raidList.Count, gm.BoxList.Count));
        Assert.Equal(new Color(0x6F / 255f, 0xBF / 255f, 0x4A / 255f), gm.UnitColors[0]);
        Assert.Equal(new System.Numerics.Vector3(-3.5f, 0.1f, -3.5f), gm.gridSetting.PlayerGridParentPosition);
        Assert.Equal("SpawnRank/3", gm.UnitSpawnRankSprites.Names[3]);
        Assert.StartsWith("http://127.0.0.1:8642/", gm.csvDatas.URL_QUEST);
        Assert.DoesNotContain(Log.Lines, l => l.Level == Log.Level.Error);
    }

    [Fact]
    public void An_existing_settings_component_is_the_one_filled()
    {
        var gm = FreshManager();
        var gs = gm.GameObject.AddComponent<GameSetting>();

        gm.LoadDesignerData();

        Assert.Same(gs, gm.gs);
        Assert.Equal(10f, gs.hpVariable);
    }

    [Fact]
    public void Publish_mode_forces_the_online_flags_off_and_the_normal_time_scale()
    {
        DevelopmentSettings(publish: true);

        _f.Gm.LoadDesignerData();

        Assert.True(_f.Gm.PublishMode);
        Assert.Equal((false, false, 1f), (_f.Gm.edittingSetting.CSVOnline, _f.Gm.edittingSetting.PlayMode, _f.Gm.TagetTimeScale));
    }

    [Fact]
    public void Development_mode_keeps_the_designers_values()
    {
        DevelopmentSettings(publish: false);

        _f.Gm.LoadDesignerData();

        Assert.False(_f.Gm.PublishMode);
        Assert.Equal((true, true, 3f), (_f.Gm.edittingSetting.CSVOnline, _f.Gm.edittingSetting.PlayMode, _f.Gm.TagetTimeScale));
    }

    [Fact]
    public void The_dev_option_switches_development_mode_on_for_the_run()
    {
        DevelopmentSettings(publish: true);
        // The file still asks for publish mode, so the result below shows that the request
        // overrides it.
        GameManager.DevelopmentModeRequested = true;

        _f.Gm.LoadDesignerData();

        Assert.False(_f.Gm.PublishMode);
        Assert.True(_f.Gm.edittingSetting.CSVOnline);
    }

    [Fact]
    public void Bad_designer_values_are_logged_where_they_stand_and_keep_their_defaults()
    {
        // The logged column 18 is where the value starts: two spaces, 13 characters of quoted
        // name, a colon and a space come before it.
        _f.Edit("4.DesignerData/GameSetting.json", "\"atkVariable\": 10", "\"atkVariable\": \"ten\"");

        _f.Gm.LoadDesignerData();

        Assert.Equal(10f, _f.Gs.atkVariable);
        Assert.Contains(Log.Lines, l => l.Level == Log.Level.Error && l.Text.StartsWith("4.DesignerData/GameSetting.json:15:18: GameSetting.atkVariable must be a number"));
    }

    [Fact]
    public void Defaults_of_the_settings_records_before_any_file_is_read()
    {
        var gs = new GameSetting();
        var grid = new GridSetting();

        Assert.Equal((10f, 10f, 10f, 10f, 10f, 10f, 0.5f, 10, 0.5f),
            (gs.atkVariable, gs.adkSpdVariable, gs.spdVriable, gs.resistVariable, gs.missVariable, gs.lifeStealVariable, gs.epivLvVariable, gs.DefaultSpawnPrice, gs.SpawnPriceVariable));
        Assert.Equal((16, 10, 1.2f, new System.Numerics.Vector3(-3.5f, 0.1f, -3.5f)), (grid.rows, grid.columns, grid.slotGap, grid.PlayerGridParentPosition));
    }
}
