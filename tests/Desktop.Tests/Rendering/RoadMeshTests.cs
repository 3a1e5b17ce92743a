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
        foreach (var (road, paint, _) in RoadMesh.Build(side, [], RoadMesh.KeyOf(side)).Pieces)
            foreach (var (b, isPaint) in new[] { (road, false), (paint, true) })
                for (int t = 0; t + 2 < b.Indices.Count; t += 3)
                {
                    var (p0, p1, p2) = (b.Positions[b.Indices[t]], b.Positions[b.Indices[t + 1]], b.Positions[b.Indices[t + 2]]);
                    bool shoulder = !isPaint && b.Colors[b.Indices[t]].R == 128;   // the gravel strips either side
                    for (int i = 0; i <= 4; i++)
                        for (int j = 0; i + j <= 4; j++)
                        {
                            var p = p0 + (p1 - p0) * (i / 4f) + (p2 - p0) * (j / 4f);
                            float inside = 5f - MathF.Abs(p.Z);   // metres inside the main road's asphalt
                            // Its asphalt is 8 cm up, its shoulders 2 cm; the gravel's own surface covers them at the mouth.
                            float top = inside > 0.1f ? 0.08f : shoulder && inside > -1.1f ? 0.02f : float.MaxValue;
                            if (top == float.MaxValue || MathF.Abs(p.X) > 40) continue;
                            checkedPoints++;
                            Assert.True(p.Y < top - 0.005f, $"the gravel road's {(isPaint ? "paint" : shoulder ? "shoulder" : "surface")} at {p} lies on the main road (its top {top})");
                        }
                }
        Assert.True(checkedPoints > 100);
    }
}
