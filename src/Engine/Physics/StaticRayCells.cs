using System.Numerics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Where on the ground plane the static shapes of the rays' tree stand, on a coarse grid of
/// counts. Nearly every wheel and camera ray passes where no static shape stands, and walking the
/// tree only to find that was the biggest part of a ray's cost: a ray whose stretch crosses no
/// marked cell meets no shape's box in the tree either, so it is answered without it. Shapes are
/// marked with a margin wider than the tree's own around their boxes; a shape too large to mark
/// (the plate under a level) is kept as its box and met box to box. Cells that share a slot, a
/// long ray or any doubt send the ray to the tree as before, so the answers are the tree's in
/// every case.
/// </summary>
internal sealed class StaticRayCells
{
    /// <summary>A cell's side, metres.</summary>
    public const float CellSize = 4f;

    // More than the tree's margin round a static shape's box (its ExpandEps, 0.1 m).
    private const float Margin = 0.5f;
    // A cell's slot is its place modulo 256 cells (1 km) each way: cells share one only that far
    // apart. Hashed into 4096 slots, a level's 1,000-2,000 marked cells filled a third of them, and
    // half the wheels' rays walked the tree for nothing.
    private const int SlotsASide = 256, Slots = SlotsASide * SlotsASide;
    private const int MostCellsMarked = 1024, MostCellsLooked = 64;

    private readonly int[] counts = new int[Slots];
    private readonly List<JBoundingBox> wide = new();
    private int marked, unbounded;

    public void Add(in JBoundingBox box) => Mark(box, 1);

    public void Remove(in JBoundingBox box) => Mark(box, -1);

    public void Clear()
    {
        Array.Clear(counts);
        wide.Clear();
        marked = unbounded = 0;
    }

    /// <summary>False only when the stretch [0, <paramref name="reach"/>] of the ray can meet no marked shape's box.</summary>
    public bool MayMeet(Vector3 origin, Vector3 dir, float reach)
    {
        if (unbounded > 0) return true;
        var end = origin + dir * reach;
        if (!(MathF.Abs(end.X) < float.MaxValue && MathF.Abs(end.Y) < float.MaxValue && MathF.Abs(end.Z) < float.MaxValue)) return true;
        var lo = Vector3.Min(origin, end) - new Vector3(Margin);
        var hi = Vector3.Max(origin, end) + new Vector3(Margin);
        for (int i = 0; i < wide.Count; i++)
        {
            var b = wide[i];
            if (lo.X <= b.Max.X && hi.X >= b.Min.X && lo.Y <= b.Max.Y && hi.Y >= b.Min.Y && lo.Z <= b.Max.Z && hi.Z >= b.Min.Z) return true;
        }
        if (marked == 0) return false;
        if (!Cells(MathF.Min(origin.X, end.X), MathF.Max(origin.X, end.X), out int x0, out int x1)
            || !Cells(MathF.Min(origin.Z, end.Z), MathF.Max(origin.Z, end.Z), out int z0, out int z1)
            || (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MostCellsLooked)
            return true;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                if (counts[Slot(x, z)] > 0) return true;
        return false;
    }

    private void Mark(in JBoundingBox box, int by)
    {
        if (!Cells(box.Min.X - Margin, box.Max.X + Margin, out int x0, out int x1)
            || !Cells(box.Min.Z - Margin, box.Max.Z + Margin, out int z0, out int z1)
            || (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MostCellsMarked)
        {
            var size = (Vector3)box.Max - (Vector3)box.Min;
            if (!(size.LengthSquared() < float.MaxValue)) unbounded += by;
            else if (by > 0) wide.Add(box);
            else wide.Remove(box);
            return;
        }
        marked += by;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                counts[Slot(x, z)] += by;
    }

    // The cells from lo to hi; false where they cannot be told (not a number, or beyond any level).
    private static bool Cells(float lo, float hi, out int c0, out int c1)
    {
        const float far = 1e7f;
        c0 = c1 = 0;
        if (!(lo >= -far && hi <= far)) return false;
        c0 = (int)MathF.Floor(lo / CellSize);
        c1 = (int)MathF.Floor(hi / CellSize);
        return true;
    }

    private static int Slot(int x, int z) => (x & (SlotsASide - 1)) | ((z & (SlotsASide - 1)) * SlotsASide);
}
