using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Fixtures;

namespace ContentTools;

/// <summary>
/// Brings content/templates/{suv,towTruck,flatbed,passied}.json up to what the code builders in
/// tests/Fixtures make. What the builders do not make stays: the game's own components (engine
/// sound, crash sounds, the load's and the hitch's sounds), extra fields, the file's key order and,
/// when nothing differs, the whole file as it is. Values the builders set are written where the
/// file differs (numbers beyond 1e-4); components and children are matched by type and name in order.
/// </summary>
public static class TemplateWriter
{
    /// <summary>The new text of the template <paramref name="name"/>'s file, or null when it already holds everything.</summary>
    public static string? Update(string name, string? fileText)
    {
        var expected = TemplateJson.Write(VehicleTemplates.Build(name));
        if (fileText == null) return TemplateJson.ToText(expected);
        JsonNode? actual;
        try
        {
            actual = JsonNode.Parse(fileText);
        }
        catch (JsonException e)
        {
            throw new ContentException($"content/{Templates.FileOf(name)}: line {(e.LineNumber ?? 0) + 1}: bad JSON or comments ({e.Message}); fix it by hand first");
        }
        bool changed = false;
        var merged = Merge(expected, actual, ref changed);
        return changed ? TemplateJson.ToText((JsonObject)merged!) : null;
    }

    private static JsonNode? Merge(JsonNode? expected, JsonNode? actual, ref bool changed)
    {
        switch (expected)
        {
            case JsonObject eo when actual is JsonObject ao:
                foreach (var (key, ev) in eo)
                {
                    if (!ao.TryGetPropertyValue(key, out var av))
                    {
                        ao[key] = ev?.DeepClone();
                        changed = true;
                        continue;
                    }
                    var kept = key is "components" or "children" && ev is JsonArray ea && av is JsonArray aa
                        ? MergeItems(ea, aa, key == "components" ? "type" : "name", ref changed)
                        : Merge(ev, av, ref changed);
                    if (!ReferenceEquals(kept, av)) ao[key] = kept;
                }
                return ao;
            case JsonArray ea when actual is JsonArray aa && aa.Count == ea.Count:
                for (int i = 0; i < ea.Count; i++)
                {
                    var kept = Merge(ea[i], aa[i], ref changed);
                    if (!ReferenceEquals(kept, aa[i])) aa[i] = kept;
                }
                return aa;
            case JsonValue e when actual is JsonValue a && Same(e, a):
                return a;
            case null when actual is null:
                return null;
            default:
                changed = true;
                return expected?.DeepClone();
        }
    }

    private static bool Same(JsonValue e, JsonValue a)
    {
        if (e.GetValueKind() != JsonValueKind.Number || a.GetValueKind() != JsonValueKind.Number) return e.ToJsonString() == a.ToJsonString();
        double ed = Number(e), ad = Number(a);
        return Math.Abs(ed - ad) <= 1e-4 * Math.Max(1, Math.Abs(ed));
    }

    private static double Number(JsonValue v) => double.Parse(v.ToJsonString(), System.Globalization.CultureInfo.InvariantCulture);

    private static JsonArray MergeItems(JsonArray expected, JsonArray actual, string key, ref bool changed)
    {
        int from = 0;
        foreach (var item in expected)
        {
            var id = item?[key]?.GetValue<string>();
            int at = -1;
            for (int j = from; j < actual.Count; j++)
                if (actual[j]?[key] is JsonValue v && v.TryGetValue<string>(out var s) && s == id) { at = j; break; }
            if (at < 0)
            {
                // A new one goes after the last one matched, so the builder's order holds.
                actual.Insert(from, item?.DeepClone());
                changed = true;
                at = from;
            }
            else
            {
                var kept = Merge(item, actual[at], ref changed);
                if (!ReferenceEquals(kept, actual[at])) actual[at] = kept;
            }
            from = at + 1;
        }
        return actual;
    }
}
