using System.Numerics;
using Vehicles;

namespace Desktop;

/// <summary>
/// The dark strips sliding tyres leave on asphalt: a segment each time a sliding wheel has moved
/// <see cref="Step"/> metres, joined to the one before while the slide goes on. They stay for
/// <see cref="FadeAfter"/> seconds of the game's clock, then fade out over the rest of their
/// <see cref="Lifetime"/>. A fixed ring of <see cref="Capacity"/> segments: a new one takes the
/// oldest's place when it is full, so nothing is allocated once every wheel has been seen.
/// </summary>
public sealed class SkidMarks
{
    public const int Capacity = 768;
    public const float Step = 0.35f;
    public const float FadeAfter = 20f, Lifetime = 30f;
    /// <summary>Sliding speed of the tyre on the ground (m/s) from which it marks the road.</summary>
    public const float SlideSpeed = 2.5f;

    /// <summary>One piece of a mark: from its start to its end across its width, and its age in seconds.</summary>
    public struct Segment
    {
        public Vector3 StartLeft, StartRight, EndLeft, EndRight;
        public float Age;
    }

    private struct Trail
    {
        public Vector3 Left, Right, At;
        public bool Marking;
        public int SeenFrame;
    }

    private readonly Segment[] ring = new Segment[Capacity];
    // Oldest first from start: all live as long, so the first to go is always at the front.
    private int start, count, frame;
    private readonly Dictionary<object, Trail> trails = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> gone = new();

    public int Count => count;

    /// <summary>The live segment <paramref name="i"/>, 0 the oldest.</summary>
    public ref readonly Segment this[int i] => ref ring[(start + i) % Capacity];

    /// <summary>How dark a segment is drawn now: 1 while fresh, down to 0 at the end of its life.</summary>
    public static float Opacity(in Segment s) => s.Age <= FadeAfter ? 1f : MathF.Max(0f, 1f - (s.Age - FadeAfter) / (Lifetime - FadeAfter));

    /// <summary>Ages the marks by <paramref name="dt"/> game seconds and lets every sliding wheel on an asphalt road draw on.</summary>
    public void Update(float dt, List<VehicleController> vehicles, List<Engine.Road> roads)
    {
        if (dt <= 0) return;
        Age(dt);
        foreach (var vc in vehicles)
        {
            var right = vc.Transform.Right;
            var wheels = vc.Wheels;
            for (int k = 0; k < wheels.Count; k++)   // by index: a foreach over the list's interface would allocate
            {
                var w = wheels[k];
                // Gravel and earth roads take dust, not marks.
                bool marking = w.Grounded && MathF.Sqrt(w.SideSlip * w.SideSlip + w.ForwardSlip * w.ForwardSlip) >= SlideSpeed
                               && OnAsphalt(w) && !Particles.OnDirt(w.ContactPoint, roads);
                Track(w, w.ContactPoint + w.ContactNormal * 0.1f, right, w.Settings.radius * 0.55f, marking);
            }
        }
        // Wheels of vehicles that left the scene.
        if (trails.Count > 32)
        {
            foreach (var (w, t) in trails) if (t.SeenFrame != frame) gone.Add(w);
            foreach (var w in gone) trails.Remove(w);
            gone.Clear();
        }
    }

    /// <summary>Starts a frame <paramref name="dt"/> game seconds after the last: the marks age, the old ones go.</summary>
    public void Age(float dt)
    {
        frame++;
        for (int i = 0; i < count; i++) ring[(start + i) % Capacity].Age += dt;
        while (count > 0 && ring[start].Age >= Lifetime) { start = (start + 1) % Capacity; count--; }
    }

    /// <summary>Where a wheel is now (on the road's surface), its axle's direction, half its tread and whether it slides on asphalt.</summary>
    public void Track(object wheel, Vector3 at, Vector3 right, float halfWidth, bool marking)
    {
        var across = Vector3.Normalize(right with { Y = 0 }) * halfWidth;
        var left = at - across;
        var rightEdge = at + across;
        trails.TryGetValue(wheel, out var t);
        if (marking && t.Marking && t.SeenFrame == frame - 1)
        {
            float moved = Vector3.Distance(at, t.At);
            if (moved < Step) { t.SeenFrame = frame; trails[wheel] = t; return; }   // keep the segment's start
            if (moved < 3f) Add(new Segment { StartLeft = t.Left, StartRight = t.Right, EndLeft = left, EndRight = rightEdge });
        }
        trails[wheel] = new Trail { Left = left, Right = rightEdge, At = at, Marking = marking, SeenFrame = frame };
    }

    /// <summary>Whether the wheel stands on asphalt: what its ground says, or a hard surface when it says nothing (a box, a bridge).</summary>
    private static bool OnAsphalt(WheelState w)
    {
        var surfaces = w.Ground?.GameObject.GetComponent<IGroundSurfaces>();
        return surfaces is null || surfaces.KindAt(w.ContactPoint, w.ContactNormal) == GroundKind.Asphalt;
    }

    private void Add(in Segment s)
    {
        if (count == Capacity) { ring[start] = s; start = (start + 1) % Capacity; return; }   // the oldest goes
        ring[(start + count) % Capacity] = s;
        count++;
    }
}
