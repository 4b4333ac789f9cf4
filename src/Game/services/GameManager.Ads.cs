using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>The platform's advertising service, as far as the game uses it.</summary>
public interface IAdService
{
    /// <summary>Prepares the service; nothing is available before. Called once, by the consent screen.</summary>
    void Initialize();
    bool IsInterstitialAvailable();
    void ShowInterstitial(Action closed);
    bool IsRewardedVideoAvailable();

    /// <summary>Shows a rewarded video; <paramref name="finished"/> is told whether it was watched to the end.</summary>
    void ShowRewardedVideo(Action<bool> finished);
}

// Interstitial ads at the end of a battle, once enough stages were won, and rewarded videos that start boosts.
public sealed partial class GameManager
{
    /// <summary>The advertising service: the game's own house ads, shown on the screen.</summary>
    public static IAdService AdService { get => Ads.Value; set => Ads.Value = value; }
    static readonly HostLocal<IAdService> Ads = new(static () => new LocalAdService());

    public const string InterstitialClosedLog = "스크린 광고 시청";
    public const string VideoCancelledLog = "AD Cancled";

    IProgressPanels? _videoAdUi;

    /// <summary>Shows an interstitial if the player has won enough stages and one is available.</summary>
    public void ShowScreenAD()
    {
        if (!player.info.ShowScreenAdPossible || !AdService.IsInterstitialAvailable()) return;
        AdService.ShowInterstitial(InterstitialClosed);
    }

    public void InterstitialClosed() => Log.Info(InterstitialClosedLog);

    /// <summary>Shows a rewarded video that, watched to the end, starts the boost <paramref name="type"/> (a <see cref="BoostType"/>).</summary>
    public void ShowVideoAd(int type, IProgressPanels? ui)
    {
        // A request while a video plays gets no video, and must not change the boost the playing one grants.
        if (!AdService.IsRewardedVideoAvailable()) return;
        boostType = type;
        _videoAdUi = ui;
        AdService.ShowRewardedVideo(VideoRewardComplete);
    }

    public void VideoRewardComplete(bool completed)
    {
        if (!completed)
        {
            Log.Info(VideoCancelledLog);
            return;
        }
        // The menu that asked may have been replaced meanwhile; the one in the scene now gets the redraws.
        var ui = GameObject.FindObjectOfType<IProgressPanels>() ?? (_videoAdUi is Component c && c == null ? null : _videoAdUi);
        GiveBoost(ui);
    }
}
