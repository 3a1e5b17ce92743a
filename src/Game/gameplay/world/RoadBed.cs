using Engine;

/// <summary>
/// How the mountain world carves the bed of the <see cref="Road"/> on the same object: the
/// steepest grade along it and how long a stretch of ground its height follows. The road's
/// points are its control points in the scene; at load they become the carved centre line.
/// </summary>
public sealed class RoadBed : Behaviour
{
    /// <summary>Steepest rise along the road, as a fraction (0.1 = 10 %).</summary>
    public float maxGrade = 0.09f;
    /// <summary>Metres of ground averaged into each point's height: longer makes gentler hills.</summary>
    public float smoothing = 50f;
    /// <summary>Metres of flat ground kept beside the road's edge before the banks start.</summary>
    public float verge = 3f;
    /// <summary>Metres beyond the verge over which banks and cuttings ease the ground to the road; past it the
    /// ground is left as it is, so a short reach leaves a drop-off or a rock face beside the road.</summary>
    public float bankReach = 60f;
    /// <summary>A stretch with a drop-off beside it, from control point <see cref="dropOffFrom"/> to
    /// <see cref="dropOffTo"/>: there the banks reach only <see cref="dropOffReach"/> metres and the ground beyond is left steep.</summary>
    public int dropOffFrom;
    public int dropOffTo;
    public float dropOffReach = 6f;
}
