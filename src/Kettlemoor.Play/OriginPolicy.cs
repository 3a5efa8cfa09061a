namespace Kettlemoor.Play;

/// <summary>
/// Which pages may open the game's WebSocket: only the game's own page. The page's origin must be this server as
/// the request names it ("http://" + Host, on the server's own port), and that host must be an IP address or
/// "localhost" — a page of any other site has another origin, and one that re-points its own name at this machine
/// still carries that name, so neither can take the game's input.
/// </summary>
public static class OriginPolicy
{
    public static bool Allows(string? origin, string? host, int serverPort)
    {
        if (string.IsNullOrEmpty(origin) || string.IsNullOrEmpty(host)) return false;
        if (!string.Equals(origin, "http://" + host, StringComparison.OrdinalIgnoreCase)) return false;
        if (!Uri.TryCreate(origin, UriKind.Absolute, out var uri) || uri.Port != serverPort) return false;
        if (uri.AbsolutePath != "/" || uri.Query.Length > 0 || uri.UserInfo.Length > 0) return false;
        return uri.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6
               || string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase);
    }
}
