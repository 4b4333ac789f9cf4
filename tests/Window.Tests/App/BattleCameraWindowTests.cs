/*
 * Plays one crowded fight in a real window and measures what the camera shows. DesktopRunner calls
 * the local function Drive before each frame; it steps through phases that wait for the board,
 * click the battle button, wait for the camera to follow, sample once a second and then quit. Look
 * turns the current stage into one Sample. The assertions run only after the window loop has
 * returned, on the collected samples and the saved pictures.
 */
using Menagerie.Engine;
using Menagerie.Engine.Desktop;
using Menagerie.Game;

namespace Menagerie.Tests.App;

/// <summary>
/// A crowded battle (twenty animals against twenty enemies on the last city stage) played in the real 540 × 960
/// window: the battle button is pressed with the pointer, and at every second of the fight the real camera keeps nine
/// in ten living units on screen, none shorter than 24 px.
/// </summary>
[Collection(ProcessWide.Name)]
public class BattleCameraWindowTests : IDisposable
{
    readonly string _dir = WindowRun.TempDir("battle-camera");
    readonly bool _console = Log.ToConsole;

    public void Dispose()
    {
        Log.ToConsole = _console;
        // This static outlives the test; clearing it keeps a later test in the same process from
        // meeting this game's manager.
        GameManager.instance = null;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Second is the mark the sample was due at, not the exact time it was taken. With no unit on
    /// screen, Least stays at float.MaxValue and Smallest is empty.
    /// </summary>
    sealed record Sample(float Second, int Living, int Shown, float Least, string Smallest);

    static Sample Look(StageManager stage, float second)
    {
        var cam = Camera.main!;
        // Fallen units can still be in the lists, so those tagged DEATH are dropped; the rest are
        // the total that nine in ten is measured against.
        var living = stage.PlayersList.Concat(stage.EnemiesList).Where(b => b != null && !b.CompareTag(Tags.DEATH)).ToList();
        var shown = 0;
        var least = float.MaxValue;
        var smallest = "";
        foreach (var b in living)
        {
            var box = BattleCamera.BoundsOf(b);
            // A unit counts as shown when the centre of its box is on screen, even if an edge is
            // cut off. Units off screen are left out of the size measure too.
            if (!BattleFraming.OnScreen(cam.WorldToScreenPoint(box.Center), Screen.Width, Screen.Height)) continue;
            shown++;
            var px = BattleFraming.PixelsTall(cam, box);
            if (px < least) { least = px; smallest = b.GameObject.Name; }
        }
        return new Sample(second, living.Count, shown, least, smallest);
    }

    [Fact]
    [Trait("Category", "Window")]
    public void A_crowded_battle_keeps_nine_in_ten_units_on_the_real_screen_at_a_readable_size()
    {
        WindowRun.RequireDisplay();
        using var host = WindowRun.NewHost(_dir);
        // A fixed seed, set before the scene loads, so that the fight's random draws repeat from
        // run to run.
        GameRandom.Seed(3);
        BattleScenes.Register(host.Scenes);
        BattlefieldShowcase.Register(host.Scenes);
        var shots = Path.Combine(_dir, "shots");
        Directory.CreateDirectory(shots);

        var samples = new List<Sample>();
        // Phases: 0 waits for the board and presses, 1 releases, 2 waits for the camera, 3
        // samples, 4 quits. Each call handles one phase and returns, so every step falls on a
        // later frame than the one before.
        var phase = 0;
        var start = 0f;
        var next = 0f;
        var crowd = (players: 0, enemies: 0);
        StageManager? stage = null;
        StageUiManager? ui = null;
        Vector2 button = default;
        void Drive()
        {
            switch (phase)
            {
                case 0:
                    ui = GameObject.FindObjectOfType<StageUiManager>();
                    stage = GameObject.FindObjectOfType<StageManager>();
                    if (ui == null || stage == null || stage.PlayersCount < BattlefieldShowcase.CrowdSize || Time.time < 1.5f) return;
                    // Counted before the fight starts, because units fall once it is running.
                    crowd = (stage.PlayersCount, stage.EnemysCount);
                    ScreenCapture.Request(Path.Combine(shots, "board.png"));
                    button = EventSystem.ScreenPositionOf(GameObject.Find("CanvasCom/Canvas/MainPanel/BottomPanel/BattleButton")!)!.Value;
                    // Pressed on this frame and released on the next, which makes a click.
                    // FeedMouse is off below so that the real mouse does not interfere.
                    Input.SetPointer(button, true);
                    phase = 1;
                    return;
                case 1:
                    Input.SetPointer(button, false);
                    phase = 2;
                    return;
                case 2:
                    // The fight's clock starts when the camera begins to follow, not at the click.
                    if (!ui!.battleCamera!.Following) return;
                    start = Time.time;
                    phase = 3;
                    return;
                case 3:
                    var t = Time.time - start;
                    // With next at 2, the first frame at or past 2 s is stored as second 2 and
                    // next becomes 3. A slow frame that passes two marks catches up on the
                    // following frame.
                    if (t >= next)
                    {
                        samples.Add(Look(stage!, next));
                        // An exact float comparison works because next only grows by whole ones
                        // from 0.
                        if (next is 5f) ScreenCapture.Request(Path.Combine(shots, "battle-5s.png"));
                        next += 1f;
                    }
                    // the second picture at 15 s, or as the fight ends if it ends sooner
                    if (next > 15f || stage!.Result != null || t > 30f)
                    {
                        ScreenCapture.Request(Path.Combine(shots, "battle-late.png"));
                        phase = 4;
                    }
                    return;
                default:
                    // Quitting waits for the frame after the last screenshot request, which leaves
                    // that picture a frame to be taken in.
                    host.RequestQuit();
                    return;
            }
        }

        // MaxFrames ends the run if a phase is never passed; the checks on crowd and samples then
        // fail instead of the test hanging.
        var code = DesktopRunner.Run(host, new DesktopOptions
        {
            Width = 540, Height = 960, SizeFromCommandLine = true, RememberWindowSize = false, FeedMouse = false,
            MaxFrames = 4000, BeforeFrame = Drive, WindowReady = () => host.Scenes.LoadScene(BattlefieldShowcase.SceneName(GameManager.MapType.City, BattlefieldShowcase.View.Crowd)),
        });
        Assert.Equal(0, code);
        foreach (var s in samples) Console.WriteLine($"  {s.Second,3:0} s: {s.Shown}/{s.Living} shown, least {s.Least:0.0} px ({s.Smallest})");
        Assert.True(crowd.players >= 20 && crowd.enemies >= 20, $"the stage fielded {crowd.players} against {crowd.enemies}");
        // Six samples are seconds 0 to 5, so passing this also means that the 5 s picture loaded
        // below was requested.
        Assert.True(samples.Count >= 6, $"only {samples.Count} seconds of fight were seen");
        Assert.Equal(540, Screen.Width);
        Assert.Equal(960, Screen.Height);
        // Seconds with nobody left alive are skipped. With 40 living units at least 36 must be
        // shown; if none are, this share fails although the untouched Least would pass.
        foreach (var s in samples.Where(s => s.Living > 0))
        {
            Assert.True(s.Shown >= 0.9f * s.Living, $"at {s.Second} s only {s.Shown} of {s.Living} living units on screen");
            Assert.True(s.Least >= BattleCamera.ReadablePixels, $"at {s.Second} s {s.Smallest} is only {s.Least:0.0} px tall");
        }
        // The pictures show a fight, not empty grass: many colours, and the picture changes between them.
        var five = Picture.Load(Path.Combine(shots, "battle-5s.png"));
        var fifteen = Picture.Load(Path.Combine(shots, "battle-late.png"));
        Assert.True(five.DistinctColours() > 60, "the battle picture at 5 s looks blank");
        var changed = 0;
        // Samples every third pixel both ways and leaves out 150 rows at the top and bottom. At
        // 540 × 960 that is 180 × 220 = 39,600 pixels, of which just over 1 in 100 must differ.
        for (var y = 150; y < five.Height - 150; y += 3)
            for (var x = 0; x < five.Width; x += 3)
                if (five.At(x, y) != fifteen.At(x, y)) changed++;
        Assert.True(changed > 500, $"only {changed} sampled pixels changed between 5 s and the later picture");
    }
}
