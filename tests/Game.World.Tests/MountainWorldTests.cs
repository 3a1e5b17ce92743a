/*
 * Checks the ground that MountainWorld generates: tile seams, repeatable builds, road beds and
 * banks, surface kinds, objects set on the ground, and water. Most tests call SmallWorld, which
 * assembles a world with one mound and one road and builds it by adding it to a fresh engine; the
 * GameplayWorld tests load the real scene instead. Settings must therefore be in place before the
 * root is added, and heights can be read straight after. AssertRoadBed and AssertBanks hold the
 * road rules and serve both kinds of world.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>The generated mountain world: a small world built in code for the rules, and the gameplay scene's own world for its content.</summary>
public class MountainWorldTests
{
    /// <summary>A 64 m world (four tiles of 9 x 9 samples... times 2) with one hill and one road over it.</summary>
    private static (GameEngine e, MountainWorld world, Road road) SmallWorld(Action<GameObject>? extra = null, int tileSamples = 17)
    {
        // Lets an exception thrown inside a component come out of e.Add and fail the test, instead
        // of leaving a half-built world to be measured.
        var e = new GameEngine { RethrowComponentExceptions = true };
        var root = new GameObject("World");
        var mw = root.AddComponent<MountainWorld>();
        // With 17 samples 2 m apart a tile has 16 cells and is 32 m wide, so the two-by-two grid
        // spans -32 to 32 on X and Z.
        mw.tileSamples = tileSamples;
        mw.spacing = 2f;
        mw.hillHeight = 0;
        mw.rimHeight = 0;
        // The mound's top sits at the origin, right under the road's middle point, so the road has
        // to deal with the full 14 m.
        mw.features = [new TerrainFeature { kind = TerrainFeatureKind.Mound, center = new Vector2(0, 0), radius = 30, height = 14 }];
        foreach (var name in MountainWorld.TileNames)
        {
            var t = new GameObject(name);
            t.AddComponent<Terrain>();
            t.Transform.SetParent(root.Transform);
        }
        var roadObj = new GameObject("Road");
        roadObj.Transform.SetParent(root.Transform);
        var road = roadObj.AddComponent<Road>();
        road.width = 6;
        road.points = [new(-30, 0, -4), new(0, 0, 0), new(30, 0, 6)];
        // A grade of 0.1 allows 1 m of climb in 10 m. Each half of the road is about 30 m long and
        // so can gain only about 3 m, far less than the mound's 14 m: the road must cut into it.
        roadObj.AddComponent<RoadBed>().maxGrade = 0.1f;
        // The caller's changes go in here, after the defaults and before the root joins the
        // engine, because adding it builds the ground.
        extra?.Invoke(root);
        e.Add(root);
        return (e, mw, road);
    }

    private static Terrain Tile(GameEngine e, string name) => e.Find(name)!.GetComponent<Terrain>()!;

    [Fact]
    public void Tiles_FourNamedTilesInA2x2Grid_ShareTheirEdgeSamples()
    {
        var (e, world, _) = SmallWorld();
        var t00 = Tile(e, "Terrain_x0_y0");
        var t10 = Tile(e, "Terrain_x1_y0");
        var t01 = Tile(e, "Terrain_x0_y1");
        var t11 = Tile(e, "Terrain_x1_y1");
        int n = 17;
        Assert.All(new[] { t00, t10, t01, t11 }, t => Assert.Equal((n, n, n * n), (t.width, t.depth, t.heights.Length)));
        Assert.Equal(t00.Corner + new Vector3(32, 0, 0), t10.Corner);
        Assert.Equal(t00.Corner + new Vector3(0, 0, 32), t01.Corner);
        Assert.Equal(new Vector3(-32, 0, -32), t00.Corner);
        for (int i = 0; i < n; i++)
        {
            // Heights are stored row by row along X, so index i * n + 16 is the last sample of row
            // i and i * n the first. The seam samples must be exactly equal, or a crack would show
            // between the tiles.
            Assert.Equal(t00.heights[i * n + n - 1], t10.heights[i * n]);          // x seam
            Assert.Equal(t01.heights[i * n + n - 1], t11.heights[i * n]);
            // Along Z the last row starts at 16 * 17 = 272 and must match the first row of the
            // tile behind it.
            Assert.Equal(t00.heights[(n - 1) * n + i], t01.heights[i]);            // z seam
            Assert.Equal(t10.heights[(n - 1) * n + i], t11.heights[i]);
        }
        // The surface is continuous across the seams and equals the world's own height query.
        for (float z = -31; z < 32; z += 3.3f)
        {
            // Both tiles compared here cover negative Z, so a positive z is mirrored. The two
            // points lie 2 mm apart across the seam, hence the looser two decimals.
            Assert.Equal(t00.Height(-0.001f, z < 0 ? z : -z), t10.Height(0.001f, z < 0 ? z : -z), 2);
            Assert.Equal(world.Height(-5.5f, z), (z < 0 ? t00 : t01).Height(-5.5f, z), 4);
        }
        // The point lies about 14.4 m from the mound's centre, less than half its radius of 30.
        Assert.True(world.NaturalHeight(new Vector2(8, 12)) > 3f, "the hill is there");
    }

    [Fact]
    public void Build_SameInputs_GiveTheSameGround_EveryTime()
    {
        var (e1, _, _) = SmallWorld();
        // Copies the arrays, so the values compared are those from before the second build.
        var first = MountainWorld.TileNames.Select(n => (float[])Tile(e1, n).heights.Clone()).ToArray();
        var (e2, _, _) = SmallWorld();
        for (int i = 0; i < 4; i++) Assert.Equal(first[i], Tile(e2, MountainWorld.TileNames[i]).heights);
        // SmallWorld sets hillHeight to 0, so it is raised along with the seed to give the ground
        // some hills of its own.
        var (e3, _, _) = SmallWorld(root => { var m = root.GetComponent<MountainWorld>()!; m.seed = 99; m.hillHeight = 3; });
        Assert.NotEqual(first[0], Tile(e3, "Terrain_x0_y0").heights);
    }

    [Fact]
    public void Road_OverAHill_IsFlatAcross_WithinItsGrade_AndItsPointsBecomeTheCarvedLine()
    {
        var (_, world, road) = SmallWorld();
        var line = world.Roads.Single();
        AssertRoadBed(world, line);
        Assert.True(line.Heights.Max() - line.Heights.Min() > 2f, "the road climbs the hill");
        // The mound is 14 m high, so a road that stays below 12 m lies at least 2 m under the top.
        Assert.True(line.Heights.Max() < 14f - 2f, "and cuts through its top");
        // The road was authored with three points; after the build it holds one for each point of
        // the carved line, with heights that match the ground.
        Assert.Equal(line.Points.Length, road.points.Length);
        Assert.True(road.followTerrain);
        Assert.All(road.points, p => Assert.True(MathF.Abs(world.Height(p.X, p.Z) - p.Y) < 0.02f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // a gravel road grips as asphalt does, but its top is loose: it crunches and raises dust
    public void Road_IsAsphaltToTheTyres_LooseWhenGravel_ItsVergeLooseEarth(bool gravel)
    {
        var (_, world, road) = SmallWorld(root =>
        {
            // The colour is what makes the road count as gravel, and it has to be set before the
            // build.
            if (gravel) root.Transform.Find("Road")!.GameObject.GetComponent<Road>()!.color = new Color(0.55f, 0.48f, 0.38f);
        });
        Assert.Equal(gravel, road.Earthen);
        var onRoad = new Vector3(0, 0, 0);
        // The road runs mainly along X near the origin, so a step along Z leads off its side: here
        // 1 m past the edge.
        var onVerge = new Vector3(0, 0, world.Roads.Single().HalfWidth + 1f);
        Assert.Equal(Vehicles.GroundKind.Asphalt, world.SurfaceAt(onRoad, Vector3.UnitY));
        Assert.Equal(gravel, world.LooseAt(onRoad));
        Assert.Equal(Vehicles.GroundKind.Dirt, world.SurfaceAt(onVerge, Vector3.UnitY));
        Assert.True(world.LooseAt(onVerge));
        // The banks beside the verge are earth as far as they are held to the bank slope; grass beyond.
        float flat = world.Roads.Single().FlatHalfWidth;
        // Tests both sides of the band's outer limit: 1 m inside it is still earth, 2 m outside it
        // is grass.
        Assert.Equal(Vehicles.GroundKind.Dirt, world.SurfaceAt(new Vector3(0, 0, flat + MountainWorld.BankBand - 1f), Vector3.UnitY));
        Assert.Equal(Vehicles.GroundKind.Grass, world.SurfaceAt(new Vector3(0, 0, flat + MountainWorld.BankBand + 2f), Vector3.UnitY));
    }

    [Fact]
    public void Road_BanksBesideTheBed_NoSteeperThanTheBankSlope()
    {
        var (_, world, _) = SmallWorld(root =>
        {
            // Puts the mound beside the road instead of under it. It rises 20 m over a radius of
            // 16 m, about 51 degrees on average, so the banks pass only if the build flattens
            // them.
            root.GetComponent<MountainWorld>()!.features = [new TerrainFeature { kind = TerrainFeatureKind.Mound, center = new Vector2(0, 14), radius = 16, height = 20 }];
        });
        AssertBanks(world, world.Roads.Single(), 8f);
    }

    [Fact]
    public void OnGround_ObjectsAnywhereInTheScene_StandOnTheGround_ActiveOrNot()
    {
        var e = new GameEngine { RethrowComponentExceptions = true };
        var course = e.CreateObject("Level1");
        // The course is inactive before the world is built, so the marker is placed only if the
        // build reaches inactive objects too.
        course.SetActive(false);
        var marker = e.CreateObject("Finish", course.Transform);
        marker.Transform.Position = new Vector3(3, 50, 8);
        marker.AddComponent<OnGround>().height = 1.5f;
        var (_, world, _) = SmallWorld();   // another engine: build this one's world here
        _ = world;
        var root = new GameObject("World");
        var mw = root.AddComponent<MountainWorld>();
        mw.tileSamples = 17;
        mw.features = [new TerrainFeature { kind = TerrainFeatureKind.Mound, center = Vector2.Zero, radius = 30, height = 14 }];
        foreach (var name in MountainWorld.TileNames) new GameObject(name).Transform.SetParent(root.Transform);
        foreach (var c in root.Transform.Children) c.GameObject.AddComponent<Terrain>();
        e.Add(root);
        // The starting Y of 50 must give way to the ground height plus the marker's own 1.5 m,
        // while X and Z stay as they were.
        Assert.Equal(mw.Height(3, 8) + 1.5f, marker.Transform.Position.Y, 4);
        Assert.Equal(new Vector2(3, 8), new Vector2(marker.Transform.Position.X, marker.Transform.Position.Z));
    }

    [Fact]
    public void MissingTile_IsAnErrorNamingIt()
    {
        var e = new GameEngine { RethrowComponentExceptions = true };
        var root = new GameObject("World");
        root.AddComponent<MountainWorld>().tileSamples = 9;
        // Leaves out the last of the four names, which is the one the message must give.
        foreach (var name in MountainWorld.TileNames.Take(3)) new GameObject(name).Transform.SetParent(root.Transform);
        foreach (var c in root.Transform.Children) c.GameObject.AddComponent<Terrain>();
        var ex = Assert.Throws<InvalidOperationException>(() => e.Add(root));
        Assert.Contains("no child 'Terrain_x1_y1' with a Terrain", ex.Message);
    }

    // ---- the gameplay scene's world

    private static MountainWorld GameplayWorld(out GameWorld w)
    {
        // Loads the scene without starting a level; the GameWorld goes back to the caller, who
        // needs its engine to find tiles and water.
        w = new GameWorld();
        w.Engine.Scenes.LoadSceneNow(GameBootstrap.GameplayScene);
        return w.Engine.FindObjectOfType<MountainWorld>()!;
    }

    [Fact]
    public void GameplayWorld_TilesAreNamedAndMeet_AndEveryRoadIsCarvedToItsRules()
    {
        var world = GameplayWorld(out var w);
        var tiles = MountainWorld.TileNames.Select(n => Tile(w.Engine, n)).ToArray();
        Assert.All(tiles, t => Assert.Equal(129, t.width));
        // The tiles are 256 m wide: 128 cells of 2 m between 129 samples. The first two names are
        // neighbours along X, so the last column of one meets the first of the other.
        Assert.Equal(tiles[0].Corner + new Vector3(256, 0, 0), tiles[1].Corner);
        for (int i = 0; i < 129; i++) Assert.Equal(tiles[0].heights[i * 129 + 128], tiles[1].heights[i * 129]);
        Assert.True(world.Roads.Count >= 5);
        foreach (var line in world.Roads)
        {
            AssertRoadBed(world, line);
            AssertBanks(world, line, 8f);
        }
    }

    [Fact]
    public void GameplayWorld_RoadsMeetAtOneHeight_AndStayAboveTheWater()
    {
        var world = GameplayWorld(out var w);
        var roads = world.Roads;
        int junctions = 0;
        for (int i = 0; i < roads.Count; i++)
            foreach (var end in new[] { roads[i].Point3(0), roads[i].Point3(roads[i].Points.Length - 1) })
                for (int j = 0; j < roads.Count; j++)
                {
                    if (i == j) continue;
                    var (d, h, _, _) = roads[j].Nearest(new Vector2(end.X, end.Z));
                    // An end farther away than the other road's half width does not touch that
                    // road, so it is no junction with it.
                    if (d > roads[j].HalfWidth) continue;
                    // Two roads that meet end to end count twice, once from each side. The count
                    // checked below keeps the loop from passing without having compared anything.
                    junctions++;
                    Assert.True(MathF.Abs(h - end.Y) < 0.05f, $"{roads[i].Name} meets {roads[j].Name} at {end}: {end.Y} against {h}");
                }
        Assert.True(junctions >= 5);
        var waters = w.Engine.FindObjectsOfType<Water>();
        Assert.NotEmpty(waters);
        foreach (var water in waters)
        {
            var c = water.Transform.Position;
            // The ground under the centre must lie more than 2 m below the water's surface.
            Assert.True(world.Height(c.X, c.Z) < c.Y - 2f, $"{water.Name} has a bed");
            foreach (var line in roads)
                for (int k = 0; k < line.Points.Length; k++)
                {
                    var p = line.Points[k];
                    // Measures from the point to the water's outline, a rectangle given by its
                    // half sizes, with corners rounded by 0.4 of the shorter side.
                    float sd = MountainWorld.RoundedRectDistance(p - new Vector2(c.X, c.Z), water.size / 2, MathF.Min(water.size.X, water.size.Y) * 0.4f);
                    Assert.True(sd > line.HalfWidth, $"{line.Name} at {p} runs into {water.Name}");
                    // Only road within 20 m of its flat edge from the water must stand 0.5 m above
                    // it; farther off, a road may run lower.
                    if (sd < line.FlatHalfWidth + 20) Assert.True(line.Heights[k] > c.Y + 0.5f, $"{line.Name} at {p} is barely above {water.Name}");
                }
        }
    }

    /// <summary>
    /// Walks the carved points and compares the line's stored heights with the ground: on the
    /// centre line, from point to point, and at both edges.
    /// </summary>
    private static void AssertRoadBed(MountainWorld world, RoadLine line)
    {
        for (int i = 0; i < line.Points.Length; i++)
        {
            var p = line.Points[i];
            Assert.True(MathF.Abs(line.Heights[i] - world.Height(p.X, p.Y)) < 0.05f, $"{line.Name} off its bed at {p}: {line.Heights[i]} against {world.Height(p.X, p.Y)}");
            // The allowed rise grows with the distance along the road: at a grade of 0.1, two
            // points 4 m apart may differ by 0.4 m, plus 1 mm for rounding.
            if (i > 0)
                Assert.True(MathF.Abs(line.Heights[i] - line.Heights[i - 1]) <= line.MaxGrade * (line.Along[i] - line.Along[i - 1]) + 1e-3f, $"{line.Name} too steep at {p}");
            // Where it joins another road, it lies on that road's bed (which has its own grade).
            if (world.Roads.Any(o => o != line && o.Nearest(p).distance < o.FlatHalfWidth + line.HalfWidth)) continue;
            // Takes the direction from the previous point to the next one; at either end the index
            // is clamped, so the end point itself stands in for the missing neighbour.
            var dir = line.Points[Math.Min(i + 1, line.Points.Length - 1)] - line.Points[Math.Max(i - 1, 0)];
            // A quarter turn of the direction points across the road, and scaling it by the half
            // width reaches the edge.
            var across = Vector2.Normalize(new Vector2(-dir.Y, dir.X)) * line.HalfWidth;
            Assert.True(MathF.Abs(world.Height(p.X + across.X, p.Y + across.Y) - line.Heights[i]) < 0.15f, $"{line.Name} tilts at {p}");
            Assert.True(MathF.Abs(world.Height(p.X - across.X, p.Y - across.Y) - line.Heights[i]) < 0.15f, $"{line.Name} tilts at {p}");
        }
    }

    /// <summary>Every cell whose centre lies just beside this road's bed (and nearer to it than to any other road) slopes at most 30 degrees, but for its drop-off.</summary>
    private static void AssertBanks(MountainWorld world, RoadLine line, float width)
    {
        var g = world.Grid!;
        for (int z = 0; z < g.Size - 1; z++)
            for (int x = 0; x < g.Size - 1; x++)
            {
                // Slopes belong to cells, of which there is one fewer than samples each way; half
                // a spacing from the corner sample gives the cell's centre.
                var c = g.PointOf(x, z) + new Vector2(g.Spacing / 2);
                var (d, _, _, i) = line.Nearest(c);
                // Checks from 1 m past the flat bed out to the given width, or to 2 m short of the
                // road's reach there if that is less. A reach of 6 leaves 1 to 4 m; a reach under
                // 3 leaves nothing to check, which is how a drop-off is let through.
                if (d < line.FlatHalfWidth + 1 || d > line.FlatHalfWidth + MathF.Min(width, line.Reach[i] - 2)) continue;
                if (world.Roads.Any(o => o != line && o.Nearest(c).distance < d + 5f)) continue;   // where two roads meet
                float slope = g.CellSlope(x, z);
                // Half a degree of tolerance on the 30 degree limit.
                Assert.True(slope <= 30.5f, $"{line.Name}: bank of {slope:F1} degrees at {c}");
            }
    }
}
