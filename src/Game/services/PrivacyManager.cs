/*
 * Holds back the start scene until two PlayerPrefs keys exist, using one coroutine that waits and
 * a chain of consent-service callbacks that supplies the advertising key. Awake binds the scene
 * objects and buttons, then Start runs the coroutine, which requests consent info if the
 * advertising key is missing and ends early if the terms are not yet accepted. Play stores the
 * acceptance and runs the coroutine again. The callbacks go from info update through loading and
 * showing a form to reading the status, and end by storing an answer or scheduling a retry.
 */
using System.Collections;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// The consent screen, the app's first scene. Two answers must be stored before the game starts: the player's
/// acceptance of the terms and the privacy policy ("UserConsent", two check boxes and Play) and the advertising
/// consent ("IsEuropeanUser", from the consent service and its form). Then the ad service is initialised and the
/// start scene is loaded. On later runs both are stored and the screen passes straight through.
/// </summary>
public sealed class PrivacyManager : Component
{
    public const string SceneName = "Privacy";
    public const string CanvasName = "MainCanvas";

    /// <summary>The link ids of the screen's texts; their addresses are settings.</summary>
    public const string PrivacyLinkId = "privacy";
    public const string TermsLinkId = "terms";

    /// <summary>The consent service (the game's own unless a test puts another in).</summary>
    public static IConsentService ConsentService { get => Consent.Value; set => Consent.Value = value; }
    static readonly HostLocal<IConsentService> Consent = new(static () => new LocalConsentService());

    public GameObject? PlayerSetConsent;
    public GameObject? GDPRbackground;
    public GameObject? WifiBackground;
    public Button? PrivacyButton;
    public GameObject? PrivacyCheckOb;
    public bool PrivacyButtonBool;
    public Button? TermsButton;
    public GameObject? TermsCheckOb;
    public bool TermsButtonBool;
    public GameObject? PlayButton;
    public GameObject? PlayButtonEmpty;
    public IConsentForm? consentForm;
    /// <summary>
    /// The start routine tests only whether this key exists, so a stored 0 lets the game start just
    /// as a stored 1 does.
    /// </summary>
    public string gdprKey = "IsEuropeanUser";
    public string privacyKey = "UserConsent";
    public string startSceneName = GameManager.StartSceneName;

    bool _accepted;
    /// <summary>
    /// Lets one routine load the start scene. If Play is accepted while the first routine still
    /// waits for a network, that routine finds the acceptance stored too, and both reach the end.
    /// </summary>
    bool _leaving;

    protected override void Awake()
    {
        var root = ObjectPath.FindInScene(CanvasName).Transform;
        PlayerSetConsent = Part(root, "PlayerSetContent");
        GDPRbackground = Part(root, "GdprBackground");
        WifiBackground = Part(root, "WifiBackground");
        var detail = Part(root, "DetailContent");
        PrivacyButton = Part(detail.Transform, "PrivacyButton").GetComponent<Button>();
        // Searched from the button, not from the root: both buttons have a child named "Check",
        // and a wider search would return the same one for both.
        PrivacyCheckOb = Part(PrivacyButton!.Transform, "Check");
        TermsButton = Part(detail.Transform, "TermsButton").GetComponent<Button>();
        TermsCheckOb = Part(TermsButton!.Transform, "Check");
        PlayButton = Part(root, "PlayButton");
        PlayButtonEmpty = Part(root, "PlayButton_Empty");

        PrivacyButton.OnClick.AddListener(PrivacyCheckButton);
        TermsButton.OnClick.AddListener(TermsButtonCheckButton);
        (PlayButton.GetComponent<Button>() ?? throw new InvalidOperationException("PlayButton has no button."))
            .OnClick.AddListener(AceeptButton);

        // These states match the two flags, which start false: no ticks, and the empty button in
        // place of Play.
        PrivacyCheckOb.SetActive(false);
        TermsCheckOb.SetActive(false);
        PlayButtonEmpty.SetActive(true);
        PlayButton.SetActive(false);
        PlayerSetConsent.SetActive(true);
        GDPRbackground.SetActive(true);
        WifiBackground.SetActive(false);
    }

    /// <summary>
    /// Throws when an object is missing, so a renamed or removed scene object stops Awake with its
    /// name instead of causing a null reference later.
    /// </summary>
    static GameObject Part(Transform root, string name)
        => FindByName(root, name)?.GameObject ?? throw new InvalidOperationException($"The consent screen has no {name} under {root.GameObject.Name}.");

    /// <summary>
    /// Depth-first search below t, not testing t itself. The first match wins, so one nested inside
    /// the first child is returned before a direct second child of the same name.
    /// </summary>
    static Transform? FindByName(Transform t, string name)
    {
        foreach (var child in t.GetChildren())
        {
            if (child.GameObject.Name == name) return child;
            var deeper = FindByName(child, name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    protected override void Start() => StartCoroutine(PrivacyStartCorutineC());

    void Sound(string clip) => GetComponent<ConsentSounds>()?.Play(clip);

    public void PrivacyCheckButton()
    {
        PrivacyButtonBool = !PrivacyButtonBool;
        PrivacyCheckOb!.SetActive(PrivacyButtonBool);
        Sound(ConsentSounds.TickClip);
        PlayButtonCtrl();
    }

    public void TermsButtonCheckButton()
    {
        TermsButtonBool = !TermsButtonBool;
        TermsCheckOb!.SetActive(TermsButtonBool);
        Sound(ConsentSounds.TickClip);
        PlayButtonCtrl();
    }

    /// <summary>
    /// Keeps exactly one of the two play objects active. With only the privacy box ticked, true
    /// &amp;&amp; false leaves the empty one; ticking the terms swaps in Play, and unticking either
    /// swaps it back.
    /// </summary>
    public void PlayButtonCtrl()
    {
        var both = PrivacyButtonBool && TermsButtonBool;
        PlayButton!.SetActive(both);
        PlayButtonEmpty!.SetActive(!both);
    }

    /// <summary>Play: the terms are accepted; the routine runs again and starts the game once the ad answer is in.</summary>
    public void AceeptButton()
    {
        // A second press while the game is starting would start a second routine.
        if (_accepted || !PrivacyButtonBool || !TermsButtonBool) return;
        _accepted = true;
        Sound(ConsentSounds.PlayClip);
        // Stored before the routine starts again, because the routine stops at once when this key
        // is missing.
        PlayerPrefs.SetInt(privacyKey, 1);
        PlayerPrefs.Save();
        Log.Info("Terms of use and privacy policy accepted.");
        StartCoroutine(PrivacyStartCorutineC());
    }

    public IEnumerator PrivacyStartCorutineC()
    {
        if (!PlayerPrefs.HasKey(gdprKey))
        {
            GDPRbackground!.SetActive(true);
            while (true)
            {
                yield return null;
                if (Application.InternetReachability != NetworkReachability.NotReachable)
                {
                    WifiBackground!.SetActive(false);
                    ConsentService.RequestConsentInfoUpdate(new ConsentRequestParameters(TagForUnderAgeOfConsent: false), OnConsentInfoUpdated);
                    break;
                }
                // After a failed check the offline notice appears two seconds later and stays up
                // while the loop keeps checking; it is hidden once a network is reachable.
                yield return new WaitForSeconds(2f);
                WifiBackground!.SetActive(true);
                yield return null;
            }
        }
        else GDPRbackground!.SetActive(false);

        // On a first run the routine ends here, while the consent callbacks carry on by
        // themselves; AceeptButton starts it anew.
        if (!PlayerPrefs.HasKey(privacyKey))
        {
            PlayerSetConsent!.SetActive(false);
            yield break;
        }
        PlayerSetConsent!.SetActive(true);
        while (!PlayerPrefs.HasKey(gdprKey)) yield return null;

        // Nothing yields between this test and the assignment, so two waiting routines cannot both
        // pass.
        if (_leaving) yield break;
        _leaving = true;
        GameManager.AdService.Initialize();
        yield return null;
        yield return new WaitForSeconds(0.2f);
        GameHost.Require().Scenes.LoadScene(startSceneName);
    }

    public void OnConsentInfoUpdated(ConsentError? error)
    {
        if (error != null)
        {
            Log.Error(error.ToString());
            RetryLater();
            return;
        }
        // With no form to show there is nothing to ask, so 0 is stored and the wait ends.
        if (ConsentService.IsConsentFormAvailable()) LoadConsentForm();
        else StoreAdAnswer(0);
    }

    public void LoadConsentForm() => ConsentService.LoadConsentForm(OnLoadConsentForm);

    public void OnLoadConsentForm(IConsentForm? form, ConsentError? error)
    {
        if (error != null || form == null)
        {
            Log.Error("FN_LoadConsent_Error " + (error?.ToString() ?? "no form"));
            RetryLater();
            return;
        }
        consentForm = form;
        if (ConsentService.ConsentStatus == ConsentStatus.Required) form.Show(OnShowForm);
        else StoreAdAnswer(0);
    }

    public void OnShowForm(ConsentError? error)
    {
        if (error == null) HandleUserConsent();
        else
        {
            Log.Error("FNC_LoadConsent_Error " + error);
            RetryLater();
        }
    }

    public void HandleUserConsent()
    {
        switch (ConsentService.ConsentStatus)
        {
            case ConsentStatus.NotRequired:
                Log.Info("F_Handle User_ NotRequired");
                StoreAdAnswer(0);
                break;
            case ConsentStatus.Obtained:
                Log.Info("F_Handle User_ Obtained");
                StoreAdAnswer(1);
                break;
            case ConsentStatus.Required:
                Log.Info("F_Handle User_ Required");
                // Consent is still required after the form closed, so it is loaded and shown again
                // until the status changes.
                LoadConsentForm();
                break;
        }
    }

    /// <summary>
    /// Writing the key is what releases the polling start routine. Within this class 1 is stored
    /// only for the Obtained status in HandleUserConsent.
    /// </summary>
    void StoreAdAnswer(int value)
    {
        PlayerPrefs.SetInt(gdprKey, value);
        PlayerPrefs.Save();
        GDPRbackground!.SetActive(false);
    }

    // Without an answer the game cannot start, so a failed step is tried again rather than leaving the player stuck.
    void RetryLater() => Invoke(() =>
    {
        // Tested again after the delay, since another request may have stored an answer in those
        // two seconds.
        if (!PlayerPrefs.HasKey(gdprKey))
            ConsentService.RequestConsentInfoUpdate(new ConsentRequestParameters(TagForUnderAgeOfConsent: false), OnConsentInfoUpdated);
    }, 2f);
}
