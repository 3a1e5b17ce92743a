using System.Globalization;
using System.Numerics;
using Engine;
using Vehicles;

/// <summary>
/// The HUD's pointer to the next objective: the nearest checkpoint still to collect (tag
/// "checkpoint"), else the finish (tag "Indicator"). Its label names the objective and its
/// distance, so it reads without relying on colour. Its arrow, one of 16 (ui/hud/pointer_00 straight
/// ahead, then clockwise) by bearing from the player's heading, follows the course's "Route": it
/// points at the road a short way ahead of the vehicle, or at the objective itself once that is in
/// sight, and never along a line that runs into a "Water" or "Cliff" zone within
/// <see cref="HazardReach"/> metres (short of the objective), so following it never leads into the
/// lake or over an edge.
/// </summary>
[Presentation]
public sealed class ObjectivePointer : Behaviour, IShownPictures
{
    public Image? arrow;
    public Text? label;
    public string spritePath = "ui/hud/pointer_";

    /// <summary>How far along the arrow's line no water or cliff zone may lie, metres.</summary>
    public const float HazardReach = 60f;
    /// <summary>The objective is pointed at straight once this near with a clear line.</summary>
    public const float SightRange = 60f;
    /// <summary>How far ahead along the route the arrow aims, the farthest clear one first, metres.</summary>
    private static readonly float[] Leads = [40f, 30f, 20f, 12f, 6f];

    /// <summary>A hazard zone's box: its centre, the turn into its own axes, its half sizes.</summary>
    private readonly record struct Zone(Vector3 Centre, Quaternion ToLocal, Vector3 Half);

    /// <summary>Where a vehicle's body stands over the ground, metres: a zone meets the arrow's line where it reaches this band.</summary>
    private const float BodyLow = 0.3f, BodyHigh = 2.5f;
    /// <summary>How far apart the arrow's line is looked at, metres.</summary>
    private const float SampleStep = 2f;

    private readonly List<GameObject> found = new();
    private readonly List<Zone> zones = new();
    private CourseRoute? route;
    private MountainWorld? world;
    private Vector3 goalSeen = new(float.NaN);
    private int goalIndex;
    private float reach = HazardReach;
    private int progress;

    private readonly Sprite?[] sprites = new Sprite?[16];
    private bool looked;
    private List<GameObject>? checkpoints;
    private GameObject? finish, car;
    private double nextLookup;
    private int shownSprite = -1, shownSlot = -1;
    private bool shownFinish;
    private GameObject? labelled;
    private bool pickup;

    public IEnumerable<string> PicturePaths => Enumerable.Range(0, sprites.Length).Select(i => spritePath + i.ToString("00", CultureInfo.InvariantCulture));

    /// <summary>The sprite index shown now (0 ahead, 4 right, 8 behind, 12 left), or -1 with no objective.</summary>
    public int Direction => shownSprite;

    /// <summary>Which of the 16 arrows points from a heading towards a target, both flat on the ground (forward -Z).</summary>
    public static int DirectionIndex(Vector3 forward, Vector3 toTarget)
    {
        float heading = MathF.Atan2(forward.X, -forward.Z);
        float bearing = MathF.Atan2(toTarget.X, -toTarget.Z);
        float rel = bearing - heading;
        int k = (int)MathF.Round(rel / (MathF.PI / 8));
        return ((k % 16) + 16) % 16;
    }

    protected override void Update()
    {
        if (Time.UnscaledTime >= nextLookup)
        {
            nextLookup = Time.UnscaledTime + 0.5;
            if (car is null || car.IsDestroyed || !car.ActiveInHierarchy) car = Engine.FindWithTag(VehicleTags.Player);
            if (finish is null || finish.IsDestroyed || !finish.ActiveInHierarchy) finish = Engine.FindWithTag("Indicator");
            if (checkpoints is null || checkpoints.TrueForAll(c => c.IsDestroyed)) Engine.FindGameObjectsWithTag("checkpoint", checkpoints ??= new());
            if (route is null || route.IsDestroyed || !route.GameObject.ActiveInHierarchy)
            {
                route = CourseRouteOfLevel();
                progress = 0;
                goalSeen = new Vector3(float.NaN);
            }
            world ??= Engine.FindObjectOfType<MountainWorld>();
            if (car != null) FindZones(car.Transform.Position);
        }
        var target = NextObjective(out bool isFinish);
        bool visible = car != null && target != null;
        if (arrow != null) arrow.Enabled = visible;
        if (label != null) label.Enabled = visible;
        if (GetComponent<Image>() is { } back) back.Enabled = visible;
        if (!visible) { shownSprite = -1; return; }

        var pos = car!.Transform.Position;
        var to = target!.Transform.Position - pos;
        var fwd = car.Transform.Forward;
        var flatFwd = new Vector3(fwd.X, 0, fwd.Z);
        int k = Aim(pos, flatFwd, target.Transform.Position);
        if (k != shownSprite && arrow != null)
        {
            // All at the first turn, not each at its first showing mid-drive; a missing picture is not looked for again.
            if (!looked)
            {
                looked = true;
                int i = 0;
                foreach (var path in PicturePaths) sprites[i++] = Engine.Resources.Load<Sprite>(path);
            }
            arrow.sprite = sprites[k];
        }
        shownSprite = k;
        // In the unit of the speedometer: a player who reads mph reads feet and miles.
        int slot = HudNumbers.DistanceSlot(new Vector2(to.X, to.Z).Length(), GameSettings.SpeedInMph);
        if (target != labelled)
        {
            labelled = target;
            pickup = target.GetComponent<MechanicPickup>() != null;
            shownSlot = -1;
        }
        if (label != null && (slot != shownSlot || isFinish != shownFinish))
            label.text = pickup ? HudNumbers.PickupDistance(slot) : HudNumbers.Distance(isFinish, slot);
        shownSlot = slot;
        shownFinish = isFinish;
    }

    /// <summary>The arrow for the vehicle at <paramref name="pos"/> heading <paramref name="flatFwd"/>:
    /// at the objective when it is in sight, else at the route a little ahead, the farthest aim
    /// whose arrow keeps clear of the hazards.</summary>
    private int Aim(Vector3 pos, Vector3 flatFwd, Vector3 objective)
    {
        var from = new Vector2(pos.X, pos.Z);
        var goal = new Vector2(objective.X, objective.Z);
        int direct = DirectionIndex(flatFwd, new Vector3(goal.X - from.X, 0, goal.Y - from.Y));
        var points = route?.Points;
        // The line that matters ends at the objective: what lies beyond it is never driven to.
        float goalDistance = Vector2.Distance(from, goal);
        reach = MathF.Min(HazardReach, goalDistance);
        if (points is not { Count: > 1 } || (goalDistance <= SightRange && Clear(from, flatFwd, direct))) return direct;
        progress = Progress(points, from);
        if (objective != goalSeen)
        {
            // Where the objective lies along the route: one left behind is led back to.
            goalSeen = objective;
            goalIndex = Nearest(points, goal, 0, points.Count - 1, out _);
        }
        int step = goalIndex < progress ? -1 : 1;
        int fallback = -1;
        foreach (float lead in Leads)
        {
            if (!Ahead(points, progress, step, from, lead, out var aim)) return fallback >= 0 ? fallback : direct;   // the route ends sooner: the objective is the way
            int k = DirectionIndex(flatFwd, new Vector3(aim.X - from.X, 0, aim.Y - from.Y));
            if (Clear(from, flatFwd, k)) return k;
            fallback = k;
        }
        return fallback;
    }

    /// <summary>The route point nearest <paramref name="from"/>, looked for a little behind and ahead of
    /// the last one (so a route that passes near itself keeps its order), over the whole route when lost.</summary>
    private int Progress(IReadOnlyList<Vector3> points, Vector2 from)
    {
        int best = Nearest(points, from, Math.Max(progress - 3, 0), Math.Min(progress + 30, points.Count - 1), out float d);
        return d < 25f ? best : Nearest(points, from, 0, points.Count - 1, out _);
    }

    private static int Nearest(IReadOnlyList<Vector3> points, Vector2 from, int first, int last, out float distance)
    {
        int best = first;
        distance = float.MaxValue;
        for (int i = first; i <= last; i++)
        {
            float d = Vector2.Distance(from, Flat(points[i]));
            if (d < distance) { distance = d; best = i; }
        }
        return best;
    }

    /// <summary>The point <paramref name="lead"/> metres along the route from point <paramref name="i"/>,
    /// forwards or (<paramref name="step"/> -1) back (counted from the vehicle's distance to it); false when the route ends first.</summary>
    private static bool Ahead(IReadOnlyList<Vector3> points, int i, int step, Vector2 from, float lead, out Vector2 aim)
    {
        float left = lead - Vector2.Distance(from, Flat(points[i]));
        for (; i + step >= 0 && i + step < points.Count; i += step)
        {
            var a = Flat(points[i]);
            var b = Flat(points[i + step]);
            float leg = Vector2.Distance(a, b);
            if (left <= leg)
            {
                aim = Vector2.Lerp(a, b, Math.Clamp(left / MathF.Max(leg, 1e-4f), 0f, 1f));
                return true;
            }
            left -= leg;
        }
        aim = Flat(points[i]);
        return false;
    }

    /// <summary>Whether arrow <paramref name="k"/> (relative to the heading) runs clear of every hazard
    /// zone for <see cref="HazardReach"/> metres (or up to the objective, if nearer) along the ground, where a vehicle driving that way would be.</summary>
    private bool Clear(Vector2 from, Vector3 flatFwd, int k)
    {
        if (zones.Count == 0 || world?.Grid is not { } grid) return true;
        float bearing = MathF.Atan2(flatFwd.X, -flatFwd.Z) + k * (MathF.PI / 8);
        var dir = new Vector2(MathF.Sin(bearing), -MathF.Cos(bearing));
        for (float d = 0; d <= reach; d += SampleStep)
        {
            var p = from + dir * d;
            float ground = grid.Height(p.X, p.Y);
            foreach (var z in zones)
                if (Meets(z, new Vector3(p.X, ground, p.Y))) return false;
        }
        return true;
    }

    /// <summary>Whether a vehicle's body standing on <paramref name="ground"/> would be inside the zone.</summary>
    private static bool Meets(in Zone z, Vector3 ground)
    {
        var low = Vector3.Transform(ground + new Vector3(0, BodyLow, 0) - z.Centre, z.ToLocal);
        if (MathF.Abs(low.X) > z.Half.X || MathF.Abs(low.Z) > z.Half.Z) return false;
        float high = low.Y + (BodyHigh - BodyLow);   // the zones turn about the vertical only
        return low.Y <= z.Half.Y && high >= -z.Half.Y;
    }

    /// <summary>The water and cliff zones within reach of <paramref name="near"/>, afresh (the world's edge is made as it starts).</summary>
    private void FindZones(Vector3 near)
    {
        zones.Clear();
        int all = 0;
        foreach (var tag in HazardTags)
        {
            Engine.FindGameObjectsWithTag(tag, found);
            // Room for every zone of the level at the first look, not more each time more lie near.
            all += found.Count;
            zones.EnsureCapacity(all);
            foreach (var o in found)
            {
                var box = o.GetComponent<BoxCollider>();
                if (box is null) continue;
                var t = o.Transform;
                var c = t.TransformPoint(box.center);
                var half = box.size * t.LossyScale / 2;
                // Kept only when it could meet the arrow's line before the next look (the car moves on meanwhile).
                float reach = HazardReach + 40f + new Vector2(half.X, half.Z).Length();
                if (Vector2.Distance(new Vector2(c.X, c.Z), new Vector2(near.X, near.Z)) > reach) continue;
                zones.Add(new Zone(c, Quaternion.Inverse(t.Rotation), half));
            }
        }
        found.Clear();
    }

    private static readonly string[] HazardTags = ["Water", "Cliff"];

    private CourseRoute? CourseRouteOfLevel()
    {
        var lm = Engine.FindWithTag("GameController")?.GetComponent<LevelManager>();
        if (lm is null || lm.Current < 1 || lm.Current > lm.Levels.Length) return null;
        return lm.Levels[lm.Current - 1].LevelObject?.Transform.Find("Route")?.GameObject.GetComponent<CourseRoute>();
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private GameObject? NextObjective(out bool isFinish)
    {
        isFinish = false;
        GameObject? best = null;
        float bestD = float.MaxValue;
        if (checkpoints != null && car != null)
            foreach (var c in checkpoints)
            {
                if (c.IsDestroyed || !c.ActiveInHierarchy) continue;
                float d = Vector3.DistanceSquared(c.Transform.Position, car.Transform.Position);
                if (d < bestD) { bestD = d; best = c; }
            }
        if (best != null) return best;
        isFinish = finish != null;
        return finish;
    }
}
