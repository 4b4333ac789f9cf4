/*
 * Runs the game on a save file and checks when the player record reaches it, by frames run,
 * pauses, quits and changes to the record. A test builds a StartupFixture, puts a save in place
 * before Start if it needs one, runs the host, and reads the file back after a FlushSave or a
 * quit. AtomicFile.StepReached is a static hook shared by the tests: they count writes with it or
 * throw from it at a chosen step, and a finally block clears it so that it does not act in a later
 * test.
 */
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Core;

/// <summary>When the real game writes its save: never before the saved record is loaded, and soon after every change.</summary>
public class SaveTimingTests
{
    /// <summary>A real player's save: 78 gold, the first main stage won.</summary>
    internal static string RealSave()
    {
        var p = Player.NewRecord();
        // The test on newer saves uses version 4 and expects it to be refused, so a save that is
        // meant to load must not go above 3.
        p.SaveFileVersion = 3;
        p.info.UserOutdate = "1650000000";
        p.info.Gold = 78;
        // Stage numbers count from 0: isClear[0] marks the first stage as won, and StageNumber 1
        // is the one that comes next.
        p.info.MainStageData.StageNumber = 1;
        p.info.MainStageData.isClear[0] = true;
        return PlayerJson.Write(p);
    }

    static void WriteSave(StartupFixture f, string text)
    {
        // WriteAllText does not create folders, and the save must be in place before the game
        // starts.
        Directory.CreateDirectory(Path.GetDirectoryName(f.SavePath)!);
        File.WriteAllText(f.SavePath, text);
    }

    [Fact]
    public void Quitting_or_pausing_in_any_of_the_first_30_frames_of_a_start_never_replaces_a_real_save()
    {
        var real = RealSave();
        // Two kinds of ending at 30 frames each make 60 fresh starts. Frame 0 ends the game with
        // no frames run after Start.
        foreach (var pause in new[] { false, true })
            for (var frame = 0; frame < 30; frame++)
            {
                using var f = new StartupFixture();
                WriteSave(f, real);
                var gm = f.Start();
                f.Host.Run(frame);
                // Read before the pause or quit, so it tells whether the record was loaded at that
                // moment and not by the time of the checks.
                var loaded = gm.RecordReady;
                if (pause) f.Host.SetPaused(true);
                else f.Host.RaiseQuit();
                gm.FlushSave();

                var text = File.ReadAllText(f.SavePath);
                var saved = PlayerJson.Read(text);
                var what = $"{(pause ? "pause" : "quit")} at frame {frame}";
                Assert.True(78 == saved.info.Gold, $"{what}: the save holds {saved.info.Gold} gold");
                Assert.True(saved.info.MainStageData.isClear[0] && saved.info.MainStageData.StageNumber == 1, $"{what}: the won stage is gone");
                // Until the record is loaded the text must stay the same to the character, because
                // a write could only come from a record that is not the player's. After loading, a
                // rewrite is allowed as long as the gold and the won stage survive.
                if (!loaded) Assert.True(real == text, $"{what}: the save was written before it was loaded");
            }
    }

    [Fact]
    public void Progress_reaches_the_file_soon_after_it_changes_without_a_quit_and_an_unchanged_record_is_not_rewritten()
    {
        using var f = new StartupFixture();
        WriteSave(f, RealSave());
        var gm = f.Start();
        Assert.True(f.RunToScene(GameManager.MainMenuSceneName));
        // Whatever the start itself saves is written before the counting begins, so the zero below
        // speaks only of frames without a change.
        gm.FlushSave();

        var writes = 0;
        // Only the rename onto this fixture's save path counts as a write; other steps and other
        // files are ignored. Interlocked keeps the count right if the hook is called from another
        // thread.
        AtomicFile.StepReached = (s, path) => { if (s == AtomicWriteStep.Renamed && path == f.SavePath) Interlocked.Increment(ref writes); };
        try
        {
            f.Host.Run(60);
            gm.FlushSave();
            Assert.Equal(0, writes);

            gm.AddStageClearGold(40); // a won battle's gold
            gm.player.info.MainStageData.StageNumber = 2;
            // The interval in seconds becomes frames at 60 a second, and one more frame makes sure
            // it has passed in full.
            f.Host.Run((int)(GameManager.AutoSaveInterval * 60) + 1);
            gm.FlushSave();
            var saved = PlayerJson.Read(File.ReadAllText(f.SavePath));
            // The 78 gold of the saved record and the 40 gained make 118.
            Assert.Equal(118, saved.info.Gold);
            Assert.Equal(2, saved.info.MainStageData.StageNumber);
            Assert.Equal(1, writes);

            // Many changes within one interval are one write.
            for (var k = 0; k < 10; k++) { gm.AddStageClearGold(1); f.Host.Tick(1 / 60f); }
            f.Host.Run(30);
            gm.FlushSave();
            Assert.Equal(128, PlayerJson.Read(File.ReadAllText(f.SavePath)).info.Gold);
            // The count still holds the earlier write, so 2 to 4 allows one to three new ones, far
            // below the ten that a write for each change would give.
            Assert.InRange(writes, 2, 4);
        }
        finally { AtomicFile.StepReached = null; }
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_said_on_screen_and_in_the_log_once_and_saved_once_it_can()
    {
        using var f = new StartupFixture();
        var gm = f.Start();
        Assert.True(f.RunToScene(GameManager.MainMenuSceneName));
        gm.FlushSave();
        try
        {
            // Throwing once the temporary file exists means the failed save has something to clean
            // up, which the search for *.tmp files below relies on.
            AtomicFile.StepReached = (s, path) => { if (s == AtomicWriteStep.TempCreated && path == f.SavePath) throw new IOException("No space left on device"); };
            gm.player.info.Gold = 500;
            f.Host.Run(30);
            // A second change while writing still fails gives the game a reason to try again, yet
            // the log may hold just one error line with this text.
            gm.player.info.Gold = 600;
            f.Host.Run(30);
            gm.FlushSave();
            f.Host.Run(2);

            Assert.Single(Log.Lines, l => l.Level == Log.Level.Error && l.Text.Contains("No space left on device"));
            Assert.Contains("No space left on device", SaveNoticeCtrl.Get().Shown);
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(f.SavePath)!, "*.tmp"));

            AtomicFile.StepReached = null;
            // Nothing is changed from here on, so the 600 can reach the file only through a retry.
            // The 30 extra frames give it half a second beyond the retry delay.
            f.Host.Run((int)(GameManager.AutoSaveRetrySeconds * 60) + 30);
            gm.FlushSave();
            f.Host.Run(20);
            Assert.Equal(600, PlayerJson.Read(File.ReadAllText(f.SavePath)).info.Gold);
            Assert.Null(SaveNoticeCtrl.Get().Shown);
        }
        finally { AtomicFile.StepReached = null; }
    }

    [Fact]
    public void A_save_from_a_newer_game_is_said_on_screen_kept_as_it_is_and_the_banner_closes_with_a_tap()
    {
        using var f = new StartupFixture();
        const string newer = "{\"SaveFileVersion\":4,\"info\":{\"Gold\":5000}}";
        WriteSave(f, newer);
        var gm = f.Start();
        Assert.True(f.RunToScene(GameManager.MainMenuSceneName));
        // A change, a pause and a quit are three occasions to save, and none of them may touch the
        // newer file.
        gm.player.info.Gold = 10;
        f.Host.Run(30);
        f.Host.SetPaused(true);
        f.Host.RaiseQuit();

        Assert.Equal(newer, File.ReadAllText(f.SavePath));
        var notice = SaveNoticeCtrl.Get();
        Assert.StartsWith("Your save comes from a newer Menagerie (save version 4).", notice.Shown);

        // The pointer works in screen coordinates, so the banner's centre is converted through its
        // canvas. A tap is a press and a release with a tick after each, so that they fall in
        // separate frames.
        var canvas = notice.Banner.GetComponentInParent<Canvas>()!;
        var screen = canvas.CanvasToScreen(notice.Banner.RectTransform.WorldCenter);
        Input.SetPointer(screen, true);
        f.Host.Tick(1 / 60f);
        Input.SetPointer(screen, false);
        f.Host.Tick(1 / 60f);
        Assert.Null(notice.Shown);
    }

    [Fact]
    public void A_quit_whose_save_cannot_be_written_ends_with_status_four_and_a_good_one_with_zero()
    {
        foreach (var fails in new[] { false, true })
        {
            using var f = new StartupFixture();
            var gm = f.Start();
            Assert.True(f.RunToScene(GameManager.MainMenuSceneName));
            gm.FlushSave();
            // The Written step comes before the rename, so a failure here must leave the earlier
            // save file as it was.
            if (fails) AtomicFile.StepReached = (s, path) => { if (s == AtomicWriteStep.Written && path == f.SavePath) throw new IOException("No space left on device"); };
            try
            {
                gm.player.info.Gold = 900;
                f.Host.RaiseQuit();
            }
            finally { AtomicFile.StepReached = null; }
            Assert.Equal(fails ? GameManager.SaveFailedExitCode : 0, f.Host.ExitCode);
            // After a failed quit the file still holds the new player's 0 gold, saved by the
            // FlushSave above; after a good one it holds the 900.
            Assert.Equal(fails ? 0 : 900, PlayerJson.Read(File.ReadAllText(f.SavePath)).info.Gold);
        }
    }
}
