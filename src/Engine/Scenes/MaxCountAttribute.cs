namespace Engine;

/// <summary>The most items an array or list field may get from a file. Without it a file may give
/// up to <see cref="DefaultLimit"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MaxCountAttribute(int max) : Attribute
{
    public const int DefaultLimit = 1_000_000;

    public int Max { get; } = max;
}
