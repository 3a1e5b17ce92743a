namespace Desktop.Host;

/// <summary>Which addresses the host hands to the browser: absolute http and https addresses only.</summary>
public static class WebAddress
{
    /// <summary>Null when <paramref name="url"/> may be opened, else why not.</summary>
    public static string? Problem(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "the address is empty";
        foreach (var c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return "the address contains blanks or control characters";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "it is not an absolute address";
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return $"'{uri.Scheme}' addresses are not opened; only http and https";
        if (string.IsNullOrEmpty(uri.Host)) return "the address names no host";
        return null;
    }
}
