using Engine;

namespace Desktop.Host;

/// <summary>Which addresses the host hands to the browser: absolute http and https addresses with a
/// host, in their normalised form, and none holding characters that would show it as another.</summary>
public static class WebAddress
{
    /// <summary>Null when <paramref name="url"/> may be opened, else why not.</summary>
    public static string? Problem(string? url) => Normalise(url, out var problem) is null ? problem : null;

    /// <summary>The address as it is to be opened (the parsed, normalised form, so the opener sees
    /// what was checked), or null with <paramref name="problem"/> saying why it is refused.</summary>
    public static string? Normalise(string? url, out string? problem)
    {
        problem = Check(url, out var uri);
        return problem is null ? uri!.AbsoluteUri : null;
    }

    private static string? Check(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrEmpty(url)) return "the address is empty";
        foreach (var c in url)
        {
            // Bidirectional and zero-width characters make an address read as another one.
            if (LogText.IsHidden(c)) return "the address contains control, bidirectional or zero-width characters";
            if (char.IsWhiteSpace(c)) return "the address contains blanks";
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out uri)) return "it is not an absolute address";
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return $"'{uri.Scheme}' addresses are not opened; only http and https";
        if (string.IsNullOrEmpty(uri.Host)) return "the address names no host";
        return null;
    }
}
