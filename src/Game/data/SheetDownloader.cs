using System.Net;
using System.Net.Http;

namespace Menagerie.Game;

/// <summary>The outcome of one download: the text, or why there is none.</summary>
public readonly record struct SheetDownload(string? Text, string? Error)
{
    public bool Succeeded => Error == null;
}

/// <summary>
/// Fetches the online sheets of development mode with one GET each. Only https is used, except plain http to this
/// machine (a local sheet server); a failure never throws, it comes back as the reason.
/// </summary>
public static class SheetDownloader
{
    /// <summary>Seconds to wait for one sheet.</summary>
    public const int TimeoutSeconds = 30;

    /// <summary>Larger answers are not sheets.</summary>
    public const int MaxBytes = 8 * 1024 * 1024;

    static readonly Lazy<HttpClient> Client = new(() => new HttpClient(new HttpClientHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 5 })
    {
        Timeout = TimeSpan.FromSeconds(TimeoutSeconds),
        MaxResponseContentBufferSize = MaxBytes,
    });

    /// <summary>Whether an address may be fetched; <paramref name="reason"/> says why not.</summary>
    public static bool IsAllowedAddress(string url, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "no address is set";
            return false;
        }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri))
        {
            reason = $"\"{url}\" is not an absolute web address";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri)) return true;
        reason = uri.Scheme == Uri.UriSchemeHttp
            ? $"\"{url}\" uses plain http, which is only allowed to this machine (127.0.0.1 or localhost); use https"
            : $"\"{url}\" is not an https address";
        return false;
    }

    static bool IsLoopback(Uri uri)
        => uri.IsLoopback && (uri.Host == "localhost" || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip)));

    /// <summary>Downloads one sheet as text.</summary>
    public static async Task<SheetDownload> Download(string url)
    {
        if (!IsAllowedAddress(url, out var reason)) return new(null, reason);
        try
        {
            using var response = await Client.Value.GetAsync(url.Trim(), HttpCompletionOption.ResponseContentRead).ConfigureAwait(false);
            var final = response.RequestMessage?.RequestUri?.ToString() ?? url;
            if (!IsAllowedAddress(final, out var redirect)) return new(null, $"redirected to a refused address: {redirect}");
            if (!response.IsSuccessStatusCode)
                return new(null, $"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            if (string.IsNullOrWhiteSpace(text)) return new(null, "the answer was empty");
            return new(text, null);
        }
        catch (TaskCanceledException)
        {
            return new(null, $"no answer within {TimeoutSeconds} s");
        }
        catch (HttpRequestException e)
        {
            return new(null, e.Message);
        }
        catch (InvalidOperationException e)
        {
            return new(null, e.Message);
        }
    }
}
