namespace Engine;

/// <summary>
/// The scene list by build index and name, and scene loading. A load asked for during a frame
/// happens at the end of that frame: the new scene is built detached first, so a broken scene
/// leaves the current one untouched; then the current scene's objects (all but the persistent
/// ones) are destroyed and the new ones start. The stages of a load are
/// <see cref="SceneLoadOperation"/>'s; a background load goes through them over frames.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine engine;
    private readonly List<ISceneSource> list = new();
    private readonly List<SceneLoadOperation> background = new();
    private int requested = -1;

    /// <summary>The host's part in every load (the window's drawing), or null.</summary>
    public ISceneLoadHost? Host { get; set; }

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

    /// <summary>Loads the scene at the end of this frame; a background load still pending is then
    /// superseded and never replaces it.</summary>
    public void LoadScene(int buildIndex) => requested = Resolve(buildIndex);

    public void LoadScene(string name) => requested = Resolve(name);

    /// <summary>Loads the current scene again.</summary>
    public void ReloadScene() => LoadScene(ActiveScene.BuildIndex);

    /// <summary>Loads the scene now, outside a frame (the host's first scene, tests). Throws
    /// <see cref="SceneLoadException"/> when it is broken; the current scene then stays.</summary>
    public void LoadSceneNow(int buildIndex) => NewLoad(Resolve(buildIndex), background: false).RunAtOnce();

    public void LoadSceneNow(string name) => LoadSceneNow(Resolve(name));

    /// <summary>Builds the scene and runs its preparers on a worker, while the caller does other
    /// work of the start (the window opening); <see cref="LoadSceneNow(int, Task{SceneLoadOperation})"/>
    /// then does the rest of the load at once. Nothing of it enters the engine before that.</summary>
    public Task<SceneLoadOperation> BuildAhead(int buildIndex)
    {
        var op = NewLoad(Resolve(buildIndex), background: false);
        return Task.Run(() =>
        {
            op.PrepareAhead();
            return op;
        });
    }

    /// <summary>Finishes the load <see cref="BuildAhead"/> began, once its worker is done. Throws
    /// <see cref="SceneLoadException"/> when the scene is broken; the current scene then stays.</summary>
    public void LoadSceneNow(int buildIndex, Task<SceneLoadOperation> ahead)
    {
        var op = ahead.GetAwaiter().GetResult();
        if (op.BuildIndex != Resolve(buildIndex))
            throw new ArgumentException($"the load made ahead is of build index {op.BuildIndex}, not {buildIndex}", nameof(buildIndex));
        op.RunAtOnce();
    }

    /// <summary>Starts loading the scene in the background, over frames. It supersedes a background
    /// load still pending: that one stops where it is and never replaces the current scene.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        Resolve(buildIndex);
        SupersedeBackground();
        var op = NewLoad(buildIndex, background: true);
        background.Add(op);
        return op;
    }

    public SceneLoadOperation LoadSceneAsync(string name) => LoadSceneAsync(Resolve(name));

    private SceneLoadOperation NewLoad(int index, bool background)
    {
        var context = new SceneLoadContext(engine);
        return new SceneLoadOperation(this, index, list[index].Name, context, BuildSteps(index, context.Build), background);
    }

    /// <summary>Stops the first <paramref name="count"/> pending background loads (all by default).</summary>
    private void SupersedeBackground(int count = int.MaxValue)
    {
        foreach (var pending in background.Take(count).ToList()) pending.Supersede();
    }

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

    internal GameEngine Engine => engine;

    internal void EndOfFrame()
    {
        if (requested >= 0) LoadRequested();
        if (background.Count > 0) background[0].Advance();
    }

    private void LoadRequested()
    {
        int index = requested;
        requested = -1;
        // The player went somewhere else (back to the menu while a level loads): a background
        // load asked for before must not take over from the scene they chose afterwards.
        int before = background.Count;
        try
        {
            LoadSceneNow(index);
            SupersedeBackground(before);
        }
        catch (SceneLoadException e) { engine.Log.Error($"Scene load failed, staying in {ActiveScene}: {e.Message}"); }
    }

    /// <summary>The load's scene replaces the current one, and what was made for it is handed over.</summary>
    internal void Activate(SceneLoadOperation op)
    {
        background.Remove(op);
        var context = op.Context;
        var physics = engine.GetSystem<PhysicsWorld>();
        var old = ActiveScene;
        physics?.DropSceneWorld();
        foreach (var root in old.Roots.ToArray()) engine.DestroyImmediate(root);
        old.IsLoaded = false;
        var scene = new Scene(op.BuildIndex, op.SceneName) { IsLoaded = true };
        ActiveScene = scene;
        engine.AddSceneRoots(context.Build.Roots);
        engine.FlushDestroys();
        // A scene loaded in the background takes its bodies in now, so its first frame (its starts
        // and first step) does not carry that work as well.
        if (op.InBackground) physics?.SyncRegistrations();
        try { Host?.Activate(context); }
        catch (Exception e) { engine.Log.Warning($"Scene load: the host could not take its drawing made ahead ({e.Message})."); }
        context.Dispose();
        SceneLoaded?.Invoke(scene);
    }

    internal void Ended(SceneLoadOperation op) => background.Remove(op);

    internal void Reset()
    {
        requested = -1;
        foreach (var op in background) op.Drop();
        background.Clear();
        ActiveScene = new Scene(-1, "") { IsLoaded = true };
    }
}
