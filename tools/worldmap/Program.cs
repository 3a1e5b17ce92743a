/*
 * Builds the gameplay scene in-process and paints it in layers into one RGB byte array: ground,
 * water, roads, steep cells, then level objects. Later layers overwrite earlier ones, so the order
 * of the loops in Main decides what stays visible. World positions become pixels through the
 * height grid's corner and spacing, at two pixels a sample. Dot and Fill paint shapes through Set,
 * which writes the bytes, and Report prints each road's figures before any drawing. The result is
 * saved whole or as an enlarged crop.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace WorldMap;

/// <summary>
/// Draws the gameplay scene's mountain world from above into a PNG (shaded heights, roads,
/// water, and each level's spawn, finish, zones and route) and prints each road's figures,
/// so the world can be laid out without opening the game. Usage: worldmap OUT.png [LEVEL]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 1) { Console.Error.WriteLine("usage: worldmap OUT.png [LEVEL]"); return 2; }
        // Level 0, the default, stands for the objects of all levels.
        int level = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 0;
        var engine = new GameEngine { RethrowComponentExceptions = true };
        engine.Resources.Root = FindContent();
        GameBootstrap.Install(engine);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        engine.Scenes.LoadSceneNow(GameBootstrap.GameplayScene);
        Console.WriteLine($"scene built in {sw.ElapsedMilliseconds} ms");
        var world = engine.FindObjectOfType<MountainWorld>() ?? throw new InvalidOperationException("no MountainWorld in the scene");
        var g = world.Grid!;
        _ = g;
        foreach (var r in world.Roads) Report(world, r);
        // Loads the scene three more times only to time a rebuild within a running process, next
        // to the first build above.
        for (int i = 0; i < 3; i++)
        {
            sw.Restart();
            engine.Scenes.LoadSceneNow(GameBootstrap.GameplayScene);
            Console.WriteLine($"scene rebuilt in {sw.ElapsedMilliseconds} ms");
        }
        // Fetched again because the reloads have built the scene anew; drawing should use the
        // world now loaded.
        world = engine.FindObjectOfType<MountainWorld>()!;
        g = world.Grid!;

        const int px = 2;   // pixels per sample
        int n = g.Size, w = n * px;
        var img = new byte[w * w * 3];
        var sun = Vector3.Normalize(new Vector3(-0.5f, 0.8f, -0.4f));
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float h = g.At(x, z);
                // Height differences between the neighbours on both sides; the clamped indices
                // keep the lookups inside the grid at its edges.
                float hx = g.At(Math.Min(x + 1, n - 1), z) - g.At(Math.Max(x - 1, 0), z);
                float hz = g.At(x, Math.Min(z + 1, n - 1)) - g.At(x, Math.Max(z - 1, 0));
                // The upward part is two spacings because the differences span two samples. Flat
                // ground gives (0, 1, 0) and a shade of about 0.88.
                var normal = Vector3.Normalize(new Vector3(-hx, 2 * g.Spacing, -hz));
                float shade = 0.45f + 0.55f * MathF.Max(0, Vector3.Dot(normal, sun));
                // A cell lies between a sample and its next neighbours, so the last row and column
                // have none and count as flat.
                float slope = x < n - 1 && z < n - 1 ? g.CellSlope(x, z) : 0;
                Vector3 c = h < 0 ? new(0.55f, 0.6f, 0.45f) : h < 15 ? new(0.4f, 0.6f, 0.3f) : h < 35 ? new(0.55f, 0.55f, 0.35f) : new(0.75f, 0.72f, 0.7f);
                if (slope > 30) c = new(0.5f, 0.45f, 0.45f);
                // Tested after the 30 degree rule so that the steeper colour wins. The contour
                // test that follows darkens heights within 0.3 m of a multiple of 5 (0.06 * 5).
                if (slope > 50) c = new(0.3f, 0.25f, 0.25f);
                // Contour every 5 m.
                if (MathF.Abs(h / 5 - MathF.Round(h / 5)) < 0.06f) c *= 0.8f;
                Fill(img, w, x * px, z * px, px, c * shade);
            }
        foreach (var wt in engine.FindObjectsOfType<Water>())
        {
            var p = wt.Transform.Position;
            for (int z = 0; z < n; z++)
                for (int x = 0; x < n; x++)
                {
                    var q = g.PointOf(x, z);
                    // Water is painted only where the ground inside its rectangle lies below its
                    // surface, so the shoreline follows the terrain. The Y of a grid point is the
                    // world's Z.
                    if (MathF.Abs(q.X - p.X) <= wt.size.X / 2 && MathF.Abs(q.Y - p.Z) <= wt.size.Y / 2 && g.At(x, z) < p.Y)
                        Fill(img, w, x * px, z * px, px, new Vector3(0.2f, 0.4f, 0.8f));
                }
        }
        // Each road is a row of overlapping discs as wide as the road: a half width of 4 at a
        // spacing of 2 gives a radius of 4 pixels.
        foreach (var r in world.Roads)
            for (int i = 0; i < r.Points.Length; i++)
                Dot(img, w, g, r.Points[i], new Vector3(0.15f, 0.15f, 0.15f), (int)(r.HalfWidth / g.Spacing * px));
        // Steep cells beside a road (within its bank reach): should be none.
        for (int z = 0; z < n - 1; z++)
            for (int x = 0; x < n - 1; x++)
            {
                // Half a spacing is added to measure from the cell's middle, not its corner.
                var q = g.PointOf(x, z) + new Vector2(g.Spacing / 2);
                foreach (var r in world.Roads)
                {
                    var (d, _, _, i) = r.Nearest(q);
                    // Counts cells up to the flat half width plus the bank's reach at the nearest
                    // point, the reach capped at 12. One road is enough to mark a cell red, hence
                    // the break.
                    if (d < r.FlatHalfWidth + MathF.Min(r.Reach[i], 12) && g.CellSlope(x, z) > 31) { Fill(img, w, x * px, z * px, px, new Vector3(1, 0, 0)); break; }
                }
            }
        // Objects of every level (or one): tags and names by colour.
        foreach (var o in engine.AllObjects())
        {
            if (level > 0 && !InLevel(o, level)) continue;
            var p = new Vector2(o.Transform.Position.X, o.Transform.Position.Z);
            // The tag gives a first colour and the name and component tests below may replace it,
            // the last match winning. Objects left with null are not drawn.
            Vector3? c = o.Tag switch
            {
                "Water" => new(0, 0.2f, 1),
                "Cliff" => new(1, 0, 0),
                "checkpoint" => new(1, 1, 0),
                "Indicator" => new(0, 1, 0),
                "AICar" => new(1, 0, 1),
                _ => null,
            };
            if (o.Name.StartsWith("RockActivator", StringComparison.Ordinal)) c = new(1, 0.5f, 0);
            if (o.Name.StartsWith("pos", StringComparison.Ordinal) && o.Transform.Parent?.GameObject.Name.StartsWith("Rock", StringComparison.Ordinal) == true) c = new(0.6f, 0.3f, 0);
            if (o.Name.StartsWith("SpawnPoint", StringComparison.Ordinal) && (level == 0 || o.Name == "SpawnPoint" + level)) c = new(1, 1, 1);
            if (o.Transform.Parent?.GameObject.Name == "Route") c = new(0.9f, 0.3f, 0.9f);
            if (o.GetComponent<BlockedPath>() != null) c = new(1, 0.2f, 0.6f);
            if (c is { } col) Dot(img, w, g, p, col, 3);
        }
        // The crop needs all five arguments, so LEVEL must be given too; 0 keeps all levels.
        if (args.Length >= 5)
        {
            // A zoomed crop: x0 z0 size (world metres), scaled up to about 512 pixels.
            float cx0 = float.Parse(args[2], CultureInfo.InvariantCulture), cz0 = float.Parse(args[3], CultureInfo.InvariantCulture), size = float.Parse(args[4], CultureInfo.InvariantCulture);
            int ox = (int)((cx0 - g.Corner.X) / g.Spacing * px), oy = (int)((cz0 - g.Corner.Y) / g.Spacing * px), cw = (int)(size / g.Spacing * px);
            // Whole-number enlargement: a size of 100 at a spacing of 1 covers 200 pixels, is
            // scaled by 2 and comes out 400 wide. The minimum of 1 keeps larger crops at their own
            // size.
            int scale = Math.Max(1, 512 / cw);
            var crop = new byte[cw * scale * cw * scale * 3];
            for (int y = 0; y < cw * scale; y++)
                for (int x = 0; x < cw * scale; x++)
                {
                    // Integer division repeats each source pixel scale times. Clamping lets a crop
                    // hang over the map's edge, where the border pixels are repeated.
                    int sx = Math.Clamp(ox + x / scale, 0, w - 1), sy = Math.Clamp(oy + y / scale, 0, w - 1);
                    Array.Copy(img, (sy * w + sx) * 3, crop, (y * cw * scale + x) * 3, 3);
                }
            Png.Write(args[0], cw * scale, cw * scale, crop);
            return 0;
        }
        Png.Write(args[0], w, w, img);
        Console.WriteLine($"wrote {args[0]} ({w} x {w}, {g.Spacing / px} m a pixel, x right, z down, corner {g.Corner})");
        return 0;
    }

    private static bool InLevel(GameObject o, int level)
    {
        // Starts with the object itself and climbs its parents. The whole name must match, so
        // Level1 does not take in Level10.
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.GameObject.Name == "Level" + level) return true;
        return false;
    }

    private static void Report(MountainWorld world, RoadLine r)
    {
        var g = world.Grid!;
        float maxGrade = 0, maxCut = 0, maxFill = 0, maxBank = 0;
        var at = Vector2.Zero;
        // Grade is the height change over the distance along the road between neighbouring points,
        // so it starts from the second point.
        for (int i = 1; i < r.Points.Length; i++)
            maxGrade = MathF.Max(maxGrade, MathF.Abs(r.Heights[i] - r.Heights[i - 1]) / (r.Along[i] - r.Along[i - 1]));
        for (int i = 0; i < r.Points.Length; i++)
        {
            float nat = world.NaturalHeight(r.Points[i]);
            // Cut is natural ground above the road and fill is road above natural ground. Both
            // start at 0, so a road that needs no cut reports 0.
            maxCut = MathF.Max(maxCut, nat - r.Heights[i]);
            maxFill = MathF.Max(maxFill, r.Heights[i] - nat);
        }
        for (int z = 0; z < g.Size - 1; z++)
            for (int x = 0; x < g.Size - 1; x++)
            {
                var (d, _, _, _) = r.Nearest(g.PointOf(x, z) + new Vector2(g.Spacing / 2));
                // Looks only at the strip from 1 to 10 beyond the flat edge, where the banks are,
                // and remembers the corner of the steepest cell.
                if (d > r.FlatHalfWidth + 1 && d < r.FlatHalfWidth + 10 && g.CellSlope(x, z) > maxBank) { maxBank = g.CellSlope(x, z); at = g.PointOf(x, z); }
            }
        Console.WriteLine($"{r.Name}: {r.Length:F0} m, heights {r.Heights.Min():F1}..{r.Heights.Max():F1}, max grade {maxGrade * 100:F1} %, cut {maxCut:F1} m, fill {maxFill:F1} m, banks up to {maxBank:F1} deg at {at}");
    }

    private static void Dot(byte[] img, int w, HeightGrid g, Vector2 p, Vector3 c, int r)
    {
        // The factor 2 has to match px in Main, or the dots would land away from the ground they
        // belong to.
        int cx = (int)((p.X - g.Corner.X) / g.Spacing * 2), cy = (int)((p.Y - g.Corner.Y) / g.Spacing * 2);
        r = Math.Max(r, 1);
        // Each pixel is checked against the image, so a disc may lie partly or wholly outside; the
        // radius is at least 1 to keep small marks visible.
        for (int y = cy - r; y <= cy + r; y++)
            for (int x = cx - r; x <= cx + r; x++)
                if (x >= 0 && y >= 0 && x < w && y < w && (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r) Set(img, w, x, y, c);
    }

    /// <summary>
    /// Unlike Dot it does no bounds check, so the whole square must lie in the image.
    /// </summary>
    private static void Fill(byte[] img, int w, int x0, int y0, int s, Vector3 c)
    {
        for (int y = y0; y < y0 + s; y++)
            for (int x = x0; x < x0 + s; x++) Set(img, w, x, y, c);
    }

    private static void Set(byte[] img, int w, int x, int y, Vector3 c)
    {
        // Rows run from the top with three bytes a pixel. Channels are clamped, so a colour above
        // 1 saturates.
        int i = (y * w + x) * 3;
        img[i] = (byte)Math.Clamp(c.X * 255, 0, 255);
        img[i + 1] = (byte)Math.Clamp(c.Y * 255, 0, 255);
        img[i + 2] = (byte)Math.Clamp(c.Z * 255, 0, 255);
    }

    private static string FindContent()
    {
        // Searches upwards from the program's folder, not the current directory, for a parent that
        // holds content/scenes.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "content", "scenes"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("no content/scenes folder above " + AppContext.BaseDirectory);
    }
}
