using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;
using Vehicles;

namespace Desktop.Tests;

/// <summary>
/// What a scene load makes (built trees, grounds, road lines, meshes, physics shapes and bodies)
/// travels on its load context and dies with it or with the scene: no static field of the product
/// assemblies keeps a store of it, where a later load would have to check whether it is still the
/// one it wants. A static field holding one value (a game-wide singleton, the current engine) is
/// not a store, and components belong to their scenes.
/// </summary>
public class SceneDataStaticsTests
{
    private static readonly Assembly[] Product = [typeof(GameEngine).Assembly, typeof(VehicleController).Assembly, typeof(GameSetup).Assembly, typeof(GameRunner).Assembly];

    /// <summary>What loads make.</summary>
    private static readonly Type[] SceneData =
    [
        typeof(GameObject), typeof(SceneBuild), typeof(SceneLoadContext), typeof(HeightGrid), typeof(RoadLine),
        typeof(MeshBuilder), typeof(TerrainChunks), typeof(RoadMesh), typeof(Jitter2.Collision.Shapes.TriangleMesh),
        typeof(Jitter2.Collision.Shapes.RigidBodyShape), typeof(Jitter2.Dynamics.RigidBody), typeof(Jitter2.World),
    ];

    [Fact]
    public void NoStaticFieldOfTheProduct_StoresSceneData()
    {
        var faults = new List<string>();
        foreach (var type in Product.SelectMany(a => a.GetTypes()))
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.StartsWith('<')) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsLiteral && Stores(f.FieldType, 0)) faults.Add($"{type.FullName}.{f.Name} ({f.FieldType.Name})");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The check itself finds a store, however it is wrapped, and lets a single value be.</summary>
    [Theory]
    [InlineData(typeof(Dictionary<string, (HeightGrid, RoadLine[])>), true)]
    [InlineData(typeof(List<Stored>), true)]
    [InlineData(typeof(Dictionary<Terrain, Stored>), true)]
    [InlineData(typeof(GameObject[]), true)]
    [InlineData(typeof(RunSlot<List<GameObject>>), true)]
    [InlineData(typeof(Holder), true)]
    [InlineData(typeof(HeightGrid), false)]
    [InlineData(typeof(RunSlot<Terrain>), false)]
    [InlineData(typeof(AsyncLocal<GameEngine>), false)]
    [InlineData(typeof(string[]), false)]
    [InlineData(typeof(Dictionary<string, int>), false)]
    public void TheCheck_FindsStoresOfSceneData(Type field, bool store) => Assert.Equal(store, Stores(field, 0));

    /// <summary>A record a store might keep, as the physics ground's meshes once were.</summary>
    public sealed record Stored(float[] Heights, Jitter2.Collision.Shapes.TriangleMesh Mesh);

    /// <summary>An object with a store inside.</summary>
    public sealed class Holder
    {
        public readonly Dictionary<string, Stored> Made = new();
    }

    private static bool IsSceneData(Type t) => SceneData.Any(s => s.IsAssignableFrom(t));

    // Neither looked into nor counted: what owns the scenes, what belongs to one, and code.
    private static bool Opaque(Type t) =>
        t.IsPrimitive || t.IsEnum || t.IsPointer || t == typeof(string) || t == typeof(GameEngine)
        || typeof(Component).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t);

    private static bool Ours(Type t) => Product.Contains(t.Assembly) || t.DeclaringType == typeof(SceneDataStaticsTests);

    /// <summary>Whether a value of <paramref name="t"/> can reach scene data.</summary>
    private static bool Holds(Type t, int depth)
    {
        if (Opaque(t) || depth > 4) return false;
        if (IsSceneData(t)) return true;
        if (t.IsArray) return Holds(t.GetElementType()!, depth + 1);
        if (t.IsGenericType && t.GetGenericArguments().Any(a => Holds(a, depth + 1))) return true;
        return Ours(t) && !typeof(IEnumerable).IsAssignableFrom(t) && Fields(t).Any(f => Holds(f, depth + 1));
    }

    /// <summary>Whether a value of <paramref name="t"/> is, or has in it, a collection that can hold scene data.</summary>
    private static bool Stores(Type t, int depth)
    {
        if (Opaque(t) || IsSceneData(t) || depth > 4) return false;
        if (t.IsArray) return Holds(t.GetElementType()!, depth + 1);
        if (typeof(IEnumerable).IsAssignableFrom(t)) return t.GetGenericArguments().Any(a => Holds(a, depth + 1));
        if (t.IsGenericType && t.GetGenericArguments().Any(a => Stores(a, depth + 1))) return true;
        return Ours(t) && Fields(t).Any(f => Stores(f, depth + 1));
    }

    private static IEnumerable<Type> Fields(Type t) =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Select(f => f.FieldType).Where(f => f != t);
}
