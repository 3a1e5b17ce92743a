namespace Engine;

/// <summary>
/// A component with rules between its fields, or on what its object must hold, asked once its
/// scene or template file is built and bound, before anything of it wakes. A problem is a load
/// error naming the component's place in the file, so a broken file never half loads.
/// </summary>
public interface ILoadCheck
{
    /// <summary>What is wrong, in a few words ("width must be at least 2"), or null.</summary>
    string? LoadProblem();
}
