using System.Net;
using System.Net.Http;

namespace Menagerie.Game;

/// <summary>The outcome of one download: the text, or why there is none.</summary>
public readonly record struct SheetDownload(string? Text, string? Error)
{
    public bool Succeeded => Error == null;
}

/// <summary>
/// The places development mode may download from: the hosts named in the development settings, each with the
/// scheme and port it was named with; plain http only to this machine (127.0.0.1 or localhost, which stand for each
/// other). A redirect must stay inside the same set.
/// </summary>
public sealed class SheetHosts
{
    readonly HashSet<string> _authorities = new(StringComparer.OrdinalIgnoreCase);

    public SheetHosts(IEnumerable<string> addresses)
    {
        foreach (var a in addresses)
        {
            if (!SheetDownloader.IsAllowedAddress(a, out _)) continue;
            var uri = new Uri(a.Trim());
            _authorities.Add(Key(uri.Scheme, uri.Host, uri.Port));
            if (SheetDownloader.IsLoopback(uri))
                foreach (var name in LoopbackNames) _authorities.Add(Key(uri.Scheme, name, uri.Port));
        }
    }

    static readonly string[] LoopbackNames = ["127.0.0.1", "localhost", "[::1]"];

    static string Key(string scheme, string host, int port) => $"{scheme}://{host}:{port}";

    /// <summary>The hosts, for messages.</summary>
    public IReadOnlyCollection<string> Authorities => _authorities;

    /// <summary>Whether <paramref name="url"/> lies inside the set; <paramref name="reason"/> says why not.</summary>
    public bool Allows(string url, out string reason)
    {
        if (!SheetDownloader.IsAllowedAddress(url, out reason)) return false;
        var uri = new Uri(url.Trim());
        if (_authorities.Contains(Key(uri.Scheme, uri.Host, uri.Port))) return true;
        reason = $"\"{url}\" is not on a host named in the development settings ({string.Join(", ", _authorities.Order())})";
        return false;
    }
}

/// <summary>
/// Fetches the online sheets of development mode with one GET each. Only https is used, except plain http to this
/// machine (a local sheet server), and only on the hosts of <see cref="SheetHosts"/>; a failure never throws, it
/// comes back as the reason.
/// </summary>
public static class SheetDownloader
{
    /// <summary>Seconds to wait for one sheet.</summary>
    public const int TimeoutSeconds = 30;

    /// <summary>Larger answers are not sheets.</summary>
    public const int MaxBytes = 8 * 1024 * 1024;

    const int MaxRedirects = 5;

    // Redirects are followed by hand so that each address on the way is checked before it is fetched.
    static readonly Lazy<HttpClient> Client = new(() => new HttpClient(new HttpClientHandler { AllowAutoRedirect = false })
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

    internal static bool IsLoopback(Uri uri)
        => uri.IsLoopback && (uri.Host == "localhost" || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip)));

    /// <summary>
    /// Downloads one sheet as text, from inside <paramref name="hosts"/> only; redirects are followed only to
    /// addresses inside the set.
    /// </summary>
    public static async Task<SheetDownload> Download(string url, SheetHosts hosts)
    {
        if (!hosts.Allows(url, out var reason)) return new(null, reason);
        try
        {
            var address = new Uri(url.Trim());
            for (var hop = 0; ; hop++)
            {
                using var response = await Client.Value.GetAsync(address, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false);
                var status = (int)response.StatusCode;
                if (status is >= 300 and < 400 && response.Headers.Location is { } location)
                {
                    if (hop >= MaxRedirects) return new(null, $"more than {MaxRedirects} redirects");
                    address = location.IsAbsoluteUri ? location : new Uri(address, location);
                    if (!hosts.Allows(address.ToString(), out var redirect)) return new(null, $"redirected to a refused address: {redirect}");
                    continue;
                }
                if (!response.IsSuccessStatusCode)
                    return new(null, $"the server answered {status} {response.ReasonPhrase}");
                var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                if (string.IsNullOrWhiteSpace(text)) return new(null, "the answer was empty");
                return new(text, null);
            }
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
