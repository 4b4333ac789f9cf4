/*
 * Plays short text scripts against a small UI scene and checks what they did to it. Start loads
 * the scene that BuildScene fills and parses the text; Play then lets the script act before each
 * tick until it finishes, asks to quit or runs out of frames. Results come back through the click
 * counter, the drag log, the script's Failure text and the host's exit code.
 * InputScript.RealPointer and Log.ToConsole are static, so a test that changes one puts it back in
 * a finally block.
 */
using Menagerie.Engine;

namespace Menagerie.Tests.UI;

public class InputScriptTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the host, the counter and the log start fresh
    /// and Dispose closes the host afterwards.
    /// </summary>
    readonly GameHost _host = new(540, 960);
    public void Dispose() => _host.Dispose();

    int _clicks;
    string _dragLog = "";

    void BuildScene(Scene s)
    {
        var canvas = Canvas.Create("Canvas");
        var go = GameObject.CreateUi("PlayButton", canvas.Transform);
        go.AddComponent<Image>();
        go.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 120));
        go.AddComponent<Button>().OnClick.AddListener(() => _clicks++);
        var label = GameObject.CreateUi("Label", canvas.Transform).AddComponent<Text>();
        label.Content = "Gold 120";
        var drag = GameObject.CreateUi("Handle", canvas.Transform);
        drag.AddComponent<Image>();
        drag.RectTransform.Place(new Vector2(0.2f, 0.2f), Vector2.Zero, new Vector2(100, 100));
        // The handlers use Owner without a null check, so it is set as soon as the probe exists.
        drag.AddComponent<DragProbe>().Owner = this;
    }

    sealed class DragProbe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public InputScriptTests? Owner;
        public void OnBeginDrag(PointerEventData e) => Owner!._dragLog += "B";
        /// <summary>
        /// Runs of drag events collapse into one D: "B" becomes "BD" and stays "BD" however many
        /// frames the drag lasts. A whole drag therefore reads "BDE" whatever the frame count.
        /// </summary>
        public void OnDrag(PointerEventData e) => Owner!._dragLog = Owner._dragLog.TrimEnd('D') + "D";
        public void OnEndDrag(PointerEventData e) => Owner!._dragLog += "E";
    }

    /// <summary>
    /// The scene's objects exist when this returns, before any tick, so a test can find and hide
    /// one before the script's first turn.
    /// </summary>
    InputScript Start(string text)
    {
        _host.Scenes.Register("Menu", BuildScene);
        _host.Scenes.LoadScene("Menu");
        return InputScript.Parse(_host, text);
    }

    /// <summary>
    /// At 1/60 s a frame, the default limit is ten seconds, which keeps a stuck script from hanging
    /// the run. Reaching the limit raises nothing, so callers must assert on the outcome.
    /// </summary>
    void Play(InputScript script, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames && !_host.QuitRequested && !script.Finished; i++)
        {
            script.BeforeFrame();
            _host.Tick(1 / 60f);
        }
    }

    [Fact]
    public void AClickByPathPressesTheButtonThroughThePointer()
    {
        // The same button is named once by path and once by bare name; both must find it, hence
        // two clicks.
        var script = Start("wait-until-scene Menu 2\nclick Canvas/PlayButton\nclick PlayButton\nexpect-text Canvas/Label \"Gold 120\"\nquit");
        Play(script);
        Assert.Null(script.Failure);
        Assert.Equal(2, _clicks);
        Assert.True(_host.QuitRequested);
        Assert.Equal(0, _host.ExitCode);
    }

    [Fact]
    public void ARealClickAsksTheRealPointerToClickWhereTheTargetIsAndFailsWithoutOne()
    {
        var asked = new List<Vector2>();
        try
        {
            // Records the requested position and reports success without pressing anything, so the
            // click count must stay at zero.
            InputScript.RealPointer = p => { asked.Add(p); return true; };
            var script = Start("real-click Canvas/PlayButton");
            Assert.True(script.UsesRealPointer);
            Play(script);
            Assert.Null(script.Failure);
            Assert.Equal(EventSystem.ScreenPositionOf(GameObject.Find("Canvas/PlayButton")!), Assert.Single(asked));
            Assert.Equal(0, _clicks); // the script itself pressed nothing

            InputScript.RealPointer = null;
            Log.ToConsole = false;
            // Parsed directly because the Menu scene is already registered and loaded; Start would
            // do both again.
            var without = InputScript.Parse(_host, "real-click Canvas/PlayButton");
            Play(without);
            Assert.Contains("no real pointer", without.Failure);
        }
        finally
        {
            InputScript.RealPointer = null;
            Log.ToConsole = true;
        }
    }

    [Fact]
    public void ADragMovesThePointerFromOneTargetToTheOther()
    {
        // A target may be an object's path or a screen position written as x,y.
        var script = Start("drag Canvas/Handle 500,800");
        Play(script);
        Assert.Null(script.Failure);
        Assert.Equal("BDE", _dragLog);
    }

    [Fact]
    public void APressMoveAndReleaseDragWithCommandsInBetween()
    {
        var script = Start("press Canvas/Handle\nmove 500,800\nwait 0.1\nexpect-text Canvas/Label \"Gold 120\"\nrelease");
        var heldDuringWait = false;
        // Written out instead of calling Play because the log has to be looked at after each tick:
        // "BD" means a drag has begun and not yet ended.
        for (var i = 0; i < 600 && !script.Finished; i++)
        {
            script.BeforeFrame();
            _host.Tick(1 / 60f);
            if (_dragLog == "BD") heldDuringWait = true;
        }
        Assert.Null(script.Failure);
        Assert.True(heldDuringWait, "the drag should stay open until the release");
        Assert.Equal("BDE", _dragLog);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)] // a game running four ticks a frame: the script's waits are still real seconds
    public void A_wait_lasts_its_real_seconds_however_many_ticks_a_frame_runs(int ticks)
    {
        var script = Start("wait 0.5\nclick PlayButton");
        _host.TicksPerFrame = ticks;
        var frames = 0;
        for (; frames < 600 && _clicks == 0; frames++)
        {
            // Thirty frames make the half second. A wait that counted ticks would be over after
            // about 8 frames at four ticks each, well below the accepted range.
            script.BeforeFrame();
            _host.Tick(1 / 60f);
        }
        // Half a second of sixtieths, then the press and the release.
        Assert.InRange(frames, 31, 33);
    }

    [Theory]
    [InlineData("expect-scene MainMenu", "expected scene 'MainMenu', found 'Menu'")]
    [InlineData("click Canvas/Missing", "expected an active object at 'Canvas/Missing'")]
    [InlineData("expect-text Canvas/Label Gold 99", "expected text 'Gold 99' at 'Canvas/Label', found 'Gold 120'")]
    [InlineData("wait-until-scene Battle 0.2", "expected scene 'Battle' within 0.2 s, found 'Menu'")]
    [InlineData("wait-until-active Canvas/Missing 0.2", "expected an active object at 'Canvas/Missing' within 0.2 s in scene 'Menu'")]
    public void FailedExpectationsSayWhatWasExpectedAndFoundAndExitWithOne(string line, string message)
    {
        Log.ToConsole = false;
        try
        {
            // The short wait puts the line under test second, so the line number in the message is
            // checked too, and the click after it shows whether the script really stopped.
            var script = Start("wait 0.05\n" + line + "\nclick PlayButton");
            Play(script);
            Assert.NotNull(script.Failure);
            Assert.Contains("script line 2", script.Failure);
            Assert.Contains(message, script.Failure);
            Assert.Equal(1, _host.ExitCode);
            Assert.Equal(0, _clicks); // nothing after the failure runs
        }
        finally { Log.ToConsole = true; }
    }

    [Theory]
    [InlineData("jump 3", "unknown command 'jump'")]
    [InlineData("wait soon", "wait needs SECONDS")]
    [InlineData("key NoSuchKey", "key needs a known key name")]
    [InlineData("drag OnlyOne", "drag needs FROM and TO")]
    [InlineData("click B\nreal-click A", "the real pointer or the scripted one, not both")]
    public void ScriptsThatCannotBeUnderstoodNameTheLine(string line, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(_host, "# comment\n\n" + line, "play.txt"));
        Assert.StartsWith("play.txt:3:", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void WaitUntilActiveHoldsTheScriptUntilTheObjectIsShown()
    {
        var script = Start("wait-until-active Canvas/PlayButton 5\nclick Canvas/PlayButton\nquit");
        var button = GameObject.Find("Canvas/PlayButton")!;
        button.SetActive(false);
        // One second, well inside the five the script allows, so it must be neither failed nor
        // past its first line.
        for (var i = 0; i < 60; i++)
        {
            script.BeforeFrame();
            _host.Tick(1 / 60f);
        }
        Assert.Null(script.Failure);
        Assert.Equal(0, _clicks);
        Assert.False(_host.QuitRequested);
        button.SetActive(true);
        // The same script carries on from where it was held.
        Play(script);
        Assert.Null(script.Failure);
        Assert.Equal(1, _clicks);
        Assert.True(_host.QuitRequested);
    }

    [Fact]
    public void AHashIndexPicksTheNthObjectOfANameInHierarchyOrder()
    {
        _host.Scenes.Register("Twins", _ =>
        {
            var canvas = Canvas.Create("Canvas");
            for (var i = 0; i < 3; i++)
            {
                var go = GameObject.CreateUi("Twin", canvas.Transform);
                go.AddComponent<Image>();
                go.RectTransform.Place(new Vector2(0.2f + 0.3f * i, 0.5f), Vector2.Zero, new Vector2(100, 100));
                // A for loop's variable is shared by the lambdas made in it, so without this copy
                // each button would log 3.
                var n = i;
                go.AddComponent<Button>().OnClick.AddListener(() => _dragLog += n);
                if (i == 0) go.SetActive(false); // inactive objects are not counted
            }
        });
        _host.Scenes.LoadScene("Twins");
        // With the first twin inactive, Twin#0 is the one logging 1 and Twin#1 the one logging 2,
        // so clicking #1 and then #0 writes "21". Twin#5 is past the end and fails on purpose,
        // which is why console logging is off during the run.
        var script = InputScript.Parse(_host, "click Twin#1\nclick Twin#0\nexpect-text Twin#5 x");
        Log.ToConsole = false;
        try { Play(script); }
        finally { Log.ToConsole = true; }
        Assert.Equal("21", _dragLog);
        Assert.Contains("expected an object at 'Twin#5'", script.Failure);
    }
}
