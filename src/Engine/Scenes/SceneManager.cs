namespace Engine;

/// <summary>
/// The scene list by build index and name, and scene loading. A load asked for during a frame
/// happens at the end of that frame: the new scene is built detached first, so a broken scene
/// leaves the current one untouched; then the current scene's objects (all but the persistent
/// ones) are destroyed and the new ones start. A background load builds a piece a frame.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine engine;
    private readonly List<ISceneSource> list = new();
    private readonly List<SceneLoadOperation> background = new();
    private int requested = -1;
    private readonly Dictionary<ISceneSource, List<Func<IReadOnlyList<GameObject>, string?>>> contracts = new(ReferenceEqualityComparer.Instance);

    internal SceneManager(GameEngine engine)
    {
        this.engine = engine;
        ActiveScene = new Scene(-1, "");
        ActiveScene.IsLoaded = true;
    }

    /// <summary>The scene in play; before any load, an unnamed scene with index -1.</summary>
    public Scene ActiveScene { get; private set; }

    public int SceneCount => list.Count;

    /// <summary>Raised after a scene has replaced the previous one and its objects have woken.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Adds a scene at the next build index and returns that index.</summary>
    public int Register(ISceneSource source)
    {
        list.Add(source);
        return list.Count - 1;
    }

    public void Clear() => list.Clear();

    /// <summary>A rule the scene built by <paramref name="source"/> must keep before it replaces the
    /// current scene: <paramref name="check"/> gets the built (detached) root objects and returns what
    /// is missing or wrong, or null. A broken scene is a load error, never a half-loaded one.</summary>
    public void AddContract(ISceneSource source, Func<IReadOnlyList<GameObject>, string?> check)
    {
        if (!contracts.TryGetValue(source, out var checks)) contracts[source] = checks = new();
        if (!checks.Contains(check)) checks.Add(check);
    }

    public ISceneSource GetSource(int index) => list[index];

    public int IndexOf(string name)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Name == name) return i;
        return -1;
    }

    private int Resolve(int index) =>
        index >= 0 && index < list.Count ? index : throw new ArgumentOutOfRangeException(nameof(index), $"no scene with build index {index} (there are {list.Count})");

    private int Resolve(string name)
    {
        int i = IndexOf(name);
        return i >= 0 ? i : throw new ArgumentException($"no scene named '{name}'", nameof(name));
    }

    /// <summary>Loads the scene at the end of this frame.</summary>
    public void LoadScene(int buildIndex) => requested = Resolve(buildIndex);

    public void LoadScene(string name) => requested = Resolve(name);

    /// <summary>Loads the current scene again.</summary>
    public void ReloadScene() => LoadScene(ActiveScene.BuildIndex);

    /// <summary>Loads the scene now, outside a frame (the host's first scene, tests). Throws
    /// <see cref="SceneLoadException"/> when it is broken; the current scene then stays.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        Resolve(buildIndex);
        var build = new SceneBuild(engine);
        foreach (var _ in BuildSteps(buildIndex, build)) { }
        Activate(buildIndex, build);
    }

    public void LoadSceneNow(string name) => LoadSceneNow(Resolve(name));

    /// <summary>Starts building the scene in the background, a piece a frame. It supersedes a background
    /// load still pending: that one stops where it is and never replaces the current scene.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        Resolve(buildIndex);
        foreach (var pending in background)
        {
            pending.Superseded = true;
            pending.Finish();
        }
        background.Clear();
        var op = new SceneLoadOperation(buildIndex, list[buildIndex].Name);
        op.Build = new SceneBuild(engine);
        op.Steps = BuildSteps(buildIndex, op.Build).GetEnumerator();
        background.Add(op);
        return op;
    }

    public SceneLoadOperation LoadSceneAsync(string name) => LoadSceneAsync(Resolve(name));

    private IEnumerable<float> BuildSteps(int index, SceneBuild build)
    {
        var source = list[index];
        IEnumerator<float> e;
        try { e = source.Build(build).GetEnumerator(); }
        catch (Exception ex) when (ex is not SceneLoadException) { throw Wrap(source, ex); }
        while (true)
        {
            bool more;
            try { more = e.MoveNext(); }
            catch (Exception ex) when (ex is not SceneLoadException) { throw Wrap(source, ex); }
            if (!more) break;
            yield return e.Current;
        }
        if (!contracts.TryGetValue(source, out var checks)) yield break;
        foreach (var check in checks)
        {
            string? problem;
            try { problem = check(build.Roots); }
            catch (Exception ex) when (ex is not SceneLoadException) { throw Wrap(source, ex); }
            if (problem != null)
                throw new SceneLoadException($"{(source is SceneFile f ? f.FilePath : $"scene '{source.Name}'")}: {problem}");
        }
    }

    private static SceneLoadException Wrap(ISceneSource s, Exception ex) =>
        new($"scene '{s.Name}': {ex.GetType().Name}: {ex.Message}", ex);

    internal void EndOfFrame()
    {
        if (requested >= 0)
        {
            int index = requested;
            requested = -1;
            try { LoadSceneNow(index); }
            catch (SceneLoadException e) { engine.Log.Error($"Scene load failed, staying in {ActiveScene}: {e.Message}"); }
        }
        if (background.Count == 0) return;
        var op = background[0];
        if (!op.Built)
        {
            try
            {
                if (op.Steps!.MoveNext()) op.Progress = Math.Clamp(op.Steps.Current, 0f, 1f) * 0.9f;
                else { op.Built = true; op.Progress = 0.9f; }
            }
            catch (SceneLoadException e)
            {
                op.Error = e.Message;
                engine.Log.Error($"Background scene load failed, staying in {ActiveScene}: {e.Message}");
                background.RemoveAt(0);
                op.Finish();
                return;
            }
        }
        if (op.Built && op.AllowSceneActivation)
        {
            background.RemoveAt(0);
            Activate(op.BuildIndex, op.Build!);
            op.Progress = 1f;
            op.Finish();
        }
    }

    private void Activate(int index, SceneBuild build)
    {
        var old = ActiveScene;
        engine.GetSystem<PhysicsWorld>()?.DropSceneWorld();
        foreach (var root in old.Roots.ToArray()) engine.DestroyImmediate(root);
        old.IsLoaded = false;
        var scene = new Scene(index, list[index].Name) { IsLoaded = true };
        ActiveScene = scene;
        engine.AddSceneRoots(build.Roots);
        engine.FlushDestroys();
        SceneLoaded?.Invoke(scene);
    }

    internal void Reset()
    {
        requested = -1;
        background.Clear();
        ActiveScene = new Scene(-1, "") { IsLoaded = true };
    }
}
