using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// The game's own advertising service: house ads for Menagerie, shown full-screen on a canvas above every scene.
/// An interstitial can be closed once its countdown has run; a rewarded video counts as watched only when its
/// countdown reaches the end, and closing it earlier cancels it. Ads run on real time, so a paused game does not
/// hold them.
/// </summary>
public sealed class LocalAdService : IAdService
{
    AdScreen? _showing;

    public bool Initialized { get; private set; }

    /// <summary>The ad on the screen, or null.</summary>
    public AdScreen? Showing => _showing != null && _showing.GameObject != null ? _showing : null;

    public void Initialize()
    {
        if (Initialized) return;
        Initialized = true;
        Log.Info("Ad service ready (house ads).");
    }

    // A second ad never covers one already showing.
    public bool IsInterstitialAvailable() => Initialized && Showing == null;
    public bool IsRewardedVideoAvailable() => Initialized && Showing == null;

    public void ShowInterstitial(Action closed)
        => _showing = AdScreen.Open(false, ServiceSettings.Current.InterstitialSeconds, _ => closed());

    public void ShowRewardedVideo(Action<bool> finished)
        => _showing = AdScreen.Open(true, ServiceSettings.Current.RewardedSeconds, finished);
}

/// <summary>One house ad on the screen: the card, a countdown, a progress bar and the close button.</summary>
public sealed class AdScreen : Component
{
    public const string CanvasName = "AdCanvas";
    public const string CloseButtonPath = CanvasName + "/CloseButton";
    public const string CountdownPath = CanvasName + "/Countdown";

    public bool Rewarded { get; private set; }
    public float Seconds { get; private set; }
    public float Elapsed { get; private set; }
    public bool Finished => Elapsed >= Seconds;

    Action<bool>? _done;
    Text? _countdown;
    Slider? _progress;
    Button? _close;

    internal static AdScreen Open(bool rewarded, float seconds, Action<bool> done)
    {
        var canvas = Canvas.Create(CanvasName, null, 1000);
        EngineObject.DontDestroyOnLoad(canvas.GameObject);
        var ad = canvas.GameObject.AddComponent<AdScreen>();
        ad.Rewarded = rewarded;
        ad.Seconds = Math.Max(0f, seconds);
        ad._done = done;
        ad.Build(canvas.Transform);
        ad.Redraw();
        SoundManager.instance?.MainMenuSFXPlay(SoundManager.MainSFXType.ContentsWoosh);
        Log.Info(rewarded ? "Rewarded video shown." : "Interstitial shown.");
        return ad;
    }

    void Build(Transform root)
    {
        // The backdrop takes every press, so nothing under the ad reacts while it shows.
        var back = UiKit.Panel("Backdrop", root, Palette.Night, 0f);
        back.RectTransform.Stretch();

        var card = UiKit.Panel("AdCard", root, Palette.Sky, 48f);
        card.OutlineWidth = 8f;
        card.OutlineColor = Palette.Cream;
        card.RectTransform.Place(new Vector2(0.5f, 0.52f), Vector2.Zero, new Vector2(900, 1280), new Vector2(0.5f, 0.5f));
        card.RaycastTarget = false;

        var ground = UiKit.Panel("Meadow", card.Transform, Palette.Leaf, 48f);
        ground.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0.42f), new Vector2(0.5f, 0f), Vector2.Zero, Vector2.Zero);
        ground.RaycastTarget = false;

        var title = UiKit.Label("Title", card.Transform, "Menagerie", 130f, Palette.Gold);
        title.Bold = true;
        title.OutlineWidth = 7f;
        title.OutlineColor = Palette.TextDark;
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(860, 170), new Vector2(0.5f, 0.5f));

        var tag = UiKit.Label("Tagline", card.Transform, "Merge animals. Win battles.", 46f, Palette.TextDark);
        tag.Bold = true;
        tag.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -285), new Vector2(860, 70), new Vector2(0.5f, 0.5f));

        // A parade of the animals a player merges, from the smallest up.
        var portraits = GameArt.Entries
            .Where(e => e.Kind == "Portrait" && e.Subject?.Race == GameManager.UnitRace.Animal)
            .Select(e => e.Name).Take(12).ToList();
        var picks = portraits.Count <= 3 ? portraits : new List<string> { portraits[0], portraits[portraits.Count / 2], portraits[^1] };
        for (var i = 0; i < picks.Count; i++)
        {
            var icon = UiKit.Icon("Animal" + i, card.Transform, picks[i]);
            var big = i == picks.Count / 2;
            var size = big ? 360f : 260f;
            var x = (i - (picks.Count - 1) / 2f) * 280f;
            icon.RectTransform.Place(new Vector2(0.5f, 0.42f), new Vector2(x, big ? 40 : -10), new Vector2(size, size), new Vector2(0.5f, 0f));
        }

        var pitch = UiKit.Label("Pitch", card.Transform, "Two of a kind make one stronger.\nHow far can your herd go?", 46f, Palette.Cream);
        pitch.OutlineWidth = 4f;
        pitch.OutlineColor = Palette.LeafDark;
        pitch.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 330), new Vector2(820, 150), new Vector2(0.5f, 0.5f));

        var badge = UiKit.Panel("AdBadge", root, Palette.Gold, 18f);
        badge.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40, -40), new Vector2(110, 64), new Vector2(0f, 1f));
        badge.RaycastTarget = false;
        var badgeText = UiKit.Label("Text", badge.Transform, "AD", 40f, Palette.TextDark);
        badgeText.Bold = true;
        badgeText.RectTransform.Stretch();

        _countdown = UiKit.Label("Countdown", root, "", 44f, Palette.Cream, TextAnchor.MiddleRight);
        _countdown.Bold = true;
        _countdown.OutlineWidth = 3f;
        _countdown.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-170, -40), new Vector2(600, 64), new Vector2(1f, 1f));

        _close = UiKit.Button("CloseButton", root, "", Palette.Berry, Close);
        var closeImage = _close.GetComponent<Image>()!;
        closeImage.CornerRadius = 50f;
        _close.GameObject.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-40, -22), new Vector2(100, 100), new Vector2(1f, 1f));
        var cross = UiKit.Icon("Cross", _close.Transform, Icons.CloseName);
        cross.RectTransform.Stretch(6, 6, 6, 6);

        _progress = UiKit.Bar("Progress", root, Palette.PanelLight, Palette.Gold);
        _progress.GameObject.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(900, 28), new Vector2(0.5f, 0.5f));
    }

    protected override void Update()
    {
        if (Finished) return;
        Elapsed = Math.Min(Seconds, Elapsed + Time.unscaledDeltaTime);
        Redraw();
        // The moment the ad may be left (or the reward is earned) is heard as well as seen.
        if (Finished) SoundManager.instance?.MainMenuSFXPlay(Rewarded ? SoundManager.MainSFXType.QuestReward : SoundManager.MainSFXType.ContentsUnlock);
    }

    void Redraw()
    {
        var left = (int)MathF.Ceiling(Seconds - Elapsed);
        if (_progress != null) _progress.Value = Seconds > 0 ? Elapsed / Seconds : 1f;
        if (_countdown != null)
            _countdown.Content = Rewarded
                ? Finished ? "Reward earned!" : $"Reward in {left} s"
                : Finished ? "" : $"Close in {left} s";
        // An interstitial's close button comes when its countdown has run; a rewarded video can always be left.
        if (_close != null) _close.GameObject.SetActive(Rewarded || Finished);
    }

    /// <summary>The close button: ends the ad and reports whether it ran to the end.</summary>
    public void Close()
    {
        if (_done == null) return;
        if (!Rewarded && !Finished) return;
        var done = _done;
        _done = null;
        var watched = Finished;
        SoundManager.instance?.MainMenuSFXPlay(SoundManager.MainSFXType.CloseClick);
        Destroy(GameObject);
        done(watched);
    }
}
