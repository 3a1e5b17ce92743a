using System.Globalization;
using System.Text;

namespace Engine;

public static class UrlEscape
{
    /// <summary>Escapes a string for a URL query: letters, digits and "-_.~" stay, the rest becomes %XX of its UTF-8 bytes.</summary>
    public static string Escape(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var b in Encoding.UTF8.GetBytes(s))
        {
            char c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '~') sb.Append(c);
            else sb.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    public static string Unescape(string s) => Uri.UnescapeDataString(s);
}
