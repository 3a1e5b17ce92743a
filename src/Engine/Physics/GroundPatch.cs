using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A few cells of a height grid as triangle shapes, kept for reuse: filled for one patch of ground
/// while a body is near it, then for another. Its mesh carries a ring of the neighbouring cells
/// (where the grid has them) without shapes of their own, so the physics library's edge filter
/// finds the same neighbour normals at the patch's edges as inside it: a body sliding over the seam
/// of two patches feels what it feels on one whole mesh. At the grid's own edge there is no ring,
/// as a whole mesh has no neighbour there either.
/// </summary>
/// <remarks>The mesh is built once with the layout's connectivity; <see cref="Fill"/> then writes
/// its vertices and triangle normals in place, the only parts of it that depend on the heights.</remarks>
internal sealed class GroundPatch
{
    public readonly int Layout;
    public readonly TriangleShape[] Shapes;
    private readonly TriangleMesh mesh;
    private readonly int cellsX, cellsZ, left, below, samplesX, samplesZ;

    /// <summary>One key for each shape of patch: its cells and on which sides it has a ring.</summary>
    public static int LayoutOf(int cellsX, int cellsZ, bool left, bool right, bool below, bool above) =>
        cellsX | (cellsZ << 8) | (left ? 1 << 16 : 0) | (right ? 1 << 17 : 0) | (below ? 1 << 18 : 0) | (above ? 1 << 19 : 0);

    public GroundPatch(int layout)
    {
        Layout = layout;
        cellsX = layout & 0xff;
        cellsZ = (layout >> 8) & 0xff;
        left = (layout >> 16) & 1;
        below = (layout >> 18) & 1;
        samplesX = left + cellsX + ((layout >> 17) & 1) + 1;
        samplesZ = below + cellsZ + ((layout >> 19) & 1) + 1;
        // A flat unit grid gives every vertex its own place and every triangle an area, so the mesh
        // keeps them all in order and links the neighbours by the grid alone.
        var verts = new JVector[samplesX * samplesZ];
        for (int z = 0; z < samplesZ; z++)
            for (int x = 0; x < samplesX; x++)
                verts[z * samplesX + x] = new JVector(x, 0, z);
        // The terrain's own split and winding.
        mesh = new TriangleMesh(verts, MeshCollider.GridTriangles(samplesX, samplesZ));
        Shapes = new TriangleShape[cellsX * cellsZ * 2];
        int s = 0;
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                int cell = (below + z) * (samplesX - 1) + left + x;
                Shapes[s++] = new TriangleShape(mesh, cell * 2);
                Shapes[s++] = new TriangleShape(mesh, cell * 2 + 1);
            }
    }

    /// <summary>Takes the heights of the patch whose first cell is (<paramref name="x0"/>, <paramref name="z0"/>)
    /// of <paramref name="grid"/>, placed in its body's frame by <paramref name="toBody"/>. Only while
    /// its shapes are on no body: their boxes are taken when they join one.</summary>
    public void Fill(HeightGround grid, int x0, int z0, in Matrix4x4 toBody)
    {
        var heights = grid.Heights;
        int width = grid.Width;
        float spacing = grid.Spacing;
        var corner = grid.Corner;
        ref JVector v = ref MemoryMarshal.GetReference(mesh.Vertices);
        for (int z = 0; z < samplesZ; z++)
        {
            int gz = z0 - below + z;
            for (int x = 0; x < samplesX; x++)
            {
                int gx = x0 - left + x;
                // The world point as the terrain's own mesh has it, then into the body's frame.
                var p = corner + new Vector3(gx * spacing, heights[gz * width + gx], gz * spacing);
                Unsafe.Add(ref v, z * samplesX + x) = Vector3.Transform(p, toBody);
            }
        }
        // Each normal as the mesh itself works it out from its vertices.
        var vertices = mesh.Vertices;
        ref TriangleMesh.Triangle t = ref MemoryMarshal.GetReference(mesh.Indices);
        for (int i = 0; i < mesh.Indices.Length; i++)
        {
            ref var tri = ref Unsafe.Add(ref t, i);
            var a = vertices[tri.IndexA];
            var n = (vertices[tri.IndexB] - a) % (vertices[tri.IndexC] - a);
            JVector.Normalize(in n, out tri.Normal);
        }
    }
}
