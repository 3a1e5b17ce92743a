using System.Text;
using System.Text.Json.Nodes;

namespace Game.Tests;

/// <summary>
/// One way of breaking a scene or template file of the game: a key deleted, a value of the wrong
/// kind, a reference to nothing, the file cut short, random bytes, huge or negative numbers. The
/// scene fuzzer plays such files in the engine; the player's tests play them in the player.
/// </summary>
public static class ContentMutation
{
    private static readonly string[] Kinds = ["delete", "wrong kind", "broken reference", "truncate", "random bytes", "huge number", "negative number"];

    /// <summary>Breaks one file of <paramref name="content"/>: which, its shipped text and what was done.</summary>
    public static (string file, string original, string mutation) Next(ContentCopy content, List<string> files, Random rng)
    {
        // The gameplay scene and the vehicles hold most of what can go wrong: they get half the cases.
        var templates = files.Where(f => f.StartsWith("templates/", StringComparison.Ordinal)).ToList();
        var file = rng.Next(2) == 0 ? files[rng.Next(files.Count)] : rng.Next(3) == 0 ? "scenes/Gameplay.json" : templates[rng.Next(templates.Count)];
        var kind = Kinds[rng.Next(Kinds.Length)];
        var original = content.Original(file);
        return (file, original, Mutate(content, file, original, kind, rng));
    }

    public static string Mutate(ContentCopy content, string file, string original, string kind, Random rng)
    {
        switch (kind)
        {
            case "truncate":
            {
                int at = rng.Next(original.Length);
                content.Write(file, original[..at]);
                return $"cut at {at} of {original.Length}";
            }
            case "random bytes":
            {
                var bytes = Encoding.UTF8.GetBytes(original);
                int count = rng.Next(1, 6);
                for (int i = 0; i < count; i++) bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
                content.Write(file, bytes);
                return $"{count} random bytes";
            }
        }
        var root = content.OriginalJson(file);
        var places = new List<(JsonNode parent, object key, JsonNode? node)>();
        Collect(root, places);
        for (int attempt = 0; attempt < 50; attempt++)
        {
            var (parent, key, node) = places[rng.Next(places.Count)];
            string where = node?.GetPath() ?? parent.GetPath() + "." + key;
            switch (kind)
            {
                case "delete" when parent is JsonObject o:
                    o.Remove((string)key);
                    content.Write(file, root);
                    return $"deleted {where}";
                case "wrong kind":
                {
                    JsonNode?[] others = [JsonValue.Create(42), JsonValue.Create("x"), JsonValue.Create(true), null, new JsonArray(), new JsonObject()];
                    var other = others[rng.Next(others.Length)];
                    if (other?.GetValueKind() == node?.GetValueKind()) continue;
                    Set(parent, key, other);
                    content.Write(file, root);
                    return $"{where} made {other?.ToJsonString() ?? "null"}";
                }
                case "broken reference" when node is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.String && key is "ref" or "template" or "type":
                    Set(parent, key, JsonValue.Create("Nowhere/Ghost"));
                    content.Write(file, root);
                    return $"{where} pointed at nothing";
                case "huge number" or "negative number" when node is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number:
                {
                    double[] values = kind == "huge number" ? [1e30, -1e30, 3e38, 1e15, 20000, 100000, 1e9] : [-1, 0, -1e9, 1e-45, -0.5];
                    var value = values[rng.Next(values.Length)];
                    Set(parent, key, JsonValue.Create(value));
                    content.Write(file, root);
                    return $"{where} set to {value}";
                }
            }
        }
        // Nothing of that kind in this file: cut it short instead.
        content.Write(file, original[..(original.Length / 2)]);
        return "cut in half";
    }

    private static void Collect(JsonNode node, List<(JsonNode, object, JsonNode?)> into)
    {
        if (node is JsonObject o)
            foreach (var (k, v) in o)
            {
                into.Add((o, k, v));
                if (v != null) Collect(v, into);
            }
        else if (node is JsonArray a)
            for (int i = 0; i < a.Count; i++)
            {
                into.Add((a, i, a[i]));
                if (a[i] is JsonNode child) Collect(child, into);
            }
    }

    private static void Set(JsonNode parent, object key, JsonNode? value)
    {
        if (parent is JsonObject o) o[(string)key] = value;
        else ((JsonArray)parent)[(int)key] = value;
    }
}
