/*
 * Turns a tree of Map, list and scalar values into JSON text. Format chooses where lines break and
 * calls itself for nested values one level deeper; whatever it keeps on one line goes through
 * Compact. Compact fills a StringBuilder by way of Write, which recurses without any line breaks
 * and leaves strings to Quote. The ascii flag travels down that whole path, so one call escapes
 * all its strings and keys alike.
 */
using System.Collections;
using System.Globalization;
using System.Text;

namespace ContentTools;

/// <summary>
/// The layout of the generated parts of the scene files: an object or a list of numbers that fits
/// in about 110 columns stays on one line, lists of short lists wrap several to a line, and the
/// rest is indented two spaces a level. Changing it rewrites every generated line of
/// content/scenes/Gameplay.json, so it stays as it is.
/// </summary>
public static class JsonLayout
{
    private const int Width = 110;

    /// <summary><paramref name="value"/> laid out at <paramref name="indent"/> levels in.</summary>
    public static string Format(object? value, int indent = 0)
    {
        // The indent goes before later lines and the closing bracket, never before the first line,
        // which the caller places after a key or its own indent.
        var sp = new string(' ', 2 * indent);
        switch (value)
        {
            case Map map:
            {
                if (map.Count == 0) return "{}";
                var line = Compact(map, ascii: false);
                // A directly nested map of three or more entries forces the broken form, however
                // short the text. The width test counts the indent and the text, not the key in
                // front.
                if (line.Length + sp.Length < Width && !map.Any(e => e.Value is Map { Count: > 2 })) return line;
                var items = map.Select(e => $"{sp}  \"{e.Key}\": {Format(e.Value, indent + 1)}");
                return "{\n" + string.Join(",\n", items) + "\n" + sp + "}";
            }
            case IList list:
            {
                if (list.Count == 0) return "[]";
                var all = list.Cast<object?>().ToList();
                // A flat list stays on one line at any length, and its strings are escaped to
                // ASCII, unlike those in a map kept on one line.
                if (all.All(IsScalar)) return Compact(list, ascii: true);
                if (all.All(v => v is IList inner && inner.Cast<object?>().All(IsScalar)))
                {
                    var parts = all.Select(v => Compact(v, ascii: true)).ToList();
                    var joined = string.Join(", ", parts);
                    if (joined.Length + sp.Length < Width) return "[" + joined + "]";
                    var lines = new List<string>();
                    var cur = "";
                    foreach (var t in parts)
                    {
                        // Starts a new line when the next part would pass the limit. At indent 0
                        // the limit is 104: with parts of 50 characters, two share a line (50 + 50
                        // = 100), and the third is refused (102 + 50 = 152). The 6 spared covers
                        // the added indent, the ", " between parts and the closing comma.
                        if (cur.Length + t.Length + sp.Length > Width - 6) { lines.Add(cur); cur = ""; }
                        cur += (cur.Length > 0 ? ", " : "") + t;
                    }
                    lines.Add(cur);
                    return "[\n" + string.Join(",\n", lines.Select(l => sp + "  " + l)) + "\n" + sp + "]";
                }
                // Lists holding a map, or a list that itself nests, get one item per line, each
                // laid out a level deeper.
                return "[\n" + string.Join(",\n", all.Select(v => sp + "  " + Format(v, indent + 1))) + "\n" + sp + "]";
            }
            default:
                return Compact(value, ascii: false);
        }
    }

    /// <summary>One line, ", " and ": " between items; with <paramref name="ascii"/> every character past
    /// ASCII is written as an escape.</summary>
    public static string Compact(object? value, bool ascii)
    {
        var sb = new StringBuilder();
        Write(sb, value, ascii);
        return sb.ToString();
    }

    /// <summary>
    /// Null and strings count as scalars; arrays do not, since they implement IList.
    /// </summary>
    private static bool IsScalar(object? v) => v is not Map and not IList;

    private static void Write(StringBuilder sb, object? value, bool ascii)
    {
        switch (value)
        {
            case null: sb.Append("null"); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case string s: Quote(sb, s, ascii); break;
            case Num n: sb.Append(n.ToString()); break;
            case int or long: sb.Append(Convert.ToInt64(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)); break;
            // Going through Num keeps the point, so 12.0 is written "12.0" where the int 12 is
            // written "12". A float is widened first and shows its exact double: 0.1f becomes
            // 0.10000000149011612.
            case double d: sb.Append(((Num)d).ToString()); break;
            case float f: sb.Append(((Num)(double)f).ToString()); break;
            case Map map:
                sb.Append('{');
                bool first = true;
                foreach (var (k, v) in map)
                {
                    if (!first) sb.Append(", ");
                    first = false;
                    Quote(sb, k, ascii);
                    sb.Append(": ");
                    Write(sb, v, ascii);
                }
                sb.Append('}');
                break;
            case IList list:
                sb.Append('[');
                for (int i = 0; i < list.Count; i++)
                {
                    if (i > 0) sb.Append(", ");
                    Write(sb, list[i], ascii);
                }
                sb.Append(']');
                break;
            // Any other type, decimal for one, stops the run rather than being written by its
            // ToString.
            default: throw new ArgumentException($"no JSON form for {value.GetType().Name}");
        }
    }

    /// <summary>A JSON string: quotes, backslashes and control characters escaped.</summary>
    public static string Quote(string s, bool ascii = false)
    {
        var sb = new StringBuilder();
        Quote(sb, s, ascii);
        return sb.ToString();
    }

    private static void Quote(StringBuilder sb, string s, bool ascii)
    {
        sb.Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < 0x20 || (ascii && c > 0x7F)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
