using System.Numerics;
using Engine;

/// <summary>One shaped feature of the mountain world, set in the scene.</summary>
[Serializable]
public sealed class TerrainFeature
{
    public TerrainFeatureKind kind;
    /// <summary>World X and Z of the centre.</summary>
    public Vector2 center;
    /// <summary>Metres from the centre to where the feature meets the ground.</summary>
    [ValueRange(0, 100000)] public float radius = 50f;
    /// <summary>Plateau: radius of the flat top.</summary>
    [ValueRange(0, 100000)] public float flatRadius;
    /// <summary>Metres raised (mound, plateau top above 0) or lowered (hollow).</summary>
    [ValueRange(-10000, 10000)] public float height = 10f;
    /// <summary>Plateau: the compass direction the cliff faces, in degrees (0 = -Z, 90 = +X).</summary>
    public float cliffFacing;
    /// <summary>Plateau: how wide the cliff is, in degrees around <see cref="cliffFacing"/>; 0 for none.</summary>
    public float cliffArc;
    /// <summary>Plateau: metres over which the cliff falls from the top to the ground.</summary>
    public float cliffRun = 5f;
}
