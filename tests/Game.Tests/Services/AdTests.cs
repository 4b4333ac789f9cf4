/*
 * Drives the house ads through the game manager: a test sets up the ad state or presses a watch
 * button, runs the host for a stretch of game time, presses the ad's close button and then checks
 * the screen, the log and the boost list. The manager instance, ad service and service settings
 * are static, so the constructor points them at this fixture and Dispose puts them back. Menu
 * stands in for the menu that asks for a video, and BoostClock runs the boost countdown once per
 * frame. The ad lengths set in the constructor, 2 s and 3 s, decide how long each test has to
 * play.
 */
using Menagerie.Engine;
using Menagerie.Game;
using Menagerie.Tests.Progress;
using static Menagerie.Game.GameManager;

namespace Menagerie.Tests.Services;

/// <summary>The house ads through the game manager: interstitials after battles, rewarded videos for boosts.</summary>
public sealed class AdTests : IDisposable
{
    readonly ProgressFixture _f = new();
    readonly LocalAdService _ads = new();
    /// <summary>
    /// Read by the field initialiser, which runs before the constructor body replaces the static
    /// service, so Dispose can restore it.
    /// </summary>
    readonly IAdService _oldAds = AdService;

    /// <summary>A menu that asks the game manager for the video, as the menu manager does.</summary>
    sealed class Menu : Component, IRewardBoostMenu
    {
        public readonly List<string> Calls = new();
        public void WatchRewardBoost(int targetType) => GameManager.instance!.ShowVideoAd(targetType, this);
        public void QuestPanelUpdate() => Calls.Add("QuestPanelUpdate");
        public void BoxUpdate() => Calls.Add("BoxUpdate");
        public void AchievePanelUpdate() => Calls.Add("AchievePanelUpdate");
    }

    /// <summary>The manager's per-frame boost countdown (its own object is asleep in this fixture).</summary>
    sealed class BoostClock : Component
    {
        protected override void Update() => GameManager.instance?.PlayerAdRewardCtrl();
    }

    public AdTests()
    {
        // The data is filled before PlayerLoad, and the fixture's manager becomes the static
        // instance because Menu and BoostClock reach it only through that.
        ProgressData.Fill(_f);
        _f.Gm.PlayerLoad();
        GameManager.instance = _f.Gm;
        AdService = _ads;
        ServiceSettings.Current = new ServiceSettings { InterstitialSeconds = 2f, RewardedSeconds = 3f };
        _ads.Initialize();
    }

    public void Dispose()
    {
        AdService = _oldAds;
        GameManager.instance = null;
        ServiceSettings.Reset();
        _f.Dispose();
    }

    /// <summary>
    /// Turns game time into frames of 1/60 s, rounding up so that a part of a frame still runs:
    /// Play(2f) is 120 frames.
    /// </summary>
    void Play(float seconds) => _f.Host.Run((int)Math.Ceiling(seconds * 60), 1f / 60f);

    static bool AdOnScreen => GameObject.Find(AdScreen.CanvasName) != null;

    static void PressClose()
    {
        // The button is looked up afresh on each call, since it exists only while an ad can be
        // closed; a missing one stops the test here with a clear message.
        var close = GameObject.Find(AdScreen.CloseButtonPath) ?? throw new InvalidOperationException("no close button on the ad");
        Assert.True(close.GetComponent<Button>()!.Press());
    }

    [Fact]
    public void BeforeTheConsentScreenInitialisesItNoAdIsAvailable()
    {
        var fresh = new LocalAdService();
        Assert.False(fresh.IsInterstitialAvailable());
        Assert.False(fresh.IsRewardedVideoAvailable());
        fresh.Initialize();
        Assert.True(fresh.IsInterstitialAvailable());
    }

    [Fact]
    public void WithoutEnoughWinsNoInterstitialIsShown()
    {
        _f.Info.ShowScreenAdPossible = false;
        _f.Gm.ShowScreenAD();
        Play(0.1f);
        Assert.False(AdOnScreen);
        Assert.False(Log.Contains(InterstitialClosedLog));
    }

    [Fact]
    public void AnInterstitialClosesOnlyAfterItsCountdownAndThenHandsBackToTheGame()
    {
        _f.Info.ShowScreenAdPossible = true;
        _f.Gm.ShowScreenAD();
        // Only 0.1 s of the 2 s countdown has passed here; the later Play(2f) brings the total to
        // 2.1 s, just past its end.
        Play(0.1f);
        Assert.True(AdOnScreen);
        Assert.Null(GameObject.Find(AdScreen.CloseButtonPath)); // not yet closable
        Assert.False(_ads.IsInterstitialAvailable()); // one ad at a time
        Play(2f);
        PressClose();
        Play(0.1f);
        Assert.False(AdOnScreen);
        Assert.True(Log.Contains(InterstitialClosedLog));
        Assert.True(_ads.IsInterstitialAvailable()); // the next battle end offers another
    }

    [Fact]
    public void AVideoWatchedToTheEndStartsItsBoostAndAnEarlyCloseGrantsNothing()
    {
        var menu = new GameObject("Menu").AddComponent<Menu>();

        menu.WatchRewardBoost((int)BoostType.Gold);
        // One second into a 3 s video. Unlike the interstitial, a video can be closed early, at
        // the price of the reward.
        Play(1f);
        PressClose();
        Play(0.1f);
        Assert.False(AdOnScreen);
        Assert.True(Log.Contains(VideoCancelledLog));
        Assert.All(_f.Gm.GetPlayerBoostList(), b => Assert.False(b.IsWatched));
        Assert.False(Log.Contains("PlayerWatchAd"));

        menu.WatchRewardBoost((int)BoostType.Hp);
        // The extra 0.1 s carries the video past its 3 s, so the countdown text has changed to the
        // reward message before the close.
        Play(3.1f);
        Assert.Equal("Reward earned!", GameObject.Find(AdScreen.CountdownPath)!.GetComponent<Text>()!.Content);
        PressClose();
        // No frame runs between the press and these checks, so the boost is granted within the
        // press itself and its time still stands at the full BoostSeconds.
        Assert.True(_f.Gm.CheckBoostAd(BoostType.Hp));
        Assert.Equal(BoostSeconds, _f.Gm.GetPlayerBoostList()[(int)BoostType.Hp].CurrentTime);
        Assert.False(_f.Gm.CheckBoostAd(BoostType.Gold));
        Assert.True(Log.Contains("PlayerWatchAd"));
    }

    [Fact]
    public void ARequestWhileAVideoPlaysDoesNotChangeTheBoostThatVideoGrants()
    {
        var menu = new GameObject("Menu").AddComponent<Menu>();
        menu.WatchRewardBoost((int)BoostType.Hp);
        Play(1f);
        menu.WatchRewardBoost((int)BoostType.Gold); // a second press comes through while the Hp video plays
        // Together with the first second this makes 3.1 s, enough to finish the Hp video. Were the
        // pending boost overwritten by the second request, Gold would be granted here instead.
        Play(2.1f);
        PressClose();
        Play(0.1f);
        Assert.True(_f.Gm.CheckBoostAd(BoostType.Hp));
        Assert.False(_f.Gm.CheckBoostAd(BoostType.Gold));
        Assert.False(AdOnScreen); // and no second video was started
    }

    [Fact]
    public void TheBoostPanelShowsWatchButtonsAndTheCountdownOfARunningBoost()
    {
        var menu = new GameObject("Menu").AddComponent<Menu>();
        var canvas = Canvas.Create("Canvas");
        // Builds the tree the panel controller searches: Contents/Grid, then an entry per boost
        // with a WatchButton and a WatchCom holding a Text. It has to stand before DefaultSet, and
        // the entries follow the boost order, so index 1 is Hp.
        var panel = GameObject.CreateUi("AdBoostPanel", canvas.Transform);
        var grid = GameObject.CreateUi("Grid", GameObject.CreateUi("Contents", panel.Transform).Transform);
        foreach (var name in new[] { "Gold", "Hp", "Attack" })
        {
            var entry = GameObject.CreateUi(name, grid.Transform);
            UiKit.Button("WatchButton", entry.Transform, "Watch", Palette.Leaf);
            var com = GameObject.CreateUi("WatchCom", entry.Transform);
            UiKit.Label("Text", com.Transform, "", 40f, Palette.Cream);
        }
        new GameObject("BoostClock").AddComponent<BoostClock>();
        var ctrl = panel.AddComponent<AdBoostPanelCtrl>();
        ctrl.DefaultSet();
        // The controller was never handed the menu; DefaultSet finds it in the scene.
        Assert.Same(menu, ctrl.ui);
        Assert.Equal(3, ctrl.WatchButtonList.Count);
        Assert.All(ctrl.WatchComList, c => Assert.False(c.ActiveSelf));

        Assert.True(ctrl.WatchButtonList[(int)BoostType.Hp].Press());
        Play(3.1f);
        PressClose();
        // One more frame lets the clock count and the panel redraw. A boost starting at 600 s then
        // has about 599.98 s left, shown as 09:59; two seconds later about 597.98 s reads 09:57.
        Play(1f / 60f);

        Assert.False(ctrl.WatchButtonList[1].GameObject.ActiveSelf);
        Assert.True(ctrl.WatchComList[1].ActiveSelf);
        Assert.Equal("09:59", ctrl.WatchTimeTextList[1].Content);
        Assert.True(ctrl.WatchButtonList[0].GameObject.ActiveSelf);
        Assert.True(ctrl.WatchButtonList[2].GameObject.ActiveSelf);
        Play(2f);
        Assert.Equal("09:57", ctrl.WatchTimeTextList[1].Content);
    }

    /// <summary>
    /// Part seconds are cut off, not rounded: 599.99 is 9 minutes and 59.99 seconds, so it reads
    /// 09:59 rather than 10:00.
    /// </summary>
    [Theory]
    [InlineData(600f, "10:00")]
    [InlineData(599.99f, "09:59")]
    [InlineData(59.5f, "00:59")]
    [InlineData(61f, "01:01")]
    [InlineData(0f, "00:00")]
    public void BoostTimesReadAsMinutesAndSeconds(float seconds, string shown)
        => Assert.Equal(shown, AdBoostPanelCtrl.FormatTime(seconds));
}
