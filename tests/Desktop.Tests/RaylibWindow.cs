namespace Desktop.Tests;

/// <summary>Tests that open a raylib window in this process: raylib keeps one window and one GL
/// context per process, so these run one after another (beside the rest of the assembly).</summary>
[CollectionDefinition(Name)]
public sealed class RaylibWindow
{
    public const string Name = "raylib window";
}
