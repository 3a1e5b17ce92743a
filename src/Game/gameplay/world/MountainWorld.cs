using System.Numerics;
using Engine;

/// <summary>
/// Makes the mountain world when the scene loads: one ground from a few numbers (rolling hills,
/// the mountains round the edge, the shaped features), lake beds under the <see cref="Water"/>
/// surfaces and road beds under the <see cref="Road"/>s among its descendants, cut into the four
/// terrain tiles "Terrain_x0_y0", "Terrain_x1_y0", "Terrain_x0_y1" and "Terrain_x1_y1" (its
/// children) in a 2 x 2 grid whose neighbours share their edge samples. It is made in the load's
/// prepare stage, before the scene wakes (or in Awake, for a world not loaded with a scene), so
/// the tiles' colliders and drawing are made from the finished ground; Awake then puts every
/// <see cref="OnGround"/> object of the scene on the ground.
///
/// Road beds: each road's height follows the ground averaged over its <see cref="RoadBed.smoothing"/>,
/// never rising faster than its <see cref="RoadBed.maxGrade"/>; where it meets an earlier road it
/// takes that road's height. The bed is flat across the road and its verge; beyond, the ground is
/// eased towards the bed so banks and cuttings stay under <see cref="bankSlope"/>, out to the
/// road's <see cref="RoadBed.bankReach"/> (shorter along its drop-off).
/// </summary>
public sealed class MountainWorld : Behaviour, ILoadCheck, IScenePreparer
{
    public static readonly string[] TileNames = ["Terrain_x0_y0", "Terrain_x1_y0", "Terrain_x0_y1", "Terrain_x1_y1"];

    public int seed = 7;
    /// <summary>Samples along each side of a tile, edge samples shared with the neighbour.</summary>
    // 1025 samples a side is already 16 times today's tiles; more would eat memory for minutes.
    [ValueRange(3, 1025)] public int tileSamples = 129;
    [ValueRange(0.01, 100)] public float spacing = 2f;
    /// <summary>World X and Z of the middle of the world.</summary>
    public Vector2 center;

    [ValueRange(-10000, 10000)] public float hillHeight = 8f;
    [ValueRange(0.01, 1e6)] public float hillSize = 130f;
    /// <summary>Height of the mountains round the edge, and where (metres from the middle) they begin to rise and how far they climb.</summary>
    [ValueRange(-10000, 10000)] public float rimHeight = 70f;
    public float rimStart = 170f;
    public float rimWidth = 75f;
    [MaxCount(1000)] public TerrainFeature[] features = [];

    /// <summary>Depth of the lake beds below their water surface.</summary>
    public float waterDepth = 4f;
    /// <summary>Steepest slope of the ground into and out of the water, in degrees.</summary>
    public float shoreSlope = 16f;
    /// <summary>Steepest bank or cutting beside a road, in degrees.</summary>
    public float bankSlope = 30f;

    /// <summary>How far up the rim, as a share of its width, the playable area ends: there a zone
    /// tagged "Cliff" meets the vehicle and the level is lost.</summary>
    public float edgeClimb = 0.1f;

    /// <summary>Ground steeper than this, in degrees, is bare rock to a tyre.</summary>
    public float rockSlope = 32f;

    public float snowHeight = 55f;
    public float sandHeight = -0.6f;

    public HeightGrid? Grid { get; private set; }
    public IReadOnlyList<RoadLine> Roads => roads;

    private readonly List<RoadLine> roads = new();

    protected override void Awake()
    {
        Prepare();
        var grid = Grid!;
        foreach (var t in Tiles()) (t.GetComponent<GroundSurfaces>() ?? t.GameObject.AddComponent<GroundSurfaces>()).World = this;
        foreach (var o in Engine.AllObjects())
            if (o.GetComponent<OnGround>() is { } g)
            {
                var p = o.Transform.Position;
                o.Transform.Position = p with { Y = grid.Height(p.X, p.Z) + g.height };
            }
    }

    void IScenePreparer.Prepare(SceneLoadContext load)
    {
        if (Grid != null) return;
        load.PlanSteps(PrepareSteps);
        Prepare(load.Stepped);
    }

    /// <summary>The steps <see cref="Prepare"/> tells, each some 10 ms of work.</summary>
    private const int PrepareSteps = Bands + 3;

    /// <summary>Makes the ground, fills the tiles' heights, lays the roads along their course and
    /// makes the world's edge and surface mask, once, telling <paramref name="stepped"/> as it goes.
    /// Safe on a worker for a world whose scene is still detached (a scene loading, or read ahead of time).</summary>
    public void Prepare(Action? stepped = null)
    {
        if (Grid != null) return;
        var tiles = Tiles();
        var (grid, roadComponents) = BuildGround(stepped);
        FillTiles(tiles, grid);
        PlaceRoads(roadComponents);
        MakeEdge(grid);
        MakeSurfaces(grid);
        Grid = grid;
        stepped?.Invoke();
    }

    /// <summary>World height of the ground at X, Z.</summary>
    public float Height(float x, float z) => (Grid ?? throw new InvalidOperationException("the mountain world is not built yet")).Height(x, z);

    public float Height(Vector3 p) => Height(p.X, p.Z);

    string? ILoadCheck.LoadProblem()
    {
        foreach (var name in TileNames)
            if (Transform.Find(name)?.GameObject.GetComponent<Terrain>() is null)
                return $"no child '{name}' with a Terrain; expected the four tiles {string.Join(", ", TileNames)}";
        return null;
    }

    private Terrain[] Tiles()
    {
        if (tileSamples < 3 || !(spacing > 0))
            throw new InvalidOperationException($"MountainWorld on '{Transform.Path}': tileSamples must be at least 3 and spacing positive (got {tileSamples}, {spacing}).");
        var tiles = new Terrain[4];
        for (int i = 0; i < 4; i++)
            tiles[i] = Transform.Find(TileNames[i])?.GameObject.GetComponent<Terrain>()
                ?? throw new InvalidOperationException($"MountainWorld on '{Transform.Path}': no child '{TileNames[i]}' with a Terrain.");
        return tiles;
    }

    /// <summary>Lays each road component along its course line.</summary>
    private void PlaceRoads(IReadOnlyList<Road> roadComponents)
    {
        for (int i = 0; i < roadComponents.Count; i++)
        {
            var road = roadComponents[i];
            var line = roads[i];
            road.points = Enumerable.Range(0, line.Points.Length).Select(k => road.Transform.InverseTransformPoint(line.Point3(k))).ToArray();
            road.followTerrain = true;
        }
    }

    private void FillTiles(Terrain[] tiles, HeightGrid grid)
    {
        for (int i = 0; i < 4; i++)
        {
            var t = tiles[i];
            int tx = i % 2, tz = i / 2;
            var corner = grid.Corner + new Vector2(tx, tz) * (tileSamples - 1) * spacing;
            var origin = new Vector3(corner.X, 0, corner.Y) - t.Transform.Position;
            t.width = t.depth = tileSamples;
            t.spacing = spacing;
            t.origin = origin;
            t.heights = grid.Tile(tx, tz, tileSamples);
            t.snowHeight = snowHeight;
            t.sandHeight = sandHeight;
            t.MarkChanged();
        }
    }

    // ---- what the ground is made of

    // A gravel road grips as asphalt does but crunches: its own mark keeps the two apart.
    private const byte MaskGrass = 0, MaskAsphalt = 1, MaskDirt = 2, MaskGravel = 3;
    /// <summary>Metres a cell of the surface mask.</summary>
    private const float MaskCell = 1f;
    [NonSerialized] private byte[] surfaceMask = [];
    [NonSerialized] private int maskSize;
    [NonSerialized] private Vector2 maskCorner;

    /// <summary>Marks the asphalt of every road (carriageway and shoulders) and the bare earth of its verge and banks.</summary>
    private void MakeSurfaces(HeightGrid grid)
    {
        maskCorner = grid.Corner;
        maskSize = (int)MathF.Ceiling(grid.Extent / MaskCell) + 1;
        surfaceMask = new byte[maskSize * maskSize];
        // In the order the roads were made from.
        var components = GetComponentsInChildren<Road>(includeInactive: true);
        for (int r = 0; r < roads.Count; r++)
        {
            var road = roads[r];
            byte top = r < components.Count && components[r].Earthen ? MaskGravel : MaskAsphalt;
            var pts = road.Points;
            float reach = road.FlatHalfWidth + BankBand;
            for (int i = 0; i + 1 < pts.Length; i++)
            {
                var a = pts[i];
                var b = pts[i + 1];
                int x0 = Math.Max(0, (int)((MathF.Min(a.X, b.X) - reach - maskCorner.X) / MaskCell));
                int x1 = Math.Min(maskSize - 1, (int)((MathF.Max(a.X, b.X) + reach - maskCorner.X) / MaskCell) + 1);
                int z0 = Math.Max(0, (int)((MathF.Min(a.Y, b.Y) - reach - maskCorner.Y) / MaskCell));
                int z1 = Math.Min(maskSize - 1, (int)((MathF.Max(a.Y, b.Y) + reach - maskCorner.Y) / MaskCell) + 1);
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        var c = maskCorner + new Vector2(x, z) * MaskCell;
                        float d = RoadLine.SegmentDistance(c, a, b).distance;
                        ref byte m = ref surfaceMask[z * maskSize + x];
                        if (d <= road.HalfWidth) m = top;
                        // The verge and the banks held to the bank slope beside it are bare earth: a
                        // vehicle run wide onto a bank finds the grip to climb back, as on grass it could not.
                        else if (d <= reach && m == MaskGrass) m = MaskDirt;
                    }
            }
        }
    }

    /// <summary>The share of every ground's grip the weather leaves (wet or snowy ground below 1); set by the level's <see cref="LevelWeather"/>.</summary>
    [NonSerialized] public float GripScale = 1f;

    /// <summary>What a tyre touching the ground at <paramref name="point"/> stands on.</summary>
    public Vehicles.GroundKind SurfaceAt(Vector3 point, Vector3 normal)
    {
        byte m = MaskAt(point);
        if (m is MaskAsphalt or MaskGravel) return Vehicles.GroundKind.Asphalt;
        if (m == MaskDirt) return Vehicles.GroundKind.Dirt;
        return normal.Y < MathF.Cos(rockSlope * MathF.PI / 180f) ? Vehicles.GroundKind.Rock : Vehicles.GroundKind.Grass;
    }

    /// <summary>Whether the top at <paramref name="point"/> is loose: a road's earth verge or a gravel road.</summary>
    public bool LooseAt(Vector3 point)
    {
        return MaskAt(point) is MaskDirt or MaskGravel;
    }

    private byte MaskAt(Vector3 point)
    {
        int x = (int)MathF.Round((point.X - maskCorner.X) / MaskCell), z = (int)MathF.Round((point.Z - maskCorner.Y) / MaskCell);
        return x >= 0 && z >= 0 && x < maskSize && z < maskSize ? surfaceMask[z * maskSize + x] : MaskGrass;
    }

    // ---- the edge

    public const string EdgeName = "WorldEdge";

    /// <summary>Pieces of the ring of "Cliff" zones round the rim.</summary>
    private const int EdgeSegments = 64;
    /// <summary>The ring keeps this far beyond any road's verge, so a car that slides off a bend and
    /// up the hillside beside it has not lost the level. Much further and a truck that cannot climb
    /// the rim never reaches it.</summary>
    private const float EdgeRoadMargin = 16f;
    /// <summary>The height, above the valley floor and its water, where the ring's zone begins.</summary>
    private const float EdgeRimFloor = 6f;

    /// <summary>The rim's distance measure: the same rounded square the mountains rise along.</summary>
    private float RimDistance(Vector2 p)
    {
        var rel = p - center;
        return MathF.Pow(MathF.Pow(MathF.Abs(rel.X), 4) + MathF.Pow(MathF.Abs(rel.Y), 4), 0.25f);
    }

    /// <summary>The point of the rim's rounded square at distance <paramref name="r"/> in the direction of angle <paramref name="t"/>.</summary>
    public Vector2 RimPoint(float t, float r)
    {
        float c = MathF.Cos(t), s = MathF.Sin(t);
        return center + r * new Vector2(MathF.Sign(c) * MathF.Sqrt(MathF.Abs(c)), MathF.Sign(s) * MathF.Sqrt(MathF.Abs(s)));
    }

    /// <summary>The zones and walls round the world, as objects of the engine or, while its scene is
    /// not in one yet, detached.</summary>
    private void MakeEdge(HeightGrid grid)
    {
        bool detached = GameObject.Engine is null;
        GameObject Make(string name, Transform? parent)
        {
            if (!detached) return Engine.CreateObject(name, parent);
            var o = new GameObject(name);
            o.Transform.SetParent(parent, worldPositionStays: false);
            return o;
        }

        float low = float.MaxValue, high = float.MinValue;
        foreach (var h in grid.H) { low = MathF.Min(low, h); high = MathF.Max(high, h); }
        float half = grid.Extent / 2, baseReach = rimStart + rimWidth * edgeClimb;
        float bottom = low - 60, top = high + 150, wide = 2 * half + 80;
        var edge = Transform.Find(EdgeName)?.GameObject ?? Make(EdgeName, Transform);
        int n = 0;
        void Box(bool trigger, Vector2 at, float y0, float y1, float length, float thick, float angle)
        {
            var o = Make((trigger ? "Cliff" : "Wall") + (++n), edge.Transform);
            if (trigger) o.Tag = "Cliff";
            o.Transform.Position = new Vector3(at.X, (y0 + y1) / 2, at.Y);
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
            var box = o.AddComponent<BoxCollider>();
            box.size = new Vector3(length, y1 - y0, thick);
            box.IsTrigger = trigger;
        }

        // Where a road runs close to the rim the ring stands back beyond it.
        var reach = new float[EdgeSegments];
        for (int i = 0; i < EdgeSegments; i++) reach[i] = baseReach;
        foreach (var road in roads)
            foreach (var p in road.Points)
            {
                float q = RimDistance(p) + road.FlatHalfWidth + EdgeRoadMargin;
                if (q <= baseReach) continue;
                var rel = p - center;
                // The angle whose rim point lies in the road point's direction.
                float t = MathF.Atan2(MathF.Sign(rel.Y) * rel.Y * rel.Y, MathF.Sign(rel.X) * rel.X * rel.X);
                int k = (int)MathF.Round(t / (2 * MathF.PI) * EdgeSegments);
                for (int j = k - 2; j <= k + 2; j++)
                {
                    ref float r = ref reach[((j % EdgeSegments) + EdgeSegments) % EdgeSegments];
                    r = MathF.Max(r, q);
                }
            }

        const float thick = 60f;
        for (int i = 0; i < EdgeSegments; i++)
        {
            float t0 = i * 2 * MathF.PI / EdgeSegments, t1 = (i + 1) * 2 * MathF.PI / EdgeSegments;
            float r = MathF.Max(reach[i], reach[(i + 1) % EdgeSegments]);
            var a = RimPoint(t0, r);
            var b = RimPoint(t1, r);
            var along = b - a;
            float len = along.Length();
            if (len < 1e-3f) continue;
            along /= len;
            var outward = new Vector2(along.Y, -along.X);
            if (Vector2.Dot(outward, (a + b) / 2 - center) < 0) outward = -outward;
            var mid = (a + b) / 2 + outward * (thick / 2);
            // The zone counts only once the vehicle is a little way up the rim: where a road keeps it
            // back over the low valley floor, driving about there is not going over any edge.
            Box(true, mid, EdgeRimFloor, top, len + 4f, thick, MathF.Atan2(-along.Y, along.X));
        }
        // Solid walls where the ground ends, and a floor under it: nothing leaves the world.
        foreach (var d in new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY })
            Box(false, center + d * (half + 5), bottom, top, wide, 10, d.X != 0 ? MathF.PI / 2 : 0);
        // Through the ground: a zone just under the lowest ground, then the floor.
        Box(true, center, low - 26, low - 6, wide, wide, 0);
        Box(false, center, low - 40, low - 30, wide, wide, 0);
    }

    /// <summary>The ground and the roads' lines: the same inputs always give the same ground.</summary>
    private (HeightGrid grid, IReadOnlyList<Road> roads) BuildGround(Action? stepped)
    {
        var waters = GetComponentsInChildren<Water>(includeInactive: true);
        var roadComponents = GetComponentsInChildren<Road>(includeInactive: true);
        roads.Clear();
        int n = 2 * (tileSamples - 1) + 1;
        float extent = (n - 1) * spacing;
        var grid = new HeightGrid(n, spacing, center - new Vector2(extent / 2));
        Natural(grid, stepped);
        LakeBeds(grid, waters);
        foreach (var r in roadComponents) roads.Add(Profile(grid, r));
        stepped?.Invoke();
        CarveRoads(grid);
        stepped?.Invoke();
        return (grid, roadComponents);
    }

    // ---- the ground before lakes and roads

    /// <summary>The ground is made in this many bands of rows side by side; each cell is made as in
    /// one pass, so the ground is the same bit for bit.</summary>
    private const int Bands = 8;

    private static void InBands(HeightGrid g, Action<int, int> rows) =>
        Parallel.For(0, Bands, band => rows(band * g.Size / Bands, (band + 1) * g.Size / Bands - 1));

    /// <summary>The natural ground, telling <paramref name="stepped"/> as each band of rows is done.</summary>
    private void Natural(HeightGrid g, Action? stepped) => InBands(g, (z0, z1) =>
    {
        for (int z = z0; z <= z1; z++)
            for (int x = 0; x < g.Size; x++)
                g.At(x, z) = NaturalHeight(g.PointOf(x, z));
        stepped?.Invoke();
    });

    /// <summary>The ground at world X, Z before lakes and roads are cut into it.</summary>
    public float NaturalHeight(Vector2 p)
    {
        float h = hillHeight * Fbm(p / MathF.Max(hillSize, 1f), seed, 4);
        var rel = p - center;
        float q = MathF.Pow(MathF.Pow(MathF.Abs(rel.X), 4) + MathF.Pow(MathF.Abs(rel.Y), 4), 0.25f);
        float rim = MathUtil.SmoothStep((q - rimStart) / MathF.Max(rimWidth, 1f));
        h += rim * rimHeight * (0.7f + 0.3f * Fbm(p / 90f, seed + 17, 3));
        foreach (var f in features) h = Apply(f, p, h);
        return h;
    }

    private static float Apply(TerrainFeature f, Vector2 p, float h)
    {
        float d = Vector2.Distance(p, f.center);
        switch (f.kind)
        {
            case TerrainFeatureKind.Mound:
                return h + f.height * (1 - MathUtil.SmoothStep(d / MathF.Max(f.radius, 1f)));
            case TerrainFeatureKind.Hollow:
                return h - f.height * (1 - MathUtil.SmoothStep(d / MathF.Max(f.radius, 1f)));
            default:
                float gentle = f.height * (1 - MathUtil.SmoothStep((d - f.flatRadius) / MathF.Max(f.radius - f.flatRadius, 1f)));
                if (f.cliffArc > 0)
                {
                    var rel = p - f.center;
                    float facing = MathF.Atan2(rel.X, -rel.Y) * 180f / MathF.PI;
                    float off = MathF.Abs(((facing - f.cliffFacing) % 360f + 540f) % 360f - 180f);
                    float w = 1 - MathUtil.SmoothStep((off - f.cliffArc / 2 + 12f) / 12f);
                    float cliff = f.height * (1 - MathUtil.SmoothStep((d - f.flatRadius) / MathF.Max(f.cliffRun, 0.5f)));
                    gentle += (cliff - gentle) * w;
                }
                return MathF.Max(h, gentle);
        }
    }

    // ---- lakes

    /// <summary>Lake beds under every water surface, with shores that rise gently out of the water
    /// and keep the land beside it above the surface (the surface is a rectangle; the lake is its rounded inside).</summary>
    private const float ShoreWidth = 20f;

    private void LakeBeds(HeightGrid g, IReadOnlyList<Water> waters)
    {
        if (waters.Count == 0) return;
        float bank = MathF.Tan(shoreSlope * MathF.PI / 180f);
        // Read once, not from the bands side by side.
        var surfaces = waters.Select(w => (centre: w.Transform.Position, half: w.size / 2)).ToArray();
        InBands(g, (z0, z1) =>
        {
            for (int z = z0; z <= z1; z++)
                for (int x = 0; x < g.Size; x++)
                {
                    var p = g.PointOf(x, z);
                    float sd = float.MaxValue, surface = 0;
                    foreach (var (c, half) in surfaces)
                    {
                        float d = RoundedRectDistance(p - new Vector2(c.X, c.Z), half, MathF.Min(half.X, half.Y) * 0.8f);
                        if (d < sd) { sd = d; surface = c.Y; }
                    }
                    if (sd > ShoreWidth + 10) continue;
                    ref float h = ref g.At(x, z);
                    float upper = MathF.Max(surface - 0.3f + sd * bank, surface - 0.3f - waterDepth);
                    // The shore's slope fades out past its width, so the hills beyond keep their shape.
                    float fade = 1 - MathUtil.SmoothStep((sd - ShoreWidth) / 10f);
                    h += (MathF.Min(h, upper) - h) * fade;
                    if (sd >= 0) h = MathF.Max(h, surface + MathF.Min(0.3f, -0.3f + sd * bank));
                }
        });
    }

    /// <summary>Signed distance to a rectangle of half size <paramref name="half"/> with corners rounded by <paramref name="r"/>; negative inside.</summary>
    public static float RoundedRectDistance(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - (half - new Vector2(r));
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    // ---- roads

    private RoadLine Profile(HeightGrid g, Road road)
    {
        var bed = road.GetComponent<RoadBed>();
        float maxGrade = bed?.maxGrade ?? 0.09f, smoothing = bed?.smoothing ?? 50f, verge = bed?.verge ?? 3f;
        var controls = road.points.Select(p => road.Transform.TransformPoint(p)).Select(p => new Vector2(p.X, p.Z)).ToList();
        if (controls.Count < 2) throw new InvalidOperationException($"MountainWorld: road '{road.Transform.Path}' needs at least two points (has {controls.Count}).");
        var line = new RoadLine(road.Transform.Path, controls, road.width / 2 + 1.2f, verge, maxGrade, bed?.bankReach ?? 60f);
        if (bed != null && bed.dropOffTo > bed.dropOffFrom)
            for (int i = 0; i < line.Points.Length; i++)
                if (line.Segment[i] >= bed.dropOffFrom && line.Segment[i] < bed.dropOffTo) line.Reach[i] = bed.dropOffReach;
        int n = line.Points.Length;
        var ground = new float[n];
        for (int i = 0; i < n; i++) ground[i] = g.Height(line.Points[i].X, line.Points[i].Y);
        var h = line.Heights;
        MovingAverage(ground, h, (int)(smoothing / 2 / RoadLine.Step));

        // Where it meets an earlier road, it takes that road's height.
        var pinned = new bool[n];
        foreach (var other in roads)
            for (int i = 0; i < n; i++)
            {
                var (d, oh, _, _) = other.Nearest(line.Points[i]);
                if (d <= other.FlatHalfWidth + 2f) { h[i] = oh; pinned[i] = true; }
            }
        LimitGrade(h, pinned, line);
        var soft = (float[])h.Clone();
        MovingAverage(h, soft, 4);
        for (int i = 0; i < n; i++) if (!pinned[i]) h[i] = soft[i];
        LimitGrade(h, pinned, line);
        return line;
    }

    private static void MovingAverage(float[] src, float[] dst, int half)
    {
        for (int i = 0; i < src.Length; i++)
        {
            float sum = 0;
            int count = 0;
            for (int k = Math.Max(0, i - half); k <= Math.Min(src.Length - 1, i + half); k++) { sum += src[k]; count++; }
            dst[i] = sum / count;
        }
    }

    private static void LimitGrade(float[] h, bool[] pinned, RoadLine line)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 1; i < h.Length; i++)
                if (!pinned[i]) h[i] = Math.Clamp(h[i], h[i - 1] - Rise(i - 1, i), h[i - 1] + Rise(i - 1, i));
            for (int i = h.Length - 2; i >= 0; i--)
                if (!pinned[i]) h[i] = Math.Clamp(h[i], h[i + 1] - Rise(i, i + 1), h[i + 1] + Rise(i, i + 1));
        }
        float Rise(int a, int b) => line.MaxGrade * (line.Along[b] - line.Along[a]);
    }

    private void CarveRoads(HeightGrid g)
    {
        if (roads.Count == 0) return;
        int count = g.Size * g.Size;
        var bestD = new float[count];
        var bestH = new float[count];
        var bestRoad = new int[count];
        Array.Fill(bestD, float.MaxValue);
        // Each cell still sees the roads' segments in their order; the banks' reach makes this most of the world's making.
        InBands(g, (zLo, zHi) =>
        {
            for (int r = 0; r < roads.Count; r++)
            {
                var line = roads[r];
                for (int i = 0; i < line.Points.Length - 1; i++)
                {
                    float reach = line.FlatHalfWidth + MathF.Min(line.Reach[i], line.Reach[i + 1]);
                    var a = line.Points[i];
                    var b = line.Points[i + 1];
                    var lo = Vector2.Min(a, b) - new Vector2(reach);
                    var hi = Vector2.Max(a, b) + new Vector2(reach);
                    int x0 = Math.Max(0, (int)MathF.Floor((lo.X - g.Corner.X) / g.Spacing));
                    int x1 = Math.Min(g.Size - 1, (int)MathF.Ceiling((hi.X - g.Corner.X) / g.Spacing));
                    int z0 = Math.Max(zLo, (int)MathF.Floor((lo.Y - g.Corner.Y) / g.Spacing));
                    int z1 = Math.Min(zHi, (int)MathF.Ceiling((hi.Y - g.Corner.Y) / g.Spacing));
                    for (int z = z0; z <= z1; z++)
                        for (int x = x0; x <= x1; x++)
                        {
                            var (d, t) = RoadLine.SegmentDistance(g.PointOf(x, z), a, b);
                            if (d > reach) continue;
                            int k = z * g.Size + x;
                            // The nearest road wins, but an earlier road keeps its own bed: a side road
                            // joins at the main road's edge and leaves the main road level across.
                            if (d >= bestD[k]) continue;
                            if (bestRoad[k] != r && bestD[k] <= roads[bestRoad[k]].FlatHalfWidth) continue;
                            bestD[k] = d;
                            bestH[k] = line.Heights[i] + t * (line.Heights[i + 1] - line.Heights[i]);
                            bestRoad[k] = r;
                        }
                }
            }
        });
        float k30 = MathF.Tan(bankSlope * MathF.PI / 180f);
        var band = new List<int>();
        for (int k = 0; k < count; k++)
        {
            if (bestD[k] == float.MaxValue) continue;
            var line = roads[bestRoad[k]];
            float over = bestD[k] - line.FlatHalfWidth;
            if (over <= 0) { g.H[k] = bestH[k]; continue; }
            g.H[k] = bestH[k] + SoftClamp(g.H[k] - bestH[k], over * k30);
            if (over <= BankBand) band.Add(k);
        }
        // The banks next to the bed: outward from the road, no sample may rise or fall from a
        // neighbour nearer the road by more than the bank slope allows (along a grid edge, so that
        // a bank running across the grid diagonally stays within it too).
        band.Sort((a, b) => bestD[a].CompareTo(bestD[b]));
        float edge = k30 * 0.68f;
        foreach (int k in band)
        {
            int x = k % g.Size, z = k / g.Size;
            float lo = float.MinValue, hi = float.MaxValue;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = x + dx, nz = z + dz;
                    if (nx < 0 || nz < 0 || nx >= g.Size || nz >= g.Size) continue;
                    int j = nz * g.Size + nx;
                    if (!(bestD[j] < bestD[k])) continue;
                    float run = g.Spacing * (dx != 0 && dz != 0 ? 1.4142f : 1f) * edge;
                    lo = MathF.Max(lo, g.H[j] - run);
                    hi = MathF.Min(hi, g.H[j] + run);
                }
            // Neighbours that pull apart (where the bank turns a corner) meet halfway.
            g.H[k] = lo <= hi ? Math.Clamp(g.H[k], lo, hi) : (lo + hi) / 2;
        }
    }

    /// <summary>Metres beyond a road's flat bed in which its banks are held to the bank slope.</summary>
    public const float BankBand = 12f;

    // ---- helpers

    private static float Fbm(Vector2 p, int seed, int octaves) => TerrainGenerator.Fractal(p.X, p.Y, seed, octaves);

    /// <summary>Keeps <paramref name="x"/> within ±<paramref name="limit"/>: unchanged up to 70 % of it, then
    /// bending smoothly towards the limit, so banks meet the untouched ground without a crease.</summary>
    public static float SoftClamp(float x, float limit)
    {
        float knee = 0.7f * limit, a = MathF.Abs(x);
        if (a <= knee) return x;
        float rest = limit - knee;
        return MathF.Sign(x) * (knee + rest * MathF.Tanh((a - knee) / rest));
    }
}
