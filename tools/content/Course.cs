namespace ContentTools;

/// <summary>The pieces every generated object is made of: objects, components and their fields, in
/// the scene file's key order.</summary>
public static class Course
{
    /// <summary>What a vehicle carries or tows sits on this layer, which the follow camera sees through
    /// (its obstacle mask in the scene leaves it out), so a load close behind the cab never blocks the view.</summary>
    public const int CargoLayer = 8;

    public static List<object?> List(params Num[] values) => [.. values.Select(v => (object?)v)];

    public static List<object?> List(params object?[] values) => [.. values];

    public static Map Comp(string type, params (string Key, object? Value)[] fields)
    {
        var c = new Map { ["type"] = type };
        if (fields.Length > 0)
        {
            var f = new Map();
            foreach (var (k, v) in fields) f[k] = v;
            c["fields"] = f;
        }
        return c;
    }

    public static Map Obj(string name, Num[]? pos = null, string? tag = null, IEnumerable<Map>? comps = null, IEnumerable<Map>? children = null,
        Num[]? rot = null, bool? active = null, string? template = null, int? layer = null)
    {
        var o = new Map();
        if (!string.IsNullOrEmpty(template)) o["template"] = template;
        o["name"] = name;
        if (!string.IsNullOrEmpty(tag)) o["tag"] = tag;
        if (active != null) o["active"] = active.Value;
        if (layer != null) o["layer"] = layer.Value;
        if (pos != null) o["position"] = List(pos.Select(v => v.Round(2)).ToArray());
        if (rot != null) o["rotation"] = List(rot);
        var c = comps?.Cast<object?>().ToList();
        if (c is { Count: > 0 }) o["components"] = c;
        var k = children?.Cast<object?>().ToList();
        if (k is { Count: > 0 }) o["children"] = k;
        return o;
    }

    public static Map Ref(string path) => new() { ["ref"] = path };

    /// <summary>Put on the ground at load, <paramref name="h"/> above it.</summary>
    public static Map Ground(Num h) => Comp("OnGround", ("height", h));

    public static Map Trigger(Num[] size, Num[]? center = null) =>
        center == null ? Comp("BoxCollider", ("IsTrigger", true), ("size", List(size)))
                       : Comp("BoxCollider", ("IsTrigger", true), ("size", List(size)), ("center", List(center)));

    public static Map MeshRenderer(params (string Key, object? Value)[] fields) => Comp("MeshRenderer", fields);

    /// <summary>The turn about Y (degrees) that points forward (-Z) along (<paramref name="dx"/>, <paramref name="dz"/>).</summary>
    public static Num YawTo(double dx, double dz) => Num.RoundTo(Degrees(Math.Atan2(-dx, -dz)), 1);

    public static double Degrees(double radians) => radians * (180.0 / Math.PI);

    public static double Radians(double degrees) => degrees * (Math.PI / 180.0);
}
