using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// Holds its object's <see cref="Rigidbody"/> to <see cref="connectedBody"/> (or to the world when
/// that is null) at <see cref="anchor"/>. The joint is made when both bodies are in the world, at
/// their poses of that moment. When the force it carries (or its torque), as the median of the last
/// <see cref="SmoothingSteps"/> steps so that one hard bump does not snap it, goes over
/// <see cref="breakForce"/> (<see cref="breakTorque"/>), it breaks: the constraint goes, the
/// behaviours of the joint's object get <c>OnJointBreak(force)</c> once, and it never rejoins.
/// Jointed bodies do not collide with each other unless <see cref="enableCollision"/>.
/// </summary>
public abstract class Joint : Behaviour
{
    public const int SmoothingSteps = 3;

    /// <summary>The other body; null joins the body to the world.</summary>
    public Rigidbody? connectedBody;

    /// <summary>Joint point in this object's local space.</summary>
    [ValueRange(-100000, 100000)] public Vector3 anchor;

    /// <summary>Newtons; infinity never breaks.</summary>
    [ValueRange(0, double.PositiveInfinity)] public float breakForce = float.PositiveInfinity;

    /// <summary>Newton-metres; infinity never breaks.</summary>
    [ValueRange(0, double.PositiveInfinity)] public float breakTorque = float.PositiveInfinity;

    public bool enableCollision;

    [NonSerialized] private PhysicsWorld? world;
    [NonSerialized] private Jitter2.Dynamics.Constraints.Joint? joint;
    [NonSerialized] private Jitter2.Dynamics.Constraints.Constraint[] parts = [];
    [NonSerialized] private PhysicsBody? bodyA, bodyB;
    [NonSerialized] private readonly float[] forces = new float[SmoothingSteps], torques = new float[SmoothingSteps];
    [NonSerialized] private int samples;

    /// <summary>Broken joints stay broken.</summary>
    public bool IsBroken { get; private set; }

    /// <summary>Whether the joint holds its bodies now.</summary>
    public bool IsConnected => joint != null;

    /// <summary>Force carried in the last step, newtons.</summary>
    public float CurrentForce { get; private set; }

    /// <summary>Torque carried in the last step, newton-metres (0 for a ball joint).</summary>
    public float CurrentTorque { get; private set; }

    protected internal override void OnEnable()
    {
        world = PhysicsWorld.Of(Engine);
        world.Register(this);
    }

    protected internal override void OnDisable() => world?.Unregister(this);

    /// <summary>Makes the Jitter joint between the two bodies at their current poses.</summary>
    private protected abstract Jitter2.Dynamics.Constraints.Joint Create(World w, RigidBody a, RigidBody b, Vector3 worldAnchor);

    /// <summary>The linear and angular impulses the joint applied in its last solved substep.</summary>
    private protected abstract (Vector3 linear, Vector3 angular) Impulses(Jitter2.Dynamics.Constraints.Joint j);

    internal void TryBuild(PhysicsWorld owner, World w)
    {
        if (joint != null || IsBroken) return;
        var own = GetComponent<Rigidbody>();
        if (own?.Body is null) return;
        PhysicsBody? other = null;
        if (connectedBody != null)
        {
            if (connectedBody.Body is null) return;
            other = connectedBody.Body;
            if (other == own.Body) return;
        }
        bodyA = own.Body;
        bodyB = other;
        var worldAnchor = Transform.TransformPoint(anchor);
        joint = Create(w, bodyA.Body, other?.Body ?? w.NullBody, worldAnchor);
        parts = [.. joint.Constraints];
        samples = 0;
        if (!enableCollision && other != null) owner.IgnorePair(bodyA, other, true);
    }

    internal void OnBodyRemoved(PhysicsBody body)
    {
        if (joint is null || (body != bodyA && body != bodyB)) return;
        Destroy(body.Body.World);
    }

    internal void Destroy(World w)
    {
        if (joint is null) return;
        foreach (var c in parts)
            if (c.IsValid) { joint.Remove(); break; }
        if (bodyA != null && bodyB != null && !enableCollision) world?.IgnorePair(bodyA, bodyB, false);
        joint = null;
        bodyA = bodyB = null;
    }

    internal void Forget()
    {
        joint = null;
        parts = [];
        bodyA = bodyB = null;
    }

    /// <summary>Reads the step's force and torque; true when the median of the last steps is over a limit,
    /// so a single-step spike from an impact does not count but a pull that lasts does.</summary>
    internal bool Measure(float substepDt, out float force)
    {
        force = 0;
        if (joint is null || substepDt <= 0) return false;
        foreach (var c in parts)
            if (!c.IsValid) { Forget(); return false; }
        var (lin, ang) = Impulses(joint);
        CurrentForce = lin.Length() / substepDt;
        CurrentTorque = ang.Length() / substepDt;
        int slot = samples % SmoothingSteps;
        forces[slot] = CurrentForce;
        torques[slot] = CurrentTorque;
        samples++;
        if (samples < SmoothingSteps) return false;
        float f = Median(forces), t = Median(torques);
        force = f;
        return f > breakForce || t > breakTorque;
    }

    private static float Median(float[] v) =>
        MathF.Max(MathF.Min(v[0], v[1]), MathF.Min(MathF.Max(v[0], v[1]), v[2]));

    internal void Break(World w)
    {
        Destroy(w);
        IsBroken = true;
    }
}
