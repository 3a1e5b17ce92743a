using System.Numerics;
using Engine;

namespace Desktop.Tests.Rendering;

public class TerrainColourTests
{
    private static Terrain Tile(Vector3 origin, float height)
    {
        var t = new GameObject("tile").AddComponent<Terrain>();
        t.width = t.depth = 33;
        t.spacing = 2f;
        t.origin = origin;
        t.heights = Enumerable.Repeat(height, 33 * 33).ToArray();
        return t;
    }

    // The grass and bare-earth patches are laid by position in the world, so neighbouring tiles
    // agree along the edge they share and no straight colour edge marks the seam.
    [Theory]
    [InlineData(-64f, 120f)]
    [InlineData(0f, 300f)]
    public void TilesSharingAnEdge_BakeTheSameColoursOnIt(float x, float z)
    {
        var west = Tile(new Vector3(x, 0, z), 2.5f);
        var east = Tile(new Vector3(x + 64, 0, z), 2.5f);
        var a = TerrainChunks.BakeColors(west);
        var b = TerrainChunks.BakeColors(east);
        for (int row = 0; row < 33; row++)
            Assert.Equal(a[row * 33 + 32], b[row * 33]);
    }
}
