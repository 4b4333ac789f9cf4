/*
 * Runs the real desktop loop for a few frames and checks what it leaves behind: exit code, picture
 * size, window state and stored preferences. Each test makes a temporary folder, a host on it and
 * a scene, then starts the run and checks the results. Anything that must happen while the window
 * is open goes through a BeforeFrame callback or the QuitAfter component. The host comes before
 * the scene and the preferences, because NewHost redirects the data folder and reloads the
 * preferences.
 */
using Menagerie.Engine;
using Menagerie.Engine.Desktop;

namespace Menagerie.Tests;

/// <summary>Counts the app hooks and quits with a code after some frames, as the game's quit button would.</summary>
public sealed class QuitAfter : Component
{
    /// <summary>
    /// Number of the Update call that asks to quit, counted from 1. The match is exact, so zero or
    /// less never quits and the run's MaxFrames has to end it.
    /// </summary>
    public int Frames = 3;
    public int Code = 3;
    public int QuitCalls;
    public string? ShotAtFrameTwo;
    int _seen;

    protected override void Update()
    {
        // The count goes up before both comparisons, so the first Update sees 1. With the defaults
        // the picture is requested in update 2 and the quit in update 3, which leaves a frame to
        // write the picture from.
        if (++_seen == 2 && ShotAtFrameTwo != null) ScreenCapture.Request(ShotAtFrameTwo);
        if (_seen == Frames) GameHost.Current!.RequestQuit(Code);
    }

    protected override void OnApplicationQuit() => QuitCalls++;

    public readonly List<bool> Pauses = new();
    protected override void OnApplicationPause(bool pause) => Pauses.Add(pause);
}

/// <summary>
/// xUnit runs the tests of one collection one after another. These need that, because the data
/// folder, the preferences and Screen are static and two runs at once would disturb each other.
/// </summary>
[Collection(ProcessWide.Name)]
[Trait("Category", "Window")]
public sealed class WindowRunTests
{
    [Fact]
    public void A_quit_from_the_game_closes_the_window_with_its_code_and_a_last_screenshot()
    {
        WindowRun.RequireDisplay();
        var dir = WindowRun.TempDir("quit");
        using var host = WindowRun.NewHost(dir);
        TestScene.Build();
        var quitter = new GameObject("Quitter").AddComponent<QuitAfter>();
        quitter.ShotAtFrameTwo = Path.Combine(dir, "requested.png");
        var shot = Path.Combine(dir, "last.png");
        // Calls DesktopRunner directly because WindowRun.Run asserts exit code 0. The limit of 100
        // frames only ends a run whose quit was ignored; the checks for code 3 and frame 3 would
        // then fail.
        var code = DesktopRunner.Run(host, new DesktopOptions { SizeFromCommandLine = true, RememberWindowSize = false, MaxFrames = 100, ScreenshotPath = shot });

        Assert.Equal(3, code);
        Assert.Equal(3, Time.frameCount);
        Assert.Equal(1, quitter.QuitCalls);
        // Nobody took the focus away during the run, so the game was never paused.
        Assert.Empty(quitter.Pauses);
        Assert.True(Picture.Load(shot).DistinctColours() > 40);
        Assert.True(Picture.Load(quitter.ShotAtFrameTwo).DistinctColours() > 40, "A screenshot the game asks for is written from the next frame.");
        Assert.False(ScreenCapture.Available);
        Assert.Null(OffscreenRenderer.Current);
    }

    /// <summary>
    /// Row one takes a usable remembered size. In row two the command line wins, with the 540 x 960
    /// that the options hold when no size is set. In row three a remembered 50 x 50 is refused for
    /// that same size.
    /// </summary>
    [Theory]
    // remembered size, size on the command line?, window size expected
    [InlineData(600, 700, false, 600, 700)]
    [InlineData(600, 700, true, 540, 960)]
    [InlineData(50, 50, false, 540, 960)]
    public void The_window_opens_at_the_remembered_size_unless_the_command_line_says_otherwise(int prefW, int prefH, bool fromCommandLine, int w, int h)
    {
        WindowRun.RequireDisplay();
        var dir = WindowRun.TempDir("size");
        using var host = WindowRun.NewHost(dir);
        PlayerPrefs.SetInt(DesktopRunner.PrefWidth, prefW);
        PlayerPrefs.SetInt(DesktopRunner.PrefHeight, prefH);
        PlayerPrefs.Save();
        TestScene.Build();
        var shot = Path.Combine(dir, "shot.png");
        DesktopRunner.Run(host, new DesktopOptions { SizeFromCommandLine = fromCommandLine, MaxFrames = 3, ScreenshotPath = shot });

        var box = Letterbox.Fit(w, h);
        var pic = Picture.Load(shot);
        Assert.Equal((box.Width, box.Height), (pic.Width, pic.Height));
        Assert.Equal((box.Width, box.Height), (Screen.Width, Screen.Height));
        // The size the window had is what is remembered for next time.
        PlayerPrefs.Reload();
        // A command-line size must not replace the player's own: row two still holds 600 x 700
        // after a 540 x 960 run. Row three stores 540 x 960 over the refused 50 x 50.
        Assert.Equal((fromCommandLine ? prefW : w, fromCommandLine ? prefH : h), (PlayerPrefs.GetInt(DesktopRunner.PrefWidth), PlayerPrefs.GetInt(DesktopRunner.PrefHeight)));
    }

    [Theory]
    // Without a size chosen by the player the game's request resizes the window; full screen is never forced.
    [InlineData(false, 600, 800, 600, 800)]
    [InlineData(true, 600, 800, 540, 960)]
    [InlineData(false, 9000, 9000, 540, 960)]
    public void The_games_resolution_request_is_honoured_only_when_sensible(bool sizeFromCommandLine, int reqW, int reqH, int w, int h)
    {
        WindowRun.RequireDisplay();
        var dir = WindowRun.TempDir("resolution");
        using var host = WindowRun.NewHost(dir);
        TestScene.Build();
        var frame = 0;
        var shot = Path.Combine(dir, "shot.png");
        DesktopRunner.Run(host, new DesktopOptions
        {
            SizeFromCommandLine = sizeFromCommandLine, RememberWindowSize = false, MaxFrames = 4, ScreenshotPath = shot,
            BeforeFrame = () => { if (++frame == 1) Screen.SetResolution(reqW, reqH, true); },
        });
        // In the first row the 600 x 800 window leaves a view 800 * 540 / 960 = 450 wide, so the
        // picture is 450 x 800.
        var box = Letterbox.Fit(w, h);
        var pic = Picture.Load(shot);
        Assert.Equal((box.Width, box.Height), (pic.Width, pic.Height));
        Assert.False(Screen.FullScreen);
    }

    [Fact]
    public void The_players_full_screen_choice_is_applied_and_comes_back_next_time()
    {
        WindowRun.RequireDisplay();
        var dir = WindowRun.TempDir("fullscreen");
        using var host = WindowRun.NewHost(dir);
        TestScene.Build();
        bool? seen = null;
        var frame = 0;
        // A settings switch asks for full screen: the window goes borderless over the monitor, and that is remembered.
        DesktopRunner.Run(host, new DesktopOptions
        {
            MaxFrames = 5,
            BeforeFrame = () => { if (++frame == 2) Screen.RequestFullScreen(true); if (frame == 5) seen = Screen.FullScreen; },
        });
        Assert.True(seen, "the window should be in full screen after the request");
        PlayerPrefs.Reload();
        Assert.Equal(1, PlayerPrefs.GetInt(DesktopRunner.PrefFullScreen));

        // The next start opens in full screen again; asking for a window brings the window back and is remembered too.
        frame = 0;
        // The counter went back to 0 because this callback shares it; going on from 5 it would
        // match neither frame 2 nor frame 5. The remembered state is read just before the request
        // changes it.
        bool? atStart = null;
        DesktopRunner.Run(host, new DesktopOptions
        {
            MaxFrames = 5,
            BeforeFrame = () => { if (++frame == 2) { atStart = Screen.FullScreen; Screen.RequestFullScreen(false); } if (frame == 5) seen = Screen.FullScreen; },
        });
        Assert.True(atStart, "the remembered full screen should come back");
        Assert.False(seen, "the window should be back after asking for it");
        PlayerPrefs.Reload();
        Assert.Equal(0, PlayerPrefs.GetInt(DesktopRunner.PrefFullScreen));
    }

    [Fact]
    public void A_landscape_window_letterboxes_the_portrait_view()
    {
        WindowRun.RequireDisplay();
        var dir = WindowRun.TempDir("letterbox");
        using var host = WindowRun.NewHost(dir);
        var scene = TestScene.Build();
        var pic = WindowRun.Run(host, dir, width: 800, height: 600);

        // The view keeps 540:960, so a height of 600 gives a width of 600 * 540 / 960 = 337.5,
        // rounded to 338.
        Assert.Equal((338, 600), (pic.Width, pic.Height));
        // The layout follows the view: the panel is still where the canvas puts it.
        var p = scene.ViewPoint(scene.Panel.RectTransform, 0.2f, 0.2f);
        Assert.True(Picture.Near(pic.AtView(p), TestScene.PanelColor), $"Panel colour expected at {p}, found {pic.AtView(p)}.");
    }

    [Fact]
    public void A_model_is_pictured_alone_even_while_hidden()
    {
        WindowRun.RequireDisplay();
        var dir = WindowRun.TempDir("portrait");
        using var host = WindowRun.NewHost(dir);
        TestScene.Build();
        var model = new GameObject("Model");
        var body = MeshRenderer.CreatePrimitive("Body", Mesh.Cube, TestScene.CubeColor, model.Transform);
        body.Transform.LocalRotation = Vec.Euler(20, 35, 0);
        model.Transform.Position = new Vector3(50, 0, 0);
        model.SetActive(false);

        Engine.Texture2D? picture = null;
        var frame = 0;
        WindowRun.Run(host, dir, frames: 3, beforeFrame: () =>
        {
            // The picture has to be taken inside the run, since OffscreenRenderer.Current is null
            // again once a run has returned.
            if (++frame != 2) return;
            var eye = model.Transform.Position + new Vector3(0, 0, -3f);
            picture = OffscreenRenderer.Current!.RenderObject(model, eye, Quaternion.Identity, 40f, 128, 96, Color.Clear);
        });

        Assert.NotNull(picture);
        Assert.Equal((128, 96), (picture!.Width, picture.Height));
        // Transparent around the model, the model in the middle, nothing of the rest of the scene.
        Assert.Equal(0f, picture.GetPixel(2, 2).A);
        var centre = picture.GetPixel(64, 48);
        Assert.True(centre.A > 0.99f && centre.R > centre.G + 0.2f, $"The cube should fill the middle, found {centre}.");
        var shades = new HashSet<int>();
        var green = 0;
        for (var y = 0; y < 96; y++)
            for (var x = 0; x < 128; x++)
            {
                var c = picture.GetPixel(x, y);
                if (c.A < 0.99f) continue;
                // Sorts red into steps of 0.05: 0.82 falls in step 16 and 0.61 in step 12, so
                // faces lit differently give separate entries.
                if (c.R > c.G + 0.2f) shades.Add((int)(c.R * 20));
                // The base colours of the ground (green 0.65, red 0.35) and the sky (0.75, 0.55)
                // both match, so one counted pixel means the scene got in.
                if (c.G > c.R + 0.1f) green++;
            }
        Assert.True(shades.Count >= 2, "The pictured cube should be shaded.");
        Assert.Equal(0, green);
        Assert.False(model.ActiveSelf);
    }
}
