using System.Numerics;
using Engine;

namespace Vehicles;

/// <summary>
/// Drives its object's <see cref="VehicleController"/> along <see cref="waypoints"/> (world
/// positions; or, when that list is empty at start, the children of <see cref="path"/> in order)
/// at about <see cref="targetSpeed"/>: it steers for a point <see cref="lookAhead"/> metres along
/// the path, slows for sharp corners and for the end, and stops there (<see cref="Arrived"/>), or
/// goes round again when <see cref="loop"/>. It drives the rivals tagged "AICar" and, on request,
/// the player's vehicle. Disabling it hands the vehicle back to the player's controls.
/// </summary>
public sealed class WaypointDriver : Behaviour
{
    public List<Vector3> waypoints = new();
    public Transform? path;
    public float targetSpeed = 12f;
    /// <summary>A waypoint counts as passed within this distance.</summary>
    public float arriveRadius = 4f;
    public float lookAhead = 7f;
    /// <summary>Speed kept through a right-angle corner, as a share of the target speed.</summary>
    public float cornerSpeedShare = 0.45f;
    /// <summary>Deceleration planned for corners and the end, m/s².</summary>
    public float plannedDeceleration = 3.5f;
    /// <summary>Sideways acceleration planned through bends, m/s² (well inside a loaded truck's grip).</summary>
    public float plannedLateral = 4f;
    public bool loop;
    /// <summary>A computer-driven vehicle (one not tagged as the player's) gives way to the player's vehicles:
    /// it steers round one in its path within <see cref="giveWayRange"/> metres, or slows and waits behind it.</summary>
    public bool givesWay = true;
    public float giveWayRange = 30f;
    /// <summary>Farthest it leaves its route to pass, metres: a lane's width and a little.</summary>
    public float maxSwerve = 4f;

    /// <summary>Pedal per m/s of speed error: throttle when too slow, brake when too fast.</summary>
    private const float ThrottleGain = 0.4f, BrakeGain = 1.2f;

    [NonSerialized] private VehicleController? controller;
    [NonSerialized] private readonly List<GameObject> others = new();
    // Their controllers, looked up when the list is, not every step.
    [NonSerialized] private readonly List<VehicleController?> otherControllers = new();
    [NonSerialized] private int othersAge = OthersRefreshSteps;
    [NonSerialized] private float swerve;

    /// <summary>Index of the waypoint being driven to.</summary>
    public int CurrentIndex { get; private set; }

    /// <summary>Reached the last waypoint (never, when looping).</summary>
    public bool Arrived { get; private set; }

    public VehicleController? Controller => controller;

    protected override void Start()
    {
        controller = GetComponent<VehicleController>();
        if (controller is null) Log.Error($"{this}: a waypoint driver needs a VehicleController on its object.");
        if (waypoints.Count == 0 && path != null)
            foreach (var child in path.Children) waypoints.Add(child.Position);
    }

    /// <summary>Starts over on a new route.</summary>
    public void SetRoute(IEnumerable<Vector3> route)
    {
        waypoints = route.ToList();
        CurrentIndex = 0;
        Arrived = false;
    }

    protected override void OnDisable() => controller?.ClearDriverInput();

    protected override void FixedUpdate()
    {
        if (controller is null || controller.Body is not { IsInWorld: true } body) return;
        controller.SetDriverInput(Plan(body.Position, body.Rotation, controller.ForwardSpeed));
    }

    /// <summary>What to ask of the vehicle at <paramref name="pos"/>, turned by <paramref name="rot"/> and
    /// moving at <paramref name="speed"/> along its heading: pedal and steering as analog values. It moves
    /// on along the route as the vehicle passes its waypoints. The keyboard driver asks it about the pose it
    /// foresees, without this driver being enabled.</summary>
    public DriveInput Plan(Vector3 pos, Quaternion rot, float speed)
    {
        controller ??= GetComponent<VehicleController>();
        if (controller is null || waypoints.Count == 0 || Arrived) return Stop;
        var fwd = Flat(Vector3.Transform(-Vector3.UnitZ, rot));
        var right = Flat(Vector3.Transform(Vector3.UnitX, rot));
        Advance(pos);
        if (Arrived) return Stop;

        var aim = PointAhead(pos, lookAhead);
        float wanted = WantedSpeed(pos);
        if (givesWay && !CompareTag(VehicleTags.Player)) aim = GiveWay(pos, aim, ref wanted);
        var to = aim - pos;
        to.Y = 0;
        float angle = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, fwd));
        // The wheel angle asked narrows with speed as the lock does; the grip's own narrowing of the
        // lock at speed is made up for, so the plan keeps its aim there until the lock stops it.
        float maxSteer = MathF.Max(controller.maxSteerAngle, 1f) * MathUtil.Deg2Rad;
        float absSpeed = MathF.Abs(speed);
        float gripShare = controller.FadedSteerLock(absSpeed) / MathF.Max(controller.SteerLock(absSpeed), 0.1f);
        float steer = Math.Clamp(angle / maxSteer * 1.2f * gripShare, -1f, 1f);

        if (MathF.Abs(angle) > MathF.PI / 2) wanted = MathF.Min(wanted, 4f);  // turn round gently
        // Brakes answer a speed error harder than the throttle does: the plan brakes late, for the corner.
        float throttle = Math.Clamp((wanted - speed) * (wanted < speed ? BrakeGain : ThrottleGain), -1f, 1f);
        if (throttle < 0 && speed < 0.5f) throttle = 0;        // slowing down must not turn into reversing
        return new DriveInput(throttle, steer);
    }

    private static readonly DriveInput Stop = new(0, 0, 1f, 0f);

    /// <summary>How often, in fixed steps, it looks again for the player's vehicles.</summary>
    private const int OthersRefreshSteps = 30;
    /// <summary>Room kept between its side and the other's when passing, and between bumpers when waiting, metres.</summary>
    private const float PassingRoom = 1f, WaitingGap = 3f;
    /// <summary>How fast the swerve builds and eases off, metres per second.</summary>
    private const float SwerveRate = 2.5f;
    /// <summary>Standing this close to the route, across, counts as square on it.</summary>
    private const float TieWidth = 0.5f;
    /// <summary>Least speed gained on a vehicle while still swinging out beside it, m/s: it keeps moving round.</summary>
    private const float MinPassingSpeed = 2f;

    /// <summary>Gives way to the player's vehicles in its path: aims beside the route, clear of one, where the road
    /// leaves room within <see cref="maxSwerve"/> (gaining on it no faster than it can swing out), else slows to stop
    /// a gap behind it. Returns the point to aim at instead of <paramref name="aim"/>, on the route.</summary>
    private Vector3 GiveWay(Vector3 pos, Vector3 aim, ref float wanted)
    {
        if (++othersAge >= OthersRefreshSteps)
        {
            Engine.FindGameObjectsWithTag(VehicleTags.Player, others);
            otherControllers.Clear();
            foreach (var o in others) otherControllers.Add(o.GetComponent<VehicleController>());
            othersAge = 0;
        }
        // The route's own frame here, from the leg being driven: across it is where things stand on the road.
        var from = CurrentIndex > 0 ? waypoints[CurrentIndex - 1] : pos;
        var along = Flat(waypoints[CurrentIndex] - from);
        if (along == Vector3.Zero) return aim;
        var across = new Vector3(-along.Z, 0, along.X);
        float mine = Vector3.Dot(Flat3(pos - from), across);
        float myHalfWidth = HalfWidth(controller!), myHalfLength = HalfLength(controller!);
        float want = 0f, limit = float.MaxValue;
        for (int i = 0; i < others.Count; i++)
        {
            var o = others[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy || o == GameObject) continue;
            var other = otherControllers[i];
            if (other?.Body is not { IsInWorld: true } body) continue;
            float ahead = Vector3.Dot(Flat3(body.Position - pos), along);
            float reach = myHalfLength + HalfLength(other);
            // Beside or ahead in range; once its rear is behind ours it is passed.
            if (ahead < -reach || ahead > giveWayRange + reach) continue;
            float at = Vector3.Dot(Flat3(body.Position - from), across);
            float clear = myHalfWidth + HalfWidth(other) + PassingRoom;
            if (MathF.Abs(at) >= clear && MathF.Abs(at - swerve) >= clear) continue;     // clear of the route and of our way round
            // Pass on the side it leaves the more room, on the left when it stands square on the route
            // (the overtaking side, where the road's other lane is).
            float dodge = at > -TieWidth ? at - clear : at + clear;
            float speedAlong = MathF.Max(Vector3.Dot(body.Velocity, along), 0f);
            if (MathF.Abs(dodge) <= maxSwerve)
            {
                if (MathF.Abs(dodge) > MathF.Abs(want)) want = dodge;
                float still = MathF.Abs(dodge - mine);
                if (still > 0.3f)
                    limit = MathF.Min(limit, speedAlong + MathF.Max(MinPassingSpeed, MathF.Max(ahead - reach, 0f) * SwerveRate / still));
            }
            else if (ahead > 0)
            {
                // No way round: stop a gap behind it (never reversing), going on as it moves off.
                float gap = MathF.Max(ahead - reach - WaitingGap, 0f);
                limit = MathF.Min(limit, speedAlong + MathF.Sqrt(2 * plannedDeceleration * gap));
            }
        }
        float dt = MathF.Max(Time.DeltaTime, 1e-4f);
        swerve += Math.Clamp(want - swerve, -SwerveRate * dt, SwerveRate * dt);
        wanted = MathF.Min(wanted, limit);
        if (MathF.Abs(swerve) <= 0.01f) return aim;
        // Beside the route by the swerve, the look-ahead along it from where we are.
        var onRoute = from + along * Vector3.Dot(Flat3(pos - from), along);
        onRoute.Y = pos.Y;
        return PointAhead(onRoute, lookAhead) + across * swerve;
    }

    private static float HalfWidth(VehicleController v)
    {
        float w = 0.8f;
        foreach (var wheel in v.wheels) w = MathF.Max(w, MathF.Abs(wheel.position.X) + wheel.radius * 0.6f);
        return w;
    }

    private static float HalfLength(VehicleController v)
    {
        float l = 1.5f;
        foreach (var wheel in v.wheels) l = MathF.Max(l, MathF.Abs(wheel.position.Z) + wheel.radius + 0.5f);
        return l;
    }

    private void Advance(Vector3 pos)
    {
        while (CurrentIndex < waypoints.Count)
        {
            var wp = waypoints[CurrentIndex];
            bool near = FlatDistance(pos, wp) < arriveRadius;
            bool passed = false;
            if (CurrentIndex + 1 < waypoints.Count)
            {
                // Beyond the waypoint along the next leg: it was cut, count it.
                var next = waypoints[CurrentIndex + 1];
                var leg = Flat(next - wp);
                passed = Vector3.Dot(Flat3(pos - wp), leg) > 0 && FlatDistance(pos, wp) < arriveRadius * 3;
            }
            if (!near && !passed) break;
            CurrentIndex++;
            if (CurrentIndex >= waypoints.Count)
            {
                if (loop) CurrentIndex = 0;
                else { Arrived = true; return; }
                break;
            }
        }
    }

    /// <summary>The point <paramref name="distance"/> metres along the path from the vehicle's way to the current waypoint.</summary>
    private Vector3 PointAhead(Vector3 pos, float distance)
    {
        var from = pos;
        int i = CurrentIndex;
        float left = distance;
        for (int guard = 0; guard < waypoints.Count + 1; guard++)
        {
            var to = waypoints[i];
            float d = FlatDistance(from, to);
            if (d >= left) return from + (to - from) * (left / MathF.Max(d, 1e-4f));
            left -= d;
            from = to;
            i++;
            if (i >= waypoints.Count)
            {
                if (!loop) return to;
                i = 0;
            }
        }
        return waypoints[CurrentIndex];
    }

    private float WantedSpeed(Vector3 pos)
    {
        float wanted = targetSpeed;
        int n = waypoints.Count;
        float dist = FlatDistance(pos, waypoints[CurrentIndex]);
        // The bends ahead, sharp or rounded over many waypoints: at each waypoint the path's
        // curvature (its turn over the legs either side) sets a speed the tyres can hold, and the
        // driver slows in time for the slowest of them.
        var prev = CurrentIndex > 0 ? waypoints[CurrentIndex - 1] : pos;
        KeepCorners();
        for (int k = 0; k < CornerLookWaypoints && dist < CornerLookDistance; k++)
        {
            int i = CurrentIndex + k;
            if (i + 1 >= n && !loop) break;
            var here = waypoints[i % n];
            var next = waypoints[(i + 1) % n];
            // A bend's speed is the waypoints' alone, but from the vehicle itself before the first one.
            float cornerSpeed = k == 0 && CurrentIndex == 0 ? CornerSpeed(prev, here, next) : corners[i % n];
            wanted = MathF.Min(wanted, MathF.Sqrt(cornerSpeed * cornerSpeed + 2 * plannedDeceleration * dist));
            dist += FlatDistance(here, next);
            prev = here;
        }
        if (CurrentIndex + 1 >= n && !loop)
            wanted = MathF.Min(wanted, MathF.Sqrt(2 * plannedDeceleration * MathF.Max(FlatDistance(pos, waypoints[CurrentIndex]) - arriveRadius * 0.5f, 0)) + 1f);
        return wanted;
    }

    /// <summary>The speed the tyres hold through the bend at <paramref name="here"/>, from its turn over the legs either side.</summary>
    private float CornerSpeed(Vector3 prev, Vector3 here, Vector3 next)
    {
        var a = Flat(here - prev);
        var b = Flat(next - here);
        float legs = (FlatDistance(prev, here) + FlatDistance(here, next)) / 2;
        float turn = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));           // 0 straight, pi back
        float share = MathUtil.Lerp(1f, cornerSpeedShare, turn / (MathF.PI / 2));
        float cornerSpeed = targetSpeed * share;
        if (turn > 1e-3f) cornerSpeed = MathF.Min(cornerSpeed, MathF.Sqrt(plannedLateral * MathF.Max(legs, 0.5f) / turn));
        return cornerSpeed;
    }

    // Each waypoint's bend speed (after the one before it), worked out again when the route or what the bends depend on changes.
    [NonSerialized] private float[] corners = [];
    [NonSerialized] private List<Vector3>? cornersOf;
    [NonSerialized] private (int count, float target, float share, float lateral) cornersFor;

    private void KeepCorners()
    {
        var key = (waypoints.Count, targetSpeed, cornerSpeedShare, plannedLateral);
        if (ReferenceEquals(cornersOf, waypoints) && cornersFor == key) return;
        cornersOf = waypoints;
        cornersFor = key;
        int n = waypoints.Count;
        if (corners.Length != n) corners = new float[n];
        for (int i = 0; i < n; i++)
            corners[i] = CornerSpeed(waypoints[(i - 1 + n) % n], waypoints[i], waypoints[(i + 1) % n]);
    }

    /// <summary>How far ahead, in waypoints and in metres, the driver looks for bends.</summary>
    private const int CornerLookWaypoints = 12;
    private const float CornerLookDistance = 60f;

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.Zero;
    }

    private static Vector3 Flat3(Vector3 v) => new(v.X, 0, v.Z);

    private static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
