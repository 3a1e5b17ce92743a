using System.Numerics;
using Engine;

namespace Vehicles;

/// <summary>
/// A raycast vehicle on its object's <see cref="Rigidbody"/>. Each physics step, every wheel casts
/// a ray down its suspension; a spring and damper (plus an anti-roll bar across each axle) push
/// the body up, and the tyre pushes along the ground with a grip that holds up to its peak and
/// falls to a sliding grip past it (friction circle: driving, braking and cornering share it).
/// The engine's torque follows a curve over its revs through an automatic gearbox with reverse;
/// brakes, a handbrake on the rear wheels, and steering that narrows with speed.
///
/// Enabled, it reads the player's driving controls, or a driver's input when one is set
/// (<see cref="SetDriverInput"/>). Disabled, it reads nothing and holds the vehicle parked on
/// its brakes; its wheels still carry it, because it works from the physics step
/// (<see cref="IPhysicsStepListener"/>), not from FixedUpdate.
/// </summary>
public sealed class VehicleController : Behaviour, IPhysicsStepListener, ILoadCheck
{
    /// <summary>How far <see cref="Lift"/> raises the vehicle.</summary>
    public const float LiftHeight = 3f;

    [MaxCount(64)] public WheelSettings[] wheels = [];

    // Suspension
    [ValueRange(0.001, 10)] public float suspensionTravel = 0.3f;
    /// <summary>Bounce frequency of the loaded suspension, Hz.</summary>
    [ValueRange(0.01, 100)] public float springFrequency = 1.6f;
    /// <summary>Fraction of critical damping.</summary>
    public float dampingRatio = 0.5f;
    /// <summary>Anti-roll bar, newtons per metre of compression difference across an axle.</summary>
    public float antiRoll = 12000f;

    // Engine
    public float maxEngineTorque = 400f;
    public float maxRpm = 6000f;
    public float idleRpm = 900f;
    public float[] gearRatios = [3.6f, 2.2f, 1.5f, 1.1f, 0.85f];
    public float reverseRatio = 3.4f;
    public float finalDrive = 3.7f;
    public float shiftUpRpm = 5000f;
    public float shiftDownRpm = 2200f;
    /// <summary>Throttle cuts out above this speed, m/s.</summary>
    [ValueRange(0, 1000)] public float topSpeed = 30f;
    [ValueRange(0, 1000)] public float reverseTopSpeed = 8f;

    // Brakes and steering
    /// <summary>Brake torque per wheel, N·m.</summary>
    public float brakeTorque = 2500f;
    public float handbrakeTorque = 4000f;
    public float maxSteerAngle = 34f;
    /// <summary>Steering lock left at <see cref="steerFadeSpeed"/> and above, degrees.</summary>
    public float highSpeedSteerAngle = 9f;
    public float steerFadeSpeed = 28f;
    /// <summary>How fast the wheels turn to the asked angle, degrees per second.</summary>
    public float steerSpeed = 150f;
    /// <summary>At speed the lock is no more than turns the vehicle at this share of its tyres' grip
    /// (the steady turn of its wheelbase), so full lock on a key corners hard without sliding.</summary>
    [ValueRange(0, 2)] public float steerGripShare = 0.65f;

    // Tyres
    /// <summary>Peak friction coefficient of the tyres.</summary>
    public float tyreGrip = 1.1f;
    /// <summary>Fraction of the peak left once a tyre slides.</summary>
    public float slideGrip = 0.75f;
    /// <summary>Slip speed (m/s) at which a tyre counts as sliding.</summary>
    public float slideSpeed = 1.5f;
    /// <summary>Share of the rear grip the handbrake leaves sideways, so the tail can swing.</summary>
    public float handbrakeSideGrip = 0.5f;
    public float rollingResistance = 0.015f;
    /// <summary>With no pedal pressed, the engine holds the driven wheels back by this share of the vehicle's weight.</summary>
    [ValueRange(0, 1)] public float engineBraking = 0.04f;
    /// <summary>Air drag, newtons per (m/s)².</summary>
    public float dragCoefficient = 0.45f;
    /// <summary>Where tyre forces act, from the contact (0) up to the centre of mass's height (1); higher rolls less.</summary>
    public float tyreForceHeight = 0.35f;

    // Views
    public bool hasHoodView = true;
    /// <summary>Hood camera position in the vehicle's local space.</summary>
    public Vector3 hoodCameraOffset = new(0, 1.5f, -0.6f);

    /// <summary>Off for a vehicle that only rolls (a towed car): it reads no controls and never brakes.</summary>
    public bool readsInput = true;

    [NonSerialized] private Rigidbody? body;
    [NonSerialized] private PhysicsWorld? physics;
    [NonSerialized] private WheelState[] states = [];
    [NonSerialized] private DriveInput? driverInput;
    [NonSerialized] private float steerAngle;
    [NonSerialized] private float[] hitDistance = [];
    [NonSerialized] private RaycastHit[] hits = [];
    [NonSerialized] private Vector3[] contactVelocity = [];

    /// <summary>The rigid body it drives.</summary>
    public Rigidbody? Body => body;
    public IReadOnlyList<WheelState> Wheels => states;

    /// <summary>Disabled: parked on its brakes, reading no input.</summary>
    public bool IsParked => !Enabled;

    /// <summary>Speed along the vehicle's forward axis, m/s (negative when reversing).</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>-1 reverse, 1.. forward gears.</summary>
    public int Gear { get; private set; } = 1;
    public float EngineRpm { get; private set; }

    /// <summary>The input used in the last step.</summary>
    public DriveInput LastInput { get; private set; }

    /// <summary>Steering angle of the steered wheels, degrees, positive to the right.</summary>
    public float SteerAngle => steerAngle;

    public int GroundedWheels { get; private set; }

    string? ILoadCheck.LoadProblem() =>
        GetComponent<Rigidbody>() is null ? "a vehicle needs a Rigidbody (its body) on its object" : null;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        if (body is null) Log.Error($"{this}: a vehicle needs a Rigidbody on its object; it will not drive.");
        physics = PhysicsWorld.Of(Engine);
        physics.AddStepListener(this);
        BuildWheelStates();
    }

    protected override void OnDestroy() => physics?.RemoveStepListener(this);

    /// <summary>A driver (the waypoint driver) takes over from the player's controls.</summary>
    public void SetDriverInput(DriveInput input) => driverInput = input.Clamped();

    public void ClearDriverInput() => driverInput = null;

    public bool HasDriver => driverInput != null;

    /// <summary>Raises the vehicle 3 units straight up, after moving it by <paramref name="shift"/>; its rotation and
    /// velocity stay as they are. What it carries or tows (bodies of its own among its children, and the loose
    /// <paramref name="riders"/> riding on it) goes with it, so a hitch or a load survives.</summary>
    public void Lift(IEnumerable<Rigidbody>? riders = null, Vector3 shift = default)
    {
        var up = shift + new Vector3(0, LiftHeight, 0);
        var carried = new List<(Rigidbody b, Vector3 p, Quaternion r)>();
        foreach (var b in GetComponentsInChildren<Rigidbody>())
            if (b != body && b.IsInWorld) carried.Add((b, b.Transform.Position, b.Transform.Rotation));
        if (riders != null)
            foreach (var b in riders)
                if (b != body && b.IsInWorld && !b.Transform.IsChildOf(Transform)) carried.Add((b, b.Transform.Position, b.Transform.Rotation));
        if (body is { IsInWorld: true })
        {
            var pos = Transform.Position;
            body.Teleport(pos + up, Transform.Rotation);
        }
        else Transform.Position += up;
        // After the vehicle itself, whose move would otherwise carry its children's transforms along twice.
        foreach (var (b, p, r) in carried) b.Teleport(p + up, r);
    }

    private void BuildWheelStates()
    {
        states = new WheelState[wheels.Length];
        for (int i = 0; i < wheels.Length; i++) states[i] = new WheelState(wheels[i]);
        hitDistance = new float[wheels.Length];
        hits = new RaycastHit[wheels.Length];
        contactVelocity = new Vector3[wheels.Length];
        drivenWheels = wheels.Count(w => w.driven);
        for (int i = 0; i < wheels.Length; i++)
            for (int j = 0; j < wheels.Length; j++)
            {
                if (i == j) continue;
                var a = wheels[i].position; var b = wheels[j].position;
                if (MathF.Abs(a.Z - b.Z) < 0.1f && MathF.Sign(a.X) == -MathF.Sign(b.X) && a.X != 0) { states[i].Pair = j; break; }
            }
    }

    void IPhysicsStepListener.OnPhysicsStep(float dt)
    {
        if (body is null || IsDestroyed || !GameObject.ActiveInHierarchy || !body.IsInWorld) return;
        if (states.Length != wheels.Length) BuildWheelStates();
        var input = !Enabled ? DriveInput.Parked
                  : driverInput ?? (readsInput ? DrivingControls.Read(Engine.Input) : DriveInput.None);
        LastInput = input;
        Drive(input, dt);
    }

    // ---- the step, phase by phase

    /// <summary>Below this speed, m/s, a throttle the other way engages reverse (or forward) instead of braking.</summary>
    private const float ReverseSwitchSpeed = 1f;
    /// <summary>With no pedal pressed and slower than this (walking pace), m/s, the vehicle holds on its brakes.</summary>
    public const float StandstillSpeed = 1.2f;
    /// <summary>With no pedal pressed and slower than this, m/s, the gearbox's hill hold brakes the roll down to
    /// <see cref="StandstillSpeed"/> at <see cref="HillHoldDeceleration"/>, whatever the slope, so nothing runs away.</summary>
    public const float HillHoldSpeed = 4f;
    public const float HillHoldDeceleration = 1.5f;
    /// <summary>Bump-stop stiffness, times the spring's, once the suspension is fully in.</summary>
    private const float BumpStopStiffness = 6f;
    /// <summary>A contact counts only while its ground faces the body's underside within about 60 degrees:
    /// a vehicle on its side or roof has no tyre on the ground, so it stays there.</summary>
    private const float MinContactAlignment = 0.5f;
    /// <summary>Share of the mass each grounded wheel answers for when it cancels its own slip (over the wheel count).</summary>
    private const float SlipMassShare = 1.5f;
    /// <summary>The anti-lock brakes ask this share of the tyre's grip at most.</summary>
    private const float AntiLockShare = 0.98f;
    /// <summary>Speed, m/s, at which a locked rear wheel has lost all of <see cref="handbrakeSideGrip"/>'s share.</summary>
    private const float HandbrakeSlideSpeed = 5f;
    /// <summary>An airborne wheel keeps spinning, slowing a little every step.</summary>
    private const float AirborneSpinKeep = 0.98f;
    /// <summary>Largest push a tyre gives a loose body it stands on, newtons per kilogram of that body.</summary>
    private const float MaxReactionPerKg = 500f;
    /// <summary>Smallest wheel radius the maths divides by, metres.</summary>
    private const float MinRadius = 0.05f;

    [NonSerialized] private Dictionary<Collider, IGroundSurfaces?> surfaceSources = new();
    [NonSerialized] private bool holding;
    [NonSerialized] private bool coasting;
    [NonSerialized] private int drivenWheels;
    // Read once a step for every wheel: neither moves while the tyres push (forces wait for the step).
    [NonSerialized] private Vector3 stepGravity, stepCentre;

    private void Drive(DriveInput input, float dt)
    {
        int n = wheels.Length;
        if (n == 0) return;
        var rb = body!;
        var rot = rb.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(-Vector3.UnitZ, rot);
        ForwardSpeed = Vector3.Dot(rb.Velocity, fwd);
        float speed = MathF.Abs(ForwardSpeed);
        stepGravity = physics!.Gravity;
        stepCentre = rb.WorldCenterOfMass;

        Steer(input, speed, dt);
        var (drive, brake) = Pedals(input, speed);
        coasting = drive == 0f && readsInput;
        float wheelTorque = EngineTorque(drive, dt);
        int grounded = CastSuspension(rb, rot, up);
        float totalLoad = SuspensionForces(dt);
        for (int i = 0; i < n; i++) Tyre(i, rb, up, fwd, speed, input, brake, wheelTorque, grounded, totalLoad, dt);

        if (dragCoefficient > 0) rb.AddForce(-rb.Velocity * rb.Velocity.Length() * dragCoefficient);
    }

    /// <summary>The lock narrows with speed, and the wheels turn towards it at a limited rate.</summary>
    private void Steer(DriveInput input, float speed, float dt)
    {
        float wanted = input.Steer * SteerLock(speed);
        steerAngle += Math.Clamp(wanted - steerAngle, -steerSpeed * dt, steerSpeed * dt);
    }

    /// <summary>The steering lock at <paramref name="speed"/> m/s, degrees: it narrows towards
    /// <see cref="highSpeedSteerAngle"/> at <see cref="steerFadeSpeed"/>, and at speed to the angle whose steady
    /// turn asks <see cref="steerGripShare"/> of the tyres' grip (tan δ = wheelbase · a / v²).</summary>
    public float SteerLock(float speed)
    {
        float lockAngle = FadedSteerLock(speed);
        if (steerGripShare <= 0 || speed < 1f) return lockAngle;
        float lateral = steerGripShare * tyreGrip * MathF.Abs(physics?.Gravity.Y ?? 9.81f);
        float grip = MathF.Atan(Wheelbase() * lateral / (speed * speed)) * MathUtil.Rad2Deg;
        return MathF.Min(lockAngle, grip);
    }

    /// <summary>The lock narrowed by speed alone, before the tyres' grip limits it, degrees.</summary>
    public float FadedSteerLock(float speed) => MathUtil.Lerp(maxSteerAngle, highSpeedSteerAngle, speed / MathF.Max(steerFadeSpeed, 0.1f));

    /// <summary>Distance between the steered and the other wheels' axles, metres.</summary>
    private float Wheelbase()
    {
        float steered = 0, fixedAxle = 0;
        int ns = 0, nf = 0;
        foreach (var w in wheels)
            if (w.steered) { steered += w.position.Z; ns++; }
            else { fixedAxle += w.position.Z; nf++; }
        return ns > 0 && nf > 0 ? MathF.Max(MathF.Abs(steered / ns - fixedAxle / nf), 0.5f) : 2.5f;
    }

    /// <summary>Throttle, brake and reverse: how much to drive (negative in reverse) and to brake.
    /// With no pedal pressed at a standstill the brakes hold, so nothing rolls away by itself.</summary>
    private (float drive, float brake) Pedals(DriveInput input, float speed)
    {
        float drive = 0f, brake = input.Brake;
        if (input.Throttle > 0.01f)
        {
            if (ForwardSpeed < -ReverseSwitchSpeed) brake = MathF.Max(brake, input.Throttle);
            else drive = input.Throttle;
        }
        else if (input.Throttle < -0.01f)
        {
            if (ForwardSpeed > ReverseSwitchSpeed) brake = MathF.Max(brake, -input.Throttle);
            else drive = input.Throttle;
        }
        else if (readsInput && (speed < StandstillSpeed || holding)) holding = true;
        bool pedal = input.Throttle is > 0.01f or < -0.01f || input.Brake > 0.01f;
        if (pedal) holding = false;
        if (holding) brake = 1f;
        else if (!pedal && readsInput && speed < HillHoldSpeed) brake = MathF.Max(brake, HillHoldBrake());
        if (drive > 0 && ForwardSpeed > topSpeed) drive = 0;
        if (drive < 0 && -ForwardSpeed > reverseTopSpeed) drive = 0;
        return (drive, brake);
    }

    /// <summary>The share of the brakes that slows the roll at <see cref="HillHoldDeceleration"/> against the
    /// slope's pull along it (the friction ellipse and anti-lock still cap what they give).</summary>
    private float HillHoldBrake()
    {
        var rb = body!;
        float speed = rb.Velocity.Length();
        if (speed < 1e-3f || wheels.Length == 0) return 0f;
        float pull = Vector3.Dot(physics!.Gravity, rb.Velocity / speed);          // m/s² the slope adds to the roll
        float brakesGive = 0;                                                    // m/s² of every brake together
        foreach (var w in wheels) brakesGive += brakeTorque / MathF.Max(w.radius, MinRadius);
        brakesGive /= MathF.Max(rb.mass, 1f);
        return brakesGive > 0 ? Math.Clamp((pull + HillHoldDeceleration) / brakesGive, 0f, 1f) : 0f;
    }

    /// <summary>Casts every wheel's ray down its suspension and reads the contact's motion before any
    /// wheel pushes, so the wheels all answer the same motion. Returns the grounded wheels.</summary>
    private int CastSuspension(Rigidbody rb, Quaternion rot, Vector3 up)
    {
        var origin = rb.Position;
        int grounded = 0;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            var s = states[i];
            var mount = origin + Vector3.Transform(w.position, rot);
            float reach = suspensionTravel + w.radius;
            bool hit = physics!.RayCast(mount, -up, reach, out var h, ignore: rb)
                       && Vector3.Dot(h.Normal, up) >= MinContactAlignment;
            s.WasGrounded = s.Grounded;
            s.Grounded = hit;
            hits[i] = h;
            if (!hit)
            {
                s.Compression = 0;
                s.LastCompression = 0;
                s.SuspensionForce = 0;
                s.Ground = null;
                s.LocalCenter = w.position - Vector3.UnitY * suspensionTravel;
                continue;
            }
            grounded++;
            hitDistance[i] = h.Distance;
            float x = reach - h.Distance;                      // compression from full droop
            s.Compression = MathF.Min(x, suspensionTravel);
            s.LocalCenter = w.position - Vector3.UnitY * (suspensionTravel - s.Compression);
            s.ContactPoint = h.Point;
            s.ContactNormal = h.Normal;
            s.Ground = h.Collider;
            var source = SourceOf(h);
            s.Surface = source is null ? GroundSurface.Asphalt : source.SurfaceAt(h.Point, h.Normal);
            s.Loose = source != null && source.LooseAt(h.Point, h.Normal);
            var cv = rb.GetPointVelocity(h.Point);
            if (h.Rigidbody is { } groundBody && groundBody != rb) cv -= groundBody.GetPointVelocity(h.Point);
            contactVelocity[i] = cv;
        }
        GroundedWheels = grounded;
        return grounded;
    }

    /// <summary>What tells a tyre about the ground it hit, once looked up for each collider.</summary>
    private IGroundSurfaces? SourceOf(in RaycastHit h)
    {
        if (h.Collider is not { } c) return null;
        if (!surfaceSources.TryGetValue(c, out var source))
            surfaceSources[c] = source = c.GetComponent<IGroundSurfaces>();
        return source;
    }

    /// <summary>Spring, damper, bump stop and anti-roll bar of every grounded wheel. Returns their sum.</summary>
    private float SuspensionForces(float dt)
    {
        float springMass = body!.mass / wheels.Length;
        float omega = 2 * MathF.PI * MathF.Max(springFrequency, 0.1f);
        float k = springMass * omega * omega;
        float c = 2 * dampingRatio * MathF.Sqrt(k * springMass);
        float totalLoad = 0;
        for (int i = 0; i < wheels.Length; i++)
        {
            var s = states[i];
            if (!s.Grounded) continue;
            float x = suspensionTravel + wheels[i].radius - hitDistance[i];
            float rate = s.WasGrounded ? (x - s.LastCompression) / dt : 0f;
            s.LastCompression = x;
            float f = k * MathF.Min(x, suspensionTravel) + c * rate;
            if (x > suspensionTravel) f += BumpStopStiffness * k * (x - suspensionTravel);
            if (s.Pair >= 0 && states[s.Pair].Grounded)
                f += antiRoll * (MathF.Min(x, suspensionTravel) - states[s.Pair].Compression);
            s.SuspensionForce = MathF.Max(f, 0f);
            totalLoad += s.SuspensionForce;
        }
        return totalLoad;
    }

    /// <summary>One tyre: the suspension's push, then grip sideways and lengthways (drive, brakes,
    /// rolling resistance) within the friction ellipse of the ground it stands on.</summary>
    private void Tyre(int i, Rigidbody rb, Vector3 up, Vector3 fwd, float speed, DriveInput input, float brake,
                      float wheelTorque, int grounded, float totalLoad, float dt)
    {
        var w = wheels[i];
        var s = states[i];
        s.SteerAngle = w.steered ? steerAngle : 0f;
        float radius = MathF.Max(w.radius, MinRadius);
        float roll = ForwardSpeed / radius;
        if (!s.Grounded)
        {
            s.SpinAngle += roll * dt * AirborneSpinKeep;
            return;
        }
        var h = hits[i];
        rb.AddForceAtPosition(up * s.SuspensionForce, h.Point);
        if (ContactAt(i, up, fwd, radius) is not { } c) return;
        s.SpinAngle += c.VLong / radius * dt;

        // Held at a standstill, it stands on the handbrake too, as a parked vehicle does.
        float handbrake = holding ? 1f : input.Handbrake;
        bool handbrakeOn = w.handbrake && handbrake > 0.01f;
        float grip = tyreGrip * s.Surface.Grip * c.Load;
        // A locked wheel that is moving slides sideways; standing still it holds like any other.
        float sideGrip = handbrakeOn ? grip * MathUtil.Lerp(1f, handbrakeSideGrip, speed / HandbrakeSlideSpeed) : grip;

        var share = ShareOf(rb, c, grounded, totalLoad);
        // Sideways: cancel the slip (and the pull of a side slope), up to the grip.
        // The suspension pushes along the body's up, which leans off the ground's normal: hold that too.
        float latWanted = -(c.VLat / dt) * share.SlipMassLat - Vector3.Dot(share.SlopePull, c.Side) * share.Weight - Vector3.Dot(up, c.Side) * c.Load;
        float driveForce = w.driven ? wheelTorque / c.Radius : 0f;
        // Traction control: the engine asks no more of a tyre than the grip its cornering leaves, so a
        // wheel on loose ground pulls at its peak grip instead of spinning up and sliding.
        if (driveForce != 0f)
        {
            float room = MathF.Sqrt(MathF.Max(0f, 1f - Sq(latWanted / MathF.Max(sideGrip, 1e-3f)))) * grip * AntiLockShare;
            driveForce = Math.Clamp(driveForce, -room, room);
        }
        float longForce = Lengthways(c, share, up, brake, handbrakeOn, handbrake, w.driven, driveForce, grip, s.Surface.Rolling, dt);
        var (lat, lon) = WithinGrip(latWanted, longForce, sideGrip, grip, c.VLat);
        s.SideSlip = c.VLat;
        s.ForwardSlip = c.VLong - roll * radius;
        Push(rb, h.Rigidbody, c, up, c.Heading * lon + c.Side * lat);
    }

    /// <summary>Where a grounded tyre meets the ground, its axes there (rolling and sideways, in the
    /// ground's plane) and how the contact moves along them.</summary>
    private readonly record struct TyreContact(Vector3 Point, Vector3 Normal, Vector3 Heading, Vector3 Side, float Load, float Radius, float VLong, float VLat);

    /// <summary>The wheel's share of the body: its load share for gravity (a pure slide of the whole
    /// body), and a cautious share of the mass felt at the contact for its own slip; the pull of the
    /// slope along the ground.</summary>
    private readonly record struct BodyShare(float Weight, float SlipMassLat, float SlipMassLong, Vector3 SlopePull);

    /// <summary>The contact of grounded wheel <paramref name="i"/>, or null when its heading stands straight off the ground.</summary>
    private TyreContact? ContactAt(int i, Vector3 up, Vector3 fwd, float radius)
    {
        var w = wheels[i];
        var normal = hits[i].Normal;
        var heading = w.steered ? Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, -steerAngle * MathUtil.Deg2Rad)) : fwd;
        heading -= normal * Vector3.Dot(heading, normal);
        if (heading.LengthSquared() < 1e-8f) return null;
        heading = Vector3.Normalize(heading);
        var side = Vector3.Normalize(Vector3.Cross(heading, normal));
        var v = contactVelocity[i];
        return new TyreContact(hits[i].Point, normal, heading, side, states[i].SuspensionForce, radius, Vector3.Dot(v, heading), Vector3.Dot(v, side));
    }

    private BodyShare ShareOf(Rigidbody rb, TyreContact c, int grounded, float totalLoad)
    {
        // A cautious share of the mass at the contact, so that four wheels correcting at once
        // neither overshoot nor set the body spinning.
        float mass = rb.mass;
        float weightShare = totalLoad > 0 ? mass * c.Load / totalLoad : mass / grounded;
        float slipMassLat = MathF.Min(rb.GetEffectiveMass(c.Point, c.Side), mass) * SlipMassShare / grounded;
        float slipMassLong = MathF.Min(rb.GetEffectiveMass(c.Point, c.Heading), mass) * SlipMassShare / grounded;
        var gravity = stepGravity;
        return new BodyShare(weightShare, slipMassLat, slipMassLong, gravity - c.Normal * Vector3.Dot(gravity, c.Normal));
    }

    /// <summary>Lengthways: drive, then brakes and rolling resistance working against the roll.</summary>
    private float Lengthways(TyreContact c, BodyShare share, Vector3 up, float brake, bool handbrakeOn, float handbrake,
                             bool driven, float driveForce, float grip, float rolling, float dt)
    {
        float mass = body!.mass;
        float brakeForce = (brake * brakeTorque + (handbrakeOn ? handbrake * handbrakeTorque : 0f)) / c.Radius;
        if (driven && coasting) brakeForce += engineBraking * mass * MathF.Abs(stepGravity.Y) / MathF.Max(drivenWheels, 1);
        float stopForce = -(c.VLong / dt) * share.SlipMassLong - Vector3.Dot(share.SlopePull, c.Heading) * share.Weight
                          - Vector3.Dot(up, c.Heading) * c.Load - driveForce;
        // Anti-lock: the service brakes ask no more than the tyre can give; the handbrake may lock.
        if (!handbrakeOn) brakeForce = MathF.Min(brakeForce, grip * AntiLockShare);
        float resist = brakeForce + rollingResistance * rolling * c.Load;
        return driveForce + Math.Clamp(stopForce, -resist, resist);
    }

    /// <summary>Friction ellipse: past the peak the tyre slides and keeps only the sliding grip.</summary>
    private (float lat, float lon) WithinGrip(float lat, float lon, float sideGrip, float grip, float vLat)
    {
        float latAxis = MathF.Max(sideGrip, 1e-3f), lonAxis = MathF.Max(grip, 1e-3f);
        float demand = MathF.Sqrt(Sq(lat / latAxis) + Sq(lon / lonAxis));
        bool sliding = demand > 1f || MathF.Abs(vLat) > slideSpeed;
        float share = sliding ? slideGrip : 1f;
        float over = MathF.Sqrt(Sq(lat / (latAxis * share)) + Sq(lon / (lonAxis * share)));
        if (over > 1f)
        {
            lat /= over;
            lon /= over;
        }
        return (lat, lon);
    }

    /// <summary>The tyre's force on the body, applied a share of the way up towards the centre of
    /// mass; a loose body beneath gets the reaction, within what it can take.</summary>
    private void Push(Rigidbody rb, Rigidbody? under, TyreContact c, Vector3 up, Vector3 force)
    {
        var com = stepCentre;
        var at = c.Point + up * (Vector3.Dot(com - c.Point, up) * tyreForceHeight);
        rb.AddForceAtPosition(force, at);
        if (under is { isKinematic: false } other && other != rb)
        {
            var reaction = -(force + up * c.Load);
            float cap = other.mass * MaxReactionPerKg;
            if (reaction.Length() > cap) reaction = Vector3.Normalize(reaction) * cap;
            other.AddForceAtPosition(reaction, c.Point);
        }
    }

    private static float Sq(float x) => x * x;

    /// <summary>Torque at the driven wheels, all of them together, N·m; picks the gear.</summary>
    private float EngineTorque(float drive, float dt)
    {
        float radius = wheels.Length > 0 ? wheels[0].radius : 0.38f;
        float wheelRpm = MathF.Abs(ForwardSpeed) / MathF.Max(radius, MinRadius) * 60f / (2 * MathF.PI);
        if (drive < 0) Gear = -1;
        else if (drive > 0 && Gear < 1) Gear = 1;
        float ratio = Gear < 0 ? reverseRatio : gearRatios.Length > 0 ? gearRatios[Math.Clamp(Gear - 1, 0, gearRatios.Length - 1)] : 1f;
        float rpm = wheelRpm * ratio * finalDrive;
        if (Gear > 0 && gearRatios.Length > 0)
        {
            if (rpm > shiftUpRpm && Gear < gearRatios.Length) Gear++;
            else if (rpm < shiftDownRpm && Gear > 1) Gear--;
            ratio = gearRatios[Gear - 1];
            rpm = wheelRpm * ratio * finalDrive;
        }
        EngineRpm = Math.Clamp(rpm, idleRpm, maxRpm);
        if (drive == 0 || rpm >= maxRpm) return 0f;
        // Pulling away, the torque converter lets the engine run up its revs and multiplies its
        // torque; the gain fades as the wheels catch up with the engine.
        float x = MathF.Max(EngineRpm / MathF.Max(maxRpm, 1f), ConverterRevsShare);
        float curve = 1f - TorqueCurveDip * (x - PeakTorqueRevs) * (x - PeakTorqueRevs) / (PeakTorqueRevs * PeakTorqueRevs);
        // The converter multiplies in reverse as in first: a truck nose-in on a slope must back up it.
        float converter = MathUtil.Lerp(ConverterStallGain, 1f, rpm / MathF.Max(maxRpm * ConverterRevsShare, 1f));
        int drivenCount = 0;
        foreach (var w in wheels) if (w.driven) drivenCount++;
        if (drivenCount == 0) return 0f;
        float total = maxEngineTorque * curve * converter * ratio * finalDrive * DrivetrainEfficiency * drive;
        return total / drivenCount;
    }

    /// <summary>Share of the top revs where the engine's torque peaks, and how far it falls off at idle and at the top.</summary>
    private const float PeakTorqueRevs = 0.6f, TorqueCurveDip = 0.6f;
    /// <summary>The torque converter's revs (share of the top revs) and its gain at a standstill.</summary>
    private const float ConverterRevsShare = 0.45f, ConverterStallGain = 1.8f;
    private const float DrivetrainEfficiency = 0.9f;
}
