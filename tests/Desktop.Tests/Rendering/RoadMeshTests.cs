using System.Numerics;
using Engine;

namespace Desktop.Tests.Rendering;

public class RoadMeshTests
{
    // A gravel road ending in the middle of an asphalt one laid before it (a T junction, flat
    // ground, the main road 10 m wide along X): nothing of the gravel may lie on the asphalt, and
    // its shoulders nothing on the main road's shoulders.
    [Theory]
    [InlineData(90f)]   // square on
    [InlineData(60f)]   // at a slant
    public void JoiningRoad_LiesUnderTheEarlierRoadsAsphaltAndShoulders(float angle)
    {
        var parent = new GameObject("Roads");
        Road Lay(string name, float width, Vector3[] points)
        {
            var o = new GameObject(name);
            o.Transform.SetParent(parent.Transform, worldPositionStays: false);
            var r = o.AddComponent<Road>();
            r.width = width;
            r.points = points;
            return r;
        }
        var main = Lay("Main", 10f, [new(-60, 0, 0), new(0, 0, 0), new(60, 0, 0)]);
        float a = angle * MathF.PI / 180f;
        var away = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
        var side = Lay("Gravel", 7f, [new(0, 0, 1), away * 30 + new Vector3(0, 0, 1), away * 60 + new Vector3(0, 0, 1)]);
        side.color = new Color(0.46f, 0.41f, 0.33f);

        Assert.All(RoadMesh.Build(main, [], RoadMesh.KeyOf(main)).Pieces.SelectMany(p => p.road.Positions), p => Assert.Equal(0.08f, p.Y, 0.061f));
        int checkedPoints = 0;
        // Near and from every other row, each with its paint.
        foreach (var (road, mid, _) in RoadMesh.Build(side, [], RoadMesh.KeyOf(side)).Pieces)
            foreach (var b in new[] { road, mid })
                for (int t = 0; t + 2 < b.Indices.Count; t += 3)
                {
                    var (p0, p1, p2) = (b.Positions[b.Indices[t]], b.Positions[b.Indices[t + 1]], b.Positions[b.Indices[t + 2]]);
                    bool shoulder = b.Colors[b.Indices[t]].R == 128;   // the gravel strips either side
                    string what = shoulder ? "shoulder" : b.Colors[b.Indices[t]].R == 235 ? "paint" : "surface";
                    for (int i = 0; i <= 4; i++)
                        for (int j = 0; i + j <= 4; j++)
                        {
                            var p = p0 + (p1 - p0) * (i / 4f) + (p2 - p0) * (j / 4f);
                            float inside = 5f - MathF.Abs(p.Z);   // metres inside the main road's asphalt
                            // Its asphalt is 8 cm up, its shoulders 2 cm; the gravel's own surface covers them at the mouth.
                            float top = inside > 0.1f ? 0.08f : shoulder && inside > -1.1f ? 0.02f : float.MaxValue;
                            if (top == float.MaxValue || MathF.Abs(p.X) > 40) continue;
                            checkedPoints++;
                            Assert.True(p.Y < top - 0.005f, $"the gravel road's {what} at {p} lies on the main road (its top {top})");
                        }
                }
        Assert.True(checkedPoints > 100);
    }

    // From every other row a road keeps its paint where it was: as much edge line and dashed
    // centre line, on about half the triangles.
    [Fact]
    public void FromEveryOtherRow_TheRoadKeepsItsPaint_OnFewerTriangles()
    {
        var o = new GameObject("Road");
        var r = o.AddComponent<Road>();
        r.width = 8f;
        r.points = [new(0, 0, 0), new(40, 0, 10), new(80, 0, 0), new(120, 0, 20)];
        r.lineColor = new Color(0.9f, 0.8f, 0.1f);
        var line = RoadMesh.ToColor(r.lineColor);
        static float Area(MeshBuilder b, Func<Raylib_cs.Color, bool> which)
        {
            float area = 0;
            for (int t = 0; t < b.Indices.Count; t += 3)
                if (which(b.Colors[b.Indices[t]]))
                {
                    var (p0, p1, p2) = (b.Positions[b.Indices[t]], b.Positions[b.Indices[t + 1]], b.Positions[b.Indices[t + 2]]);
                    area += Vector3.Cross(p1 - p0, p2 - p0).Length() / 2;
                }
            return area;
        }
        int nearTriangles = 0, midTriangles = 0;
        foreach (var (near, mid, _) in RoadMesh.Build(r, [], RoadMesh.KeyOf(r)).Pieces)
        {
            (nearTriangles, midTriangles) = (nearTriangles + near.TriangleCount, midTriangles + mid.TriangleCount);
            Assert.Equal(Area(near, c => c.R == 235), Area(mid, c => c.R == 235), 0.02f * Area(near, c => c.R == 235));
            float dashes = Area(near, c => c.R == line.R && c.G == line.G && c.B == line.B);
            Assert.True(dashes > 0);
            Assert.Equal(dashes, Area(mid, c => c.R == line.R && c.G == line.G && c.B == line.B), 0.1f * dashes);
        }
        Assert.True(midTriangles < 0.6f * nearTriangles, $"{midTriangles} triangles against {nearTriangles}");
    }

    // Far off, a straight stretch is drawn from its ends only; a bend keeps its rows.
    [Fact]
    public void FarOff_AStraightRoad_IsDrawnFromItsEndsOnly_ABendKeepsItsRows()
    {
        static List<int> FarTriangles(Vector3[] points)
        {
            var r = new GameObject("Road").AddComponent<Road>();
            r.width = 8f;
            r.points = points;
            return RoadMesh.Build(r, [], RoadMesh.KeyOf(r)).Pieces.Select(p => p.far.TriangleCount).ToList();
        }
        Assert.All(FarTriangles([new(0, 0, 0), new(60, 0, 0), new(120, 0, 0)]), n => Assert.Equal(6, n));
        Assert.All(FarTriangles([new(0, 0, 0), new(30, 0, 20), new(0, 0, 40), new(30, 0, 60)]), n => Assert.True(n > 6, $"{n} triangles"));
    }
}
