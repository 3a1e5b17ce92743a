using System.Numerics;
using Engine;

namespace Vehicles;

/// <summary>
/// Drives its object's vehicle along a route the way a person at the keyboard does, as the judge of
/// whether a level can be played by hand: it only presses and releases the keys bound to the driving
/// actions (<see cref="DrivingControls.KeysOf"/>), through the engine's input as a keyboard does, so
/// the vehicle reads them as it reads a player's. What it sees it answers <see cref="ReactionDelay"/>
/// later; it foresees that much of the vehicle's motion, as a driver does, and never holds a key for less
/// than <see cref="MinimumHold"/>. What to aim for comes from a planning <see cref="WaypointDriver"/> on
/// the same object (left disabled, so it never drives itself); the analog pedal and steering it plans
/// become taps whose share of the time matches them.
/// </summary>
public sealed class KeyboardDriver : Behaviour, IInputSource
{
    public const float ReactionDelay = 0.25f;
    public const float MinimumHold = 0.1f;

    /// <summary>Below this speed, m/s, it lets the brake key go, so a stop never turns into reversing.</summary>
    private const float LetGoOfBrakeSpeed = 1.2f;

    [NonSerialized] private WaypointDriver? planner;
    [NonSerialized] private VehicleController? controller;
    [NonSerialized] private InputState? input;
    [NonSerialized] private readonly Queue<(double at, int steer, int pedal)> pending = new();
    [NonSerialized] private readonly KeyPulses steer = new();
    [NonSerialized] private readonly KeyPulses pedal = new();
    [NonSerialized] private Key? steerKey, pedalKey;
    [NonSerialized] private double steerKeyDown, pedalKeyDown;
    [NonSerialized] private float lastSpeed, lastYaw;
    [NonSerialized] private bool seen;

    /// <summary>The planner it follows.</summary>
    public WaypointDriver? Planner => planner;

    /// <summary>Reached the end of the route.</summary>
    public bool Arrived => planner?.Arrived ?? false;

    /// <summary>Takes the vehicle along <paramref name="route"/> at about <paramref name="speed"/> m/s.</summary>
    public void SetRoute(IEnumerable<Vector3> route, float speed)
    {
        planner = GetComponent<WaypointDriver>() ?? GameObject.AddComponent<WaypointDriver>();
        planner.Enabled = false;
        planner.targetSpeed = speed;
        planner.SetRoute(route);
    }

    protected override void OnEnable()
    {
        input = Engine.Input;
        input.AddSource(this);
    }

    protected override void OnDisable()
    {
        ReleaseAll();
        input?.RemoveSource(this);
        input = null;
        pending.Clear();
        seen = false;
    }

    protected override void OnDestroy() => OnDisable();

    /// <summary>Looks at the vehicle once a frame and decides the keys for <see cref="ReactionDelay"/> from now.</summary>
    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0 || planner is null) return;
        controller ??= GetComponent<VehicleController>();
        if (controller?.Body is not { IsInWorld: true } body) return;

        // What it sees now, carried on by the delay: where the vehicle will be when the keys go down.
        float speed = controller.ForwardSpeed;
        var rot = body.Rotation;
        var f = Vector3.Transform(-Vector3.UnitZ, rot);
        float yaw = MathF.Atan2(f.X, -f.Z);
        float accel = seen ? (speed - lastSpeed) / dt : 0f;
        float yawRate = seen ? Wrap(yaw - lastYaw) / dt : 0f;
        lastSpeed = speed;
        lastYaw = yaw;
        seen = true;
        var ahead = body.Position + body.Velocity * ReactionDelay;
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yawRate * ReactionDelay) * rot;
        float speedAhead = speed + accel * ReactionDelay;
        var plan = planner.Plan(ahead, turned, speedAhead);

        float wantPedal = plan.Brake > 0.01f ? -plan.Brake : plan.Throttle;
        // A driver lifts off the brake as the vehicle stops, rather than reversing.
        if (wantPedal < 0 && MathF.Min(speed, speedAhead) < LetGoOfBrakeSpeed) wantPedal = 0;
        int p = pedal.Next(wantPedal, dt, Time.Time);
        int s = steer.Next(plan.Steer, dt, Time.Time);
        pending.Enqueue((Time.Time + ReactionDelay, s, p));
    }

    /// <summary>Presses and releases what was decided a reaction ago.</summary>
    void IInputSource.Poll(InputState state, GameClock clock)
    {
        if (!Enabled || IsDestroyed) return;
        double now = clock.Time + GameClock.DueTolerance;
        if (pending.Count == 0 || pending.Peek().at > now) return;
        var due = pending.Dequeue();
        while (pending.Count > 0 && pending.Peek().at <= now) due = pending.Dequeue();
        var keys = DrivingControls.KeysOf(state);
        Set(state, ref steerKey, ref steerKeyDown, due.steer > 0 ? First(keys.SteerRight) : due.steer < 0 ? First(keys.SteerLeft) : null, clock.Time);
        Set(state, ref pedalKey, ref pedalKeyDown, due.pedal > 0 ? First(keys.Accelerate) : due.pedal < 0 ? First(keys.BrakeReverse) : null, clock.Time);
    }

    /// <summary>Moves one hand to <paramref name="wanted"/> (or off every key), never letting a key up before it has been held its least.</summary>
    private static void Set(InputState state, ref Key? held, ref double downAt, Key? wanted, double now)
    {
        if (held == wanted) return;
        if (held is { } old)
        {
            if (now - downAt < MinimumHold - GameClock.DueTolerance) return;
            state.SetKey(old, false);
        }
        held = wanted;
        if (wanted is { } k)
        {
            state.SetKey(k, true);
            downAt = now;
        }
    }

    private void ReleaseAll()
    {
        if (input is null) return;
        if (steerKey is { } s) input.SetKey(s, false);
        if (pedalKey is { } p) input.SetKey(p, false);
        steerKey = pedalKey = null;
    }

    private static Key? First(Key[] keys) => keys.Length > 0 ? keys[0] : null;

    private static float Wrap(float a) => a > MathF.PI ? a - 2 * MathF.PI : a < -MathF.PI ? a + 2 * MathF.PI : a;
}
