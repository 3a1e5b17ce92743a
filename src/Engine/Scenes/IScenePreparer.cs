namespace Engine;

/// <summary>
/// A component whose heavy start-up work is done on its scene before the scene wakes, in a load's
/// prepare stage (<see cref="SceneLoadOperation"/>): on a worker for a background load in the
/// window, on the main thread otherwise, always once, in tree order (active objects only). It
/// touches nothing but its own detached objects and keeps what it makes, on itself or on the
/// load; its Awake and Start then put that to use and make none of it again.
/// </summary>
public interface IScenePreparer
{
    void Prepare(SceneLoadContext load);
}
