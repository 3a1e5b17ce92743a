namespace ContentTools;

/// <summary>
/// Edits on a scene file's text, so that what the tools do not write keeps the layout it was
/// written in. Brackets are counted outside strings only.
/// </summary>
public static class SceneText
{
    /// <summary>Index of the bracket closing the one at <paramref name="start"/>.</summary>
    public static int MatchBracket(string s, int start, char open, char close)
    {
        int depth = 0;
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
            else if (c == open) depth++;
            else if (c == close && --depth == 0) return k;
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
            bool inString = false, escaped = false;
            for (int k = 0; k < s.Length; k++)
            {
                open[k] = stack.Count > 0 ? stack.Peek() : -1;
                char c = s[k];
                if (inString)
                {
                    if (escaped) escaped = false;
                    else if (c == '\\') escaped = true;
                    else if (c == '"') inString = false;
                }
                else if (c == '"') inString = true;
                else if (c == '{') stack.Push(k);
                else if (c == '}') stack.Pop();
            }
            open[s.Length] = stack.Count > 0 ? stack.Peek() : -1;
            cachedOpen = open;
            cachedText = s;
        }
        int at = cachedOpen![i];
        return at >= 0 ? at : throw new FormatException($"offset {i} is outside every object");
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
