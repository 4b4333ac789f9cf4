/*
 * Plays the consent screen from the first scene on, with an empty temporary data folder standing
 * for a new installation. Open loads the scene, Click presses buttons by path, and the checks look
 * at active objects, the log and the stored preferences. Two preferences carry the outcome:
 * UserConsent for the accepted terms and IsEuropeanUser for the ad question. Restart swaps the
 * host but keeps the folder, which is how a second run is tested. Services, the URL opener and the
 * log are static, so the constructor replaces them and Dispose puts them back.
 */
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Services;

/// <summary>The real consent screen in a fresh data folder, played through its buttons and the pointer.</summary>
public sealed class ConsentFlowTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Restart replaces it; Dispose then releases whichever host is current.
    /// </summary>
    GameHost _host = new(540, 960);
    readonly string _dir = Path.Combine(Path.GetTempPath(), "menagerie-consent-" + Guid.NewGuid().ToString("N"));
    readonly IAdService _oldAds = GameManager.AdService;
    readonly Func<string, bool> _oldOpener = Application.UrlOpener;
    readonly List<string> _opened = new();

    const string Root = PrivacyManager.CanvasName + "/TermsPanel/";
    const string PrivacyBox = Root + "DetailContent/PrivacyButton";
    const string TermsBox = Root + "DetailContent/TermsButton";
    const string Play = Root + "PlayButton";

    public ConsentFlowTests()
    {
        // The path has to be set before Reload, so that the preferences are read from this empty
        // folder and not from the one used before.
        Application.PersistentDataPath = _dir;
        PlayerPrefs.Reload();
        Log.ToConsole = false;
        Log.Clear();
        GameManager.AdService = new LocalAdService();
        PrivacyManager.ConsentService = new LocalConsentService();
        // Records the address and reports success, so no browser starts during a test.
        Application.UrlOpener = url => { _opened.Add(url); return true; };
        GameManager.instance = null;
        GameScenes.RegisterAll(_host.Scenes);
    }

    public void Dispose()
    {
        // The host goes first, while the services it was using are still in place. The folder is
        // deleted last; one that was never created raises DirectoryNotFoundException, which is an
        // IOException and so is swallowed.
        _host.Dispose();
        GameManager.instance = null;
        Input.SetPointer(Vector2.Zero, false);
        GameManager.AdService = _oldAds;
        GameManager.DevelopmentModeRequested = false;
        PrivacyManager.ConsentService = new LocalConsentService();
        ServiceSettings.ForceConsentForm = false;
        Application.UrlOpener = _oldOpener;
        Log.ToConsole = true;
        Time.timeScale = 1f;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Quits and starts the app again on the same data folder, as a second run does.</summary>
    void Restart()
    {
        // The old host is disposed before the new one is made. Reload then drops the preferences
        // held in memory in favour of those on disk, and clearing the log leaves ScenesLoaded with
        // the second run alone.
        _host.Dispose();
        _host = new GameHost(540, 960);
        GameManager.instance = null;
        PlayerPrefs.Reload();
        GameScenes.RegisterAll(_host.Scenes);
        Log.Clear();
    }

    void Open()
    {
        _host.Scenes.LoadScene(GameScenes.FirstScene);
        _host.Run(10);
    }

    /// <summary>
    /// Find gives null for an inactive object as well as a missing one, so false from either helper
    /// means "not visible", not "does not exist". Active takes a full path, Shown a name directly
    /// below the consent canvas.
    /// </summary>
    static bool Active(string path) => GameObject.Find(path) != null;
    static bool Shown(string name) => GameObject.Find(PrivacyManager.CanvasName + "/" + name) != null;

    static void Click(string path)
    {
        var go = GameObject.Find(path) ?? throw new InvalidOperationException($"no active object at {path}");
        // Press returns false when the button does not accept it, so a disabled button fails the
        // test instead of being passed over.
        Assert.True(go.GetComponent<Button>()!.Press(), $"{path} refused the press");
    }

    /// <summary>
    /// Reads the file itself rather than asking PlayerPrefs, which proves that the values were
    /// saved and not just held in memory. The stored values must be whole numbers, or the parse
    /// throws.
    /// </summary>
    Dictionary<string, int> StoredPrefs()
        => System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(_dir, PlayerPrefs.FileName)))!;

    /// <summary>
    /// Gives the scene names in load order by cutting the prefix off the log lines: "Scene loaded:
    /// Privacy" becomes "Privacy".
    /// </summary>
    string[] ScenesLoaded() => Log.Lines.Where(l => l.Text.StartsWith("Scene loaded: ")).Select(l => l.Text["Scene loaded: ".Length..]).ToArray();

    [Fact]
    public void TheBoxesAndPlayAreHeard()
    {
        using var heard = new RecordingAudioOutput(AudioMixer.Current, 8000, 1);
        Open();
        var sounds = GameObject.FindObjectOfType<ConsentSounds>()!;
        // The screen makes its clips on a worker thread; a press before they are ready is silent by design.
        for (var i = 0; i < 1500 && !sounds.Ready; i++) { Thread.Sleep(20); _host.Tick(1 / 60f); }
        // The loop above gives the worker up to 1500 sleeps of 20 ms, about 30 s of real time, and
        // ticks the host after each. Checking Ready here separates clips that never arrived from
        // sounds that were not played.
        Assert.True(sounds.Ready, "the consent screen's clips were never made");

        Click(PrivacyBox);
        _host.Tick(1 / 60f);
        Click(TermsBox);
        _host.Tick(1 / 60f);
        Click(Play);
        _host.Tick(1 / 60f);
        _host.Tick(1 / 60f);
        var names = heard.Played.Select(e => e.ClipName).ToList();
        // One tick sound for each of the two boxes; Play has a clip of its own and must not add a
        // third.
        Assert.Equal(2, names.Count(n => n == ConsentSounds.TickClip));
        Assert.Contains(ConsentSounds.PlayClip, names);
    }

    [Fact]
    public void AFirstRunAsksForTheTermsAndStartsTheGameAfterPlay()
    {
        Open();
        Assert.Equal(PrivacyManager.SceneName, _host.Scenes.ActiveSceneName);
        Assert.False(Shown("PlayerSetContent"));
        Assert.False(Shown("GdprBackground"));
        Assert.False(Shown("WifiBackground"));
        // Two objects share the place of the Play button: PlayButton_Empty is active until both
        // boxes are ticked, then PlayButton takes over.
        Assert.True(Active(Root + "PlayButton_Empty"));
        Assert.False(Active(Play));
        // Outside a consent region the ad answer is stored without a form.
        Assert.Equal(0, PlayerPrefs.GetInt("IsEuropeanUser", -1));
        Assert.Null(GameObject.Find(ConsentFormScreen.CanvasName));
        // At this point the ad question is settled but the terms are not; UserConsent is written
        // only once Play is pressed.
        Assert.False(PlayerPrefs.HasKey("UserConsent"));

        Click(PrivacyBox);
        Click(TermsBox);
        Click(Play);
        // Compares the whole file, so an extra key would fail the test as surely as a missing one.
        Assert.Equal(new Dictionary<string, int> { ["IsEuropeanUser"] = 0, ["UserConsent"] = 1 }, StoredPrefs());
        Assert.True(Shown("PlayerSetContent"));
        Assert.True(_host.RunUntil(() => _host.Scenes.ActiveSceneName == GameManager.MainMenuSceneName, 20f));
        Assert.Equal(new[] { "Privacy", "0.StartScene", "1.LoadingScene", "MainMenu" }, ScenesLoaded());
        Assert.True(GameManager.AdService.IsInterstitialAvailable()); // initialised on the way
    }

    /// <summary>
    /// Each letter is one click on a box, and a second click on the same box unticks it. PTPP ticks
    /// both, unticks privacy and ticks it again, so Play is offered; PTT ends with the terms
    /// unticked, so it is not.
    /// </summary>
    [Theory]
    [InlineData("P", false)]
    [InlineData("T", false)]
    [InlineData("PT", true)]
    [InlineData("TP", true)]
    [InlineData("PTP", false)]
    [InlineData("PTT", false)]
    [InlineData("PTPP", true)]
    public void PlayIsOnlyOfferedWhileBothBoxesAreTicked(string clicks, bool playable)
    {
        Open();
        foreach (var c in clicks) Click(c == 'P' ? PrivacyBox : TermsBox);
        Assert.Equal(playable, Active(Play));
        Assert.Equal(!playable, Active(Root + "PlayButton_Empty"));
        // An odd number of clicks leaves a box ticked: PTP has two on privacy, so its check mark
        // must be gone.
        var privacyTicked = clicks.Count(c => c == 'P') % 2 == 1;
        Assert.Equal(privacyTicked, Active(PrivacyBox + "/Check"));
    }

    [Fact]
    public void ASecondRunPassesStraightThroughToTheGame()
    {
        Open();
        Click(PrivacyBox);
        Click(TermsBox);
        Click(Play);
        Assert.True(_host.RunUntil(() => _host.Scenes.ActiveSceneName == GameManager.MainMenuSceneName, 20f));

        Restart();
        _host.Scenes.LoadScene(GameScenes.FirstScene);
        // Two frames instead of the ten that Open runs, to catch the title card before the start
        // scene replaces it.
        _host.Run(2);
        Assert.True(Shown("PlayerSetContent")); // the title card, not the terms
        Assert.False(Shown("GdprBackground"));
        Assert.True(_host.RunUntil(() => _host.Scenes.ActiveSceneName == GameManager.StartSceneName, 2f));
    }

    [Fact]
    public void TheResetKeyOfDevelopmentModeBringsBackTheTermsButNotTheAdQuestion()
    {
        Open();
        Click(PrivacyBox);
        Click(TermsBox);
        Click(Play);
        Assert.True(_host.RunUntil(() => _host.Scenes.ActiveSceneName == GameManager.MainMenuSceneName, 20f));
        // Development mode reads its tables from the sheet server; here the running game is switched over instead.
        GameManager.instance!.PublishMode = false;
        // With PublishMode off, the A key removes UserConsent and leaves IsEuropeanUser, as the
        // stored file shows two frames later.
        Input.PressKey(Key.A);
        _host.Run(2);
        Assert.Equal(new Dictionary<string, int> { ["IsEuropeanUser"] = 0 }, StoredPrefs());

        Restart();
        ServiceSettings.ForceConsentForm = true; // would show the form if the ad question were asked again
        Open();
        Assert.Equal(PrivacyManager.SceneName, _host.Scenes.ActiveSceneName);
        Assert.False(Shown("PlayerSetContent"));
        Assert.False(Shown("GdprBackground"));
        Assert.Null(GameObject.Find(ConsentFormScreen.CanvasName));
        Assert.False(Active(Play));
    }

    [Fact]
    public void InAConsentRegionTheFormIsAnsweredBeforeTheGameStarts()
    {
        ServiceSettings.ForceConsentForm = true;
        Open();
        Assert.True(Shown("GdprBackground"));
        Assert.NotNull(GameObject.Find(ConsentFormScreen.CanvasName));
        Assert.False(PlayerPrefs.HasKey("IsEuropeanUser"));

        // Play pressed while the form is still open (from code: the form covers the screen) waits for the answer.
        var pm = GameObject.FindObjectOfType<PrivacyManager>()!;
        // Calls the handlers behind the two boxes and Play directly.
        pm.PrivacyCheckButton();
        pm.TermsButtonCheckButton();
        pm.AceeptButton();
        // Sixty frames with the form unanswered must not leave the scene, although the terms are
        // already accepted.
        _host.Run(60);
        Assert.Equal(PrivacyManager.SceneName, _host.Scenes.ActiveSceneName);

        Click(ConsentFormScreen.DeclinePath);
        // IsEuropeanUser becomes 1 even though the user declined: it records that the question
        // applied here, while the refusal itself shows in PersonalisedAds being false.
        Assert.Equal(1, PlayerPrefs.GetInt("IsEuropeanUser", -1));
        Assert.True(Log.Contains("F_Handle User_ Obtained"));
        Assert.False(((LocalConsentService)PrivacyManager.ConsentService).PersonalisedAds);
        // Play is not pressed again; the earlier press was remembered and takes effect once the
        // form is answered.
        Assert.True(_host.RunUntil(() => _host.Scenes.ActiveSceneName == GameManager.StartSceneName, 2f));
    }

    [Fact]
    public void WithoutANetworkTheNoticeShowsAndTheScreenCarriesOnOnceConnected()
    {
        // Dispose does not restore the reachability, so this test keeps the old value and puts it
        // back in its own finally block.
        var old = Application.InternetReachability;
        Application.InternetReachability = NetworkReachability.NotReachable;
        try
        {
            Open();
            // The notice is delayed: it is absent after the ten frames of Open and present 130
            // frames later. Until the network returns, the ad question stays unanswered and
            // nothing is stored for it.
            Assert.False(Shown("WifiBackground"));
            _host.Run(130);
            Assert.True(Shown("WifiBackground"));
            Assert.False(PlayerPrefs.HasKey("IsEuropeanUser"));
            Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
            _host.Run(130);
            Assert.False(Shown("WifiBackground"));
            Assert.Equal(0, PlayerPrefs.GetInt("IsEuropeanUser", -1));
        }
        finally { Application.InternetReachability = old; }
    }

    [Theory]
    [InlineData("PrivacyText", "https://menagerie.game/privacy")]
    [InlineData("TermsText", "https://menagerie.game/terms")]
    public void ALinkOpensOnlyItsConfiguredAddress(string textName, string address)
    {
        Open();
        var text = GameObject.Find(Root + "DetailContent/" + textName)!;
        var link = text.GetComponent<TextLink>()!;
        var rt = text.RectTransform;
        var corners = rt.GetWorldCorners();
        var canvas = text.GetComponentInParent<Canvas>()!;
        // Corners 0 and 2 lie diagonally opposite, so a and b span the whole text box in screen
        // coordinates.
        var a = canvas.CanvasToScreen(corners[0]);
        var b = canvas.CanvasToScreen(corners[2]);

        // Over the whole text only one address can be reached, and only from part of it.
        var found = new HashSet<string>();
        Vector2? onLink = null;
        var misses = 0;
        // Samples the box in steps of 5 % of its height and 2 % of its width. The set collects the
        // distinct addresses, and the first point that hits is kept for the click below.
        for (var y = 0.05f; y < 1f; y += 0.05f)
            for (var x = 0.02f; x < 1f; x += 0.02f)
            {
                var p = Vector2.Lerp(a, b, 0) + new Vector2((b.X - a.X) * x, (b.Y - a.Y) * y);
                var url = link.AddressAt(p);
                if (url == null) { misses++; continue; }
                found.Add(url);
                onLink ??= p;
            }
        Assert.Equal(new[] { address }, found);
        Assert.True(misses > 0);

        // A click through the pointer on the link opens it in the browser; one beside the link opens nothing.
        Input.SetPointer(onLink!.Value, true);
        // Press and release need a tick each; with both set before a single tick, the screen would
        // see only the released pointer.
        _host.Tick(1 / 60f);
        Input.SetPointer(onLink.Value, false);
        _host.Tick(1 / 60f);
        Assert.Equal(new[] { address }, _opened);
        // Two pixels inside the right edge at mid height: still within the text box but past the
        // link, so the list keeps its single entry.
        Input.SetPointer(new Vector2(b.X - 2, (a.Y + b.Y) / 2), true);
        _host.Tick(1 / 60f);
        Input.SetPointer(new Vector2(b.X - 2, (a.Y + b.Y) / 2), false);
        _host.Tick(1 / 60f);
        Assert.Single(_opened);
    }

    [Fact]
    public void ALinkWhoseIdIsNotASettingOpensNothing()
    {
        Open();
        var text = GameObject.Find(Root + "DetailContent/PrivacyText")!.GetComponent<Text>()!;
        text.Content = "<link=\"file:///etc/passwd\">Read me</link>";
        // Centring puts the link under the middle of the box. The null below then comes from the
        // unknown id and not from a point that missed the text, which the logged error confirms.
        text.Alignment = TextAnchor.MiddleCenter;
        var centre = text.GetComponentInParent<Canvas>()!.CanvasToScreen(text.RectTransform.WorldCenter);
        Assert.Null(text.GetComponent<TextLink>()!.AddressAt(centre));
        Assert.Contains(Log.Lines, l => l.Level == Log.Level.Error && l.Text.Contains("\"file:///etc/passwd\" in PrivacyText has no address"));
        Assert.Empty(_opened);
    }
}
