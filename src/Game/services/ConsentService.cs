using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>The advertising consent state the consent service reports.</summary>
public enum ConsentStatus { Unknown = 0, NotRequired = 1, Required = 2, Obtained = 3 }

/// <summary>An error the consent service reports: a code and a message, written to the log as one line.</summary>
public sealed record ConsentError(int ErrorCode, string Message)
{
    public override string ToString() => $"ConsentError {ErrorCode}: {Message}";
}

/// <summary>What an update of the consent information is asked with.</summary>
public sealed record ConsentRequestParameters(bool TagForUnderAgeOfConsent = false);

/// <summary>A loaded consent form.</summary>
public interface IConsentForm
{
    /// <summary>Shows the form; <paramref name="dismissed"/> is called when the player has answered it (or with an error).</summary>
    void Show(Action<ConsentError?> dismissed);
}

/// <summary>The platform's consent service, as far as the consent screen uses it.</summary>
public interface IConsentService
{
    void RequestConsentInfoUpdate(ConsentRequestParameters request, Action<ConsentError?> done);
    bool IsConsentFormAvailable();
    void LoadConsentForm(Action<IConsentForm?, ConsentError?> loaded);
    ConsentStatus ConsentStatus { get; }
}

/// <summary>
/// The game's own consent service. Whether this install lies in a region that needs the advertising consent is the
/// "ConsentRegion" setting (or --consent-form); there the form is shown on the screen and the answer is remembered
/// for the rest of the run. Either answer counts as obtained consent: the player has decided.
/// </summary>
public sealed class LocalConsentService : IConsentService
{
    bool _updated;
    bool _answered;

    /// <summary>The player's answer on the form: true for personalised ads, false for none; null before answering.</summary>
    public bool? PersonalisedAds { get; private set; }

    /// <summary>The form on the screen, or null.</summary>
    public ConsentFormScreen? Showing { get; private set; }

    static bool InRegion => ServiceSettings.ForceConsentForm || ServiceSettings.Current.ConsentRegion;

    public ConsentStatus ConsentStatus
        => !_updated ? ConsentStatus.Unknown
            : !InRegion ? ConsentStatus.NotRequired
            : _answered ? ConsentStatus.Obtained
            : ConsentStatus.Required;

    public void RequestConsentInfoUpdate(ConsentRequestParameters request, Action<ConsentError?> done)
    {
        _updated = true;
        done(null);
    }

    public bool IsConsentFormAvailable() => _updated && InRegion;

    public void LoadConsentForm(Action<IConsentForm?, ConsentError?> loaded)
    {
        if (!IsConsentFormAvailable())
        {
            loaded(null, new ConsentError(1, "no consent form is available before the consent information is updated in a consent region"));
            return;
        }
        loaded(new Form(this), null);
    }

    readonly List<Action<ConsentError?>> _waiting = new();

    sealed class Form(LocalConsentService service) : IConsentForm
    {
        // Shown again while already on the screen (the routine asked twice), the one form answers both.
        public void Show(Action<ConsentError?> dismissed)
        {
            service._waiting.Add(dismissed);
            if (service.Showing != null && service.Showing.GameObject != null) return;
            service.Showing = ConsentFormScreen.Open(personalised =>
            {
                service.Showing = null;
                service._answered = true;
                service.PersonalisedAds = personalised;
                Log.Info(personalised ? "Consent form answered: personalised ads." : "Consent form answered: no personalised ads.");
                var waiting = service._waiting.ToArray();
                service._waiting.Clear();
                foreach (var w in waiting) w(null);
            });
        }
    }
}

/// <summary>The consent form on a canvas above the consent screen: what the ads use and two answers.</summary>
public sealed class ConsentFormScreen : Component
{
    public const string CanvasName = "ConsentFormCanvas";
    public const string AcceptPath = CanvasName + "/Card/ConsentButton";
    public const string DeclinePath = CanvasName + "/Card/DeclineButton";

    Action<bool>? _answer;

    internal static ConsentFormScreen Open(Action<bool> answer)
    {
        var canvas = Canvas.Create(CanvasName, null, 900);
        var form = canvas.GameObject.AddComponent<ConsentFormScreen>();
        form._answer = answer;

        var back = UiKit.Panel("Backdrop", canvas.Transform, new Color(0.05f, 0.07f, 0.1f, 0.82f), 0f);
        back.RectTransform.Stretch();

        var card = UiKit.Panel("Card", canvas.Transform, Palette.Cream, 44f);
        card.OutlineWidth = 6f;
        card.OutlineColor = Palette.Gold;
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(920, 1120), new Vector2(0.5f, 0.5f));

        var icon = UiKit.Icon("Icon", card.Transform, Icons.StarName);
        icon.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(150, 150), new Vector2(0.5f, 0.5f));

        var title = UiKit.Label("Title", card.Transform, "Your ad choices", 72f, Palette.TextDark);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -260), new Vector2(840, 100), new Vector2(0.5f, 0.5f));

        var body = UiKit.Label("Body", card.Transform,
            "Menagerie is free to play and shows ads between battles and when you choose a boost.\n\n" +
            "May we use data from this device to pick ads that suit you? " +
            "If you say no, you still see ads, just less personal ones. You can change this later by resetting the game.",
            42f, Palette.TextDark, TextAnchor.UpperCenter);
        body.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -330), new Vector2(800, 440), new Vector2(0.5f, 1f));

        var yes = UiKit.Button("ConsentButton", card.Transform, "Consent", Palette.Leaf, () => form.Answer(true), 54f);
        yes.GameObject.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 250), new Vector2(700, 130), new Vector2(0.5f, 0.5f));
        var no = UiKit.Button("DeclineButton", card.Transform, "Do not consent", Color.FromBytes(0x8A, 0x93, 0x9E), () => form.Answer(false), 48f);
        no.GameObject.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(700, 110), new Vector2(0.5f, 0.5f));
        return form;
    }

    public void Answer(bool personalised)
    {
        if (_answer == null) return;
        var answer = _answer;
        _answer = null;
        Destroy(GameObject);
        answer(personalised);
    }
}
