using System.Globalization;
using System.Reflection;

namespace Engine;

/// <summary>
/// Finding a component's method by its name, the one way timed calls, messages, buttons and the
/// host bridge all do it: instance methods of the type and its base types (private ones of a base
/// too), the most derived first.
/// </summary>
public static class MethodLookup
{
    /// <summary>
    /// The method named <paramref name="name"/> that takes <paramref name="argument"/>: with no
    /// argument, one without parameters, else one whose only parameter has a default; with an
    /// argument, one whose only parameter can take it (<see cref="Convert"/>).
    /// </summary>
    /// <param name="publicOnly">Only public methods (what an outside caller may name).</param>
    public static MethodInfo? Find(Type type, string name, object? argument = null, bool publicOnly = false)
    {
        var flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly | (publicOnly ? 0 : BindingFlags.NonPublic);
        MethodInfo? optional = null;
        for (var t = type; t != null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name) continue;
                var ps = m.GetParameters();
                if (argument is null && ps.Length == 0) return m;
                if (argument != null && ps.Length == 1 && CanConvert(argument, ps[0].ParameterType)) return m;
                if (argument is null && ps.Length == 1 && ps[0].HasDefaultValue) optional ??= m;
            }
        }
        return optional;
    }

    /// <summary>The arguments to call <paramref name="method"/> (found by <see cref="Find"/>) with.</summary>
    public static object?[]? Arguments(MethodInfo method, object? argument) =>
        method.GetParameters() is { Length: 1 } ps ? [Convert(argument, ps[0].ParameterType)] : null;

    private static bool CanConvert(object arg, Type t) =>
        t.IsInstanceOfType(arg) || (arg is int && (t == typeof(float) || t == typeof(double) || t == typeof(long)))
        || (arg is string && t == typeof(string));

    private static object? Convert(object? arg, Type t) =>
        arg is null ? Type.Missing : t.IsInstanceOfType(arg) ? arg : System.Convert.ChangeType(arg, t, CultureInfo.InvariantCulture);
}
