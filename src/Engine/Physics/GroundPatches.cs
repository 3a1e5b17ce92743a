using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A static height grid's triangles in the physics library's tree only where a dynamic body may
/// touch them: the grid is cut into patches of <see cref="PatchCells"/> cells a side, and before
/// each step the patches under and around every dynamic body, awake or asleep, are put in
/// (<see cref="Need"/>); a patch no body has come near for <see cref="KeepSteps"/> steps goes back
/// to the pool (<see cref="Release"/>). A level's ground is then a few hundred triangles in the tree
/// instead of its 131k, none of them made before the level starts. Rays never need the tree for it
/// (<see cref="HeightGround"/>).
/// </summary>
internal sealed class GroundPatches
{
    /// <summary>Cells along each side of a patch: 4 m of the levels' ground. Each triangle put into
    /// the physics library's tree and taken out again costs about 1.3 µs, so the strip of ground a
    /// moving body brings in is kept narrow: with 16 m patches a truck brought in four times the
    /// triangles it could touch, 3-5 µs a frame.</summary>
    public const int PatchCells = 2;

    /// <summary>Steps a patch stays after the last body left it, so a body rocking on a seam does not
    /// take the patch out and put it back step after step.</summary>
    public const int KeepSteps = 30;

    /// <summary>Patches made with the ground, of the inner layout and of each edge's: more than a
    /// level's vehicles and rocks hold at once (at most 39, on the rivals' level), so play makes none.</summary>
    private const int InnerReserve = 64, EdgeReserve = 16;

    private readonly HeightGround grid;
    private readonly RigidBody body;
    private readonly Matrix4x4 toBody;
    private readonly GroundPatchPool pool;
    private readonly int cellsX, cellsZ, patchesX, patchesZ;
    private readonly float[] top, bottom;
    private readonly GroundPatch?[] placed;
    private readonly long[] lastNeeded;
    private readonly List<int> live = new(64);

    /// <param name="toBody">World to the ground body's frame, where its triangles live.</param>
    public GroundPatches(HeightGround grid, RigidBody body, in Matrix4x4 toBody, GroundPatchPool pool)
    {
        this.grid = grid;
        this.body = body;
        this.toBody = toBody;
        this.pool = pool;
        cellsX = grid.Width - 1;
        cellsZ = grid.Depth - 1;
        patchesX = (cellsX + PatchCells - 1) / PatchCells;
        patchesZ = (cellsZ + PatchCells - 1) / PatchCells;
        placed = new GroundPatch?[patchesX * patchesZ];
        lastNeeded = new long[placed.Length];
        // Each patch's highest sample (a body wholly above it cannot touch it) and lowest.
        top = new float[placed.Length];
        bottom = new float[placed.Length];
        Array.Fill(top, float.MinValue);
        Array.Fill(bottom, float.MaxValue);
        var h = grid.Heights;
        for (int z = 0; z < grid.Depth; z++)
            for (int x = 0; x < grid.Width; x++)
            {
                float y = grid.Corner.Y + h[z * grid.Width + x];
                // A sample on a patch's edge belongs to the patches on both sides.
                int pxLo = Math.Max(0, (x - 1) / PatchCells), pxHi = Math.Min(patchesX - 1, x / PatchCells);
                int pzLo = Math.Max(0, (z - 1) / PatchCells), pzHi = Math.Min(patchesZ - 1, z / PatchCells);
                for (int pz = pzLo; pz <= pzHi; pz++)
                    for (int px = pxLo; px <= pxHi; px++)
                    {
                        int p = pz * patchesX + px;
                        top[p] = MathF.Max(top[p], y);
                        bottom[p] = MathF.Min(bottom[p], y);
                    }
            }
    }

    /// <summary>Fills the pool with this grid's layouts and makes room for them in the body's shape
    /// list (and, with <paramref name="makeTreeRoom"/>, in the physics library's tree), so that play
    /// takes patches and grows nothing.</summary>
    public void Reserve(bool makeTreeRoom)
    {
        for (int pz = 0; pz < patchesZ; pz++)
            for (int px = 0; px < patchesX; px++)
            {
                int layout = LayoutAt(px, pz);
                bool inner = px > 0 && pz > 0 && px < patchesX - 1 && pz < patchesZ - 1;
                pool.Reserve(layout, inner ? InnerReserve : EdgeReserve);
            }
        JitterRoom.ReserveShapes(body, RoomPatches * PatchCells * PatchCells * 2);
        if (makeTreeRoom) MakeRoom();
    }

    /// <summary>Patches one ground holds at once, with room to spare: a truck, trailer and load, and a few rocks.</summary>
    private const int RoomPatches = 64;

    /// <summary>Puts <see cref="RoomPatches"/> inner patches in, each in its own place, and takes them
    /// out again: the physics library's tree grows here, as the ground is built, to what play will
    /// ask of it, not in a frame of play.</summary>
    private void MakeRoom()
    {
        if (patchesX < 3 || patchesZ < 3) return;
        var taken = new List<int>();
        for (int pz = 1; pz < patchesZ - 1 && taken.Count < RoomPatches; pz++)
            for (int px = 1; px < patchesX - 1 && taken.Count < RoomPatches; px++)
                if (pool.FreeCount(LayoutAt(px, pz)) > 0)
                {
                    Place(pz * patchesX + px, px, pz);
                    taken.Add(pz * patchesX + px);
                }
        var shapes = new List<RigidBodyShape>();
        foreach (int p in taken) shapes.AddRange(placed[p]!.Shapes);
        if (shapes.Count > 0) body.RemoveShapes(shapes, MassInertiaUpdateMode.Preserve);
        foreach (int p in taken)
        {
            pool.Give(placed[p]!);
            placed[p] = null;
        }
        live.Clear();
    }

    private int LayoutAt(int px, int pz)
    {
        int x0 = px * PatchCells, z0 = pz * PatchCells;
        int cx = Math.Min(PatchCells, cellsX - x0), cz = Math.Min(PatchCells, cellsZ - z0);
        return GroundPatch.LayoutOf(cx, cz, x0 > 0, x0 + cx < cellsX, z0 > 0, z0 + cz < cellsZ);
    }

    /// <summary>Patches in the tree now.</summary>
    public int PlacedCount => live.Count;

    /// <summary>Patches put into the tree so far, each time counted.</summary>
    public int PlacedSoFar { get; private set; }

    /// <summary>Whether the patch holding cell (<paramref name="x"/>, <paramref name="z"/>) is in the tree.</summary>
    public bool IsPlaced(int x, int z) => placed[z / PatchCells * patchesX + x / PatchCells] != null;

    /// <summary>Puts in every patch a body within the world box <paramref name="box"/> may touch this
    /// step, unless the patch lies wholly outside the body's own box turned with it, <paramref name="reach"/>:
    /// a truck heading across the grid's lines would otherwise bring in the ground of a box twice its width.</summary>
    public void Need(in JBoundingBox box, in BodyReach reach, long step)
    {
        var c = grid.Corner;
        float inv = 1f / grid.Spacing;
        float minX = (box.Min.X - c.X) * inv, maxX = (box.Max.X - c.X) * inv;
        float minZ = (box.Min.Z - c.Z) * inv, maxZ = (box.Max.Z - c.Z) * inv;
        if (!(maxX >= 0 && maxZ >= 0 && minX <= cellsX && minZ <= cellsZ)) return;
        int x0 = Math.Clamp((int)MathF.Floor(minX), 0, cellsX - 1) / PatchCells;
        int x1 = Math.Clamp((int)MathF.Floor(maxX), 0, cellsX - 1) / PatchCells;
        int z0 = Math.Clamp((int)MathF.Floor(minZ), 0, cellsZ - 1) / PatchCells;
        int z1 = Math.Clamp((int)MathF.Floor(maxZ), 0, cellsZ - 1) / PatchCells;
        for (int pz = z0; pz <= z1; pz++)
            for (int px = x0; px <= x1; px++)
            {
                int p = pz * patchesX + px;
                if (box.Min.Y > top[p] || Apart(reach, p, px, pz)) continue;
                lastNeeded[p] = step;
                if (placed[p] is null) Place(p, px, pz);
            }
    }

    // Whether one of the body's own axes parts its box from the patch's box (the grid frame is the world's, unturned).
    private bool Apart(in BodyReach r, int p, int px, int pz)
    {
        var c = grid.Corner;
        float s = grid.Spacing;
        float x0 = c.X + px * PatchCells * s, z0 = c.Z + pz * PatchCells * s;
        float x1 = c.X + Math.Min((px + 1) * PatchCells, cellsX) * s, z1 = c.Z + Math.Min((pz + 1) * PatchCells, cellsZ) * s;
        var centre = new Vector3(x0 + x1, bottom[p] + top[p], z0 + z1) / 2;
        var half = new Vector3(x1 - x0, top[p] - bottom[p], z1 - z0) / 2;
        var d = centre - r.Centre;
        return Parts(d, half, r.AxisX, r.Half.X) || Parts(d, half, r.AxisY, r.Half.Y) || Parts(d, half, r.AxisZ, r.Half.Z);
    }

    private static bool Parts(Vector3 d, Vector3 half, Vector3 axis, float along) =>
        MathF.Abs(Vector3.Dot(d, axis)) > along + half.X * MathF.Abs(axis.X) + half.Y * MathF.Abs(axis.Y) + half.Z * MathF.Abs(axis.Z);

    private void Place(int p, int px, int pz)
    {
        var patch = pool.Take(LayoutAt(px, pz));
        patch.Fill(grid, px * PatchCells, pz * PatchCells, toBody);
        foreach (var s in patch.Shapes) body.AddShape(s, MassInertiaUpdateMode.Preserve);
        placed[p] = patch;
        live.Add(p);
        PlacedSoFar++;
    }

    /// <summary>Takes out the patches no body has needed for <see cref="KeepSteps"/> steps.</summary>
    public void Release(long step)
    {
        for (int i = live.Count - 1; i >= 0; i--)
        {
            int p = live[i];
            if (step - lastNeeded[p] <= KeepSteps) continue;
            TakeOut(p);
            live[i] = live[^1];
            live.RemoveAt(live.Count - 1);
        }
    }

    /// <summary>Takes every patch out, back to the pool (the ground is rebuilt or leaves).</summary>
    public void Clear()
    {
        foreach (int p in live) TakeOut(p);
        live.Clear();
    }

    private void TakeOut(int p)
    {
        var patch = placed[p]!;
        placed[p] = null;
        if (!body.IsValid) return;
        foreach (var s in patch.Shapes) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        pool.Give(patch);
    }
}
