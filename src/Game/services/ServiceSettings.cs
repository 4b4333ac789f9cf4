using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// Settings of the consent screen and of the local consent and ad services, read from "ServiceSettings.json" among
/// the designer files. A value that cannot be read is reported with its place and keeps its default.
/// </summary>
public sealed class ServiceSettings
{
    public const string Resource = DesignerFiles.Folder + "ServiceSettings";

    public string PrivacyPolicyUrl = "";
    public string TermsOfUseUrl = "";
    public bool ConsentRegion;
    public float InterstitialSeconds = 5f;
    public float RewardedSeconds = 15f;

    /// <summary>Set from the command line (--consent-form): ask the consent form whatever the region setting says.</summary>
    public static bool ForceConsentForm { get => ForceForm.Value; set => ForceForm.Value = value; }
    static readonly HostLocal<bool> ForceForm = new();

    static readonly HostLocal<ServiceSettings?> Loaded = new();

    /// <summary>The shipped settings, read once; problems go to the error log.</summary>
    public static ServiceSettings Current
    {
        get
        {
            if (Loaded.Value is { } current) return current;
            var problems = new DataProblems();
            current = Loaded.Value = Read(problems);
            foreach (var p in problems.List) Log.Error(p.ToString());
            return current;
        }
        set => Loaded.Value = value;
    }

    /// <summary>Reads the file again on the next use (tests that point the resources elsewhere).</summary>
    public static void Reset() => Loaded.Value = null;

    /// <summary>The address of a link id used in the consent screen's texts ("privacy", "terms"), or null.</summary>
    public string? AddressOf(string linkId) => linkId switch
    {
        PrivacyManager.PrivacyLinkId => PrivacyPolicyUrl.Length > 0 ? PrivacyPolicyUrl : null,
        PrivacyManager.TermsLinkId => TermsOfUseUrl.Length > 0 ? TermsOfUseUrl : null,
        _ => null,
    };

    internal static ServiceSettings Read(DataProblems problems)
    {
        var s = new ServiceSettings();
        var full = Resources.FindFile(Resource);
        var file = Resource + ".json";
        if (full == null)
        {
            problems.Add(file, 1, 1, $"the file is missing from {Resources.Root}");
            return s;
        }
        file = DesignerDataLoader.RelativeName(full);
        var root = LocatedJson.Parse(File.ReadAllText(full), out var error);
        if (error is { } e) problems.Add(file, e.Line, e.Column, e.Message);
        if (root == null) return s;
        var f = new JsonFields(problems, file, root, "ServiceSettings");
        s.PrivacyPolicyUrl = Address(f, "PrivacyPolicyUrl");
        s.TermsOfUseUrl = Address(f, "TermsOfUseUrl");
        s.ConsentRegion = f.Bool("ConsentRegion");
        s.InterstitialSeconds = f.Float("InterstitialSeconds", 0f, 120f, fallback: 5f);
        s.RewardedSeconds = f.Float("RewardedSeconds", 1f, 120f, fallback: 15f);
        f.Done();
        return s;
    }

    /// <summary>Whether an address is one the game opens in the browser: absolute http or https.</summary>
    public static bool IsWebAddress(string url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    static string Address(JsonFields f, string key)
    {
        var url = f.Text(key);
        if (url.Length > 0 && !IsWebAddress(url) && f.Get(key, "", true) is { } node)
        {
            f.Problem(node, $"{f.Path}.{key} must be an http or https address, found \"{url}\"");
            return "";
        }
        return url;
    }
}
