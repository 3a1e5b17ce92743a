/*
 * Plans the scenery of a small made-up map with WorldDressing.Plan and checks the pieces it
 * returns: where they stand, what furnishes each place, whether a seed repeats, and which pieces
 * carry a solid box. The static fields are the shared map and the Plan helper adds all but the
 * seed; the hillside test calls the planner itself with a road of its own. The counts hold for
 * this map and seed 7, so moving a road or a landmark can change them. In each Vector2 here, Y is
 * the world's Z.
 */
using System.Numerics;

namespace Game.Tests;

public class WorldDressingTests
{
    /// <summary>
    /// Straight runs along z = 0 and Bend crosses it between (0, -60) and (60, 40), at x = 36; Spur
    /// starts on Straight at x = -100. The corner and junction checks need these meetings.
    /// </summary>
    private static readonly RoadLine[] Roads =
    [
        new("Straight", [new(-150, 0), new(-50, 0), new(50, 0), new(150, 0)], halfWidth: 4f, verge: 1.5f, maxGrade: 0.1f, bankReach: 6f),
        new("Bend", [new(0, -150), new(0, -60), new(60, 40), new(150, 60)], halfWidth: 3f, verge: 1f, maxGrade: 0.1f, bankReach: 6f),
        // Off the straight northwards to a place, round a sharp bend: a junction's boards and a warning.
        new("Spur", [new(-100, 0), new(-100, -90), new(-95, -105), new(-80, -110), new(-40, -112)], halfWidth: 3.5f, verge: 1f, maxGrade: 0.1f, bankReach: 6f),
    ];

    /// <summary>
    /// Bend has no entry, so the plans also cover a road that names no place.
    /// </summary>
    private static readonly Dictionary<string, RoadSigns.Places> Places = new()
    {
        ["Straight"] = new("West", "East"),
        ["Spur"] = new("", "Quarry"),
    };

    /// <summary>
    /// The ravine is centred on Straight itself and covers x from 85 to 115, so the road meets it
    /// from both sides; that gives two of the three danger signs counted below. The village is
    /// centred on Spur's line.
    /// </summary>
    private static readonly Landmarks.Place[] Places_ =
    [
        new("farm", new(-50, -50)),
        new("village", new(-100, -45), Radius: 30),
        new("quarry", new(-115, 70)),
        new("fields", new(60, 100), Radius: 14),
        new("garage", new(115, 95)),
        new("ravine", new(100, 0), Radius: 15),
        new("cliff", new(60, -130), Radius: 14, FromBearing: 0, ToBearing: 90),
    ];

    /// <summary>
    /// One rectangle, given by its lowest and highest corner in x and z.
    /// </summary>
    private static readonly (Vector2, Vector2)[] Pond = [(new Vector2(60, -120), new Vector2(120, -60))];

    /// <summary>
    /// The ground climbs from -3 at x = -150 to 3 at x = 150, so a piece set at a fixed height
    /// instead of on the ground is caught. The snow height of 50 lies above all of it.
    /// </summary>
    private static List<WorldDressing.Piece> Plan(int seed) =>
        WorldDressing.Plan(seed, (x, z) => 0.02f * x, Roads, Pond, new Vector2(-150), new Vector2(150), snowHeight: 50f, places: Places, landmarks: Places_);

    [Fact]
    public void Plan_KeepsEveryPieceOffTheRoadsAndOutOfTheWater_PostsBesideTheRoad()
    {
        var pieces = Plan(7);
        // These four checks keep the loop below from passing on a plan that lacks the kinds it is
        // meant to test.
        Assert.Contains(pieces, p => p.Mesh == "tree" || p.Mesh == "pine");
        Assert.Contains(pieces, p => p.Mesh == "post");
        Assert.Contains(pieces, p => p.Mesh == "warning");
        Assert.Contains(pieces, p => p.Mesh == "roadsign");
        foreach (var p in pieces)
        {
            if (p.Mesh == "cloud") { Assert.True(p.Position.Y > 100f); continue; }
            var at = new Vector2(p.Position.X, p.Position.Z);
            // Distance to the centre line less the half width, for the road whose edge is nearest;
            // it is negative on the road itself.
            float gap = Roads.Min(r => r.Nearest(at).distance - r.HalfWidth);
            // Roadside kinds may come as near as PostOffset, less 5 cm of tolerance. For the
            // others the widest verge here is 1.5, so the bound works out at Clearance itself.
            float least = p.Mesh is "post" or "warning" or "roadsign" or "fence" or "barrier" ? WorldDressing.PostOffset - 0.05f : Roads.Max(r => r.Verge) + WorldDressing.Clearance - 1.5f;
            Assert.True(gap >= least, $"{p.Mesh} at {at} is {gap:F2} m from a road's edge");
            Assert.False(at.X > 60 && at.X < 120 && at.Y > -120 && at.Y < -60, $"{p.Mesh} at {at} stands in the pond");
            // Takes off the ground's height at that x: at x = 100 the ground is at 2, so y may lie
            // between 0.75 and 2.3.
            Assert.InRange(p.Position.Y - 0.02f * p.Position.X, -1.25f, 0.3f);   // on the ground; a building sunk a little into its slope
        }
    }

    [Fact]
    public void Plan_FurnishesEachPlace_AndKeepsTheScatteredPiecesOffIt()
    {
        var pieces = Plan(7);
        foreach (var mesh in new[] { "barn", "silo", "haybale", "fence", "excavator", "crusher", "gravelheap", "workshop", "barrier" })
            Assert.Contains(pieces, p => p.Mesh == mesh);
        Assert.InRange(pieces.Count(p => p.Mesh == "house"), 4, 6);   // the village along the spur, and the farmhouse
        Assert.Equal(3, pieces.Count(p => p.Mesh == "warning" && p.Seed == RoadSigns.Danger));   // before the ravine both ways, and at the cliff's edge
        // No tree grows through a building.
        var buildings = pieces.Where(p => p.Mesh is "barn" or "house" or "workshop" or "crusher").ToList();
        // A building counts as a circle with half its longer side as radius: a 12 by 8 footprint
        // keeps trunks and stones more than 6 m from its centre.
        foreach (var tree in pieces.Where(p => p.Mesh is "tree" or "pine" or "stone"))
            foreach (var b in buildings)
                Assert.True(Vector2.Distance(new(tree.Position.X, tree.Position.Z), new(b.Position.X, b.Position.Z)) > MathF.Max(b.Size.X, b.Size.Z) / 2,
                    $"a {tree.Mesh} at {tree.Position} stands in the {b.Mesh} at {b.Position}");
    }

    [Fact]
    public void Plan_SameSeedSamePieces_OtherSeedOthers()
    {
        // The lists are compared item by item, so the same seed must also give the pieces in the
        // same order.
        Assert.Equal(Plan(7), Plan(7));
        Assert.NotEqual(Plan(7), Plan(8));
    }

    [Fact]
    public void Solid_TreesStonesAndBuildingsHaveABox_OutOfTheBandBesideEveryRoad_PostsSignsAndFencesNone()
    {
        var pieces = Plan(7);
        foreach (var kind in new[] { "tree", "pine", "stone", "barn", "house", "barrier" })
            Assert.Contains(pieces, p => p.Mesh == kind && WorldDressing.Solid(p) != null);
        // What a truck would knock over, or pass through, stops nothing.
        foreach (var kind in new[] { "post", "warning", "roadsign", "fence", "bush", "grass", "cloud" })
            Assert.All(pieces.Where(p => p.Mesh == kind), p => Assert.Null(WorldDressing.Solid(p)));
        foreach (var p in pieces)
        {
            var foot = new Vector2(p.Position.X, p.Position.Z);
            if (p.Mesh is "post" or "warning" or "roadsign")
            {
                // Where the two roads cross, the corners stay open to a driver who cuts them.
                float further = Roads.Max(r => r.Nearest(foot).distance - r.HalfWidth);
                // A post belongs close to its own road, so the largest gap is tested and not the
                // smallest: it falls below JunctionRoom only where every road is near.
                Assert.True(further >= WorldDressing.JunctionRoom, $"the {p.Mesh} at {foot} stands in the corner of the crossing");
            }
            // A null box fails the pattern and the piece is skipped; otherwise size and centre are
            // set for the checks below.
            if (WorldDressing.Solid(p) is not var (size, centre)) continue;
            Assert.InRange(size.Y, 0.5f, 11f);
            // The guard rails stand at the shoulder on purpose; all else solid keeps its whole box out of the band.
            float band = p.Mesh == "barrier" ? 1.2f - Roads.Max(r => r.Verge) : WorldDressing.RoadBand;
            float yaw = p.Yaw * MathF.PI / 180f;
            var (sin, cos) = MathF.SinCos(yaw);
            foreach (var (dx, dz) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
            {
                float x = centre.X + dx * size.X / 2, z = centre.Z + dz * size.Z / 2;
                // Turns the corner by the piece's yaw about its foot, then moves it to the piece's
                // position. At a yaw of 90 the offset (2, 0) becomes (0, -2).
                var at = new Vector2(p.Position.X + x * cos + z * sin, p.Position.Z - x * sin + z * cos);
                float gap = Roads.Min(r => r.Nearest(at).distance - r.FlatHalfWidth);
                // For a barrier the band is 1.2 - 1.5 = -0.3, so its corners may reach 0.3 m
                // inside the flat strip; the 0.01 absorbs rounding.
                Assert.True(gap >= band - 0.01f, $"the {p.Mesh} at {at} stands {gap:F2} m past a road's verge");
            }
        }
    }

    [Fact]
    public void Plan_OnASteepHillside_SolidPiecesNearTheRoadMoveBeyondItsSlopes_NotAway()
    {
        // A road across a 15° hillside: near it, a truck stopped against anything solid could not back up.
        RoadLine[] road = [new("Across", [new(-150, 0), new(-50, 0), new(50, 0), new(150, 0)], halfWidth: 4f, verge: 1.5f, maxGrade: 0.1f, bankReach: 6f)];
        // Rises towards +Z by about 0.27 per metre, to some 40 m at the map's edge.
        float Hill(float x, float z) => MathF.Tan(15f * MathF.PI / 180f) * z;
        // Both plans share the seed, the road and a snow height far above either ground, so only
        // the slope can make their counts differ.
        var flat = WorldDressing.Plan(7, (x, z) => 0, road, [], new Vector2(-150), new Vector2(150), snowHeight: 500f);
        var hill = WorldDressing.Plan(7, Hill, road, [], new Vector2(-150), new Vector2(150), snowHeight: 500f);
        int Solids(List<WorldDressing.Piece> ps) => ps.Count(p => p.Mesh is "tree" or "pine" or "stone");
        // The road follows z = 0, so |z| is the distance to its centre line. Taking off the
        // piece's own reach as well means its near side, and not its middle, must lie NearRoad
        // beyond the flat strip.
        foreach (var p in hill.Where(p => WorldDressing.Solid(p) != null))
            Assert.True(MathF.Abs(p.Position.Z) - road[0].FlatHalfWidth - WorldDressing.SolidReach(p) >= WorldDressing.NearRoad,
                $"the {p.Mesh} at {p.Position} stands on the slope beside the road");
        // Dropping the pieces near the road would satisfy the loop above, so the count is held
        // too: 100 on the flat ask for at least 80 on the hill.
        Assert.True(Solids(hill) >= Solids(flat) * 0.8f, $"{Solids(hill)} trees and stones on the hillside, {Solids(flat)} on the flat");
    }
}
