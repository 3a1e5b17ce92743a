using System.Collections;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Makes room up front in the physics library's own pools and lists, which it otherwise grows a
/// little at a time during play: a contact ending pushes its arbiter onto a pool, an island
/// splitting takes a new island, a rock waking adds a moved proxy, and each growth is a new array
/// in a frame that should allocate nothing. Jitter2 offers no way to size these, so the fields are
/// found by name (the package version is pinned); room only, so the simulation's results are the
/// same: lists, stacks and hash sets keep their order whatever their capacity, and a pooled
/// arbiter or island is as good as a new one.
/// </summary>
internal static class JitterRoom
{
    /// <summary>Contacts (shape pairs) a level has at once, with room to spare: rocks on the ground, vehicles against props.</summary>
    public const int Contacts = 512;
    /// <summary>Islands and continuous-collision shapes: one per awake dynamic body.</summary>
    public const int Islands = 64;
    /// <summary>What one dynamic body touches at once.</summary>
    public const int PerBody = 8;

    private const BindingFlags Inside = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    /// <summary>The fields looked for and not found (an upgraded package renamed them): nothing is reserved there.</summary>
    public static readonly List<string> Missing = new();

    private static readonly FieldInfo? BodyContacts = Find(typeof(RigidBody), "InternalContacts", Inside);
    private static readonly FieldInfo? BodyConnections = Find(typeof(RigidBody), "InternalConnections", Inside);
    private static readonly FieldInfo? IslandBodies = Find(typeof(Island), "InternalBodies", Inside);
    private static readonly FieldInfo? BodyShapes = Find(typeof(RigidBody), "InternalShapes", Inside);

    // The island search's scratch queues and lists, kept per thread by the library.
    private static readonly Type? IslandHelper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
    private static readonly FieldInfo?[] SearchQueues = ScratchFields("leftSearchQueue", "rightSearchQueue");
    private static readonly FieldInfo?[] VisitedLists = ScratchFields("visitedBodiesLeft", "visitedBodiesRight");

    /// <summary>Reserves room in a new world's pools and lists. Touches only <paramref name="world"/>.</summary>
    public static void Reserve(World world)
    {
        foreach (var name in new[] { "sortedContacts", "islandRanges", "dispatchArbiters", "retiredArbiters", "ccdContacts" })
            Grow(Field(world, name), Contacts);
        foreach (var name in new[] { "sortedSmallConstraints", "sortedConstraints", "ccdBodies", "ccdShapes", "ccdBodySet", "ccdPairs", "handleToIsland", "inactivateIslands" })
            Grow(Field(world, name), Islands * 2);
        GrowBag(Field(world, "deferredArbiters"), Contacts);
        GrowBag(Field(world, "brokenArbiters"), Contacts);

        if (Field(world, "arbiters") is { } sharded && Field(sharded, "dictionaries") is Array shards)
            foreach (var d in shards) Grow(d, Contacts * 2 / shards.Length + 8);

        if (Field(world, "arbiterPool") is Stack<Arbiter> arbiterPool)
        {
            arbiterPool.EnsureCapacity(Contacts * 2);
            while (arbiterPool.Count < Contacts) arbiterPool.Push(new Arbiter());
        }
        if (Field(world, "islandPool") is Stack<Island> islandPool)
        {
            islandPool.EnsureCapacity(Islands * 2);
            while (islandPool.Count < Islands)
            {
                var island = new Island();
                Grow(IslandBodies?.GetValue(island), PerBody);
                islandPool.Push(island);
            }
        }
        // One query object per continuous-collision shape, made as the count of such shapes first rises.
        if (Field(world, "ccdQueries") is IList queries)
        {
            var type = world.GetType().GetNestedType("CcdQuery", BindingFlags.NonPublic);
            if (type is null) Note("World.CcdQuery");
            else
                while (queries.Count < Islands)
                {
                    var q = Activator.CreateInstance(type, world)!;
                    Grow(Field(q, "Hits"), PerBody);
                    queries.Add(q);
                }
        }

        var tree = world.DynamicTree;
        GrowBag(Field(tree, "movedProxies"), Contacts);
        Grow(Field(tree, "freeNodes"), Contacts);
        Grow(Field(tree, "tempList"), Contacts);
    }

    [ThreadStatic] private static bool threadReserved;

    /// <summary>Reserves room in the island search's scratch lists, which the library keeps per thread
    /// and grows as larger islands split: once on each thread that steps a world.</summary>
    public static void ReserveThread()
    {
        if (threadReserved) return;
        threadReserved = true;
        foreach (var f in SearchQueues) Scratch(f, () => new Queue<RigidBody>(Islands));
        foreach (var f in VisitedLists) Scratch(f, () => new List<RigidBody>(Islands));
        // The narrow phase keeps its general solver per thread, made the first time that thread needs it
        // and given its deep-contact room the first time a pair goes in deep: on level 7 those are
        // frames well into the drive. Two boxes one inside the other take both here.
        var box = SupportPrimitives.CreateBox(new JVector(0.5f));
        NarrowPhase.MprEpa(box, box, JQuaternion.Identity, new JVector(0.1f, 0.05f, 0), out _, out _, out _, out _);
    }

    private static void Scratch(FieldInfo? f, Func<object> make)
    {
        if (f is null) return;
        if (f.GetValue(null) is { } made) Grow(made, Islands);
        else f.SetValue(null, make());
    }

    private static FieldInfo?[] ScratchFields(params string[] names)
    {
        if (IslandHelper is null) Note("IslandHelper");
        return names.Select(n => IslandHelper is null ? null : Find(IslandHelper, n, BindingFlags.Static | BindingFlags.NonPublic)).ToArray();
    }

    private static FieldInfo? Find(Type type, string name, BindingFlags flags)
    {
        var f = type.GetField(name, flags);
        if (f is null) Note(type.Name + "." + name);
        return f;
    }

    private static void Note(string what)
    {
        lock (Missing) if (!Missing.Contains(what)) Missing.Add(what);
    }

    /// <summary>Reserves room in a dynamic body's own contact and connection sets, made empty by the library.</summary>
    public static void Reserve(RigidBody body)
    {
        Grow(BodyContacts?.GetValue(body), PerBody);
        Grow(BodyConnections?.GetValue(body), PerBody);
    }

    /// <summary>Reserves room in a body's own shape list, for a ground that takes patches in and out.</summary>
    public static void ReserveShapes(RigidBody body, int shapes) => Grow(BodyShapes?.GetValue(body), shapes);

    private static object? Field(object owner, string name)
    {
        return Find(owner.GetType(), name, Inside)?.GetValue(owner);
    }

    // Lists by their capacity; stacks, queues, hash sets and dictionaries by EnsureCapacity.
    private static void Grow(object? collection, int room)
    {
        if (collection is null) return;
        var type = collection.GetType();
        var capacity = type.GetProperty("Capacity");
        if (capacity is { CanWrite: true })
        {
            if ((int)capacity.GetValue(collection)! < room) capacity.SetValue(collection, room);
            return;
        }
        type.GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(collection, [room]);
    }

    // The library's bag doubles its array when full; an empty one can simply take a bigger array.
    private static void GrowBag(object? bag, int room)
    {
        if (bag is null) return;
        var array = bag.GetType().GetField("array", Inside);
        if (array?.GetValue(bag) is not Array a || a.Length >= room || Field(bag, "counter") is not 0) return;
        array.SetValue(bag, Array.CreateInstance(a.GetType().GetElementType()!, room));
    }
}
