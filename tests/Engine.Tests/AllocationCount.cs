namespace Engine.Tests;

/// <summary>
/// Tests that count the bytes their own thread allocates run alone, after the rest of their
/// assembly: a collection another test sets off retires this thread's allocation buffer, and the
/// runtime then counts the buffer's unused rest (up to 8 KB) as allocated by this thread.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCount
{
    public const string Name = "allocation count";
}
