using System.Numerics;
using Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// Merges renderers that stand still into one mesh per 32 m cell, so a hillside of trees and
/// rocks costs a few draw calls instead of one each (software GL pays about 20 µs a call). A
/// renderer joins its cell's batch after it has kept its placement, colour and mesh for a few
/// frames, and leaves it the moment any of them changes or it stops being drawn: falling rocks,
/// moving vehicles and anything switched off are drawn on their own again at once. What joins a
/// cell after its batches were made (a rock come to rest) goes into the cell's small late batch,
/// which is made again alone: the cell's hillside of trees is not. Each batch is made twice, as
/// its props are and in their far forms, for the distance.
/// </summary>
public sealed class PropBatcher : IDisposable
{
    public const float CellSize = 32f;
    public const int StillFramesToJoin = 10;
    /// <summary>Props under this radius go into the cells' small batches, drawn only within <see cref="SmallDistance"/>.</summary>
    public const float SmallRadius = 1.6f;
    public const float SmallDistance = 150f;
    /// <summary>
    /// Props over this radius (the clouds) are batched apart from the rest of their cell: among the
    /// ground's props one would stretch the batch's box into the sky, and be drawn wherever the
    /// ground under it is seen.
    /// </summary>
    public const float WideRadius = 12f;
    /// <summary>
    /// A cell whose props of a kind come to more triangles than this is batched by its four 16 m
    /// quarters: a village's fence run seen past its end would else be drawn whole for its one
    /// corner in view. Few cells hold that much, so the draw calls stay few.
    /// </summary>
    public const int SplitTriangles = 320;

    public sealed class Batch
    {
        public Mesh Mesh;
        /// <summary>The same props in their far forms (those without one as they are).</summary>
        public Mesh Far;
        public Vector3 Min, Max;
        public bool Casts, Small;
    }

    internal sealed class Tracked
    {
        public Matrix4x4 M;
        public RColor Tint;
        public MeshLibrary.Entry? Entry;
        public bool Casts;
        public int Still;
        public (int, int)? Cell;
        public bool Small, Wide;
        public long Seen;
    }

    /// <summary>
    /// Two by two cells: where all of it stands far enough for its props' far forms, its members
    /// are drawn in one call from <see cref="Far"/>; nearer, cell by cell, each near or far by its
    /// own distance (fine cells near the eye, where the triangles are, and few calls far away).
    /// </summary>
    public sealed class Block
    {
        public Vector3 Min, Max;
        /// <summary>Every member of its cells in their far forms (in <see cref="Batch.Mesh"/>), one batch a kind.</summary>
        public readonly List<Batch> Far = new();
        /// <summary>Its cells' batches: their members' (which <see cref="Far"/> holds too) and their late joiners'.</summary>
        public readonly List<Batch> Members = new(), Late = new(Room);
        internal readonly List<Cell> Cells = new();
        internal bool Dirty;
    }

    // A prop that comes to rest in the middle of play (a fallen rock) joins a built cell as a late
    // joiner: the lists it goes into have room for a few from the start, and spare batches are made
    // with the batcher, so its joining allocates nothing.
    private const int Room = 8, SpareBatches = 16;

    internal sealed class Cell
    {
        public readonly List<(MeshRenderer r, Tracked t)> Members = new();
        public readonly List<(MeshRenderer r, Tracked t)> Late = new(Room);
        public readonly List<Batch> Batches = new();
        public readonly List<Batch> LateBatches = new(Room);
        public bool Dirty, LateDirty, Built;
    }

    private readonly Dictionary<MeshRenderer, Tracked> tracked = new();
    private readonly Dictionary<(int, int), Cell> cells = new();
    private readonly Dictionary<(int, int), Block> blocks = new();
    private readonly List<Block> blockList = new(256);
    private readonly List<MeshRenderer> gone = new();
    private readonly Stack<Batch> freeBatches = new(4 * SpareBatches);
    private readonly MeshBuilder scratch = new(), scratchFar = new();   // cleared and filled again for every batch made
    private long frame;

    private readonly List<Batch> all = new(1024);

    /// <summary>Batch meshes made so far (each an upload of all its members).</summary>
    internal int BatchesMade { get; private set; }

    /// <summary>Every cell's batch, after <see cref="EndOffers"/>.</summary>
    public List<Batch> Batches => all;   // a List, so the loops of every frame enumerate without allocating

    /// <summary>Every block of cells, after <see cref="EndOffers"/>.</summary>
    public List<Block> Blocks => blockList;

    public void BeginFrame() => frame++;

    /// <summary>Tells the batcher about a renderer this frame; true when a batch draws it (draw it not on its own).</summary>
    public bool Offer(MeshRenderer r, MeshLibrary.Entry e, in Matrix4x4 m, float radius)
    {
        if (!tracked.TryGetValue(r, out var t)) tracked[r] = t = new Tracked { M = m, Entry = e, Tint = ToColor(r.color), Casts = r.castShadows };
        t.Seen = frame;
        var tint = ToColor(r.color);
        if (t.M != m || !Same(t.Tint, tint) || t.Entry != e || t.Casts != r.castShadows)
        {
            Leave(r, t);
            (t.M, t.Tint, t.Entry, t.Casts, t.Still) = (m, tint, e, r.castShadows, 0);
            return false;
        }
        if (t.Cell != null) return true;
        if (e.Source is null || tint.A < 255 || ++t.Still < StillFramesToJoin) return false;
        var c = Vector3.Transform(e.Center, m);
        var key = ((int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize));
        if (!cells.TryGetValue(key, out var cell))
        {
            cells[key] = cell = new Cell();
            var blockKey = (key.Item1 >> 1, key.Item2 >> 1);
            if (!blocks.TryGetValue(blockKey, out var block)) blocks[blockKey] = block = new Block();
            block.Cells.Add(cell);
        }
        // A cell all of whose members left (their level did) is made again whole: the next level's
        // props are no late joiners, and get their block's far forms as the first level's did.
        if (cell.Built && !cell.Dirty && cell.Members.Count > 0)
        {
            cell.Late.Add((r, t));
            cell.LateDirty = true;
        }
        else
        {
            cell.Members.Add((r, t));
            cell.Dirty = true;
        }
        t.Cell = key;
        t.Small = radius < SmallRadius;
        t.Wide = radius > WideRadius;
        return true;
    }

    private void Leave(MeshRenderer r, Tracked t)
    {
        if (t.Cell is not { } key) return;
        var cell = cells[key];
        // Not RemoveAll: its lambda would allocate on every move.
        if (Remove(cell.Late, r)) cell.LateDirty = true;
        else if (Remove(cell.Members, r)) cell.Dirty = true;
        t.Cell = null;
    }

    private static bool Remove(List<(MeshRenderer r, Tracked t)> list, MeshRenderer r)
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].r == r)
            {
                list.RemoveAt(i);
                return true;
            }
        return false;
    }

    /// <summary>Drops renderers not offered this frame and rebuilds the cells that changed.</summary>
    public void EndOffers()
    {
        gone.Clear();
        foreach (var (r, t) in tracked)
            if (t.Seen != frame) gone.Add(r);
        foreach (var r in gone) { Leave(r, tracked[r]); tracked.Remove(r); }
        bool changed = false, firstBuilt = false;
        foreach (var block in blocks.Values)
            foreach (var cell in block.Cells)
                block.Dirty |= cell.Dirty;
        foreach (var cell in cells.Values)
        {
            if (cell.Dirty)
            {
                // The whole cell again, its late joiners taken in.
                cell.Members.AddRange(cell.Late);
                cell.Late.Clear();
                Make(cell.Members, cell.Batches);
                Make(cell.Late, cell.LateBatches);
                firstBuilt |= !cell.Built;
                (cell.Dirty, cell.LateDirty, cell.Built, changed) = (false, false, true, true);
            }
            else if (cell.LateDirty)
            {
                Make(cell.Late, cell.LateBatches);
                (cell.LateDirty, changed) = (false, true);
            }
        }
        if (!changed) return;
        all.Clear();
        blockList.Clear();
        foreach (var block in blocks.Values)
        {
            if (block.Dirty) MakeFar(block);
            block.Members.Clear();
            block.Late.Clear();
            foreach (var cell in block.Cells)
            {
                all.AddRange(cell.Batches);
                all.AddRange(cell.LateBatches);
                block.Members.AddRange(cell.Batches);
                block.Late.AddRange(cell.LateBatches);
            }
            if (block.Members.Count + block.Late.Count == 0) continue;
            (block.Min, block.Max) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
            foreach (var b in block.Members) (block.Min, block.Max) = (Vector3.Min(block.Min, b.Min), Vector3.Max(block.Max, b.Max));
            foreach (var b in block.Late) (block.Min, block.Max) = (Vector3.Min(block.Min, b.Min), Vector3.Max(block.Max, b.Max));
            blockList.Add(block);
        }
        if (firstBuilt) KeepSpares();
    }

    // Casting or not, each with small, other and wide props.
    private const int Kinds = 6;

    private static (bool casts, bool small, bool wide) Kind(int kind) => (kind < 3, kind % 3 == 0, kind % 3 == 2);

    /// <summary>The block's members in their far forms, one batch for each mix of casting and size (as many as the 16-bit indices need).</summary>
    private void MakeFar(Block block)
    {
        foreach (var b in block.Far)
        {
            UnloadMesh(b.Mesh);
            freeBatches.Push(b);
        }
        block.Far.Clear();
        block.Dirty = false;
        for (int kind = 0; kind < Kinds; kind++)
        {
            var (casts, small, wide) = Kind(kind);
            scratchFar.Clear();
            foreach (var cell in block.Cells)
                foreach (var (_, t) in cell.Members)
                {
                    if (t.Casts != casts || t.Small != small || t.Wide != wide) continue;
                    var far = t.Entry!.FarSource ?? t.Entry.Source!;
                    if (scratchFar.VertexCount + far.VertexCount > ushort.MaxValue + 1) FlushFar(block, casts, small);
                    scratchFar.Append(far, t.M, t.Tint);
                }
            FlushFar(block, casts, small);
        }
    }

    private void FlushFar(Block block, bool casts, bool small)
    {
        if (scratchFar.TriangleCount > 0)
        {
            var (min, max) = scratchFar.Bounds();
            var mesh = scratchFar.Upload()!.Value;
            var b = freeBatches.Count > 0 ? freeBatches.Pop() : new Batch();
            (b.Mesh, b.Far, b.Min, b.Max, b.Casts, b.Small) = (mesh, mesh, min, max, casts, small);
            block.Far.Add(b);
        }
        scratchFar.Clear();
    }

    /// <summary>
    /// The batches of these members: one for each mix of casting and size (by the cell's quarters
    /// where a kind holds over <see cref="SplitTriangles"/>), as many as the 16-bit indices need.
    /// </summary>
    private void Make(List<(MeshRenderer r, Tracked t)> members, List<Batch> batches)
    {
        foreach (var b in batches)
        {
            UnloadMesh(b.Mesh);
            UnloadMesh(b.Far);
            freeBatches.Push(b);
        }
        batches.Clear();
        for (int kind = 0; kind < Kinds; kind++)
        {
            var (casts, small, wide) = Kind(kind);
            int triangles = 0;
            foreach (var (_, t) in members)
                if (t.Casts == casts && t.Small == small && t.Wide == wide) triangles += t.Entry!.Source!.TriangleCount;
            for (int quarter = triangles > SplitTriangles ? 0 : -1; quarter < 4; quarter++)
            {
                MakeKind(members, batches, casts, small, wide, quarter);
                if (quarter < 0) break;
            }
        }
    }

    /// <summary>The batches of one kind of these members, or of those among them in one quarter of their cell (0-3; -1 for all).</summary>
    private void MakeKind(List<(MeshRenderer r, Tracked t)> members, List<Batch> batches, bool casts, bool small, bool wide, int quarter)
    {
        scratch.Clear();
        scratchFar.Clear();
        foreach (var (_, t) in members)
        {
            if (t.Casts != casts || t.Small != small || t.Wide != wide) continue;
            if (quarter >= 0 && QuarterOf(t) != quarter) continue;
            var src = t.Entry!.Source!;
            var far = t.Entry.FarSource ?? src;
            if (scratch.VertexCount + src.VertexCount > ushort.MaxValue + 1 || scratchFar.VertexCount + far.VertexCount > ushort.MaxValue + 1) Flush(batches, casts, small);
            scratch.Append(src, t.M, t.Tint);
            scratchFar.Append(far, t.M, t.Tint);
        }
        Flush(batches, casts, small);
    }

    private void Flush(List<Batch> batches, bool casts, bool small)
    {
        if (scratch.TriangleCount > 0)
        {
            var (min, max) = scratch.Bounds();
            var b = freeBatches.Count > 0 ? freeBatches.Pop() : new Batch();
            (b.Mesh, b.Far, b.Min, b.Max, b.Casts, b.Small) = (scratch.Upload()!.Value, scratchFar.Upload()!.Value, min, max, casts, small);
            batches.Add(b);
            BatchesMade++;
        }
        scratch.Clear();
        scratchFar.Clear();
    }

    // Topped up in a frame that first built a cell (as the level's props settle), not when a late joiner takes one.
    private void KeepSpares()
    {
        while (freeBatches.Count < SpareBatches) freeBatches.Push(new Batch());
    }

    /// <summary>Which 16 m quarter of its cell a prop's centre stands in.</summary>
    private static int QuarterOf(Tracked t)
    {
        var c = Vector3.Transform(t.Entry!.Center, t.M);
        float half = CellSize / 2;
        return (c.X - MathF.Floor(c.X / CellSize) * CellSize >= half ? 1 : 0) + (c.Z - MathF.Floor(c.Z / CellSize) * CellSize >= half ? 2 : 0);
    }

    private static RColor ToColor(Engine.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    // Field by field: raylib's colour has no typed Equals, and the boxing one would allocate per renderer per frame.
    private static bool Same(RColor a, RColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    public void Dispose() => Clear();

    /// <summary>Frees every batch and forgets every renderer (their level is left); the batcher starts again empty.</summary>
    public void Clear()
    {
        foreach (var b in all)
        {
            UnloadMesh(b.Mesh);
            UnloadMesh(b.Far);
        }
        foreach (var block in blocks.Values)
            foreach (var b in block.Far) UnloadMesh(b.Mesh);
        all.Clear();
        blockList.Clear();
        blocks.Clear();
        cells.Clear();
        tracked.Clear();
    }
}
