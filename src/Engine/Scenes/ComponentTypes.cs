using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Engine;

/// <summary>
/// The component classes scene and template files may name, looked up by short class name
/// ("LevelManager") or, to settle a clash, by full name ("Vehicles.CarController"). Only
/// assemblies registered here count: the engine's own is always in, the host adds the game's
/// and the vehicle package's, so what a file can create is decided in one visible place.
/// </summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> assemblies = new();
    private readonly HashSet<Type> types = new();

    public ComponentTypes() => Register(typeof(Component).Assembly);

    public IReadOnlyCollection<Assembly> Assemblies => assemblies;

    /// <summary>Adds every concrete component class of the assembly (public or not, nested or not).</summary>
    public void Register(Assembly assembly)
    {
        if (!assemblies.Add(assembly)) return;
        Type?[] all;
        try { all = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { all = e.Types; }
        foreach (var t in all)
            if (t != null && IsUsable(t)) Add(t);
    }

    /// <summary>Adds one component class (a type from an assembly that is not registered as a whole).</summary>
    public void Register(Type type)
    {
        if (!IsUsable(type))
            throw new ArgumentException($"{type.Name} is not a concrete component class with a parameterless constructor.", nameof(type));
        Add(type);
    }

    private static bool IsUsable(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters
        && t.GetConstructor(Type.EmptyTypes) != null;

    private void Add(Type t)
    {
        if (!types.Add(t)) return;
        AddName(t.Name, t);
        if (t.FullName != null && t.FullName != t.Name) AddName(t.FullName, t);
    }

    private void AddName(string name, Type t)
    {
        if (!byName.TryGetValue(name, out var list)) byName[name] = list = new List<Type>(1);
        list.Add(t);
    }

    /// <summary>The component class of that name, or null when there is none or the name is ambiguous.</summary>
    public Type? Find(string name) => TryFind(name, out var t, out _) ? t : null;

    /// <summary>Looks a class up; on failure <paramref name="problem"/> says why, in words fit for an error line.</summary>
    public bool TryFind(string name, [NotNullWhen(true)] out Type? type, [NotNullWhen(false)] out string? problem)
    {
        type = null;
        if (!byName.TryGetValue(name, out var list))
        {
            problem = $"unknown component type '{name}'; expected the class name of a component in a registered assembly ({string.Join(", ", assemblies.Select(a => a.GetName().Name).Order(StringComparer.Ordinal))})";
            return false;
        }
        if (list.Count > 1)
        {
            problem = $"component type '{name}' is ambiguous ({string.Join(", ", list.Select(t => t.FullName).Order(StringComparer.Ordinal))}); expected the full name of one of them";
            return false;
        }
        type = list[0];
        problem = null;
        return true;
    }
}
