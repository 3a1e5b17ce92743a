/*
 * Loads both JSON data files into one immutable set of tables that the content tools look texts up
 * in. Load parses each file once with Read, then Child, Dict, Pairs, Pair and Message pick out the
 * sections and check their shape as they go. A missing section or a value of the wrong kind ends
 * in a ContentException naming the file and the path inside it, which the content program prints
 * before exiting with 1. Loading comes before the first tool runs, so such an error leaves the
 * scenes and templates untouched.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ContentTools;

/// <summary>
/// The game's texts the tools write into the scene files, read from tools/content/data: texts.json
/// (every fixed text of the screens with its Chinese, the places the road signs name, each level's
/// instruction in both languages, the weather's sentences, the texts code sets at run time) and
/// tutorial.json (level 1's tutorial messages, their fixed words' Chinese and the pictures of the
/// default bindings). Lists keep the files' order: the scene's blocks are written in it.
/// </summary>
public sealed class TextTables
{
    public required IReadOnlyDictionary<string, string> Screen { get; init; }
    public required IReadOnlyDictionary<string, string> Places { get; init; }
    /// <summary>
    /// Taken from a JSON array, so an entry's position is its only identity; moving one moves its
    /// text to another position.
    /// </summary>
    public required IReadOnlyList<(string English, string Chinese)> Instructions { get; init; }
    /// <summary>By precipitation ("Rain", "Snow"): the sentence added to a level's instruction.</summary>
    public required IReadOnlyDictionary<string, (string English, string Chinese)> WeatherNotes { get; init; }
    public required IReadOnlyList<(string English, string Chinese)> MechanicLine { get; init; }
    /// <summary>The HUD's distance labels, "{0}" for the metres.</summary>
    public required IReadOnlyList<(string English, string Chinese)> Distances { get; init; }
    public required IReadOnlyList<(string English, string Chinese)> TestResults { get; init; }
    /// <summary>
    /// Position numbers the messages: the first becomes "Message1" with a title starting "1/N", and
    /// its dismiss button passes 1. Reordering the file renumbers them all.
    /// </summary>
    public required IReadOnlyList<TutorialMessage> Tutorial { get; init; }
    /// <summary>
    /// Looked up by exact English text when the panel is built. A label without an entry stops the
    /// run, and "OK" must be here because the dismiss button indexes it directly.
    /// </summary>
    public required IReadOnlyDictionary<string, string> TutorialWords { get; init; }
    /// <summary>
    /// The key is the whole picture name, as in "key:ACTION:SLOT". With no entry, the panel writes
    /// that picture without a sprite and fully transparent.
    /// </summary>
    public required IReadOnlyDictionary<string, string> DefaultArt { get; init; }

    public static TextTables Load(string root)
    {
        var texts = Read(root, "tools/content/data/texts.json");
        var tutorial = Read(root, "tools/content/data/tutorial.json");
        return new TextTables
        {
            Screen = Dict(texts.file, texts.node, "texts"),
            Places = Dict(texts.file, texts.node, "places"),
            Instructions = Child<JsonArray>(texts.file, texts.node, "instructions").Select((n, i) => Pair(texts.file, n, $"instructions[{i}]")).ToList(),
            WeatherNotes = Child<JsonObject>(texts.file, texts.node, "weatherNotes").ToDictionary(e => e.Key, e => Pair(texts.file, e.Value, $"weatherNotes.{e.Key}")),
            MechanicLine = Pairs(texts.file, texts.node, "mechanicLine"),
            Distances = Pairs(texts.file, texts.node, "distances"),
            TestResults = Pairs(texts.file, texts.node, "testResults"),
            Tutorial = Child<JsonArray>(tutorial.file, tutorial.node, "messages").Select((n, i) => Message(tutorial.file, n, $"messages[{i}]")).ToList(),
            TutorialWords = Dict(tutorial.file, tutorial.node, "words"),
            DefaultArt = Dict(tutorial.file, tutorial.node, "defaultArt"),
        };
    }

    private static (string file, JsonObject node) Read(string root, string file)
    {
        try
        {
            // A file holding a list, a plain value or a bare null parses, but is refused here
            // because every section is looked up by name. Comments and trailing commas are refused
            // by the parser's default options.
            return (file, JsonNode.Parse(File.ReadAllText(Path.Combine(root, file))) as JsonObject ?? throw new ContentException($"{file}: expected an object"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{file}: cannot be read ({e.Message})");
        }
        catch (JsonException e)
        {
            throw new ContentException($"{file}: line {(e.LineNumber ?? 0) + 1}: bad JSON: {e.Message}");
        }
    }

    /// <summary>
    /// The cast gives null both for an absent key and for a value of another kind, so one message
    /// covers both cases.
    /// </summary>
    private static T Child<T>(string file, JsonNode? node, string key) where T : JsonNode =>
        node?[key] as T ?? throw new ContentException($"{file}: \"{key}\" is missing or not {(typeof(T) == typeof(JsonArray) ? "a list" : "an object")}");

    /// <summary>
    /// A number, a JSON null and an absent value are all refused, while an empty string passes.
    /// </summary>
    private static string Str(string file, JsonNode? node, string path) =>
        node is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw new ContentException($"{file}: {path}: expected a string");

    /// <summary>
    /// Keys compare ordinally, so a lookup must match case, spaces and punctuation exactly.
    /// </summary>
    private static Dictionary<string, string> Dict(string file, JsonObject node, string key)
    {
        // Insertion order is kept by Dictionary as long as nothing is removed.
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in Child<JsonObject>(file, node, key)) d[k] = Str(file, v, $"{key}.{k}");
        return d;
    }

    /// <summary>
    /// For sections written as an object of English keys and Chinese values; a list of pairs keeps
    /// their order explicit.
    /// </summary>
    private static List<(string, string)> Pairs(string file, JsonObject node, string key) =>
        [.. Child<JsonObject>(file, node, key).Select(e => (e.Key, Str(file, e.Value, $"{key}.{e.Key}")))];

    private static (string, string) Pair(string file, JsonNode? node, string path) =>
        (Str(file, node?["english"], path + ".english"), Str(file, node?["chinese"], path + ".chinese"));

    private static TutorialMessage Message(string file, JsonNode? n, string path)
    {
        // An absent key and an explicit null both count as not given; a value that is there must
        // still be a string.
        string? Optional(string key) => n?[key] is null ? null : Str(file, n[key], $"{path}.{key}");
        var rows = Child<JsonArray>(file, n, "rows").Select((r, i) => (
            Str(file, r?["label"], $"{path}.rows[{i}].label"),
            (IReadOnlyList<string>)Child<JsonArray>(file, r, "pictures").Select((p, j) => Str(file, p, $"{path}.rows[{i}].pictures[{j}]")).ToList())).ToList();
        // TutorialPanel sizes the rows by the first picture of the first row, so an empty list
        // would fail there with an index error that names no file.
        if (rows.Count == 0 || rows.Any(r => r.Item2.Count == 0)) throw new ContentException($"{file}: {path}: every message needs rows of pictures");
        // The two tests differ only when exactly one of the pair is given. The panel adds the
        // rebinding component on the English one alone and writes both languages into it.
        if ((Optional("boundText") == null) != (Optional("boundTextChinese") == null))
            throw new ContentException($"{file}: {path}: boundText and boundTextChinese go together");
        return new TutorialMessage(Str(file, n?["title"], path + ".title"), Str(file, n?["titleChinese"], path + ".titleChinese"),
            Str(file, n?["text"], path + ".text"), Str(file, n?["textChinese"], path + ".textChinese"),
            Optional("boundText"), Optional("boundTextChinese"), rows);
    }
}
