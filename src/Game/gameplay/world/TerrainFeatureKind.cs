/// <summary>The shapes the mountain world can raise out of its rolling ground.</summary>
public enum TerrainFeatureKind
{
    /// <summary>A smooth round hill added to the ground.</summary>
    Mound,
    /// <summary>A flat-topped mountain; within its cliff arc the side falls away sheer.</summary>
    Plateau,
    /// <summary>A smooth round hollow taken out of the ground.</summary>
    Hollow,
}
