using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>The platform's advertising service, as far as the game uses it.</summary>
public interface IAdService
{
    bool IsInterstitialAvailable();
    void ShowInterstitial(Action closed);
}

/// <summary>A platform without an advertising network: no interstitial is ever available.</summary>
public sealed class NoAdService : IAdService
{
    public bool IsInterstitialAvailable() => false;
    public void ShowInterstitial(Action closed) { }
}

// Interstitial ads at the end of a battle, once enough stages were won.
public sealed partial class GameManager
{
    /// <summary>The advertising service of the platform (desktop builds have none).</summary>
    public static IAdService AdService { get; set; } = new NoAdService();

    public const string InterstitialClosedLog = "스크린 광고 시청";

    /// <summary>Shows an interstitial if the player has won enough stages and one is available.</summary>
    public void ShowScreenAD()
    {
        if (!player.info.ShowScreenAdPossible || !AdService.IsInterstitialAvailable()) return;
        AdService.ShowInterstitial(InterstitialClosed);
    }

    public void InterstitialClosed() => Log.Info(InterstitialClosedLog);
}
