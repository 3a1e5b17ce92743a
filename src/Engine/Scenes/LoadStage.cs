namespace Engine;

/// <summary>Where a scene load is (<see cref="SceneLoadOperation"/>): its working stages in order,
/// then how it ended.</summary>
public enum LoadStage
{
    Build,
    Prepare,
    Upload,
    /// <summary>All made; waiting for <see cref="SceneLoadOperation.AllowSceneActivation"/>.</summary>
    Ready,
    Activated,
    Failed,
    /// <summary>A newer load took its place before it activated.</summary>
    Superseded,
}
