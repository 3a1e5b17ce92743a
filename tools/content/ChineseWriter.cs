using System.Text.Json;
using System.Text.RegularExpressions;

namespace ContentTools;

/// <summary>
/// Gives every text of the scenes and templates its Chinese from tools/content/data/texts.json:
/// each Text component with a text gets an ItemTransalte right after it holding the Chinese
/// (updated when it is there already), each screen's root "Canvas" a TranslateObject_enable (the
/// language manager then gives its texts the font and swaps its pictures for the same-named Chinese
/// ones), and the level instruction, the HUD's distance label, level 5's mechanic line and the host
/// bridge's test results a LocalisedText with their English and Chinese. The files are edited as
/// text, so their own layout stays. Texts that are only numbers, texts already in Chinese and level
/// 1's tutorial (which carries its own Chinese) are left alone; files with comments hold no texts.
/// </summary>
public sealed partial class ChineseWriter(TextTables texts)
{
    [GeneratedRegex("\"name\"\\s*:\\s*\"[^\"]*\"")]
    private static partial Regex Name();

    [GeneratedRegex("\"name\"\\s*:\\s*\"Canvas\"")]
    private static partial Regex CanvasName();

    [GeneratedRegex("\"type\"\\s*:\\s*\"(Text|ItemTransalte|Canvas|TranslateObject_enable|LocalisedText)\"")]
    private static partial Regex Type();

    [GeneratedRegex(@"\A(?:[+-]?\d*[.]?\d*|[\d: ]+(km/h)?)\z")]
    private static partial Regex Numeric();

    [GeneratedRegex("[A-Za-z]")]
    private static partial Regex Latin();

    private readonly HashSet<string> tutorialTexts = [.. new TutorialPanel(texts).OwnTexts()];

    /// <summary>The scene and template files the writer goes through, relative to the root.</summary>
    public static IEnumerable<string> Files(string root) =>
        new[] { "content/scenes", "content/templates" }.SelectMany(dir =>
            Directory.GetFiles(Path.Combine(root, dir), "*.json").Select(f => dir + "/" + Path.GetFileName(f)).Order(StringComparer.Ordinal));

    /// <summary><paramref name="s"/> (the file <paramref name="file"/>) with its Chinese written in; a text with
    /// no Chinese goes into <paramref name="missing"/> and stays as it is.</summary>
    public string Apply(string file, string s, List<string> missing)
    {
        if (SceneText.HasComments(file, s)) return s;   // a physics template: no texts in those
        var comps = Components(s);
        var edits = new List<(int From, int To, string Text)>();
        for (int i = 0; i < comps.Count; i++)
        {
            var (kind, a, b) = comps[i];
            if (kind != "Text") continue;
            using var doc = JsonDocument.Parse(s[a..b]);
            var text = doc.RootElement.TryGetProperty("fields", out var f) && f.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
            if (Numeric().IsMatch(text) || !Latin().IsMatch(text) || tutorialTexts.Contains(text)) continue;
            if (!texts.Screen.TryGetValue(text, out var zh))
            {
                missing.Add($"{file}: no Chinese for {JsonLayout.Quote(text)}; add it to tools/content/data/texts.json");
                continue;
            }
            var block = "{\"type\": \"ItemTransalte\", \"fields\": {\"transstr\": " + JsonLayout.Quote(zh) + "}}";
            bool following = i + 1 < comps.Count && comps[i + 1].Kind == "ItemTransalte" && s[b..comps[i + 1].Start].Trim() == ",";
            edits.Add(following ? (comps[i + 1].Start, comps[i + 1].End, block) : (b, b, ", " + block));
        }
        foreach (var (kind, a, _) in comps)
        {
            if (kind != "Canvas") continue;
            int obj = SceneText.EnclosingBrace(s, a);   // the object whose components list holds the canvas
            if (!CanvasName().IsMatch(s[obj..a])) continue;
            int end = ComponentsEnd(s, obj);
            if (s[obj..end].Contains("TranslateObject_enable", StringComparison.Ordinal)) continue;
            edits.Add((end, end, ", {\"type\": \"TranslateObject_enable\"}"));
        }
        foreach (var (from, to, text) in edits.OrderByDescending(e => e.From))
            s = s[..from] + text + s[to..];
        if (file.EndsWith("Gameplay.json", StringComparison.Ordinal)) s = Instructions(file, s);
        if (file.EndsWith("ADManager.json", StringComparison.Ordinal))
            s = Localised(s, [("\"name\": \"Result\"", texts.TestResults)]);
        return SceneText.Checked(file, s);
    }

    /// <summary>(type, start, end) of every component of interest, in file order.</summary>
    private static List<(string Kind, int Start, int End)> Components(string s) =>
        [.. Type().Matches(s).Select(m =>
        {
            int a = SceneText.EnclosingBrace(s, m.Index);
            return (m.Groups[1].Value, a, SceneText.MatchBracket(s, a, '{', '}') + 1);
        })];

    /// <summary>Index of the ']' closing the components list of the object opening at <paramref name="obj"/>.</summary>
    private static int ComponentsEnd(string s, int obj)
    {
        int lb = s.IndexOf('[', s.IndexOf("\"components\"", obj, StringComparison.Ordinal));
        return SceneText.MatchBracket(s, lb, '[', ']');
    }

    /// <summary>The level instruction's LocalisedText (each record's English with its Chinese), the HUD
    /// objective label's (its distances) and the mechanic line's.</summary>
    private string Instructions(string file, string s)
    {
        using var doc = JsonDocument.Parse(s);
        var records = doc.RootElement.GetProperty("objects").EnumerateArray()
            .SelectMany(o => o.TryGetProperty("components", out var c) ? c.EnumerateArray() : Enumerable.Empty<JsonElement>())
            .First(c => c.GetProperty("type").GetString() == "LevelManager").GetProperty("fields").GetProperty("Levels");
        var english = records.EnumerateArray().Select(r => r.GetProperty("Instruction").GetString()!).ToList();
        var chinese = english.Select(InstructionChinese).ToList();
        var lacking = english.Select((e, n) => chinese[n] == null ? $"level {n + 1}: {JsonLayout.Quote(e)}" : null).OfType<string>().ToList();
        if (lacking.Count > 0)
            throw new ContentException($"{file}: no Chinese for the instruction of {string.Join("; ", lacking)}; add it to tools/content/data/texts.json");
        return Localised(s, [
            ("\"name\": \"InstructionText\"", english.Zip(chinese, (e, c) => (e, c!)).ToList()),
            ("\"name\": \"Label\"", texts.Distances),
            ("\"name\": \"MechanicLine\"", texts.MechanicLine),
        ]);
    }

    /// <summary>The Chinese of an instruction: its own, or its own and the weather's sentence at its end.</summary>
    private string? InstructionChinese(string e)
    {
        foreach (var (en, zh) in texts.Instructions)
            if (en == e) return zh;
        foreach (var (en, zh) in texts.WeatherNotes.Values)
        {
            if (!e.EndsWith(" " + en, StringComparison.Ordinal)) continue;
            var head = e[..^(en.Length + 1)];
            foreach (var (ien, izh) in texts.Instructions)
                if (ien == head) return izh + zh;
        }
        return null;
    }

    /// <summary>A LocalisedText with its English and Chinese on each object named in <paramref name="blocks"/>
    /// (old ones replaced). A LocalisedText on any other object was written by hand with the screen and stays.</summary>
    private static string Localised(string s, (string Target, IReadOnlyList<(string English, string Chinese)> Lines)[] blocks)
    {
        var targets = blocks.Select(b => b.Target.Replace(" ", "", StringComparison.Ordinal)).ToHashSet();
        var comps = Components(s);
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            var (kind, a, b) = comps[i];
            if (kind != "LocalisedText") continue;
            var name = Name().Match(s, SceneText.EnclosingBrace(s, a));
            if (!name.Success || !targets.Contains(name.Value.Replace(" ", "", StringComparison.Ordinal))) continue;
            int start = s.LastIndexOf(',', a - 1);
            s = s[..start] + s[b..];
        }
        foreach (var (target, lines) in blocks)
        {
            var block = "{\"type\": \"LocalisedText\", \"fields\": {\"english\": " + JsonLayout.Compact(lines.Select(l => (object?)l.English).ToList(), ascii: false)
                + ", \"chinese\": " + JsonLayout.Compact(lines.Select(l => (object?)l.Chinese).ToList(), ascii: false) + "}}";
            var at = Regex.Matches(s, Regex.Escape(target)).Select(m => m.Index).ToList();
            for (int k = at.Count - 1; k >= 0; k--)
            {
                int rb = ComponentsEnd(s, SceneText.EnclosingBrace(s, at[k]));
                s = s[..rb] + ", " + block + s[rb..];
            }
        }
        return s;
    }
}
