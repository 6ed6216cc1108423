using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace FourSides.Collector.Dashboard;

/// <summary>
/// The collector's token check. Without a token every request is taken (the collector then listens on loopback
/// only). With one, every request must carry it: as "Authorization: Bearer TOKEN", as the header
/// "X-Collector-Token", as the query parameter "token" (the form a browser's address bar and the game's endpoint
/// setting can carry), or as the cookie the collector sets when the page is opened with the parameter, so the
/// page's own files and API calls carry it without showing it again. The token is compared in constant time and
/// never written to the console.
/// </summary>
public sealed class AccessGuard
{
    public const string TokenParameter = "token";
    public const string HeaderName = "X-Collector-Token";
    public const string CookieName = "collector_token";

    private readonly byte[]? _token;

    public AccessGuard(string? token)
    {
        if (token != null && !IsValidToken(token)) throw new ArgumentException(TokenRule, nameof(token));
        _token = token == null ? null : Encoding.UTF8.GetBytes(token);
    }

    public const string TokenRule = "A token is letters, digits and . _ ~ - (it travels in addresses as it is), at least 8 of them.";

    /// <summary>Letters, digits and the characters an address carries unchanged, so that ?token= works as typed.</summary>
    public static bool IsValidToken(string token) =>
        token.Length >= 8 && token.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '~' or '-');

    public bool Required => _token != null;

    /// <summary>True when the request may be served; <paramref name="viaQuery"/> tells that it came in the address.</summary>
    public bool Allows(HttpListenerRequest request, out bool viaQuery)
    {
        viaQuery = false;
        if (_token == null) return true;
        var auth = request.Headers["Authorization"];
        if (auth != null && auth.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) && Matches(auth["Bearer ".Length..].Trim())) return true;
        if (Matches(request.Headers[HeaderName])) return true;
        var cookie = request.Cookies[CookieName];
        if (cookie != null && Matches(cookie.Value)) return true;
        if (Matches(request.QueryString[TokenParameter])) { viaQuery = true; return true; }
        return false;
    }

    /// <summary>The cookie that lets the page's later requests through.</summary>
    public string CookieHeader(string value) => $"{CookieName}={value}; Path=/; HttpOnly; SameSite=Strict";

    private bool Matches(string? given) =>
        given != null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), _token);
}
