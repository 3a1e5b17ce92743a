using System.Text.Json;

namespace Engine;

/// <summary>Reading scene and template files: parsing with a located error, key checks, and the
/// one-line error format "FILE: $.json.path: problem; expected what".</summary>
internal static class SceneJson
{
    // Hand-written files: allow comments and trailing commas, nothing looser.
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads and parses a file; <paramref name="file"/> is the name used in errors.</summary>
    public static JsonElement Parse(string file, string fullPath)
    {
        string text;
        try { text = File.ReadAllText(fullPath); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new SceneLoadException($"{file}: file not found; expected it at {fullPath}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException($"{file}: cannot be read ({OneLine(e.Message)}); expected a readable file", e);
        }
        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            var what = e.Message;
            int cut = what.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut >= 0) what = what[..cut];
            throw new SceneLoadException(
                $"{file}: line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: bad JSON: {OneLine(what).TrimEnd('.')}; expected well-formed JSON", e);
        }
    }

    public static SceneLoadException Error(string file, string path, string problem, Exception? inner = null) =>
        new($"{file}: {path}: {OneLine(problem)}", inner);

    public static string OneLine(string s) => s.ReplaceLineEndings(" ");

    /// <summary>What a JSON value is, for "got ..." in errors.</summary>
    public static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
        JsonValueKind.String => $"the string \"{Short(e.GetString()!)}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string Short(string s) => s.Length <= 40 ? s : s[..37] + "...";

    /// <summary>Throws on a key that is not allowed or given twice.</summary>
    public static void CheckKeys(JsonElement obj, string file, string path, string[] allowed, string what)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw Error(file, $"{path}.{p.Name}", $"unknown key '{p.Name}' of {what}; expected one of {string.Join(", ", allowed)}");
            if (!seen.Add(p.Name))
                throw Error(file, $"{path}.{p.Name}", $"key '{p.Name}' given twice; expected each key once");
        }
    }
}
