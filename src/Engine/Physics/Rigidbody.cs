using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Makes its object a moving body: the colliders on the object and on its children (down to the
/// next object with a rigid body of its own) become its shapes. The body's pose is the physics
/// truth; after every fixed step it is written to the object's <see cref="Transform"/>, and a
/// Transform moved by game code (spawning, teleporting) moves the body at the next step.
/// The Transform always holds the pose of the last step, never an interpolated one, so game
/// logic reads exact values; the renderer draws <see cref="DrawCorrection"/> /
/// <see cref="PhysicsWorld.DrawMatrix"/>, which blends the last two steps by the clock's
/// fixed-step alpha.
/// Forces and impulses added between steps are all applied at the start of the next step, as
/// velocity changes, so they act without the one-step lag of Jitter's own force accumulator.
/// Disabling the component, or deactivating its object, takes the body out of the world.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    /// <summary>Mass in kilograms; inertia follows the shapes.</summary>
    [ValueRange(0.01, 1e7)] public float mass = 1f;

    /// <summary>Linear damping in 1/s (fraction of velocity lost per second, roughly).</summary>
    [ValueRange(0, 10000)] public float drag = 0.1f;
    [ValueRange(0, 10000)] public float angularDrag = 0.3f;

    /// <summary>Moves only where game code puts it; pushes dynamic bodies, is not pushed.</summary>
    public bool isKinematic;
    public bool useGravity = true;

    /// <summary>Continuous collision detection, for small fast bodies (rocks) that would tunnel through thin ground.</summary>
    public bool continuousCollision;

    /// <summary>Blend the drawn pose between the last two steps.</summary>
    public bool interpolate = true;

    /// <summary>Never falls asleep (vehicles: a sleeping car would lose its wheel forces).</summary>
    public bool neverSleep;

    /// <summary>When true the centre of mass is the shapes' own; otherwise <see cref="centerOfMass"/>.</summary>
    public bool automaticCenterOfMass = true;

    /// <summary>Centre of mass in the object's local space, used when <see cref="automaticCenterOfMass"/> is off.</summary>
    [ValueRange(-10000, 10000)] public Vector3 centerOfMass;

    [NonSerialized] internal PhysicsBody? Body;
    [NonSerialized] private PhysicsWorld? world;
    [NonSerialized] internal Vector3 PendingVelocity, PendingAngular;
    [NonSerialized] internal Vector3? SetVelocity, SetAngular;
    [NonSerialized] internal Vector3 StoredVelocity, StoredAngular;

    public PhysicsWorld? World => world;

    /// <summary>Whether the body is in the world (enabled on an active object).</summary>
    public bool IsInWorld => Body != null;

    protected internal override void OnEnable()
    {
        world = PhysicsWorld.Of(Engine);
        world.Register(this);
    }

    protected internal override void OnDisable() => world?.Unregister(this);

    private RigidBody? LiveBody()
    {
        world?.SyncRegistrations();
        return Body?.Body;
    }

    /// <summary>World position of the object as the physics has it.</summary>
    public Vector3 Position
    {
        get { var b = LiveBody(); return b is null || Body is null ? Transform.Position : Body.ObjectPosition(); }
        set => Teleport(value, Rotation);
    }

    public Quaternion Rotation
    {
        get { var b = LiveBody(); return b is null ? Transform.Rotation : (Quaternion)b.Orientation; }
        set => Teleport(Position, value);
    }

    /// <summary>Centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass { get { var b = LiveBody(); return b is null ? Transform.Position : (Vector3)b.Position; } }

    public Vector3 Velocity
    {
        get { var b = LiveBody(); return b is null ? SetVelocity ?? StoredVelocity : (Vector3)b.Velocity + PendingVelocity; }
        set
        {
            var b = LiveBody();
            PendingVelocity = Vector3.Zero;
            if (b is null || b.MotionType == MotionType.Static) { SetVelocity = value; return; }
            b.Velocity = value;
        }
    }

    public Vector3 AngularVelocity
    {
        get { var b = LiveBody(); return b is null ? SetAngular ?? StoredAngular : (Vector3)b.AngularVelocity + PendingAngular; }
        set
        {
            var b = LiveBody();
            PendingAngular = Vector3.Zero;
            if (b is null || b.MotionType == MotionType.Static) { SetAngular = value; return; }
            b.AngularVelocity = value;
        }
    }

    public bool IsSleeping { get { var b = LiveBody(); return b != null && !b.IsActive; } }

    /// <summary>Moves the body (and its object) at once, keeping velocities; drawing does not blend across the jump.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        world?.SyncRegistrations();
        world?.TeleportBody(this);
    }

    /// <summary>A kinematic body: move towards the pose over the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        var b = LiveBody();
        if (b is null || Body is null) { Transform.Position = position; return; }
        float dt = Engine.Time.FixedDeltaTime;
        if (!isKinematic || dt <= 0) { Teleport(position, Rotation); return; }
        b.Velocity = (position - Body.ObjectPosition()) / dt;
    }

    /// <summary>Adds a force or impulse through the centre of mass; see <see cref="ForceMode"/>.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) return;
        PendingVelocity += ToVelocity(force, mode);
    }

    /// <summary>Adds a force or impulse at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || !IsFinite(worldPoint)) return;
        var b = LiveBody();
        if (b is null || b.MotionType != MotionType.Dynamic) return;
        var dv = ToVelocity(force, mode);
        PendingVelocity += dv;
        var r = worldPoint - (Vector3)b.Position;
        var angularImpulse = Vector3.Cross(r, dv * mass);
        PendingAngular += ApplyInverseInertia(b, angularImpulse);
    }

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        var b = LiveBody();
        if (b is null) return Vector3.Zero;
        return (Vector3)b.Velocity + PendingVelocity + Vector3.Cross((Vector3)b.AngularVelocity + PendingAngular, worldPoint - (Vector3)b.Position);
    }

    /// <summary>The mass a push along <paramref name="direction"/> at <paramref name="worldPoint"/> meets (less than <see cref="mass"/> away from the centre).</summary>
    public float GetEffectiveMass(Vector3 worldPoint, Vector3 direction)
    {
        var b = LiveBody();
        if (b is null || b.MotionType != MotionType.Dynamic) return float.PositiveInfinity;
        var r = worldPoint - (Vector3)b.Position;
        var rn = Vector3.Cross(r, direction);
        float inv = 1f / mass + Vector3.Dot(rn, ApplyInverseInertia(b, rn));
        return inv > 0 ? 1f / inv : float.PositiveInfinity;
    }

    /// <summary>Interpolated world position of the object for drawing.</summary>
    public Vector3 InterpolatedPosition => Body is null ? Transform.Position : Body.DrawPosition(world!.Alpha);

    public Quaternion InterpolatedRotation => Body is null ? Transform.Rotation : Body.DrawRotation(world!.Alpha);

    /// <summary>
    /// What to multiply a world matrix of this body's objects by (row vectors: <c>LocalToWorld * DrawCorrection</c>)
    /// to draw them at the interpolated pose. Identity when not interpolating.
    /// </summary>
    public Matrix4x4 DrawCorrection
    {
        get
        {
            if (Body is null || !interpolate || world is null) return Matrix4x4.Identity;
            var cur = Matrix4x4.CreateFromQuaternion(Body.CurRot) * Matrix4x4.CreateTranslation(Body.CurPos);
            Matrix4x4.Invert(cur, out var inv);
            var draw = Matrix4x4.CreateFromQuaternion(Body.DrawRotation(world.Alpha)) * Matrix4x4.CreateTranslation(Body.DrawPosition(world.Alpha));
            return inv * draw;
        }
    }

    private Vector3 ToVelocity(Vector3 v, ForceMode mode)
    {
        float dt = Engine.Time.FixedDeltaTime;
        return mode switch
        {
            ForceMode.Force => v * dt / MathF.Max(mass, 1e-6f),
            ForceMode.Acceleration => v * dt,
            ForceMode.Impulse => v / MathF.Max(mass, 1e-6f),
            _ => v,
        };
    }

    private static Vector3 ApplyInverseInertia(RigidBody b, Vector3 v)
    {
        JSymmetricMatrix m = b.Data.InverseInertiaWorld;
        JVector jv = v;
        return JVector.Transform(jv, m);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
