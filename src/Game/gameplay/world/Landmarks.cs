using System.Numerics;

/// <summary>
/// Furnishes the places of the course data (<see cref="Landmark"/>) where the courses pass: the
/// farm's buildings and hay, fenced fields, the quarry's machinery, the village's houses along its
/// road, the garage's workshop, and barriers with danger signs at the cliff and the ravine. Buildings
/// face the nearest road and stand out of a vehicle's way beside every road (further off than their
/// layout puts them where they must); barriers stand beyond the shoulder. A piece with no room where its layout puts it is left out. Seeded like the rest of the
/// dressing: the same places always give the same pieces.
/// </summary>
public static class Landmarks
{
    public readonly record struct Place(string Kind, Vector2 At, float Radius = 20f, float FromBearing = 0f, float ToBearing = 0f);

    /// <summary>What the layouts need of the world: the ground's height, the room beyond the roads' shoulders at a point (negative on one), the water,
    /// and the spot nearest a point, further from the roads, where something solid of a reach (metres) keeps out of a vehicle's way (null for none).</summary>
    public readonly record struct Ground(Func<float, float, float> Height, Func<Vector2, float> ShoulderGap, Func<Vector2, bool> Wet,
        Func<Vector2, float, Vector2?> Room);

    public static readonly Vector3 BarrierSize = new(3f, 0.8f, 0.6f);

    /// <summary>The mesh's size (its bounds, metres) of each building and machine.</summary>
    private static readonly Dictionary<string, Vector3> Sizes = new()
    {
        ["barn"] = new(10.5f, 7.5f, 8.7f),
        ["silo"] = new(3.7f, 10.6f, 3.7f),
        ["house"] = new(7.5f, 5.7f, 6.7f),
        ["workshop"] = new(14.5f, 6.6f, 9.7f),
        ["excavator"] = new(3.2f, 3.2f, 6.7f),
        ["crusher"] = new(10.8f, 5.3f, 3.6f),
        ["gravelheap"] = new(8f, 3f, 8f),
        ["haybale"] = new(1.8f, 0.9f, 1.62f),
        ["fence"] = new(4f, 1.2f, 0.12f),
    };

    public static List<WorldDressing.Piece> Plan(IReadOnlyList<Place> places, IReadOnlyList<RoadLine> roads, Ground ground, int seed)
    {
        var list = new List<WorldDressing.Piece>();
        var rnd = new Random(seed * 31 + 17);
        foreach (var p in places)
        {
            if (roads.Count == 0) break;
            var (road, near) = Nearest(roads, p.At);
            // The layout's frame: u towards the road, v to its side.
            var u = near - p.At;
            u = u.LengthSquared() > 1e-4f ? Vector2.Normalize(u) : Vector2.UnitY;
            var f = new Frame(p.At, u, RoadSigns.Right(u));
            switch (p.Kind)
            {
                case "farm": Farm(list, ground, f); break;
                case "fields": Fields(list, ground, f, p.Radius, rnd); break;
                case "quarry": Quarry(list, ground, f); break;
                case "village": Village(list, ground, p, road); break;
                case "garage": Building(list, ground, "workshop", p.At, u); break;
                case "cliff": Cliff(list, ground, p); break;
                case "ravine": Ravine(list, ground, p, road); break;
                default: break;   // the load check has named it
            }
        }
        return list;
    }

    /// <summary>A place's layout frame: <see cref="U"/> towards its road, <see cref="V"/> to the side.</summary>
    private readonly record struct Frame(Vector2 Centre, Vector2 U, Vector2 V)
    {
        public Vector2 At(float a, float b) => Centre + U * a + V * b;
    }

    private static void Farm(List<WorldDressing.Piece> list, Ground ground, Frame f)
    {
        Building(list, ground, "barn", f.At(0, 0), f.U);
        Building(list, ground, "silo", f.At(-1, 9.5f), f.U);
        Building(list, ground, "house", f.At(-17, 3), f.U, variant: 1);
        foreach (var (a, b) in new[] { (-1f, 6.5f), (-3f, 6.5f), (-1f, -6.5f) })
            Building(list, ground, "haybale", f.At(a, b), f.U);
        for (float b = -14; b <= 14; b += 4) Along(list, ground, "fence", f.At(-9, b), f.V);
    }

    /// <summary>A fenced field with a gate towards the road and hay strewn in it (the plan's one use of its random stream).</summary>
    private static void Fields(List<WorldDressing.Piece> list, Ground ground, Frame f, float radius, Random rnd)
    {
        float F() => (float)rnd.NextDouble();
        float A = MathF.Max(6f, radius * 0.6f), B = MathF.Max(8f, radius);
        for (float b = -B + 2; b <= B - 2; b += 4)
        {
            if (MathF.Abs(b) > 2.5f) Along(list, ground, "fence", f.At(A, b), f.V);   // a gate towards the road
            Along(list, ground, "fence", f.At(-A, b), f.V);
        }
        for (float a = -A + 2; a <= A - 2; a += 4)
        {
            Along(list, ground, "fence", f.At(a, B), f.U);
            Along(list, ground, "fence", f.At(a, -B), f.U);
        }
        for (int i = 0; i < 7; i++)
            Building(list, ground, "haybale", f.At((F() * 2 - 1) * (A - 3), (F() * 2 - 1) * (B - 3)), Turn(f.U, F() * 360f));
    }

    private static void Quarry(List<WorldDressing.Piece> list, Ground ground, Frame f)
    {
        Building(list, ground, "excavator", f.At(-6, 9), Turn(f.U, 30));
        Building(list, ground, "crusher", f.At(-9, -6), f.V);
        foreach (var (a, b, s) in new[] { (-20f, 4f, 1.1f), (-16f, -16f, 0.8f), (-4f, 20f, 0.9f) })
            Building(list, ground, "gravelheap", f.At(a, b), f.U, scale: s);
    }

    /// <summary>Houses along the road, on alternate sides (the other where one has no room), facing it.</summary>
    private static void Village(List<WorldDressing.Piece> list, Ground ground, Place p, RoadLine road)
    {
        float s0 = road.Nearest(p.At).along;
        int k = 0;
        for (float s = s0 - p.Radius; s <= s0 + p.Radius; s += 16f, k++)
        {
            var c = RoadSigns.At(road, s);
            var side = RoadSigns.Right(RoadSigns.Tangent(road, s)) * (k % 2 == 0 ? 1 : -1);
            if (!Building(list, ground, "house", c + side * (road.FlatHalfWidth + 9f), -side, variant: k))
                Building(list, ground, "house", c - side * (road.FlatHalfWidth + 9f), side, variant: k);
        }
    }

    /// <summary>Barriers along the edge, in runs of three with a gap between, and a danger sign behind them.</summary>
    private static void Cliff(List<WorldDressing.Piece> list, Ground ground, Place p)
    {
        float arc = (p.ToBearing - p.FromBearing) * MathF.PI / 180f * p.Radius;
        int n = Math.Max(1, (int)(arc / 3.2f)), k = 0;
        for (int i = 0; i <= n; i++)
        {
            if (i % 4 == 3) continue;
            float bearing = (p.FromBearing + (p.ToBearing - p.FromBearing) * i / n) * MathF.PI / 180f;
            var out_ = new Vector2(MathF.Sin(bearing), -MathF.Cos(bearing));
            if (Barrier(list, ground, p.At + out_ * p.Radius, RoadSigns.Right(out_))) k++;
        }
        float mid = (p.FromBearing + p.ToBearing) / 2 * MathF.PI / 180f;
        var dir = new Vector2(MathF.Sin(mid), -MathF.Cos(mid));
        if (k > 0) Building(list, ground, "warning", p.At + dir * (p.Radius - 2.5f), -dir, variant: RoadSigns.Danger, size: RoadSigns.WarningSize);
    }

    /// <summary>Barriers on both sides of the road across the ravine, and a danger sign before it each way.</summary>
    private static void Ravine(List<WorldDressing.Piece> list, Ground ground, Place p, RoadLine road)
    {
        float s0 = road.Nearest(p.At).along;
        int i = 0;
        for (float s = s0 - p.Radius; s <= s0 + p.Radius; s += 3.1f, i++)
        {
            if (i % 5 == 4) continue;
            var c = RoadSigns.At(road, s);
            var t = RoadSigns.Tangent(road, s);
            foreach (int side in new[] { 1, -1 })
                Barrier(list, ground, c + RoadSigns.Right(t) * side * (road.HalfWidth + WorldDressing.PostOffset + 0.3f), t);
        }
        bool Clear(Vector2 q, RoadLine _) => !ground.Wet(q) && ground.ShoulderGap(q) >= WorldDressing.PostOffset;
        if (RoadSigns.Place(road, s0 - p.Radius - 30f, true, "warning", RoadSigns.WarningSize, RoadSigns.Danger, null, ground.Height, Clear) is { } a) list.Add(a);
        if (RoadSigns.Place(road, s0 + p.Radius + 30f, false, "warning", RoadSigns.WarningSize, RoadSigns.Danger, null, ground.Height, Clear) is { } b) list.Add(b);
    }

    private static (RoadLine road, Vector2 point) Nearest(IReadOnlyList<RoadLine> roads, Vector2 p)
    {
        RoadLine best = roads[0];
        float bestD = float.MaxValue, along = 0;
        foreach (var r in roads)
        {
            var n = r.Nearest(p);
            if (n.distance < bestD) { bestD = n.distance; best = r; along = n.along; }
        }
        return (best, RoadSigns.At(best, along));
    }

    private static Vector2 Turn(Vector2 d, float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * MathF.PI / 180f);
        return new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
    }

    /// <summary>A yaw that turns the piece's front (its -Z) towards <paramref name="facing"/>.</summary>
    private static float Facing(Vector2 facing) => MathF.Atan2(-facing.X, -facing.Y) * 180f / MathF.PI;

    /// <summary>A building or machine at <paramref name="at"/>, its front towards <paramref name="facing"/>, if it has room: moved further from the roads where a vehicle run wide would meet it, and dry.</summary>
    private static bool Building(List<WorldDressing.Piece> list, Ground g, string mesh, Vector2 at, Vector2 facing, int variant = 0, float scale = 1f, Vector3? size = null)
    {
        var dims = (size ?? Sizes[mesh]) * scale;
        float reach = MathF.Sqrt(dims.X * dims.X + dims.Z * dims.Z) / 2;
        bool sign = mesh == "warning";
        if (g.Wet(at) || (sign && g.ShoulderGap(at) < WorldDressing.PostOffset)) return false;
        // A building planned where a vehicle run wide would meet it stands further off.
        if (!sign)
        {
            if (g.Room(at, WorldDressing.SolidReach(new WorldDressing.Piece(mesh, default, 0, dims, 0))) is not { } room) return false;
            at = room;
        }
        // Sunk a little, so a building on a slope shows no gap under its downhill side.
        float sink = sign ? 0 : MathF.Min(1.2f, reach * 0.12f);
        // Only the big ones cast shadows: each caster is drawn again into the shadow map.
        bool casts = dims.Y > 2.5f && !sign;
        list.Add(new WorldDressing.Piece(mesh, new Vector3(at.X, g.Height(at.X, at.Y) - sink, at.Y), Facing(facing), dims, variant, Casts: casts));
        return true;
    }

    /// <summary>A fence or barrier length at <paramref name="at"/> running along <paramref name="along"/>.</summary>
    private static void Along(List<WorldDressing.Piece> list, Ground g, string mesh, Vector2 at, Vector2 along)
    {
        float half = Sizes[mesh].X / 2;
        if (g.Wet(at) || MathF.Min(g.ShoulderGap(at - along * half), g.ShoulderGap(at + along * half)) < WorldDressing.PostOffset) return;
        float yaw = MathF.Atan2(-along.Y, along.X) * 180f / MathF.PI;   // its length (X) along the way given
        list.Add(new WorldDressing.Piece(mesh, new Vector3(at.X, g.Height(at.X, at.Y) - 0.05f, at.Y), yaw, Sizes[mesh], 0));
    }

    private static bool Barrier(List<WorldDressing.Piece> list, Ground g, Vector2 at, Vector2 along)
    {
        float half = BarrierSize.X / 2;
        if (g.Wet(at) || MathF.Min(g.ShoulderGap(at - along * half), g.ShoulderGap(at + along * half)) < WorldDressing.PostOffset) return false;
        float yaw = MathF.Atan2(-along.Y, along.X) * 180f / MathF.PI;
        list.Add(new WorldDressing.Piece("barrier", new Vector3(at.X, g.Height(at.X, at.Y), at.Y), yaw, BarrierSize, 0));
        return true;
    }
}
