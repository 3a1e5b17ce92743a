namespace Desktop;

/// <summary>
/// Breaks a text into lines that fit a width: at spaces between Latin words, and between any two
/// Chinese characters; a word wider than the line is broken between letters. Explicit line breaks
/// are kept. Pure, with the width of a string given by the caller, so it is tested without a window.
/// </summary>
public static class TextLayout
{
    public static List<string> Wrap(string text, float width, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
            WrapParagraph(paragraph, width, measure, lines);
        return lines;
    }

    private static void WrapParagraph(string paragraph, float width, Func<string, float> measure, List<string> lines)
    {
        var line = "";
        foreach (var token in Tokens(paragraph))
        {
            bool space = token[0] == ' ';
            var candidate = line + token;
            if (line.Length == 0 && space) continue;             // no leading spaces on a wrapped line
            if (measure(candidate) <= width) { line = candidate; continue; }
            if (space) { lines.Add(line); line = ""; continue; }  // break at the space, dropping it
            if (line.Length > 0) { lines.Add(line.TrimEnd()); line = ""; }
            if (measure(token) <= width) { line = token; continue; }
            foreach (var c in token)                              // a word wider than the line
            {
                if (line.Length > 0 && measure(line + c) > width) { lines.Add(line); line = ""; }
                line += c;
            }
        }
        lines.Add(line.TrimEnd());
    }

    /// <summary>Runs of spaces, runs of other non-CJK characters, and single CJK characters.</summary>
    private static IEnumerable<string> Tokens(string s)
    {
        int i = 0;
        while (i < s.Length)
        {
            if (IsCjk(s[i])) { yield return s[i].ToString(); i++; continue; }
            int start = i;
            bool space = s[i] == ' ';
            while (i < s.Length && !IsCjk(s[i]) && (s[i] == ' ') == space) i++;
            yield return s[start..i];
        }
    }

    public static bool IsCjk(char c) =>
        c is >= '\u2E80' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF' or >= '\u3000' and <= '\u303F';
}
