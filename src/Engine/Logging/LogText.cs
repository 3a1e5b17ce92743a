using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Text from outside (arguments, files) made safe to show on a terminal: control characters,
/// bidirectional overrides and zero-width characters are written as escapes, so a crafted value
/// cannot move the cursor, recolour the terminal or hide what it says.
/// </summary>
public static class LogText
{
    /// <summary>Whether <paramref name="c"/> changes how text around it shows without being seen itself.</summary>
    public static bool IsHidden(char c) =>
        char.IsControl(c)
        || c is >= '\u200B' and <= '\u200F'     // zero-width space, joiners, direction marks
        || c is >= '\u202A' and <= '\u202E'     // bidirectional embeddings and overrides
        || c is >= '\u2060' and <= '\u2064'     // word joiner, invisible operators
        || c is >= '\u2066' and <= '\u2069'     // bidirectional isolates
        || c is '\uFEFF' or '\u061C' or '\u180E';

    public static bool HasHidden(string s)
    {
        foreach (var c in s) if (IsHidden(c)) return true;
        return false;
    }

    public static string Escape(string s)
    {
        if (!HasHidden(s)) return s;
        var sb = new StringBuilder(s.Length + 8);
        foreach (var c in s)
        {
            if (!IsHidden(c)) sb.Append(c);
            else if (c < 0x100) sb.Append("\\x").Append(((int)c).ToString("x2", CultureInfo.InvariantCulture));
            else sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
