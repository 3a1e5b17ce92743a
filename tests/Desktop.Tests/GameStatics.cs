namespace Desktop.Tests;

/// <summary>Tests that run the game itself in this process: the game keeps its shared records in
/// class-wide slots, so these run one at a time, after the rest of the assembly.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStatics
{
    public const string Name = "game statics";
}
