using System.Numerics;
using Engine;
using Vehicles;

/// <summary>
/// The HUD's map on the right, under the objective pointer: the mountain world's roads round the player's vehicle, the level's
/// route ahead of it highlighted, the checkpoints still to collect, the finish (kept on the map's
/// edge while it is further away), the rival where there is one, the lake and the river, and the
/// vehicle itself. Heading-up by default (the vehicle points up, a little below the middle, so
/// more of the way ahead shows); north-up when the setting <see cref="NorthUpSetting"/> is 1.
/// Hidden while the follow camera looks from above, which shows the same. Its drawing lives on the
/// <see cref="map"/> graphic, redrawn every frame into the graphic's own arrays: nothing is
/// allocated in a steady frame. Only the pieces of road that reach the map are drawn: the rest
/// would fall outside its rectangle, where the drawing is clipped anyway.
/// </summary>
[Presentation]
public sealed class Minimap : Behaviour
{
    public const string NorthUpSetting = "hud.minimapNorthUp";

    /// <summary>Metres of the world across the map.</summary>
    [ValueRange(20, 5000)] public float span = 280f;
    /// <summary>The map's drawing, a child of this object.</summary>
    public VectorGraphic? map;
    /// <summary>What is shown or hidden with the map (its frame and drawing).</summary>
    public GameObject? panel;
    public bool northUp;

    /// <summary>Road points this far apart on the map, metres.</summary>
    private const float RoadStep = 8f;
    /// <summary>Road points a piece of road holds, the unit the map keeps or skips as a whole.</summary>
    private const int PieceSteps = 8;
    /// <summary>How far along the route ahead is highlighted, metres.</summary>
    private const float RouteAhead = 420f;

    private static readonly Color RoadColour = new(0.78f, 0.78f, 0.80f, 0.95f);
    private static readonly Color RouteColour = new(1f, 0.78f, 0.16f, 1f);
    private static readonly Color WaterColour = new(0.22f, 0.46f, 0.78f, 0.9f);
    private static readonly Color PlayerColour = new(1f, 1f, 1f, 1f);
    private static readonly Color RivalColour = new(0.95f, 0.30f, 0.25f, 1f);
    private static readonly Color CheckpointColour = new(1f, 0.9f, 0.1f, 1f);
    private static readonly Color FinishColour = new(0.25f, 0.95f, 0.4f, 1f);
    private static readonly Color Outline = new(0.05f, 0.06f, 0.08f, 0.9f);

    [NonSerialized] private Vector2[][] roads = [];
    /// <summary>Every road cut into runs of points (the last of one is the first of the next), in road order, each with the circle round it.</summary>
    [NonSerialized] private (int road, int first, int last, Vector2 centre, float radius)[] pieces = [];
    [NonSerialized] private (Vector2 centre, Vector2 size)[] waters = [];
    [NonSerialized] private CourseRoute? route;
    [NonSerialized] private int routeIndex = -1;
    [NonSerialized] private readonly List<GameObject> checkpoints = new();
    [NonSerialized] private GameObject? car, finish, rival;
    [NonSerialized] private FollowCamera? camera;
    [NonSerialized] private bool ready;
    [NonSerialized] private double nextLookup;

    protected override void Start()
    {
        if (Engine.Settings.GetInt(NorthUpSetting, northUp ? 1 : 0) == 1) northUp = true;
    }

    /// <summary>
    /// Where a world point (X, Z) lies on the map, (0, 0) its top-left corner and (1, 1) its
    /// bottom-right: the vehicle at <paramref name="centre"/> heading along <paramref name="forward"/>
    /// (X, Z), <paramref name="span"/> metres across. North-up puts -Z up and the vehicle in the
    /// middle; heading-up puts the heading up and the vehicle lower down.
    /// </summary>
    public static Vector2 Project(Vector2 world, Vector2 centre, Vector2 forward, float span, bool northUp)
    {
        var f = Up(forward, northUp);
        return OnMap(world - centre, f, new Vector2(-f.Y, f.X), span, northUp);
    }

    /// <summary>The world's direction that is up on the map.</summary>
    private static Vector2 Up(Vector2 forward, bool northUp) =>
        northUp || forward.LengthSquared() < 1e-8f ? new Vector2(0, -1) : Vector2.Normalize(forward);

    private static Vector2 OnMap(Vector2 rel, Vector2 up, Vector2 right, float span, bool northUp) =>
        new(0.5f + Vector2.Dot(rel, right) / span, (northUp ? 0.5f : 0.62f) - Vector2.Dot(rel, up) / span);

    protected override void LateUpdate()
    {
        if (map is null) return;
        if (!ready) Prepare();
        if (Time.UnscaledTime >= nextLookup)
        {
            nextLookup = Time.UnscaledTime + 0.5;
            if (car is null || car.IsDestroyed || !car.ActiveInHierarchy) car = Engine.FindWithTag(VehicleTags.Player);
            if (finish is null || finish.IsDestroyed || !finish.ActiveInHierarchy) finish = Engine.FindWithTag("Indicator");
            if (rival is null || rival.IsDestroyed || !rival.ActiveInHierarchy) rival = Engine.FindWithTag("AICar");
            if (camera is null || camera.IsDestroyed) camera = Engine.FindWithTag(VehicleTags.Camera)?.GetComponent<FollowCamera>();
        }
        bool show = car != null && camera?.view != CameraView.TopDown;
        var shown = panel ?? map.GameObject;
        if (shown.ActiveSelf != show) shown.SetActive(show);
        if (!show) return;
        Redraw(map);
    }

    /// <summary>The roads, waters, route and checkpoints, once the level's course is on.</summary>
    private void Prepare()
    {
        ready = true;
        var world = Engine.FindObjectOfType<MountainWorld>();
        if (world != null && world.Grid != null)
        {
            roads = new Vector2[world.Roads.Count][];
            for (int r = 0; r < roads.Length; r++)
            {
                var pts = world.Roads[r].Points;
                int every = Math.Max(1, (int)(RoadStep / RoadLine.Step));
                var list = new List<Vector2>();
                for (int i = 0; i < pts.Length; i += every) list.Add(pts[i]);
                if ((pts.Length - 1) % every != 0) list.Add(pts[^1]);
                roads[r] = list.ToArray();
            }
            pieces = Pieces(roads);
        }
        waters = Engine.FindObjectsOfType<Water>().Select(w => (new Vector2(w.Transform.Position.X, w.Transform.Position.Z), w.size)).ToArray();
        route = Engine.FindObjectsOfType<CourseRoute>().FirstOrDefault(r => r.GameObject.Name == "Route");
        Engine.FindGameObjectsWithTag("checkpoint", checkpoints);
        // The most a frame can draw: every road point in a line of its own piece, the whole route, every mark.
        map?.Reserve(roads.Sum(r => r.Length) + pieces.Length + (route?.Points.Count ?? 0) + 1, pieces.Length + 1,
            waters.Length + 2 * checkpoints.Count + 3 + 2 + 2);
    }

    private void Redraw(VectorGraphic g)
    {
        g.Clear();
        var pos3 = car!.Transform.Position;
        var fwd3 = car.Transform.Forward;
        var centre = new Vector2(pos3.X, pos3.Z);
        var forward = new Vector2(fwd3.X, fwd3.Z);
        float px = PixelsAcross(g) / span;            // reference pixels a metre
        float heading = MathF.Atan2(forward.X, -forward.Y);
        float turn = northUp ? 0f : -heading;          // the world's turn on the map
        frameCentre = centre;
        frameUp = Up(forward, northUp);

        foreach (var (c, size) in waters) g.AddMark(MarkShape.Box, P(c), size * px, WaterColour, turn);
        DrawRoads(g, centre, px);
        DrawRoute(g, centre);
        for (int i = 0; i < checkpoints.Count; i++)
        {
            var c = checkpoints[i];
            if (c.IsDestroyed || !c.ActiveInHierarchy) continue;
            var at = P(Flat(c.Transform.Position));
            g.AddMark(MarkShape.Square, at, new Vector2(11), Outline, turn);
            g.AddMark(MarkShape.Square, at, new Vector2(8), CheckpointColour, turn);
        }
        if (finish != null && !finish.IsDestroyed && finish.ActiveInHierarchy)
        {
            var at = Edge(P(Flat(finish.Transform.Position)));
            g.AddMark(MarkShape.Dot, at, new Vector2(15), Outline);
            g.AddMark(MarkShape.Ring, at, new Vector2(14), FinishColour);
            g.AddMark(MarkShape.Dot, at, new Vector2(6), FinishColour);
        }
        if (rival != null && !rival.IsDestroyed && rival.ActiveInHierarchy)
        {
            var rf = rival.Transform.Forward;
            float rturn = MathF.Atan2(rf.X, -rf.Z) + turn;
            var at = Edge(P(Flat(rival.Transform.Position)));
            g.AddMark(MarkShape.Arrow, at, new Vector2(14, 17), Outline, rturn);
            g.AddMark(MarkShape.Arrow, at, new Vector2(10, 13), RivalColour, rturn);
        }
        var me = P(centre);
        float myTurn = northUp ? heading : 0f;
        g.AddMark(MarkShape.Arrow, me, new Vector2(16, 20), Outline, myTurn);
        g.AddMark(MarkShape.Arrow, me, new Vector2(12, 15), PlayerColour, myTurn);
    }

    /// <summary>The pieces of road that reach the map, a line for each run of them one after another.</summary>
    private void DrawRoads(VectorGraphic g, Vector2 centre, float px)
    {
        float width = MathF.Max(3f, 7f * px);
        // The map's farthest corner from the vehicle (heading-up puts it below the middle), and the line's width past it.
        float reach = span * 0.8f + width / px;
        int lastRoad = -1, lastPoint = -1;
        foreach (var (road, first, last, c, radius) in pieces)
        {
            if (Vector2.Distance(c, centre) - radius > reach) continue;
            var pts = roads[road];
            int from = first;
            if (road == lastRoad && first == lastPoint) from++;   // goes on the line of the piece before
            else g.BeginStroke(width, RoadColour);
            for (int i = from; i <= last; i++) g.AddPoint(P(pts[i]));
            (lastRoad, lastPoint) = (road, last);
        }
    }

    private static (int road, int first, int last, Vector2 centre, float radius)[] Pieces(Vector2[][] roads)
    {
        var list = new List<(int, int, int, Vector2, float)>();
        for (int r = 0; r < roads.Length; r++)
        {
            var pts = roads[r];
            for (int first = 0; first < pts.Length - 1 || (first == 0 && pts.Length == 1); first += PieceSteps)
            {
                int last = Math.Min(first + PieceSteps, pts.Length - 1);
                var min = pts[first];
                var max = min;
                for (int i = first; i <= last; i++) (min, max) = (Vector2.Min(min, pts[i]), Vector2.Max(max, pts[i]));
                var c = (min + max) / 2;
                float radius = 0;
                for (int i = first; i <= last; i++) radius = MathF.Max(radius, Vector2.Distance(c, pts[i]));
                list.Add((r, first, last, c, radius));
            }
        }
        return list.ToArray();
    }

    /// <summary>The route from the waypoint nearest the vehicle on for <see cref="RouteAhead"/> metres.</summary>
    [NonSerialized] private Vector2 frameCentre, frameUp;

    /// <summary>A world point on the map of this frame (the frame's turn worked out once, not for each of the hundreds of points).</summary>
    private Vector2 P(Vector2 world) => OnMap(world - frameCentre, frameUp, new Vector2(-frameUp.Y, frameUp.X), span, northUp);

    private void DrawRoute(VectorGraphic g, Vector2 centre)
    {
        if (route is null || route.IsDestroyed || route.Points.Count < 2) return;
        var pts = route.Points;
        routeIndex = NearestAhead(pts, centre, routeIndex);
        g.BeginStroke(4.5f, RouteColour);
        g.AddPoint(P(centre));
        float run = 0;
        for (int i = routeIndex + 1; i < pts.Count && run < RouteAhead; i++)
        {
            run += Vector2.Distance(Flat(pts[i - 1]), Flat(pts[i]));
            g.AddPoint(P(Flat(pts[i])));
        }
    }

    /// <summary>
    /// The waypoint the vehicle is at: the nearest within a short stretch round the last one (so a
    /// route that passes near itself does not jump ahead), or the nearest of all at first or when
    /// the vehicle is far from that stretch (a respawn).
    /// </summary>
    public static int NearestAhead(IReadOnlyList<Vector3> pts, Vector2 at, int last)
    {
        int from = last < 0 ? 0 : Math.Max(0, last - 4), to = last < 0 ? pts.Count - 1 : Math.Min(pts.Count - 1, last + 30);
        // Starts on a real waypoint, so a position no distance can be taken to (not a number) still gives one.
        int best = from;
        float bestD = float.MaxValue;
        for (int i = from; i <= to; i++)
        {
            float d = Vector2.DistanceSquared(Flat(pts[i]), at);
            if (d < bestD) { bestD = d; best = i; }
        }
        if (last >= 0 && bestD > 40f * 40f) return NearestAhead(pts, at, -1);
        return best;
    }

    /// <summary>A point beyond the map kept just inside its edge, so far targets still show their way.</summary>
    private static Vector2 Edge(Vector2 p)
    {
        var d = p - new Vector2(0.5f);
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        const float limit = 0.45f;
        return m > limit ? new Vector2(0.5f) + d * (limit / m) : p;
    }

    private static float PixelsAcross(VectorGraphic g)
    {
        var rt = g.GetComponent<RectTransform>();
        return rt is null ? 190f : MathF.Max(rt.sizeDelta.X, 1f);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
