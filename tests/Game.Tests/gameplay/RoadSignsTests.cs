using System.Numerics;

namespace Game.Tests;

/// <summary>The signs that speak: what a driver coming to a junction, a sharp bend or a steep grade reads, and where it stands.</summary>
public class RoadSignsTests
{
    // X east, Z south. A main road west to east, a quarry road leaving it northwards from its middle.
    private static readonly RoadLine Main = new("Main", [new(-200, 0), new(0, 0), new(200, 0)], halfWidth: 6f, verge: 3f, maxGrade: 0.1f, bankReach: 6f);
    private static readonly RoadLine Quarry = new("Quarry", [new(0, 0), new(0, -100), new(0, -200)], halfWidth: 4.7f, verge: 3f, maxGrade: 0.1f, bankReach: 6f);

    private static readonly Dictionary<string, RoadSigns.Places> Places = new()
    {
        ["Main"] = new("Village", "Garage"),
        ["Quarry"] = new("", "Quarry"),
    };

    private static List<WorldDressing.Piece> Plan(params RoadLine[] roads) =>
        RoadSigns.Plan(roads, Places, (_, _) => 0f, (_, _) => true);

    /// <summary>The way the driver who reads a sign is going: its face (towards its -Z) looks back at them.</summary>
    private static Vector2 Reader(WorldDressing.Piece p)
    {
        float yaw = p.Yaw * MathF.PI / 180f;
        return new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
    }

    [Fact]
    public void AtAJunction_EveryRoadIntoItGetsABoard_NamingThePlacesEachWayWithTheirArrows()
    {
        var boards = Plan(Main, Quarry).Where(p => p.Mesh == "roadsign").ToList();
        Assert.Equal(3, boards.Count);
        foreach (var (road, way, text) in new (RoadLine, Vector2, string)[]
                 {
                     (Quarry, new(0, 1), "<Garage\n>Village"),   // southbound to the main road: east is on the driver's left
                     (Main, new(1, 0), "^Garage\n<Quarry"),      // eastbound: the quarry, north, is on the left
                     (Main, new(-1, 0), "^Village\n>Quarry"),    // westbound: on the right
                 })
        {
            var b = Assert.Single(boards, p => Vector2.Dot(Reader(p), way) > 0.99f && road.Nearest(new(p.Position.X, p.Position.Z)).distance < 12f);
            Assert.Equal(text, b.Text);
            var at = new Vector2(b.Position.X, b.Position.Z);
            // Before the junction, on the reader's right, beyond the shoulder.
            var right = new Vector2(-way.Y, way.X);
            Assert.True(Vector2.Dot(at, right) > road.HalfWidth, $"the board for {way} stands on the left, at {at}");
            Assert.InRange(-Vector2.Dot(at, way), 20f, 50f);
        }
    }

    [Fact]
    public void BeforeASharpBendAndASteepGrade_AWarningForEachWayOfTravel_WithItsSign()
    {
        // East, then a tight turn to the north (a left turn going east), then a steep climb northwards, 14 % for 100 m.
        var bend = new RoadLine("Bend", [new(-200, 0), new(-40, 0), new(-10, -5), new(0, -30), new(0, -200)], 4f, 3f, 0.2f, 6f);
        for (int i = 0; i < bend.Points.Length; i++) bend.Heights[i] = Math.Clamp(-60 - bend.Points[i].Y, 0, 100) * 0.14f;
        var warnings = RoadSigns.Plan([bend], Places, (_, _) => 0f, (_, _) => true).Where(p => p.Mesh == "warning").ToList();

        WorldDressing.Piece For(Vector2 way, Func<Vector2, bool> where) => Assert.Single(warnings, p => Vector2.Dot(Reader(p), way) > 0.9f && where(new(p.Position.X, p.Position.Z)));
        Assert.Equal(RoadSigns.BendLeft, For(new(1, 0), p => p.X < -40).Seed);          // eastbound, before the turn
        Assert.Equal(RoadSigns.BendRight, For(new(0, 1), p => p.Y > -80 && p.Y < -20).Seed);   // southbound, coming down to it
        Assert.Equal(RoadSigns.SteepClimb, For(new(0, -1), p => p.Y > -70).Seed);        // northbound, at the foot of the climb
        Assert.Equal(RoadSigns.SteepDescent, For(new(0, 1), p => p.Y < -150).Seed);      // southbound, at its top
        Assert.Equal(4, warnings.Count);
    }

    [Theory]
    [InlineData(0, -1, -1, 0, '<')]   // heading north, west is left
    [InlineData(0, -1, 1, 0, '>')]
    [InlineData(1, 0, 0, 1, '>')]     // heading east, south is right
    [InlineData(1, 0, 0.95f, 0.3f, '^')]
    public void Arrow_SaysWhichHandAWayLiesOn(float dx, float dz, float tx, float tz, char arrow) =>
        Assert.Equal(arrow, RoadSigns.Arrow(new(dx, dz), Vector2.Normalize(new(tx, tz))));
}
