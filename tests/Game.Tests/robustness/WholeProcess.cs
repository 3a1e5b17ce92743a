namespace Game.Tests;

/// <summary>Tests that measure the whole process (its resident memory): they run alone, after the
/// rest of the assembly, so no other test's engines are in the figure.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeProcess
{
    public const string Name = "whole process";
}
