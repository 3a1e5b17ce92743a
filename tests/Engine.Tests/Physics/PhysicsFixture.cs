/*
 * Supplies the scene builders and the event recorder that the physics tests share. The builders
 * create a GameObject, place it, add its components and then hand it to the engine, so the object
 * is complete when it enters the scene. Bodies get a Rigidbody, while grounds and trigger zones
 * get just a collider and so stay where they are put. EventLog turns the engine's callbacks into
 * short strings that a test can compare in order.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>Small scenes for the physics tests: an engine, a ground, bodies, and a recorder of events.</summary>
internal static class PhysicsFixture
{
    public const float Dt = 1f / 60f;

    /// <summary>
    /// Rethrowing is switched on so that an exception inside a component surfaces in the test that
    /// caused it.
    /// </summary>
    public static GameEngine NewEngine() => new() { RethrowComponentExceptions = true };

    /// <summary>A flat static box whose top is at y = 0.</summary>
    public static GameObject BoxGround(GameEngine engine, float size = 100f, string name = "Ground")
    {
        var g = new GameObject(name);
        // The box is 1 m thick, so a centre at -0.5 puts its top at y = 0.
        g.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var box = g.AddComponent<BoxCollider>();
        box.size = new Vector3(size, 1, size);
        return engine.Add(g);
    }

    /// <summary>A flat height grid with its top at y = 0, <paramref name="n"/> samples a side, 1 m apart, centred on the origin.</summary>
    public static GameObject GridGround(GameEngine engine, int n = 41, string name = "Terrain", Func<float, float, float>? height = null)
    {
        var g = new GameObject(name);
        var mesh = g.AddComponent<MeshCollider>();
        var h = new float[n * n];
        // Half the side length, used to centre the grid: 41 samples give 20, so they run from -20
        // to 20. An even count puts samples on half metres, since 4 gives 1.5.
        float half = (n - 1) / 2f;
        // Heights are stored row by row, with x running fastest. The callback receives centred
        // coordinates, not sample indices. Without a callback the new array stays at zero, which
        // is the flat ground.
        if (height != null)
            for (int z = 0; z < n; z++)
                for (int x = 0; x < n; x++) h[z * n + x] = height(x - half, z - half);
        mesh.gridWidth = n; mesh.gridDepth = n; mesh.gridSpacing = 1f; mesh.heights = h;
        mesh.gridOrigin = new Vector3(-half, 0, -half);
        return engine.Add(g);
    }

    public static GameObject Box(GameEngine engine, Vector3 position, Vector3 size, float mass = 1f, string name = "Box", Transform? parent = null)
    {
        var o = new GameObject(name);
        // The position is local, so with a parent given it is relative to that parent.
        o.Transform.LocalPosition = position;
        var rb = o.AddComponent<Rigidbody>();
        rb.mass = mass;
        o.AddComponent<BoxCollider>().size = size;
        return engine.Add(o, parent);
    }

    public static GameObject Ball(GameEngine engine, Vector3 position, float radius = 0.5f, float mass = 1f, string name = "Ball")
    {
        var o = new GameObject(name);
        o.Transform.LocalPosition = position;
        o.AddComponent<Rigidbody>().mass = mass;
        o.AddComponent<SphereCollider>().radius = radius;
        return engine.Add(o);
    }

    public static GameObject TriggerZone(GameEngine engine, Vector3 position, Vector3 size, string name = "Zone")
    {
        var o = new GameObject(name);
        o.Transform.LocalPosition = position;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.IsTrigger = true;
        return engine.Add(o);
    }

    public static PhysicsWorld World(GameEngine engine) => PhysicsWorld.Of(engine);
}

/// <summary>Writes down every physics event its object receives, as "Kind:OtherName".</summary>
internal sealed class EventLog : Behaviour
{
    /// <summary>
    /// Events holds all kinds in order of arrival, while the other lists grow with their own kind.
    /// An index into TriggerOthers therefore counts enters and need not match the index in Events.
    /// </summary>
    [NonSerialized] public List<string> Events = new();
    [NonSerialized] public List<Collider> TriggerOthers = new();
    [NonSerialized] public List<Collision> Collisions = new();
    [NonSerialized] public List<float> BreakForces = new();

    protected internal override void OnTriggerEnter(Collider other) { Events.Add("Enter:" + other.Name); TriggerOthers.Add(other); }
    /// <summary>
    /// An exit adds to Events alone, so TriggerOthers keeps the colliders that entered.
    /// </summary>
    protected internal override void OnTriggerExit(Collider other) => Events.Add("Exit:" + other.Name);
    protected internal override void OnCollisionEnter(Collision collision) { Events.Add("Hit:" + collision.GameObject.Name); Collisions.Add(collision); }
    protected internal override void OnJointBreak(float breakForce) { Events.Add("Break"); BreakForces.Add(breakForce); }
}
