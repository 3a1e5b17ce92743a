using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// The next scene's physics world with its ground already in it, built on a worker thread during
/// a background load: taking a terrain's 30k triangles into the physics library's tree costs tens
/// of milliseconds a tile, too long for one frame. Static terrain and box colliders are built ahead
/// (no rigid body on their object or above it): the ground and the level's zones and walls; the world takes the whole thing over when the
/// scene activates (<see cref="PhysicsWorld.DropSceneWorld"/>), and each collider then finds its
/// body and shapes made. Whatever is not claimed at the first step is taken out again.
/// </summary>
internal sealed class PreparedGround : IDisposable
{
    public readonly World World = PhysicsWorld.NewJitterWorld();
    public readonly Dictionary<Collider, (RigidBody body, List<RigidBodyShape> shapes)> Bodies = new(ReferenceEqualityComparer.Instance);
    private bool adopted;

    /// <summary>Shapes taken into the tree between two reports of progress: a tile's take about 10 ms.</summary>
    private const int SliceShapes = 4096;

    /// <summary>The reports <see cref="Build"/> makes for <paramref name="c"/>, so a loading bar follows the
    /// tiles' long intake: a terrain's one for each slice of its triangles; a box, whose intake is
    /// quick, none.</summary>
    public static int Steps(Collider c) =>
        c is TerrainCollider && c.GetComponent<Terrain>() is { } t
            ? Math.Max(1, (2 * Math.Max(0, t.width - 1) * Math.Max(0, t.depth - 1) + SliceShapes - 1) / SliceShapes) : 0;

    /// <summary>Builds the bodies of the static colliders <paramref name="found"/> (by <see cref="Collect"/>),
    /// calling <paramref name="done"/> as <see cref="Steps"/> says; null when there are none.</summary>
    public static PreparedGround? Build(List<Collider> found, Action done)
    {
        if (found.Count == 0) return null;
        var prepared = new PreparedGround();
        try
        {
            foreach (var c in found)
            {
                var shapes = c.PrepareShapes();
                if (shapes is null) continue;
                var jb = prepared.World.CreateRigidBody();
                jb.MotionType = MotionType.Static;
                var t = c.Transform;
                jb.Position = t.Position;
                jb.Orientation = t.Rotation;
                for (int i = 0; i < shapes.Count; i += SliceShapes)
                {
                    jb.AddShapes(shapes.GetRange(i, Math.Min(SliceShapes, shapes.Count - i)), MassInertiaUpdateMode.Preserve);
                    if (c is TerrainCollider) done();
                }
                jb.SetActivationState(false);
                prepared.Bodies[c] = (jb, shapes);
            }
            // One step with only the sleeping ground in it: the broad phase's first pass over the
            // new triangles happens here rather than in the level's first step.
            if (prepared.Bodies.Count > 0) prepared.World.Step(1f / 60f, false);
        }
        catch
        {
            prepared.Dispose();
            throw;
        }
        return prepared;
    }

    /// <summary>The static terrain and box colliders of a detached tree: on active objects, enabled, with no rigid body on or above them.</summary>
    public static void Collect(Transform t, bool underBody, List<Collider> found)
    {
        var o = t.GameObject;
        if (!o.ActiveSelf) return;
        foreach (var comp in o.Components)
            if (comp is Rigidbody) underBody = true;
        if (!underBody)
            foreach (var comp in o.Components)
                if (comp is TerrainCollider { Enabled: true } or BoxCollider { Enabled: true }) found.Add((Collider)comp);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), underBody, found);
    }

    public void Adopted() => adopted = true;

    public void Dispose()
    {
        if (!adopted) World.Dispose();
    }
}
