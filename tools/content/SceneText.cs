using System.Text.Json;

namespace ContentTools;

/// <summary>
/// Edits on a scene file's text, so that what the tools do not write keeps the layout it was
/// written in. Brackets are counted outside strings only.
/// </summary>
public static class SceneText
{
    /// <summary>The positions from <paramref name="start"/> on that lie outside strings (the quotes themselves left out).</summary>
    private static IEnumerable<int> OutsideStrings(string s, int start)
    {
        bool inString = false, escaped = false;
        for (int k = start; k < s.Length; k++)
        {
            char c = s[k];
            if (inString)
            {
                if (escaped) escaped = false;
                else if (c == '\\') escaped = true;
                else if (c == '"') inString = false;
            }
            else if (c == '"') inString = true;
            else yield return k;
        }
    }

    /// <summary>Index of the bracket closing the one at <paramref name="start"/>.</summary>
    public static int MatchBracket(string s, int start, char open, char close)
    {
        int depth = 0;
        foreach (int k in OutsideStrings(s, start))
        {
            if (s[k] == open) depth++;
            else if (s[k] == close && --depth == 0) return k;
        }
        throw new FormatException($"no '{close}' closes the '{open}' at offset {start}");
    }

    [ThreadStatic] private static string? cachedText;
    [ThreadStatic] private static int[]? cachedOpen;

    /// <summary>Index of the '{' opening the object that holds position <paramref name="i"/>.</summary>
    public static int EnclosingBrace(string s, int i)
    {
        if (!ReferenceEquals(s, cachedText))
        {
            // One pass records the innermost open brace before each position; the text is edited
            // between calls, so the record is kept for one text only.
            var open = new int[s.Length + 1];
            var stack = new Stack<int>();
            int top = -1, filled = 0;
            foreach (int k in OutsideStrings(s, 0))
            {
                while (filled <= k) open[filled++] = top;
                if (s[k] == '{') stack.Push(top = k);
                else if (s[k] == '}')
                {
                    stack.Pop();
                    top = stack.Count > 0 ? stack.Peek() : -1;
                }
            }
            while (filled <= s.Length) open[filled++] = top;
            cachedOpen = open;
            cachedText = s;
        }
        int at = cachedOpen![i];
        return at >= 0 ? at : throw new FormatException($"offset {i} is outside every object");
    }

    /// <summary><paramref name="text"/> when it is well-formed JSON; the tools check what they made before it is written.</summary>
    public static string Checked(string file, string text)
    {
        if (Problem(text, comments: false) is { } problem) throw new ContentException($"{file}: the tools made bad JSON ({problem}); nothing written");
        return text;
    }

    /// <summary>Whether the file <paramref name="file"/> is JSON with comments (hand-written files may have them);
    /// fails naming the line when it is not JSON at all, so a broken file is never taken for one with no texts.</summary>
    public static bool HasComments(string file, string text)
    {
        if (Problem(text, comments: false) == null) return false;
        if (Problem(text, comments: true) is { } problem) throw new ContentException($"{file}: bad JSON ({problem}); fix the file first");
        return true;
    }

    private static string? Problem(string text, bool comments)
    {
        try
        {
            var options = comments ? new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true } : default;
            using var _ = JsonDocument.Parse(text, options);
            return null;
        }
        catch (JsonException e)
        {
            return $"line {(e.LineNumber ?? 0) + 1}: {e.Message.Split(" LineNumber:")[0].TrimEnd('.')}";
        }
    }

    private static (int start, int end)? RootObject(string s, string name)
    {
        var key = "\n    {\n      \"name\": \"" + name + "\",";
        int i = s.IndexOf(key, StringComparison.Ordinal);
        if (i < 0) return null;
        return (i + 1, MatchBracket(s, i + 1 + 4, '{', '}') + 1);
    }

    /// <summary>Puts <paramref name="block"/> in place of the root object called <paramref name="name"/>,
    /// or, when there is none, in front of the root object <paramref name="before"/>.</summary>
    public static string ReplaceRootObject(string s, string name, string block, string? before = null)
    {
        if (RootObject(s, name) is { } at) return s[..at.start] + "    " + block + s[at.end..];
        var b = (before == null ? null : RootObject(s, before))
            ?? throw new FormatException($"no root object '{name}'{(before == null ? "" : $" nor '{before}'")} in the scene");
        return s[..b.start] + "    " + block + ",\n" + s[b.start..];
    }

    /// <summary>Puts <paramref name="array"/> in place of the level controller's "Levels" array.</summary>
    public static string ReplaceLevelRecords(string s, string array)
    {
        const string key = "            \"Levels\": [";
        int i = s.IndexOf(key, StringComparison.Ordinal);
        if (i < 0) throw new FormatException("no level records (\"Levels\": [) in the scene");
        int j = i + key.Length - 1;
        return s[..j] + array + s[(MatchBracket(s, j, '[', ']') + 1)..];
    }
}
