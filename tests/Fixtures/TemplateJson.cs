/*
 * Writes a live object tree as template JSON and compares two such JSON trees. Write recurses
 * through WriteObject; each component field goes through Value, which calls itself for list items,
 * Data for nested data classes and Ref for links to objects. The tree's root is handed down all
 * the way, because links are written as name paths that start at it. Missing and MissingItems call
 * each other for the comparison and return null on a match, or text that names the first place
 * that differs. No state is kept between calls.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Fixtures;

/// <summary>
/// Writes an object tree in the template file format (docs/scene-files.md): what the code
/// builders make, so the files in content/templates can be made from them and checked against them.
/// Fields equal to a new component's own defaults are left out.
/// </summary>
public static class TemplateJson
{
    public static JsonObject Write(GameObject root) => WriteObject(root, root);

    /// <summary>Indented, with short lists of numbers kept on one line.</summary>
    public static string ToText(JsonObject node)
    {
        var text = node.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        // Only arrays made purely of numbers match; one holding strings, objects or other arrays
        // keeps its indented layout. An array spread over five lines as 0, 0.75, 0 becomes [0,
        // 0.75, 0].
        text = System.Text.RegularExpressions.Regex.Replace(text, @"\[\s*(-?[\d.eE+-]+(?:,\s*-?[\d.eE+-]+)*)\s*\]",
            m => "[" + System.Text.RegularExpressions.Regex.Replace(m.Groups[1].Value, @",\s*", ", ") + "]");
        return text + "\n";
    }

    private static JsonObject WriteObject(GameObject o, GameObject root)
    {
        var node = new JsonObject { ["name"] = o.Name };
        if (o.Tag != GameObject.Untagged) node["tag"] = o.Tag;
        if (!o.ActiveSelf) node["active"] = false;
        if (o.Layer != 0) node["layer"] = o.Layer;
        var t = o.Transform;
        if (t.LocalPosition != Vector3.Zero) node["position"] = Vec(t.LocalPosition);
        // An object's own rotation is written as three Euler angles, whereas a Quaternion field in
        // Value becomes an object with a "quaternion" key, so a reader can tell the two forms
        // apart.
        if (t.LocalRotation != Quaternion.Identity) node["rotation"] = Vec(t.LocalEulerAngles);
        if (t.LocalScale != Vector3.One) node["scale"] = Vec(t.LocalScale);
        if (o.Components.Count > 0)
        {
            var comps = new JsonArray();
            foreach (var c in o.Components)
            {
                var cn = new JsonObject { ["type"] = c.GetType().Name };
                if (c is Behaviour { Enabled: false }) cn["enabled"] = false;
                // A new instance supplies the defaults to compare with, so each component type
                // needs a public parameterless constructor.
                var fresh = Activator.CreateInstance(c.GetType())!;
                var fields = new JsonObject();
                foreach (var f in SerializedFields.Of(c.GetType()))
                {
                    var value = Value(f.GetValue(c), root);
                    var plain = Value(f.GetValue(fresh), root);
                    // The JSON forms are compared, not the raw values: arrays count as equal by
                    // content, and floats that agree after rounding are left out. A null field
                    // whose default is not null is still written, as an explicit null.
                    if (JsonNode.DeepEquals(value, plain)) continue;
                    fields[f.Name] = value;
                }
                if (fields.Count > 0) cn["fields"] = fields;
                comps.Add(cn);
            }
            node["components"] = comps;
        }
        if (t.ChildCount > 0)
        {
            var children = new JsonArray();
            foreach (var child in t.Children) children.Add(WriteObject(child.GameObject, root));
            node["children"] = children;
        }
        return node;
    }

    /// <summary>
    /// Null is taken first, so the last two arms can call GetType. A link to a Transform or another
    /// component is stored as the path of its GameObject alone. A type with no arm throws rather
    /// than being dropped silently.
    /// </summary>
    private static JsonNode? Value(object? v, GameObject root) => v switch
    {
        null => null,
        float f => JsonValue.Create(Round(f)),
        double d => JsonValue.Create(d),
        int or long or short or byte => JsonValue.Create(Convert.ToInt64(v, CultureInfo.InvariantCulture)),
        bool b => JsonValue.Create(b),
        string s => JsonValue.Create(s),
        Enum e => JsonValue.Create(e.ToString()),
        Vector2 v2 => new JsonArray(Round(v2.X), Round(v2.Y)),
        Vector3 v3 => Vec(v3),
        Quaternion q => new JsonObject { ["quaternion"] = new JsonArray(Round(q.X), Round(q.Y), Round(q.Z), Round(q.W)) },
        GameObject go => Ref(go, root),
        Transform tr => Ref(tr.GameObject, root),
        Component comp => Ref(comp.GameObject, root),
        Asset asset => JsonValue.Create(asset.Path),
        IList list => new JsonArray(list.Cast<object?>().Select(x => Value(x, root)).ToArray()),
        _ when SerializedFields.IsDataClass(v.GetType()) => Data(v, root),
        _ => throw new NotSupportedException($"no file form for {v.GetType().Name}"),
    };

    private static JsonObject Data(object v, GameObject root)
    {
        var node = new JsonObject();
        var fresh = Activator.CreateInstance(v.GetType())!;
        foreach (var f in SerializedFields.Of(v.GetType()))
        {
            var value = Value(f.GetValue(v), root);
            // Defaults are left out here too, so an item with nothing changed becomes an empty
            // object and still holds its place in a list.
            if (JsonNode.DeepEquals(value, Value(f.GetValue(fresh), root))) continue;
            node[f.Name] = value;
        }
        return node;
    }

    private static JsonObject Ref(GameObject target, GameObject root)
    {
        var parts = new List<string>();
        // Climbs to the topmost ancestor, putting each name in front, so the path reads from the
        // root down. In the tow truck, the hitch's connectedBody becomes "towTruck", and a link to
        // the frame would be "towTruck/TowFrame". The written root must itself have no parent,
        // since the first name is checked against it.
        for (var t = target.Transform; t != null; t = t.Parent) parts.Insert(0, t.GameObject.Name);
        if (parts[0] != root.Name) throw new InvalidOperationException($"{target} is outside the template");
        return new JsonObject { ["ref"] = string.Join('/', parts) };
    }

    private static JsonArray Vec(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    /// <summary>
    /// Widening a float exposes its binary error: 0.45f becomes about 0.449999988, which five
    /// decimals bring back to 0.45.
    /// </summary>
    private static double Round(float f) => Math.Round((double)f, 5);

    /// <summary>Whether <paramref name="actual"/> holds everything in <paramref name="expected"/>: objects
    /// key by key, components and children matched by type or name in order (extra ones allowed), numbers to 1e-4.</summary>
    public static string? Missing(JsonNode? expected, JsonNode? actual, string path)
    {
        switch (expected)
        {
            case null:
                return actual is null ? null : $"{path}: expected null";
            case JsonObject eo:
                if (actual is not JsonObject ao) return $"{path}: expected an object";
                foreach (var (key, ev) in eo)
                {
                    // An absent key is reported here, apart from a key that is present with a null
                    // value, which goes on to be compared. Keys found only in actual are not
                    // looked at.
                    if (!ao.TryGetPropertyValue(key, out var av)) return $"{path}.{key}: missing";
                    var problem = key is "components" or "children"
                        ? MissingItems((JsonArray)ev!, av as JsonArray, $"{path}.{key}", key == "components" ? "type" : "name")
                        : Missing(ev, av, $"{path}.{key}");
                    if (problem != null) return problem;
                }
                return null;
            case JsonArray ea:
                // Other lists, such as vectors or wheels, are matched by position, so their
                // lengths must agree.
                if (actual is not JsonArray aa || aa.Count != ea.Count) return $"{path}: expected {ea.Count} items";
                for (int i = 0; i < ea.Count; i++)
                    if (Missing(ea[i], aa[i], $"{path}[{i}]") is { } p) return p;
                return null;
            default:
                var e = (JsonValue)expected;
                if (actual is not JsonValue a) return $"{path}: expected {e}";
                // The tolerance is absolute up to 1 and relative above it: 0.45 may be off by
                // 0.0001, but 3500 by 0.35.
                if (e.TryGetValue<double>(out var ed) && a.TryGetValue<double>(out var ad))
                    return Math.Abs(ed - ad) <= 1e-4 * Math.Max(1, Math.Abs(ed)) ? null : $"{path}: expected {ed}, found {ad}";
                // Comparing JSON text keeps the kinds apart: the string "1" has quotes and so
                // differs from the number 1.
                return e.ToJsonString() == a.ToJsonString() ? null : $"{path}: expected {e.ToJsonString()}, found {a.ToJsonString()}";
        }
    }

    private static string? MissingItems(JsonArray expected, JsonArray? actual, string path, string key)
    {
        if (actual is null) return $"{path}: missing";
        int from = 0;
        for (int i = 0; i < expected.Count; i++)
        {
            var id = expected[i]![key]!.GetValue<string>();
            int at = -1;
            // The search starts after the previous match, so two BoxColliders in expected need two
            // in actual, in the same order. The first item with the right id is taken and not
            // reconsidered if its contents differ.
            for (int j = from; j < actual.Count; j++)
                if (actual[j]?[key]?.GetValue<string>() == id) { at = j; break; }
            if (at < 0) return $"{path}: no {key} '{id}' (in order)";
            if (Missing(expected[i], actual[at], $"{path}[{at}]") is { } p) return p;
            from = at + 1;
        }
        return null;
    }
}
