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

    /// <summary>Share of a background load's progress given to building the scene; then comes its
    /// preparation on a worker (<see cref="IBackgroundPrepare"/>) up to
    /// <see cref="PreparedShare"/>, and the host's warming on the main thread takes the rest.</summary>
    private const float BuildShare = 0.45f, PreparedShare = 0.95f;

    /// <summary>Progress steps a component's own preparation counts for against the host's.</summary>
    private const int PreparerSteps = 3;

    /// <summary>Whether a background load waits, at the frame after its scene is built, for its
    /// worker's preparation to finish. On by default, so a run at a fixed delta loads in the same
    /// frames every time; a window turns it off, so frames go on while the worker runs.</summary>
    public bool WaitForPreparation { get; set; } = true;

    /// <summary>Raised on a background load's worker with the built, still detached roots, after the
    /// components' own preparation: the host makes what it will draw ahead. Only reads them.</summary>
    public event Action<IReadOnlyList<GameObject>>? PreparingDetached;

    /// <summary>Asked on the main thread at the end of each frame once a background load's scene is
    /// built and prepared, until it answers 1: the host makes what only the main thread may make (GPU
    /// uploads) a slice a frame, and answers the share it has done. The scene replaces the current one
    /// only after that, so its first frame finds everything made.</summary>
    public Func<IReadOnlyList<GameObject>, float>? WarmingDetached { get; set; }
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
        SupersedeBackground();
        var op = new SceneLoadOperation(buildIndex, list[buildIndex].Name);
        op.Build = new SceneBuild(engine);
        op.Steps = BuildSteps(buildIndex, op.Build).GetEnumerator();
        background.Add(op);
        return op;
    }

    public SceneLoadOperation LoadSceneAsync(string name) => LoadSceneAsync(Resolve(name));

    /// <summary>Stops the first <paramref name="count"/> pending background loads (all by default):
    /// each is done, superseded, and never replaces the current scene.</summary>
    private void SupersedeBackground(int count = int.MaxValue)
    {
        count = Math.Min(count, background.Count);
        if (count == 0) return;
        var stopped = background.GetRange(0, count);
        background.RemoveRange(0, count);
        foreach (var pending in stopped)
        {
            pending.Superseded = true;
            pending.Finish();
        }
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

    internal void EndOfFrame()
    {
        if (requested >= 0)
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
        if (background.Count == 0) return;
        var op = background[0];
        if (!op.Built && op.Preparing != null)
        {
            if (!op.Preparing.IsCompleted && WaitForPreparation)
                try { op.Preparing.Wait(); }
                catch (AggregateException) { }   // told below
            if (!op.Preparing.IsCompleted)
            {
                op.Rise(BuildShare + (PreparedShare - BuildShare) * (0.1f + 0.9f * op.Build!.PreparedShare));
                return;
            }
            if (op.Preparing.Exception is { } failed)
                engine.Log.Warning($"Background scene load: the scene could not be prepared ahead ({failed.InnerException?.Message}); it starts without.");
            op.Preparing = null;
            op.Built = true;
        }
        if (!op.Built)
        {
            try
            {
                if (op.Steps!.MoveNext()) op.Rise(Math.Clamp(op.Steps.Current, 0f, 1f) * BuildShare);
                else
                {
                    // The heavy start-up work of the built scene goes to a worker while frames go on.
                    var build = op.Build!;
                    var work = Preparation(build);
                    if (work is null) op.Built = true;
                    else
                    {
                        op.Preparing = Task.Run(work);
                        op.Rise(BuildShare + (PreparedShare - BuildShare) * 0.1f);
                        return;
                    }
                }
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
        if (op.Built && !op.Warmed)
        {
            var share = Warming(op.Build!);
            if (share < 1f)
            {
                op.Rise(PreparedShare + (1 - PreparedShare) * share!.Value);
                return;
            }
            op.Warmed = true;
            op.Progress = 0.9f;
            // A frame with the bar full before the scene appears.
            if (share != null) return;
        }
        if (op.Built && op.AllowSceneActivation)
        {
            background.RemoveAt(0);
            Activate(op.BuildIndex, op.Build!, inBackground: true);
            op.Progress = 1f;
            op.Finish();
        }
    }

    /// <summary>The host's share of its warming done, or null when it has none (or it failed: the
    /// scene then starts without, as it would without a host).</summary>
    private float? Warming(SceneBuild build)
    {
        if (WarmingDetached is not { } warm) return null;
        try { return warm(build.Drawn ?? build.Roots); }
        catch (Exception e)
        {
            engine.Log.Warning($"Background scene load: the host could not make its drawing ahead ({e.Message}); the scene starts without.");
            return null;
        }
    }

    /// <summary>On a worker, the built scene still detached: its components' own preparation, then
    /// the host's drawing made ahead.</summary>
    /// <remarks>Null when the scene has nothing to prepare.</remarks>
    private Action? Preparation(SceneBuild build)
    {
        var preparers = new List<IBackgroundPrepare>();
        foreach (var root in build.Roots) FindPreparers(root.Transform, preparers);
        var host = PreparingDetached;
        int total = preparers.Count * PreparerSteps + (host is null ? 0 : 1), done = 0;
        if (total == 0) return null;
        void Done(int steps) => build.PreparedShare = Math.Min(1f, (float)Interlocked.Add(ref done, steps) / total);
        return () =>
        {
            foreach (var p in preparers)
            {
                p.PrepareDetached();
                Done(PreparerSteps);
            }
            var drawn = new List<GameObject>(build.Roots);
            foreach (var p in preparers)
                if (p.MadeAhead is { } made) drawn.Add(made);
            build.Drawn = drawn;
            if (host is null) return;
            host(drawn);
            Done(1);
        };
    }

    private static void FindPreparers(Transform t, List<IBackgroundPrepare> found)
    {
        if (!t.GameObject.ActiveSelf) return;
        foreach (var c in t.GameObject.Components)
            if (c is IBackgroundPrepare p && c is not Behaviour { Enabled: false }) found.Add(p);
        for (int i = 0; i < t.ChildCount; i++) FindPreparers(t.GetChild(i), found);
    }

    private void Activate(int index, SceneBuild build, bool inBackground = false)
    {
        var old = ActiveScene;
        engine.GetSystem<PhysicsWorld>()?.DropSceneWorld();
        foreach (var root in old.Roots.ToArray()) engine.DestroyImmediate(root);
        old.IsLoaded = false;
        var scene = new Scene(index, list[index].Name) { IsLoaded = true };
        ActiveScene = scene;
        engine.AddSceneRoots(build.Roots);
        engine.FlushDestroys();
        // A scene loaded in the background takes its bodies in now, so the level's first frame
        // (its starts and first step) does not carry that work as well.
        if (inBackground) engine.GetSystem<PhysicsWorld>()?.SyncRegistrations();
        SceneLoaded?.Invoke(scene);
    }

    internal void Reset()
    {
        requested = -1;
        background.Clear();
        ActiveScene = new Scene(-1, "") { IsLoaded = true };
    }
}
