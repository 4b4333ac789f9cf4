/*
 * Drives the boost panel through clicks and checks what a rewarded video does to the boosts, the
 * buttons and the sounds. The constructor puts a local ad service in the game's static slot and
 * shortens the ad times; Dispose puts the old service back, so other tests are not affected. A
 * test opens the panel, starts a video, lets time run and closes the ad: whether the boost starts
 * depends on how long the video ran.
 */
using Menagerie.Engine;
using Menagerie.Game;
using static Menagerie.Game.GameManager;

namespace Menagerie.Tests.Menu;

/// <summary>The boost panel of the menu, reached from its side button, with the local house-ad service behind it.</summary>
public class MenuBoostPanelTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the service that was set
    /// before the test replaces it.
    /// </summary>
    readonly IAdService _oldAds = AdService;
    readonly MenuFixture _f = new();
    readonly LocalAdService _ads = new();

    public MenuBoostPanelTests()
    {
        AdService = _ads;
        // Three seconds is the mark the tests work around: running 3.2 seconds earns the reward, 1
        // second does not.
        ServiceSettings.Current = new ServiceSettings { InterstitialSeconds = 2f, RewardedSeconds = 3f };
        _ads.Initialize();
    }

    public void Dispose()
    {
        AdService = _oldAds;
        ServiceSettings.Reset();
        _f.Dispose();
    }

    const string Panel = "AdBoostPanel";

    /// <summary>
    /// Needs an ad on screen and throws if there is none; Press must also report that the button
    /// took the click.
    /// </summary>
    static void CloseAd()
    {
        var close = GameObject.Find(AdScreen.CloseButtonPath) ?? throw new InvalidOperationException("no ad on screen");
        Assert.True(close.GetComponent<Button>()!.Press());
    }

    [Fact]
    public void A_video_watched_from_the_panel_starts_its_boost_and_the_entry_counts_down()
    {
        _f.Click("MainPanel/AdBoostButton");
        Assert.True(_f.Shown(Panel));
        var ctrl = _f.Ui.adBoostPanelCtrl;
        Assert.Equal(3, ctrl.WatchButtonList.Count);
        Assert.All(ctrl.WatchButtonList, b => Assert.True(b.GameObject.ActiveInHierarchy));

        _f.Click(Panel + "/Contents/Grid/HpBoost/WatchButton");
        Assert.NotNull(_ads.Showing);
        _f.Run(3.2f);
        CloseAd();
        // One more frame after closing lets the panel show the new state before it is read.
        _f.Host.Tick(1 / 60f);

        var hp = _f.Gm.GetPlayerBoostList()[(int)BoostType.Hp];
        Assert.True(hp.IsWatched);
        // The boost lasts 600 seconds and may have lost a moment already. The text below allows
        // the same span: 10:00, 09:59 or 09:58.
        Assert.InRange(hp.CurrentTime, 598f, 600f);
        Assert.False(ctrl.WatchButtonList[(int)BoostType.Hp].GameObject.ActiveInHierarchy);
        Assert.True(ctrl.WatchComList[(int)BoostType.Hp].ActiveInHierarchy);
        Assert.Matches("^(10:00|09:5[89])$", ctrl.WatchTimeTextList[(int)BoostType.Hp].Content);
        // Only the watched entry changes; the gold boost can still be started.
        Assert.True(ctrl.WatchButtonList[(int)BoostType.Gold].GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_video_is_heard_opening_earning_its_reward_and_closing()
    {
        var sm = SoundManager.instance!;
        _f.Click("MainPanel/AdBoostButton");
        // Throws away the sounds of opening the panel, so that the next take holds only what the
        // video caused.
        _f.TakeMenuSounds();
        _f.Click(Panel + "/Contents/Grid/HpBoost/WatchButton");
        Assert.Contains(sm.ContentsWooshClip!.Name, _f.TakeMenuSounds());
        _f.Run(3.2f);
        Assert.Contains(sm.QuestRewardClip!.Name, _f.TakeMenuSounds());
        CloseAd();
        Assert.Contains(sm.CloseButtonClip!.Name, _f.TakeMenuSounds());
    }

    [Fact]
    public void A_video_closed_early_starts_nothing()
    {
        _f.Click("MainPanel/AdBoostButton");
        _f.Click(Panel + "/Contents/Grid/GoldBoost/WatchButton");
        _f.Run(1f);
        CloseAd();
        _f.Host.Tick(1 / 60f);
        Assert.All(_f.Gm.GetPlayerBoostList(), b => Assert.False(b.IsWatched));
        // The spelling must match the text the game logs.
        Assert.True(Log.Contains("AD Cancled"));
        Assert.All(_f.Ui.adBoostPanelCtrl.WatchButtonList, b => Assert.True(b.GameObject.ActiveInHierarchy));
    }
}
