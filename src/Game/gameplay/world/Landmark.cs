using Engine;

/// <summary>
/// A place the world's dressing furnishes round this object's position (X, Z): "farm" (a barn, a
/// silo, the farmhouse, hay), "fields" (a fenced paddock with hay bales), "quarry" (an excavator,
/// a crusher, heaps of stone), "village" (houses along the nearest road), "garage" (the workshop),
/// "cliff" (barriers along the edge <see cref="radius"/> metres out between the bearings
/// <see cref="fromBearing"/> and <see cref="toBearing"/>, degrees from north towards east, with a
/// danger sign) or "ravine" (barriers along the nearest road for <see cref="radius"/> metres each
/// way, with danger signs before them).
/// </summary>
public sealed class Landmark : Behaviour, ILoadCheck
{
    public static readonly string[] Kinds = ["farm", "fields", "quarry", "village", "garage", "cliff", "ravine"];

    public string kind = "";
    [ValueRange(0, 1000)] public float radius = 20f;
    [ValueRange(-360, 360)] public float fromBearing;
    [ValueRange(-360, 360)] public float toBearing;

    string? ILoadCheck.LoadProblem() =>
        Array.IndexOf(Kinds, kind) >= 0 ? null : $"kind '{kind}' is not one of {string.Join(", ", Kinds)}";
}
