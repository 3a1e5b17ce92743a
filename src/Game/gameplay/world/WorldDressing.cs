using System.Numerics;
using Engine;

/// <summary>
/// Dresses the mountain world when the level starts: the places of the course data furnished
/// (<see cref="Landmarks"/>), trees, bushes, rocks and grass tufts off the roads, marker posts and
/// the signs that speak (<see cref="RoadSigns"/>) along them, clouds overhead. Everything is placed from the
/// world's seed, so the same world is always dressed the same way, and kept clear of every road's
/// flat bed (posts, signs, fences and barriers stand beyond the road's shoulders) and out of the
/// water. Trees, stones, buildings, machines, hay and barriers are solid: each gets one static box
/// (a trunk, a stone's bulk, a building's walls), which the physics never pairs with the ground, so
/// they cost nothing until something touches them. Every solid piece but the guard rails keeps
/// <see cref="RoadBand"/> clear of the verges, and near a road stands only where the ground between
/// it and the road is no steeper than a truck backs up, so a vehicle run wide is never stopped dead
/// or pinned there: a piece planned too close is moved further off. Posts, signs and fences are
/// light things a truck knocks over, and bushes, grass and clouds are nothing to it: a vehicle
/// passes through them. They stand still, so the renderer merges them into a few batches.
/// </summary>
public sealed class WorldDressing : Behaviour, IScenePreparer
{
    /// <summary>Room kept between a road's flat bed and anything but its posts and signs, metres.</summary>
    public const float Clearance = 3f;

    /// <summary>Room kept between a road's verge and anything solid beside it, metres: a truck run wide
    /// through a bend, or sliding off it sideways, stays clear of it.</summary>
    public const float RoadBand = 7f;

    /// <summary>How far past a road's verge a solid piece stands only where a truck stopped against it backs up, metres.</summary>
    public const float NearRoad = 30f;

    /// <summary>The steepest ground (rise over run, 10°) a truck stopped against a solid piece near a road stands on: it backs up that.</summary>
    public static readonly float SteepestNearRoad = MathF.Tan(10f * MathF.PI / 180f);

    /// <summary>Where the posts stand, beyond the road's edge: clear of its 1.2 m shoulder.</summary>
    public const float PostOffset = 1.5f;

    /// <summary>Room kept between a post and any other road's shoulder, metres: the corners of a junction stay open.</summary>
    public const float JunctionRoom = 10f;

    /// <summary>One placed piece: generated mesh name, position on the ground, turn about Y (degrees), size in metres;
    /// a direction board's <see cref="Text"/> is its lines, each an arrow ('&lt;', '&gt;' or '^') and an English place name.</summary>
    public readonly record struct Piece(string Mesh, Vector3 Position, float Yaw, Vector3 Size, int Seed, bool Casts = false, string? Text = null);

    public float spacing = 12.5f;
    public float postEvery = 30f;

    // Its pieces, made in the load's prepare stage as a detached tree: Start only adds it.
    [NonSerialized] private GameObject? made;
    [NonSerialized] private string? summary;

    void IScenePreparer.Prepare(SceneLoadContext load)
    {
        // The world first (it is prepared once), counting on the bar as its own preparation does.
        if (GetComponent<MountainWorld>() is IScenePreparer world) world.Prepare(load);
        // Planning the pieces is some 10 ms of work; making them, as much again.
        load.PlanSteps(2);
        if (MakePieces(load.Stepped) is { } tree) load.AddsLater(tree);
    }

    protected override void Start()
    {
        var root = made ?? MakePieces();
        if (root is null) return;
        made = null;
        Log.Info($"World dressing: {summary}");
        Engine.Add(root, Transform);
    }

    /// <summary>Plans the pieces for the world on the same object and makes them, detached; null without a world.</summary>
    private GameObject? MakePieces(Action? stepped = null)
    {
        var world = GetComponent<MountainWorld>();
        if (world is null) return null;
        world.Prepare();
        var pieces = PlanFor(world);
        stepped?.Invoke();
        summary = $"{pieces.Count} pieces ({string.Join(", ", pieces.GroupBy(p => p.Mesh).Select(g => $"{g.Count()} {g.Key}"))})";
        made = Make(pieces, PlaceNames());
        stepped?.Invoke();
        return made;
    }

    /// <summary>The place names in the player's language, by their English.</summary>
    private Dictionary<string, string> PlaceNames()
    {
        var names = new Dictionary<string, string>();
        bool chinese = LanguageManager.getLanguageType() == 1;
        foreach (var p in GetComponentsInChildren<RoadPlaces>(includeInactive: true))
        {
            names.TryAdd(p.towardStart, chinese && p.towardStartChinese != "" ? p.towardStartChinese : p.towardStart);
            names.TryAdd(p.towardEnd, chinese && p.towardEndChinese != "" ? p.towardEndChinese : p.towardEnd);
        }
        return names;
    }

    /// <summary>The pieces as a detached tree under one "Dressing" object; a direction board's place names given in <paramref name="names"/>.</summary>
    private static GameObject Make(List<Piece> pieces, Dictionary<string, string> names)
    {
        var root = new GameObject("Dressing");
        foreach (var piece in pieces)
        {
            var o = new GameObject(piece.Mesh);
            o.Transform.SetParent(root.Transform, worldPositionStays: false);
            o.Transform.LocalPosition = piece.Position;
            o.Transform.LocalEulerAngles = new Vector3(0, piece.Yaw, 0);
            var r = o.AddComponent<MeshRenderer>();
            r.shape = PrimitiveShape.Mesh;
            r.mesh = piece.Mesh;
            r.size = piece.Size;
            r.seed = piece.Seed;
            r.castShadows = piece.Casts;
            if (piece.Text is { } text)
            {
                var board = o.AddComponent<SignBoard>();
                board.lines = text.Split('\n').Select(l => l[0] + names.GetValueOrDefault(l[1..], l[1..])).ToArray();
                board.size = new Vector2(piece.Size.X - 0.1f, piece.Size.Y * 0.4f);
                board.center = new Vector3(0, piece.Size.Y * 0.78f, -piece.Size.Z / 2 - 0.01f);
            }
            if (Solid(piece) is var (size, centre))
            {
                var box = o.AddComponent<BoxCollider>();
                box.size = size;
                box.center = centre;
            }
        }
        return root;
    }

    /// <summary>How far a piece's solid box reaches from its foot, metres (0 for what is not solid).</summary>
    public static float SolidReach(in Piece p) => Solid(p) is var (size, _) ? new Vector2(size.X, size.Z).Length() / 2 : 0f;

    /// <summary>The box that makes a piece solid, in its own frame, or null for what a vehicle drives through (bushes, grass, clouds, and the posts, signs and fences it would knock over).</summary>
    public static (Vector3 size, Vector3 centre)? Solid(in Piece p)
    {
        var s = p.Size;
        switch (p.Mesh)
        {
            case "tree": return (new Vector3(0.12f * s.X, 0.45f * s.Y, 0.12f * s.Z), new Vector3(0, 0.225f * s.Y, 0));
            case "pine": return (new Vector3(0.11f * s.X, 0.4f * s.Y, 0.11f * s.Z), new Vector3(0, 0.2f * s.Y, 0));
            case "stone": return (s * new Vector3(0.8f, 1f, 0.8f), new Vector3(0, s.Y / 2, 0));
            case "barrier":
            case "haybale":
            case "barn":
            case "house":
            case "workshop":
            case "silo":
            case "excavator":
            case "crusher": return (s * new Vector3(0.95f, 1f, 0.95f), new Vector3(0, s.Y / 2, 0));
            case "gravelheap": return (s * new Vector3(0.6f, 0.8f, 0.6f), new Vector3(0, s.Y * 0.4f, 0));
            default: return null;
        }
    }

    private List<Piece> PlanFor(MountainWorld world)
    {
        var waters = new List<(Vector2 min, Vector2 max)>();
        foreach (var w in GetComponentsInChildren<Water>(includeInactive: true))
        {
            var p = w.Transform.Position;
            waters.Add((new Vector2(p.X, p.Z) - w.size / 2 - new Vector2(4), new Vector2(p.X, p.Z) + w.size / 2 + new Vector2(4)));
        }
        var grid = world.Grid!;
        var half = new Vector2((grid.Size - 1) * grid.Spacing / 2);
        var centre = grid.Corner + half;
        var places = new Dictionary<string, RoadSigns.Places>();
        foreach (var p in GetComponentsInChildren<RoadPlaces>(includeInactive: true))
            places[p.Transform.Path] = new RoadSigns.Places(p.towardStart, p.towardEnd);
        var landmarks = new List<Landmarks.Place>();
        foreach (var l in GetComponentsInChildren<Landmark>(includeInactive: true))
        {
            var at = l.Transform.Position;
            landmarks.Add(new Landmarks.Place(l.kind, new Vector2(at.X, at.Z), l.radius, l.fromBearing, l.toBearing));
        }
        return Plan(world.seed, world.Height, world.Roads, waters, centre - half * 0.92f, centre + half * 0.92f, world.snowHeight, spacing, postEvery, places, landmarks);
    }

    /// <summary>The pieces for a world: the same inputs always give the same list.</summary>
    public static List<Piece> Plan(int seed, Func<float, float, float> height, IReadOnlyList<RoadLine> roads,
        IReadOnlyList<(Vector2 min, Vector2 max)> water, Vector2 min, Vector2 max, float snowHeight, float spacing = 12.5f, float postEvery = 30f,
        IReadOnlyDictionary<string, RoadSigns.Places>? places = null, IReadOnlyList<Landmarks.Place>? landmarks = null)
    {
        // One random stream in a fixed order (scattered pieces, then clouds): the same seed, the same world.
        var plan = new Planner(seed, height, roads, water);
        // The places first (the farm, the quarry, the village...); the scattered pieces keep off them.
        var list = new List<Piece>(plan.Furnish(landmarks));
        plan.Scatter(list, min, max, snowHeight, spacing);
        var signs = plan.Signs(places);
        list.AddRange(signs);
        plan.Posts(list, postEvery, signs);
        plan.Clouds(list, min, max);
        return list;
    }

    /// <summary>What every step of a plan asks of the ground, and the plan's random stream.</summary>
    private sealed class Planner(int seed, Func<float, float, float> height, IReadOnlyList<RoadLine> roads, IReadOnlyList<(Vector2 min, Vector2 max)> water)
    {
        private readonly Random rnd = new(seed * 7919 + 101);
        private List<Piece> furnished = new();
        // Each road's bounds: a road whose box lies further off than one already found is not searched.
        private readonly (Vector2 min, Vector2 max)[] bounds = roads.Select(r => (r.Points.Aggregate(Vector2.Min), r.Points.Aggregate(Vector2.Max))).ToArray();

        private float BoxGap(Vector2 p, int road) =>
            Vector2.Distance(p, Vector2.Clamp(p, bounds[road].min, bounds[road].max)) - roads[road].FlatHalfWidth;

        public List<Piece> Furnish(IReadOnlyList<Landmarks.Place>? landmarks)
        {
            if (landmarks is { Count: > 0 })
                furnished = Landmarks.Plan(landmarks, roads, new Landmarks.Ground(height, ShoulderGap, Wet, Room), seed);
            return furnished;
        }

        /// <summary>Scattered pieces on a jittered grid: denser near the roads, where the player looks.</summary>
        public void Scatter(List<Piece> list, Vector2 min, Vector2 max, float snowHeight, float spacing)
        {
            for (float z = min.Y; z < max.Y; z += spacing)
                for (float x = min.X; x < max.X; x += spacing)
                {
                    var p = new Vector2(x + F() * spacing, z + F() * spacing);
                    float roll = F(), size = 0.75f + 0.5f * F(), yaw = F() * 360f;
                    int variant = rnd.Next(6);
                    if (!Inside(p, min, max) || Wet(p) || Taken(p)) continue;
                    float gap = RoadGap(p);
                    if (gap < Clearance) continue;
                    float h = height(p.X, p.Y);
                    if (h > snowHeight - 4f) continue;
                    // Most of the budget goes where the player drives; far slopes get a sprinkling.
                    float keep = gap < 40f ? 0.7f : gap < 90f ? 0.3f : 0.07f;
                    if (roll > keep) continue;
                    float steep = Slope(p);
                    var spot = p;
                    string mesh = (roll / keep) switch
                    {
                        < 0.22f when steep < 0.7f => h > 18f ? "pine" : "tree",
                        < 0.34f when steep < 0.7f => "pine",
                        < 0.55f => "bush",
                        < 0.72f => "stone",
                        _ => gap < 40f ? "grass" : "bush",
                    };
                    var dims = mesh switch
                    {
                        "tree" => new Vector3(4.2f, 6.4f, 4.2f) * size,
                        "pine" => new Vector3(3.6f, 7.5f, 3.6f) * size,
                        "bush" => new Vector3(1.8f, 1.2f, 1.8f) * size,
                        "stone" => new Vector3(1.4f, 0.8f, 1.2f) * size,
                        _ => new Vector3(0.8f, 0.6f, 0.8f) * size,
                    };
                    // Something solid planned where a vehicle run wide would meet it moves further off; with no room there, a bush takes its place.
                    float reach = SolidReach(new Piece(mesh, default, 0, dims, 0));
                    if (reach > 0 && gap - reach < NearRoad)
                    {
                        if (Room(p, reach) is { } q && Inside(q, min, max) && !Taken(q) && height(q.X, q.Y) <= snowHeight - 4f) spot = q;
                        else (mesh, dims) = ("bush", new Vector3(1.8f, 1.2f, 1.8f) * size);
                        if (spot != p) gap = RoadGap(spot);
                    }
                    // Sunk a little so they stand in the slope rather than on one corner.
                    // Only trees near the road cast shadows: the shadow map is drawn round the player.
                    list.Add(new Piece(mesh, On(spot) - new Vector3(0, mesh == "stone" ? 0.2f : 0.1f, 0), yaw, dims, variant, Casts: gap < 25f && mesh is "tree" or "pine"));
                }
        }

        /// <summary>Signs that speak: direction boards at the junctions, warnings before sharp bends and steep grades.</summary>
        public List<Piece> Signs(IReadOnlyDictionary<string, RoadSigns.Places>? places) =>
            RoadSigns.Plan(roads, places ?? new Dictionary<string, RoadSigns.Places>(), height,
                (p, own) => !Wet(p) && RoadGap(p) >= -own.Verge + PostOffset - 0.05f && !NearOtherRoad(p, own));

        /// <summary>Marker posts along each road, alternating sides, none where a sign stands.</summary>
        public void Posts(List<Piece> list, float postEvery, List<Piece> signs)
        {
            foreach (var r in roads)
            {
                int n = 0;
                for (float s = postEvery / 2; s < r.Length; s += postEvery, n++)
                {
                    int i = Array.FindIndex(r.Along, a => a >= s);
                    if (i <= 0) continue;
                    var dir = Vector2.Normalize(r.Points[i] - r.Points[i - 1]);
                    var side = new Vector2(-dir.Y, dir.X) * (n % 2 == 0 ? 1 : -1);
                    var p = r.Points[i] + side * (r.HalfWidth + PostOffset);
                    if (Wet(p) || RoadGap(p) < -r.Verge + PostOffset - 0.05f || NearOtherRoad(p, r)) continue;
                    if (signs.Any(q => Vector2.DistanceSquared(new Vector2(q.Position.X, q.Position.Z), p) < 16f) || Taken(p)) continue;
                    float yaw = MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI + 180f;
                    list.Add(new Piece("post", On(p), yaw, new Vector3(0.12f, 1.2f, 0.13f), 0));
                }
            }
        }

        /// <summary>Clouds high over the world.</summary>
        public void Clouds(List<Piece> list, Vector2 min, Vector2 max)
        {
            for (int i = 0; i < 14; i++)
            {
                var p = new Vector2(min.X + F() * (max.X - min.X), min.Y + F() * (max.Y - min.Y));
                float size = 1f + F();
                list.Add(new Piece("cloud", new Vector3(p.X, 110f + F() * 30f, p.Y), F() * 360f, new Vector3(30f, 9f, 16f) * size, rnd.Next(6)));
            }
        }

        private float F() => (float)rnd.NextDouble();

        private Vector3 On(Vector2 p) => new(p.X, height(p.X, p.Y), p.Y);

        private bool Wet(Vector2 p)
        {
            foreach (var (a, b) in water)
                if (p.X > a.X && p.X < b.X && p.Y > a.Y && p.Y < b.Y) return true;
            return false;
        }

        private float RoadGap(Vector2 p)
        {
            float gap = float.MaxValue;
            for (int i = 0; i < roads.Count; i++)
                if (BoxGap(p, i) < gap) gap = MathF.Min(gap, roads[i].Nearest(p).distance - roads[i].FlatHalfWidth);
            return gap;
        }

        private float ShoulderGap(Vector2 p)
        {
            float gap = float.MaxValue;
            foreach (var r in roads) gap = MathF.Min(gap, r.Nearest(p).distance - r.HalfWidth);
            return gap;
        }

        /// <summary>The spot nearest <paramref name="p"/>, straight away from the nearest road, where something
        /// solid reaching <paramref name="reach"/> metres keeps out of the band beside every road and, near one,
        /// has no ground steeper than a truck backs up between it and the road; null with none within 40 m, or with water on the way.</summary>
        public Vector2? Room(Vector2 p, float reach)
        {
            for (int k = 0; k <= 16; k++)
            {
                if (Wet(p)) return null;
                var (gap, away) = Beside(p);
                gap -= reach;
                // Out of the band in one go, then a few steps at a time off the slope.
                if (gap < RoadBand) p += away * (RoadBand - gap + 0.01f);
                else if (gap >= NearRoad || Steepness(p, reach, -away) <= SteepestNearRoad) return p;
                else p += away * 2.5f;
            }
            return null;
        }

        /// <summary>The steepest ground between something reaching <paramref name="reach"/> metres from <paramref name="p"/> and the
        /// road <paramref name="back"/> of it, where a vehicle come off the road stands with its nose against it (a truck's length).</summary>
        private float Steepness(Vector2 p, float reach, Vector2 back)
        {
            float steep = 0;
            for (float d = 1f; d <= 5f; d += 2f) steep = MathF.Max(steep, Slope(p + back * (reach + d)));
            return steep;
        }

        /// <summary>The room beyond the nearest road's flat bed at <paramref name="p"/> (as <see cref="RoadGap"/>) and the way from that road towards it.</summary>
        private (float gap, Vector2 away) Beside(Vector2 p)
        {
            float gap = float.MaxValue, along = 0;
            RoadLine? near = null;
            for (int i = 0; i < roads.Count; i++)
            {
                if (BoxGap(p, i) >= gap) continue;
                var r = roads[i];
                var n = r.Nearest(p);
                if (n.distance - r.FlatHalfWidth < gap) (gap, along, near) = (n.distance - r.FlatHalfWidth, n.along, r);
            }
            if (near is null) return (gap, Vector2.UnitX);
            var d = p - RoadSigns.At(near, along);
            return (gap, d.LengthSquared() > 1e-4f ? Vector2.Normalize(d) : RoadSigns.Right(RoadSigns.Tangent(near, along)));
        }

        private static bool Inside(Vector2 p, Vector2 min, Vector2 max) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;

        private float Slope(Vector2 p)
        {
            float dx = height(p.X + 1, p.Y) - height(p.X - 1, p.Y), dz = height(p.X, p.Y + 1) - height(p.X, p.Y - 1);
            return MathF.Sqrt(dx * dx + dz * dz) / 2;
        }

        // Drivers cut the corners where roads meet: no post stands there.
        private bool NearOtherRoad(Vector2 p, RoadLine own)
        {
            foreach (var r in roads)
                if (r != own && r.Nearest(p).distance - r.HalfWidth < JunctionRoom) return true;
            return false;
        }

        private bool Taken(Vector2 p)
        {
            foreach (var f in furnished)
            {
                float room = MathF.Max(f.Size.X, f.Size.Z) / 2 + 2.5f;
                if (Vector2.DistanceSquared(p, new Vector2(f.Position.X, f.Position.Z)) < room * room) return true;
            }
            return false;
        }
    }
}
