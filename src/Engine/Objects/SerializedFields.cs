using System.Reflection;

namespace Engine;

/// <summary>
/// The fields of a component or data class that scene files set and instantiation copies: public
/// instance fields that are not read-only, and non-public ones marked <see cref="SerializeFieldAttribute"/>,
/// in declaration order from the base class down. Fields marked [NonSerialized] are left out.
/// </summary>
public static class SerializedFields
{
    private static readonly Dictionary<Type, FieldInfo[]> Cache = new();

    public static IReadOnlyList<FieldInfo> Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var fields)) return fields;
            var chain = new List<Type>();
            for (var t = type; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
                chain.Insert(0, t);
            var list = new List<FieldInfo>();
            foreach (var t in chain)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                    if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false)) list.Add(f);
                }
            fields = list.ToArray();
            Cache[type] = fields;
            return fields;
        }
    }

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var f in Of(type))
            if (f.Name == name) return f;
        return null;
    }

    /// <summary>Whether values of this type are plain data copied member by member ([Serializable] classes).
    /// The runtime's own [Serializable] types (dictionaries, sets, queues...) are not: their state is not in serialized fields.</summary>
    public static bool IsDataClass(Type t) =>
        t.IsClass && t != typeof(string) && !t.IsArray && t.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(t)
        && t.Assembly != typeof(object).Assembly && !typeof(System.Collections.IEnumerable).IsAssignableFrom(t)
        && !typeof(Component).IsAssignableFrom(t) && !typeof(Asset).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null
        && !(t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));
}
