namespace Ironstrike.Engine.Platform;

/// <summary>Which addresses the game may hand to the desktop's opener, and in what form.</summary>
public static class UrlPolicy
{
    public static bool IsOpenable(string? address) => TryNormalize(address, out _);

    /// <summary>
    /// The address as the opener must get it: parsed, absolute, http or https, with a host. The parsed
    /// form is what was checked, so it is what is passed on: the raw text (a leading blank, a line
    /// break) could be read by an opener as something else, a local file path for one.
    /// </summary>
    public static bool TryNormalize(string? address, out string absolute)
    {
        absolute = "";
        if (string.IsNullOrWhiteSpace(address)
            || !Uri.TryCreate(address, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
            return false;
        absolute = uri.AbsoluteUri;
        return true;
    }
}
