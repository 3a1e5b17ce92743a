namespace Engine;

/// <summary>
/// A scene loading in the background. The build runs a piece a frame; <see cref="Progress"/> rises
/// to 0.9 while it builds and stays there until <see cref="AllowSceneActivation"/> lets the scene
/// replace the current one, when it becomes 1 and <see cref="IsDone"/> turns true.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        SceneName = name;
    }

    public int BuildIndex { get; }
    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Set when the build failed; the current scene then stays as it was.</summary>
    public string? Error { get; internal set; }

    /// <summary>Set when a newer background load took its place before it replaced the current scene;
    /// it is then done and never activates.</summary>
    public bool Superseded { get; internal set; }

    /// <summary>Raised once when the operation is done: activated, failed or superseded.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal SceneBuild? Build;
    internal IEnumerator<float>? Steps;
    internal bool Built;
    internal bool Warmed;
    internal Task? Preparing;

    /// <summary>Moves the progress up to <paramref name="share"/> of the load (0 to 1, shown as 0 to
    /// 0.9), never down: a stage that finds more work than it counted must not move the bar back.</summary>
    internal void Rise(float share) => Progress = Math.Max(Progress, Math.Clamp(share, 0f, 1f) * 0.9f);

    internal void Finish()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
