using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Ground made of triangles, for terrain and fixed level geometry: either a height grid
/// (<see cref="gridWidth"/> by <see cref="gridDepth"/> samples <see cref="gridSpacing"/> apart,
/// <see cref="heights"/> row by row at index z * width + x, sample (0, 0) at the object's position
/// plus <see cref="gridOrigin"/>, running along +X and +Z, each cell split along its
/// (x, z)-(x+1, z+1) diagonal), or <see cref="vertices"/> and <see cref="indices"/> in local space.
/// Triangles count counter-clockwise seen from their front; only the front side blocks rays.
/// A mesh has no volume, so it only works on a static or kinematic body.
/// </summary>
public sealed class MeshCollider : Collider
{
    [ValueRange(-1e6, 1e6)] public Vector3[] vertices = [];
    public int[] indices = [];

    [ValueRange(0, 4097)] public int gridWidth;
    [ValueRange(0, 4097)] public int gridDepth;
    [ValueRange(0.001, 1000)] public float gridSpacing = 1f;
    [ValueRange(-100000, 100000), MaxCount(4097 * 4097)] public float[] heights = [];
    public Vector3 gridOrigin;

    /// <summary>Sets a height grid in the same layout as the renderer's terrain and rebuilds.</summary>
    public void SetHeightGrid(int width, int depth, float spacing, float[] gridHeights, Vector3 origin)
    {
        gridWidth = width; gridDepth = depth; gridSpacing = spacing; heights = gridHeights; gridOrigin = origin;
        Rebuild();
    }

    /// <summary>The height grid as vertices and counter-clockwise (upward) triangles, in local space.</summary>
    public static void GridToMesh(int width, int depth, float spacing, float[] heights, Vector3 origin, out Vector3[] verts, out int[] tris)
    {
        if (width < 2 || depth < 2) throw new ArgumentException($"a height grid needs at least 2 x 2 samples (got {width} x {depth})");
        if (heights.Length != width * depth) throw new ArgumentException($"a {width} x {depth} height grid needs {width * depth} heights (got {heights.Length})");
        verts = new Vector3[width * depth];
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
                verts[z * width + x] = origin + new Vector3(x * spacing, heights[z * width + x], z * spacing);
        tris = GridTriangles(width, depth);
    }

    /// <summary>The triangles of a <paramref name="width"/> by <paramref name="depth"/> grid of samples,
    /// counter-clockwise seen from above, each cell split along its (x, z)-(x+1, z+1) diagonal.</summary>
    internal static int[] GridTriangles(int width, int depth)
    {
        var tris = new int[(width - 1) * (depth - 1) * 6];
        int k = 0;
        for (int z = 0; z < depth - 1; z++)
            for (int x = 0; x < width - 1; x++)
            {
                int i00 = z * width + x, i10 = i00 + 1, i01 = i00 + width, i11 = i01 + 1;
                tris[k++] = i00; tris[k++] = i01; tris[k++] = i11;
                tris[k++] = i00; tris[k++] = i11; tris[k++] = i10;
            }
        return tris;
    }

    /// <remarks>Only an unturned, unscaled grid: its triangles then lie exactly on the world grid.</remarks>
    internal override HeightGround? HeightGrid()
    {
        var t = Transform;
        if (heights.Length == 0 || gridWidth < 2 || gridDepth < 2 || heights.Length != gridWidth * gridDepth) return null;
        if (t.Rotation != Quaternion.Identity || t.LossyScale != Vector3.One) return null;
        return new HeightGround(heights, gridWidth, gridDepth, gridSpacing, t.Position + center + gridOrigin);
    }

    internal override void AddShapes(List<RigidBodyShape> shapes, in Matrix4x4 toBody, Vector3 scale, bool dynamic)
    {
        if (dynamic)
        {
            Engine.Log.Warning($"{this}: a mesh collider has no volume and cannot be part of a moving body; it makes no shape.");
            return;
        }
        Vector3[] verts = vertices;
        int[] tris = indices;
        if (heights.Length > 0)
        {
            try { GridToMesh(gridWidth, gridDepth, gridSpacing, heights, gridOrigin, out verts, out tris); }
            catch (ArgumentException e)
            {
                Engine.Log.Error($"{this}: {e.Message}; it makes no shape.");
                return;
            }
        }
        if (tris.Length < 3 || tris.Length % 3 != 0)
        {
            if (tris.Length != 0) Engine.Log.Error($"{this}: indices must come in threes (has {tris.Length}); it makes no shape.");
            return;
        }
        var jv = new JVector[verts.Length];
        for (int i = 0; i < verts.Length; i++) jv[i] = Vector3.Transform(center * scale + verts[i] * scale, toBody);
        foreach (var ix in tris)
            if ((uint)ix >= (uint)jv.Length)
            {
                Engine.Log.Error($"{this}: index {ix} is outside its {jv.Length} vertices; it makes no shape.");
                return;
            }
        var mesh = new TriangleMesh(jv, tris);
        shapes.AddRange(TriangleShape.CreateAllShapes(mesh));
    }
}
