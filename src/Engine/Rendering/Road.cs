using System.Numerics;

namespace Engine;

/// <summary>
/// A road drawn as a strip along <see cref="points"/> (local to its object), laid on the
/// terrain below when there is one. The strip is <see cref="width"/> metres wide with a painted
/// centre line.
/// </summary>
public sealed class Road : Behaviour
{
    [ValueRange(-1e6, 1e6), MaxCount(100000)] public Vector3[] points = [];
    [ValueRange(0.01, 1000)] public float width = 8f;
    public Color color = new(0.23f, 0.23f, 0.25f);
    public Color lineColor = new(0.92f, 0.88f, 0.70f);

    /// <summary>Gravel or earth rather than asphalt, told by its colour: it raises dust and crunches under the tyres.</summary>
    public bool Earthen => color.r > color.b + 0.08f;
    /// <summary>Whether the strip follows the terrain's height (true) or the points' own heights (bridges, ramps).</summary>
    public bool followTerrain = true;
}
