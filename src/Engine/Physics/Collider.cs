using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// Base of every collider. A collider on an object that has a <see cref="Rigidbody"/> (on itself
/// or the nearest parent that has one) becomes part of that body; a collider with no body above
/// it becomes a static body of its own. A trigger collider makes no contacts: it reports
/// overlaps to both sides (<c>OnTriggerEnter</c>/<c>OnTriggerExit</c>). The object's layer decides,
/// through <see cref="PhysicsWorld.SetLayerCollision"/>, what it can touch.
/// Size fields are in the object's local units and follow its scale at the moment the body is built.
/// </summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger;

    /// <summary>Centre of the shape in the object's local space.</summary>
    [ValueRange(-100000, 100000)] public Vector3 center;

    /// <summary>Friction coefficient; a contact uses the larger of the two bodies' values.</summary>
    [ValueRange(0, 100)] public float friction = 0.6f;

    /// <summary>Restitution, 0 (no bounce) to 1.</summary>
    [ValueRange(0, 1)] public float bounciness;

    [NonSerialized] internal int PhysicsId;
    [NonSerialized] internal PhysicsBody? Body;
    [NonSerialized] private PhysicsWorld? world;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Rigidbody;

    /// <summary>The physics world it is registered with while enabled on an active object.</summary>
    public PhysicsWorld? World => world;

    protected internal override void OnEnable()
    {
        world = PhysicsWorld.Of(Engine);
        world.Register(this);
    }

    protected internal override void OnDisable()
    {
        world?.Unregister(this);
    }

    /// <summary>Rebuilds the collider's shapes after its fields changed (size, centre, mesh data).</summary>
    public void Rebuild() => world?.MarkChanged(this);

    /// <summary>
    /// Adds this collider's shapes to <paramref name="shapes"/>, placed by <paramref name="toBody"/>
    /// (collider object's rotation and position in the body's frame, no scale) with the object's
    /// world <paramref name="scale"/>. Colliders from outside the engine make no shapes.
    /// </summary>
    internal virtual void AddShapes(List<RigidBodyShape> shapes, in Matrix4x4 toBody, Vector3 scale, bool dynamic) { }

    /// <summary>The collider as a world-space height grid, when it is one: as its own static body it
    /// then goes into the tree only near dynamic bodies (<see cref="GroundPatches"/>) and rays meet it
    /// on the grid (<see cref="HeightGround"/>); else null.</summary>
    internal virtual HeightGround? HeightGrid() => null;

    /// <summary>Wraps a shape centred at the collider's local origin into its place on the body.</summary>
    internal RigidBodyShape Place(RigidBodyShape shape, in Matrix4x4 toBody, Vector3 scale)
    {
        var offset = Vector3.Transform(center * scale, toBody);
        var rot = Quaternion.CreateFromRotationMatrix(toBody);
        bool turned = MathF.Abs(rot.W) < 0.9999999f;
        if (!turned && offset.LengthSquared() < 1e-12f) return shape;
        if (!turned) return new TransformedShape(shape, offset);
        var m = Jitter2.LinearMath.JMatrix.CreateFromQuaternion(rot);
        return new TransformedShape(shape, offset, m);
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
