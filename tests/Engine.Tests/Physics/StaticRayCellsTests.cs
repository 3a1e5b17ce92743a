using System.Numerics;
using Engine;
using Jitter2.LinearMath;

namespace Engine.Tests.Physics;

public class StaticRayCellsTests
{
    /// <summary>Props every 24 m over a kilometre of level, as the villages and roadsides have them:
    /// a wheel's ray between them is answered without the tree, one at a prop never is.</summary>
    [Fact]
    public void ManyShapesOverALevel_RaysBetweenThemNeedNoTree_RaysAtThemDo()
    {
        var cells = new StaticRayCells();
        const int n = 41;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                var c = new Vector3(x * 24 + 2, 1, z * 24 + 2);
                cells.Add(new JBoundingBox(c - new Vector3(0.2f), c + new Vector3(0.2f)));
            }
        int between = 0;
        for (int z = 0; z < n - 1; z++)
            for (int x = 0; x < n - 1; x++)
            {
                Assert.True(cells.MayMeet(new Vector3(x * 24 + 2, 3, z * 24 + 2), -Vector3.UnitY, 1.5f));
                if (cells.MayMeet(new Vector3(x * 24 + 14, 3, z * 24 + 14), -Vector3.UnitY, 1.5f)) between++;
            }
        Assert.Equal(0, between);
    }
}
