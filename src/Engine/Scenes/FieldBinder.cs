/*
 * Walks a JSON object property by property and, for each one, finds the field by reflection,
 * converts the value, checks its limits and only then stores it. Convert picks a branch by the
 * field's type; it returns to itself through Item for list entries and to BindFields for nested
 * data classes, so the JSON path grows with the depth. References, templates, float reading and
 * error building go through the owning ObjectTreeBuilder. The first bad value throws, and fields
 * set before it keep their new values. Two static caches share reflection results between
 * instances.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Sets component and data-class fields from JSON values, by the fields' exact code names
/// (<see cref="SerializedFields"/>). Each field type takes one JSON shape; anything else is an
/// error naming the JSON path and the shape the field takes.
/// </summary>
internal sealed class FieldBinder(ObjectTreeBuilder owner)
{
    /// <summary>
    /// The closed Load method for each asset type. A null entry records a type that Load cannot be
    /// closed over, so that answer is cached too.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, MethodInfo?> AssetLoaders = new();

    /// <summary>
    /// The caller must pass a JSON object, since enumerating anything else throws without a located
    /// error. Fields the JSON leaves out keep the value the target already has.
    /// </summary>
    public void BindFields(object target, JsonElement fields, string path)
    {
        var type = target.GetType();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in fields.EnumerateObject())
        {
            var fpath = $"{path}.{p.Name}";
            // JSON itself permits repeated names and the enumeration yields each of them, so
            // without this set the last one would silently win.
            if (!seen.Add(p.Name)) throw owner.Error(fpath, $"field '{p.Name}' given twice; expected each field once");
            var f = SerializedFields.Find(type, p.Name);
            if (f is null)
            {
                var names = SerializedFields.Of(type).Select(x => x.Name).ToList();
                throw owner.Error(fpath, $"unknown field '{p.Name}' of {TypeName(type)}; expected one of its public or [SerializeField] fields"
                    + (names.Count == 0 ? " (it has none)" : $" ({string.Join(", ", names)})"));
            }
            // The present value goes along so that a nested data class can be filled in place,
            // keeping the defaults its owner gave it.
            var value = Convert(p.Value, f.FieldType, fpath, f.GetValue(target));
            // Runs on the converted value and before SetValue, so an out-of-range number never
            // reaches the field.
            CheckLimits(f, value, fpath, p.Value);
            f.SetValue(target, value);
        }
    }

    /// <summary>
    /// Limits per field, read from its attributes once. The own flag tells a declared range from
    /// the default one, which CheckValue needs for integers.
    /// </summary>
    private static readonly ConcurrentDictionary<FieldInfo, (double min, double max, bool own, int count)> Limits = new();

    /// <summary>Numbers within the field's <see cref="ValueRangeAttribute"/> (else ±1e9), arrays and
    /// lists within its <see cref="MaxCountAttribute"/>: a value that would hang the game or break
    /// the physics is a load error naming the field, never a crash later.</summary>
    private void CheckLimits(FieldInfo f, object? value, string path, JsonElement given)
    {
        var (min, max, own, count) = Limits.GetOrAdd(f, static f =>
        {
            var r = f.GetCustomAttribute<ValueRangeAttribute>();
            var c = f.GetCustomAttribute<MaxCountAttribute>();
            return (r?.Min ?? -ValueRangeAttribute.DefaultLimit, r?.Max ?? ValueRangeAttribute.DefaultLimit, r != null, c?.Max ?? MaxCountAttribute.DefaultLimit);
        });
        // A single number shows as the file wrote it (1e-45, not the float it rounds to).
        CheckValue(value, path, min, max, own, count, given.ValueKind == JsonValueKind.Number && given.TryGetDouble(out var d) ? Number(d) : null);
    }

    /// <summary>
    /// Values of other types, null included, match no case and pass. A nested data class needs none
    /// here, because its own BindFields call has already checked its fields. A nullable field
    /// arrives boxed as its plain value, so it meets the same cases.
    /// </summary>
    private void CheckValue(object? value, string path, double min, double max, bool own, int count, string? shown = null)
    {
        switch (value)
        {
            case float x: InRange(x, path, min, max, shown); break;
            case double x: InRange(x, path, min, max, shown); break;
            // Integers are held to a range only when the field declares one: without the attribute
            // an int of 2000000000 loads, while a float of that size is refused by the default
            // limit.
            case int x when own: InRange(x, path, min, max, shown); break;
            case long x when own: InRange(x, path, min, max, shown); break;
            // Each component is held to the same range and reported by its index, so a bad Y in
            // $.size is named as $.size[1].
            case Vector2 v: InRange(v.X, path + "[0]", min, max); InRange(v.Y, path + "[1]", min, max); break;
            case Vector3 v: InRange(v.X, path + "[0]", min, max); InRange(v.Y, path + "[1]", min, max); InRange(v.Z, path + "[2]", min, max); break;
            case Vector4 v:
                InRange(v.X, path + "[0]", min, max); InRange(v.Y, path + "[1]", min, max);
                InRange(v.Z, path + "[2]", min, max); InRange(v.W, path + "[3]", min, max);
                break;
            // Arrays and List<T> both arrive here, already converted. The count limit applies to
            // the list and the number range to each entry; entries of other kinds, such as data
            // classes, are passed over.
            case IList list:
                if (list.Count > count) throw owner.Error(path, $"{list.Count} items are too many; expected at most {count}");
                for (int i = 0; i < list.Count; i++)
                    if (list[i] is float or double or int or long or Vector2 or Vector3 or Vector4)
                        CheckValue(list[i], $"{path}[{i}]", min, max, own, count);
                break;
        }
    }

    private void InRange(double x, string path, double min, double max, string? shown = null)
    {
        // Both ends are allowed. Written as a test for being inside, it also refuses NaN, for
        // which every comparison is false.
        if (x >= min && x <= max) return;
        throw owner.Error(path, $"{shown ?? Number(x)} is out of range; expected a number from {Number(min)} to {Number(max)}");
    }

    /// <summary>A bound or value as people write it: 1000000, 0.001, 1e+9, 1e-45.</summary>
    public static string Number(double x)
    {
        // Plain notation is used only when four decimals lose nothing: 0.001 stays as it is, but
        // 1e-45 would round to 0 and goes on to the general format.
        if (Math.Abs(x) < 1e7 && x == Math.Round(x, 4)) return x.ToString("0.####", CultureInfo.InvariantCulture);
        var g = x.ToString("G6", CultureInfo.InvariantCulture);
        int e = g.IndexOf('E');
        // Drops the exponent's leading zeros and keeps its sign: 1000000000 formats as 1E+09 and
        // comes out as 1e+9.
        return e < 0 ? g : $"{g[..e]}e{g[e + 1]}{g[(e + 2)..].TrimStart('0')}";
    }

    /// <summary>The value of <paramref name="v"/> for a field of type <paramref name="t"/>; a data class
    /// given as an object is written into <paramref name="current"/> when there is one.</summary>
    private object? Convert(JsonElement v, Type t, string path, object? current)
    {
        var underlying = Nullable.GetUnderlyingType(t);
        // Handled before the type branches, so null clears a string, asset, list, reference or
        // nullable field, while a plain float or bool refuses it.
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (!t.IsValueType || underlying != null) return null;
            throw Fail(v, t, path);
        }
        // From here a nullable field takes the same JSON as its underlying type; reflection
        // accepts the boxed plain value when the field is set.
        if (underlying != null) t = underlying;

        if (t == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Fail(v, t, path);
        if (t == typeof(bool)) return owner.Bool(v, path);
        if (t == typeof(float)) return owner.Float(v, path);
        if (t == typeof(double))
            return v.ValueKind == JsonValueKind.Number ? v.GetDouble() : throw Fail(v, t, path);
        if (IsInteger(t)) return Integer(v, t, path);
        if (t.IsEnum)
        {
            // The name check comes first because Enum.Parse would also accept digits such as "3"
            // or a comma-separated combination.
            if (v.ValueKind == JsonValueKind.String && Enum.GetNames(t).Contains(v.GetString(), StringComparer.Ordinal))
                return Enum.Parse(t, v.GetString()!, ignoreCase: false);
            throw Fail(v, t, path);
        }
        if (t == typeof(Vector2)) { var f = owner.Floats(v, path, 2, Describe(t)); return new Vector2(f[0], f[1]); }
        if (t == typeof(Vector3)) return owner.Vector3Of(v, path);
        if (t == typeof(Vector4)) { var f = owner.Floats(v, path, 4, Describe(t)); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (t == typeof(Quaternion)) return owner.RotationOf(v, path);
        if (t == typeof(Color)) return ColorOf(v, path);
        if (t == typeof(Rect)) { var f = owner.Floats(v, path, 4, Describe(t)); return new Rect(f[0], f[1], f[2], f[3]); }

        if (t.IsArray && t.GetArrayRank() == 1)
        {
            if (v.ValueKind != JsonValueKind.Array) throw Fail(v, t, path);
            var et = t.GetElementType()!;
            // The new array replaces the field's present one whole; entries are not merged with
            // its defaults.
            var arr = Array.CreateInstance(et, v.GetArrayLength());
            int i = 0;
            foreach (var x in v.EnumerateArray()) { arr.SetValue(Item(x, et, $"{path}[{i}]"), i); i++; }
            return arr;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (v.ValueKind != JsonValueKind.Array) throw Fail(v, t, path);
            var et = t.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(t)!;
            int i = 0;
            foreach (var x in v.EnumerateArray()) list.Add(Item(x, et, $"{path}[{i++}]"));
            return list;
        }

        if (t == typeof(GameObject)) return ObjectOf(v, t, path, allowTemplate: true);
        if (t == typeof(Transform)) return ObjectOf(v, t, path, allowTemplate: false).Transform;
        if (typeof(Component).IsAssignableFrom(t))
        {
            var obj = ObjectOf(v, t, path, allowTemplate: false);
            return obj.GetComponent(t) ?? throw owner.Error(path, $"'{obj.Transform.Path}' has no {TypeName(t)}; expected a reference to an object that has one");
        }
        if (typeof(Asset).IsAssignableFrom(t)) return AssetOf(v, t, path);
        if (SerializedFields.IsDataClass(t))
        {
            if (v.ValueKind != JsonValueKind.Object) throw Fail(v, t, path);
            // List entries come with no current value and so get a fresh instance; a field that
            // already holds one is written into, which changes that object itself.
            var target = current ?? Activator.CreateInstance(t)!;
            BindFields(target, v, path);
            return target;
        }
        throw owner.Error(path, $"a field of type {TypeName(t)} cannot be set from a file; expected a number, bool, string, enum, vector, "
            + "quaternion, colour, rect, array or list of those, [Serializable] class, object, transform or component reference, or asset");
    }

    /// <summary>One entry of an array or list. Components walk their lists without asking each entry
    /// whether it is there (a vehicle's wheels), so a null entry is a load error, not a fault at play.</summary>
    private object? Item(JsonElement x, Type t, string path) =>
        x.ValueKind == JsonValueKind.Null ? throw owner.Error(path, $"null in a list; expected {Describe(t)}") : Convert(x, t, path, null);

    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
        || t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong);

    /// <summary>
    /// Reads the number as a long, then as a ulong for values above the long range, and narrows it
    /// to the field's type. For a byte field 200 passes, 300 overflows in ChangeType, and 1.5 reads
    /// as neither; the last two end in the same error.
    /// </summary>
    private object Integer(JsonElement v, Type t, string path)
    {
        if (v.ValueKind == JsonValueKind.Number)
        {
            try
            {
                if (v.TryGetInt64(out var l)) return System.Convert.ChangeType(l, t, CultureInfo.InvariantCulture);
                if (v.TryGetUInt64(out var u)) return System.Convert.ChangeType(u, t, CultureInfo.InvariantCulture);
            }
            catch (OverflowException) { }
        }
        throw Fail(v, t, path);
    }

    private object ColorOf(JsonElement v, string path)
    {
        // A string that is not a valid hex colour falls through to the error below, which lists
        // the accepted shapes.
        if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString()!, out var c)) return c;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            var f = owner.Floats(v, path, v.GetArrayLength(), Describe(typeof(Color)));
            // Three numbers give an opaque colour: [0.1, 0.3, 0.4] gets alpha 1.
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        throw Fail(v, typeof(Color), path);
    }

    /// <summary>
    /// Accepts an object with exactly one property holding a string, so giving both "ref" and
    /// "template" is refused.
    /// </summary>
    private GameObject ObjectOf(JsonElement v, Type t, string path, bool allowTemplate)
    {
        if (v.ValueKind == JsonValueKind.Object)
        {
            var props = v.EnumerateObject().ToList();
            if (props.Count == 1 && props[0].Value.ValueKind == JsonValueKind.String)
            {
                if (props[0].Name == "ref") return owner.ResolveObject(props[0].Value.GetString()!, path);
                if (props[0].Name == "template" && allowTemplate) return owner.TemplateRoot(props[0].Value.GetString()!, path);
            }
            // A template in a Transform or component field gets its own message, since the general
            // one would not say where templates belong.
            if (props.Count == 1 && props[0].Name == "template" && !allowTemplate)
                throw owner.Error(path, $"a {TypeName(t)} field cannot hold a template; expected {Describe(t)} (templates go in GameObject fields)");
        }
        throw Fail(v, t, path);
    }

    private Asset AssetOf(JsonElement v, Type t, string path)
    {
        if (v.ValueKind != JsonValueKind.String || v.GetString()!.Length == 0) throw Fail(v, t, path);
        var loader = AssetLoaders.GetOrAdd(t, static MethodInfo? (t) =>
        {
            // Looks Load up by name alone, so a second public overload would make GetMethod throw
            // an ambiguity error that this catch does not cover.
            try { return typeof(ResourceStore).GetMethod(nameof(ResourceStore.Load))!.MakeGenericMethod(t); }
            catch (ArgumentException) { return null; }   // abstract or without a parameterless constructor
        });
        if (loader is null)
            throw owner.Error(path, $"assets of type {TypeName(t)} cannot be loaded; expected a field of a concrete asset type (AudioClip, Sprite, Texture, Font)");
        var rel = v.GetString()!;
        object? asset;
        // Reflection wraps whatever Load throws, so the inner exception is unwrapped to put the
        // real cause in the message. A null result is treated as a missing file instead.
        try { asset = loader.Invoke(owner.Engine.Resources, [rel]); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            throw owner.Error(path, $"{TypeName(t)} '{rel}' could not be loaded ({e.InnerException.GetType().Name}: {e.InnerException.Message}); expected a loadable file", e.InnerException);
        }
        return (Asset?)asset ?? throw owner.Error(path, $"missing {TypeName(t)} file '{rel}'; expected a content path of an existing file (extension optional)");
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so callers can write throw inside an
    /// expression.
    /// </summary>
    private SceneLoadException Fail(JsonElement v, Type t, string path) => owner.Expected(path, Describe(t), v);

    /// <summary>The JSON shape a field of type <paramref name="t"/> takes, for "expected ...".</summary>
    private static string Describe(Type t)
    {
        // These branches mirror those of Convert; a type added there needs its wording here, or
        // errors fall back to the bare type name.
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t == typeof(string)) return "a string";
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(float) || t == typeof(double)) return "a number";
        if (IsInteger(t)) return $"an integer in the range of {t.Name}";
        if (t.IsEnum) return $"one of the {t.Name} names {string.Join(", ", Enum.GetNames(t))}";
        if (t == typeof(Vector2)) return "an array of 2 numbers [x, y]";
        if (t == typeof(Vector3)) return "an array of 3 numbers [x, y, z]";
        if (t == typeof(Vector4)) return "an array of 4 numbers [x, y, z, w]";
        if (t == typeof(Quaternion)) return ObjectTreeBuilder.RotationExpectation;
        if (t == typeof(Color)) return "a colour: [r, g, b], [r, g, b, a] or \"#RRGGBB[AA]\"";
        if (t == typeof(Rect)) return "an array of 4 numbers [x, y, width, height]";
        if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))) return $"an array (for {TypeName(t)})";
        if (t == typeof(GameObject)) return "{\"ref\": \"id or path\"} or {\"template\": \"name\"}";
        if (t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)) return "{\"ref\": \"id or path\"}";
        if (typeof(Asset).IsAssignableFrom(t)) return $"a content path of a {t.Name} file";
        if (SerializedFields.IsDataClass(t)) return $"an object with fields of {t.Name}";
        return TypeName(t);
    }

    /// <summary>
    /// Spells out arrays and generic arguments recursively, cutting the arity mark from the name: a
    /// list of float arrays reads List&lt;Single[]&gt;.
    /// </summary>
    public static string TypeName(Type t)
    {
        if (t.IsArray) return TypeName(t.GetElementType()!) + "[]";
        if (!t.IsGenericType) return t.Name;
        var name = t.Name[..t.Name.IndexOf('`')];
        return $"{name}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>";
    }
}
