namespace Engine;

/// <summary>
/// The host's part in every scene load (the window's drawing). <see cref="Prepare"/> runs after the
/// scene's own preparers, off the main thread for a background load: it makes what it will draw
/// without the GPU and plans its GPU uploads as steps on the load, which runs them on the main
/// thread for about <see cref="UploadBudgetMs"/> a loading frame. <see cref="Activate"/> takes what
/// it made as the scene replaces the current one; a load that never activates disposes it.
/// </summary>
public interface ISceneLoadHost
{
    double UploadBudgetMs { get; }

    void Prepare(SceneLoadContext load);

    void Activate(SceneLoadContext load);
}
