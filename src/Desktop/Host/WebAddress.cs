using System.Globalization;
using System.Text;
using Engine;

namespace Desktop.Host;

/// <summary>Which addresses the host hands to the browser: absolute http and https addresses with a
/// host, in their normalised form, and none holding characters that would show it as another.
/// <para>The normalised form percent-encodes every character outside RFC 3986's unreserved and
/// reserved sets, and also ', (, ) and $, so an opener that hands the address on to a shell
/// cannot run anything from it. An address with user info (https://a.com@b.example/ opens
/// b.example) is refused, and so is a host with a label that is not plain ASCII or is written
/// in punycode (xn--), which covers every host mixing scripts; the log names the punycode form.</para></summary>
public static class WebAddress
{
    // Reserved characters kept as they are; ', (, ), $ are reserved too but go encoded.
    private const string KeptReserved = ":/?#[]@!&*+,;=";

    /// <summary>Null when <paramref name="url"/> may be opened, else why not.</summary>
    public static string? Problem(string? url) => Normalise(url, out var problem) is null ? problem : null;

    /// <summary>The address as it is to be opened (the parsed, normalised form, so the opener sees
    /// what was checked), or null with <paramref name="problem"/> saying why it is refused.</summary>
    public static string? Normalise(string? url, out string? problem)
    {
        problem = Check(url, out var uri);
        return problem is null ? Encode(uri!.GetLeftPart(UriPartial.Authority) + uri.PathAndQuery + uri.Fragment) : null;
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
        if (uri.UserInfo.Length > 0) return "the address carries user info before its host, which hides the host it opens";
        if (HostProblem(uri) is string host) return host;
        return null;
    }

    /// <summary>International names are refused rather than shown: in look-alike letters (a Cyrillic
    /// 'а' for 'a') one reads as another host, and the player has no way to tell.</summary>
    private static string? HostProblem(Uri uri)
    {
        var ascii = uri.IdnHost;
        foreach (var label in ascii.Split('.'))
        {
            if (label.StartsWith("xn--", StringComparison.OrdinalIgnoreCase))
                return $"the host is an international name ({ascii}); only plain ASCII hosts are opened";
        }
        return null;
    }

    /// <summary>Percent-encodes what RFC 3986 does not allow as it is, and ', (, ), $; a '%' that
    /// starts no escape is encoded too.</summary>
    internal static string Encode(string address)
    {
        var sb = new StringBuilder(address.Length);
        for (int i = 0; i < address.Length; i++)
        {
            char c = address[i];
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~' || KeptReserved.Contains(c)
                || (c == '%' && i + 2 < address.Length && char.IsAsciiHexDigit(address[i + 1]) && char.IsAsciiHexDigit(address[i + 2])))
            {
                sb.Append(c);
                continue;
            }
            int length = char.IsSurrogatePair(address, i) ? 2 : 1;
            foreach (var b in Encoding.UTF8.GetBytes(address.Substring(i, length))) sb.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
            i += length - 1;
        }
        return sb.ToString();
    }
}
