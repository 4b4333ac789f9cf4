/*
 * Tests that player progress survives interrupted writes, damaged files and records that cannot be
 * used. A typical case saves known amounts of gold, harms the file or cuts a write short through
 * the AtomicFile.StepReached hook, then starts a second manager on the same folder and checks what
 * it loaded and what is now on the disk. A save keeps the previous record as a backup copy, which
 * is why many cases save twice before doing harm. Loading also saves, so a start repairs the main
 * file unless saving is blocked.
 */
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Progress;

/// <summary>Writes cut short, damaged files and records the rules discard: a readable save with the last progress always remains.</summary>
public sealed class SaveDurabilityTests : IDisposable
{
    readonly ProgressFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Stands for the process dying at a step of a write: no clean-up code runs after it.</summary>
    sealed class Killed : Exception;

    /// <summary>Starts the game again on the same data folder: a new manager reads what is on the disk.</summary>
    GameManager Restart()
    {
        // Unlike the fixture's Restart, this saves nothing first, so the new manager sees just
        // what the interrupted or damaged state left behind. The fixture's own manager keeps its
        // old record in memory.
        var go = new GameObject("GameManager");
        go.SetActive(false);
        var gm = go.AddComponent<GameManager>();
        gm.gs = _f.Gs;
        gm.InitSaveLocation();
        gm.PlayerLoad();
        return gm;
    }

    string[] Temporaries() => Directory.GetFiles(_f.Gm.PlayersaveDirectory, "*.tmp");

    /// <summary>
    /// The rename is the moment the new record takes effect. A kill at an earlier step leaves the
    /// main file at 100, and only a kill after the rename yields 200.
    /// </summary>
    [Theory]
    [InlineData(AtomicWriteStep.TempCreated, 100)]
    [InlineData(AtomicWriteStep.HalfWritten, 100)]
    [InlineData(AtomicWriteStep.Written, 100)]
    [InlineData(AtomicWriteStep.Flushed, 100)]
    [InlineData(AtomicWriteStep.BackedUp, 100)]
    [InlineData(AtomicWriteStep.Renamed, 200)]
    public void A_write_killed_at_any_step_leaves_a_readable_save_with_the_last_completed_progress(AtomicWriteStep step, long gold)
    {
        _f.Gm.PlayerLoad();
        _f.Info.Gold = 50;
        _f.Gm.PlayerSave();
        _f.Info.Gold = 100;
        _f.Gm.PlayerSave(); // the last completed write
        _f.Info.Gold = 200;
        // The path check lets writes to other files go through. The hook has to be cleared before
        // Restart, or the save made during loading would be killed too.
        AtomicFile.StepReached = (s, path) => { if (s == step && path == _f.SavePath) throw new Killed(); };
        Assert.Throws<Killed>(() => _f.Gm.PlayerSave());
        AtomicFile.StepReached = null;

        Log.Clear();
        var gm = Restart();

        Assert.Equal(gold, gm.player.info.Gold);
        Assert.Equal(3, gm.player.SaveFileVersion);
        // The killed write may leave its temporary file behind, and the next start has to remove
        // it.
        Assert.Empty(Temporaries());
        Assert.Equal(gold, _f.ReadSaveFile().info.Gold);
        // The start's own save has made the record just read the last good copy.
        Assert.Equal(gold, PlayerJson.Read(File.ReadAllText(gm.SaveBackupPath)).info.Gold);
        Assert.DoesNotContain(Log.Lines, l => l.Text.StartsWith("Save value "));
    }

    [Fact]
    public void Kills_in_every_write_of_a_session_never_lose_more_than_the_write_cut_short()
    {
        _f.Gm.PlayerLoad();
        var gm = _f.Gm;
        var steps = Enum.GetValues<AtomicWriteStep>();
        // Holds the gold of the last write that took effect, which is what the next start must
        // read.
        long completed = 0;
        for (var k = 1; k <= 3 * steps.Length; k++)
        {
            gm.player.info.Gold = k * 10;
            var kill = steps[k % steps.Length];
            // Odd rounds save normally and even rounds are cut. For example, k = 1 stores 10; if k
            // = 2 is cut before the rename, completed stays at 10 and the restart must read 10,
            // not 20.
            var cut = k % 2 == 0;
            AtomicFile.StepReached = (s, path) => { if (cut && s == kill && path == gm.SaveFilePath) throw new Killed(); };
            try { gm.PlayerSave(); completed = k * 10; }
            catch (Killed) { if (kill == AtomicWriteStep.Renamed) completed = k * 10; }
            AtomicFile.StepReached = null;
            // The next round continues with the manager just started, so losses would add up if a
            // restart read the wrong record.
            gm = Restart();
            Assert.Equal(completed, gm.player.info.Gold);
        }
        Assert.Empty(Temporaries());
    }

    [Fact]
    public void Temporary_files_of_interrupted_writes_by_other_processes_are_removed_at_start()
    {
        _f.Gm.PlayerLoad();
        var dir = _f.Gm.PlayersaveDirectory;
        // The first two names follow the save's temporary pattern with different numbers, and are
        // removed whatever they contain. The third shares only the extension and must stay.
        File.WriteAllText(Path.Combine(dir, ".SaveFile.txt.4242.tmp"), "{\"half");
        File.WriteAllText(Path.Combine(dir, ".SaveFile.txt.17.tmp"), "");
        File.WriteAllText(Path.Combine(dir, "notes.tmp"), "not ours");

        Restart();

        Assert.Equal(new[] { Path.Combine(dir, "notes.tmp") }, Temporaries());
        Assert.Contains("Removed 2 temporary file(s) left by interrupted saves in " + dir + ".", Log.Lines.Select(l => l.Text));
    }

    [Theory]
    [InlineData("{\"SaveFileVersion\":3,\"info\":{\"Gold\":")]
    [InlineData("")]
    [InlineData("\u0000\u0000\u0000")]
    public void A_damaged_save_file_falls_back_to_the_last_good_copy(string damage)
    {
        _f.Gm.PlayerLoad();
        _f.Info.Gold = 300;
        _f.Gm.PlayerSave();
        // The second save moves 300 into the backup copy, so after the damage 300 is the newest
        // readable amount and 400 is lost.
        _f.Info.Gold = 400;
        _f.Gm.PlayerSave();
        File.WriteAllText(_f.SavePath, damage);
        Log.Clear();

        var gm = Restart();

        Assert.Equal(300, gm.player.info.Gold);
        // The recovered record is also written back as the main file, while the damaged text is
        // kept under a separate name.
        Assert.Equal(300, _f.ReadSaveFile().info.Gold);
        var aside = Assert.Single(Directory.GetFiles(gm.PlayersaveDirectory, "SaveFile.broken-*"));
        Assert.Equal(damage, File.ReadAllText(aside));
        Assert.Contains(Log.Lines, l => l.Text.Contains(gm.SaveBackupPath) && l.Text.StartsWith("Reading the last good copy"));
    }

    [Fact]
    public void A_missing_save_file_with_its_last_good_copy_beside_it_is_restored_not_started_anew()
    {
        _f.Gm.PlayerLoad();
        _f.Info.Gold = 300;
        _f.Gm.PlayerSave();
        // The first save of 300 leaves an older record in the copy; this second one brings the
        // copy up to 300 as well.
        _f.Gm.PlayerSave();
        File.Delete(_f.SavePath);

        var gm = Restart();

        Assert.Equal(300, gm.player.info.Gold);
        Assert.Equal(300, _f.ReadSaveFile().info.Gold);
    }

    [Fact]
    public void When_both_the_save_and_its_copy_are_broken_both_are_kept_aside_and_a_new_record_starts()
    {
        _f.Gm.PlayerLoad();
        _f.Gm.PlayerSave();
        File.WriteAllText(_f.SavePath, "main broken");
        File.WriteAllText(_f.Gm.SaveBackupPath, "copy broken");

        var gm = Restart();

        // Sorted because the order in which a folder lists its files is not fixed.
        var texts = Directory.GetFiles(gm.PlayersaveDirectory, "*.broken-*").Select(File.ReadAllText).Order();
        Assert.Equal(new[] { "copy broken", "main broken" }, texts);
        // A Pop of 7 is what a new record starts with, so it shows that nothing was carried over.
        Assert.Equal(7, gm.player.info.Pop);
        Assert.Equal(3, _f.ReadSaveFile().SaveFileVersion);
    }

    /// <summary>
    /// Each row holds the file text, the reason expected in the log and a further log text, if
    /// there is one. These texts are valid JSON, so they are discarded rather than treated as
    /// broken. An info that is null counts as missing, and fields placed outside info do not
    /// replace it.
    /// </summary>
    public static TheoryData<string, string, string> Discarded => new()
    {
        { "{}", "it has no \"SaveFileVersion\" and \"info\"", "" },
        { "{\"SaveFileVersion\":3}", "it has no \"info\"", "" },
        { "{\"SaveFileVersion\":3,\"info\":null}", "it has no \"info\"", "" },
        { "{\"SaveFileVersion\":3,\"Gold\":500,\"MainStageData\":{\"StageNumber\":4}}", "it has no \"info\"", "" },
        { "{\"info\":{\"Gold\":500}}", "it has no \"SaveFileVersion\"", "" },
        { "{\"SaveFileVersion\":1,\"info\":{\"Gold\":500}}", "its version 1 is too old to upgrade", "ReUpdate" },
        { "{\"SaveFileVersion\":-4,\"info\":{\"Gold\":500}}", "its version -4 is too old to upgrade", "ReUpdate" },
    };

    [Theory]
    [MemberData(nameof(Discarded))]
    public void A_record_the_rules_discard_is_copied_aside_first(string text, string why, string alsoLogged)
    {
        _f.WriteSaveText(text);

        _f.Gm.PlayerLoad();

        // The name carries the time in seconds, which can be predicted here because the fixture's
        // clock stands still.
        var aside = Path.Combine(_f.Gm.PlayersaveDirectory, $"SaveFile.discarded-{ProgressFixture.Now}.txt");
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Contains($"Save file {_f.SavePath} is discarded ({why}); it is kept as {aside}.", Log.Lines.Select(l => l.Text));
        if (alsoLogged.Length > 0) Assert.True(Log.Contains(alsoLogged));
        Assert.Equal(0, _f.Info.Gold);
        Assert.Equal(3, _f.ReadSaveFile().SaveFileVersion);
        Assert.Equal(7, _f.ReadSaveFile().info.Pop);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(99999)]
    public void A_record_from_a_newer_game_is_never_written_over(int version)
    {
        // The current version is 3, so 4 is the nearest newer one. FutureField stands for data
        // this version does not know and would lose if it wrote the record again.
        var text = $"{{\"SaveFileVersion\":{version},\"info\":{{\"Gold\":5000,\"FutureField\":[1,2]}}}}";
        _f.WriteSaveText(text);

        _f.Gm.PlayerLoad();
        _f.Info.Gold = 10;
        _f.Gm.PlayerSave();
        // Two saves are tried because the second would normally also replace the backup copy;
        // neither file may be touched, and the error is logged once rather than at each attempt.
        _f.Gm.PlayerSave();

        Assert.Equal(text, File.ReadAllText(_f.SavePath));
        Assert.False(File.Exists(_f.Gm.SaveBackupPath));
        Assert.True(_f.Gm.SaveBlocked);
        Assert.Equal(3, _f.P.SaveFileVersion);
        var line = Assert.Single(Log.Lines, l => l.Level == Log.Level.Error);
        Assert.Contains($"is of version {version}, made by a newer Menagerie", line.Text);
    }

    [Fact]
    public void A_folder_or_a_pipe_where_the_save_should_be_is_left_alone_and_reading_it_never_waits()
    {
        Directory.CreateDirectory(_f.SavePath);
        _f.Gm.PlayerLoad();
        Assert.True(_f.Gm.SaveBlocked);
        Assert.True(Directory.Exists(_f.SavePath));
        Assert.Contains(Log.Lines, l => l.Level == Log.Level.Error && l.Text.Contains("is not a regular file"));
        // This delete is not recursive, so it would throw if anything had been written inside the
        // folder.
        Directory.Delete(_f.SavePath);

        if (!OperatingSystem.IsLinux()) return;
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", _f.SavePath)) mkfifo.WaitForExit();
        // A new manager is needed because the fixture's one is already blocked by the folder.
        var gm = Restart(); // would hang for good if the pipe were opened for reading
        Assert.True(gm.SaveBlocked);
        Assert.Throws<IOException>(() => AtomicFile.ReadRegularFile(_f.SavePath));
        Assert.Equal(AtomicFile.Kind.Special, AtomicFile.KindOf(_f.SavePath));
    }

    [Fact]
    public void A_discarded_record_never_takes_the_place_of_the_last_good_copy()
    {
        _f.Gm.PlayerLoad();
        _f.Info.Gold = 300;
        _f.Gm.PlayerSave();
        _f.Gm.PlayerSave(); // the last good copy holds 300 too
        // Version 1 is readable but too old, so the start goes to a new record with 0 gold instead
        // of falling back to the copy. The save that follows must leave the 300 in the copy, since
        // the file it replaces is a discarded one.
        File.WriteAllText(_f.SavePath, "{\"SaveFileVersion\":1,\"info\":{\"Gold\":9}}");

        var gm = Restart();

        Assert.Equal(0, gm.player.info.Gold);
        Assert.Equal(300, PlayerJson.Read(File.ReadAllText(gm.SaveBackupPath)).info.Gold);
        Assert.Single(Directory.GetFiles(gm.PlayersaveDirectory, "SaveFile.discarded-*"));
    }
}
