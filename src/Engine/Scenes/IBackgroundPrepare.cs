namespace Engine;

/// <summary>
/// A component that can do its heavy start-up work on its scene before the scene wakes: during a
/// background load, once the scene is built and still detached, the scene manager calls
/// <see cref="PrepareDetached"/> on a worker thread (active objects only, in tree order). It must touch nothing but its own detached objects, and
/// leave its later Awake with the same result, only quicker.
/// </summary>
public interface IBackgroundPrepare
{
    void PrepareDetached();

    /// <summary>Objects the preparation made that join the scene later (when the component starts):
    /// the host makes their drawing ahead with the scene's.</summary>
    GameObject? MadeAhead => null;
}
