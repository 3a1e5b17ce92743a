namespace Engine;

/// <summary>
/// The values a number field (or each part of a vector, each item of an array) may take from a
/// scene or template file; anything outside is a load error naming the field. Without it a
/// number from a file is held within ±<see cref="DefaultLimit"/>. The bounds are sane ones, not
/// tight ones: they keep out what makes no sense or would hang or break the physics.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ValueRangeAttribute(double min, double max) : Attribute
{
    /// <summary>The bound on a number field from a file that names no range of its own.</summary>
    public const double DefaultLimit = 1e9;

    public double Min { get; } = min;
    public double Max { get; } = max;
}
