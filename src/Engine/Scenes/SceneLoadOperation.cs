namespace Engine;

/// <summary>
/// One scene load, from the request to the scene in play. Its stages, in order (<see cref="Stage"/>):
/// <list type="number">
/// <item>Build: the scene's source makes its roots, detached (in the background a piece a frame);
/// the scene's contracts are checked.</item>
/// <item>Prepare: the scene's preparers (<see cref="IScenePreparer"/>) in tree order, then the
/// host's drawing. On a worker for a background load when a host is registered; a fault of a
/// preparer is a load error.</item>
/// <item>Upload: the host's main-thread steps, within its frame budget.</item>
/// <item>Ready: it waits for <see cref="AllowSceneActivation"/>; after uploads, one frame shows the bar full first.</item>
/// <item>Activated: the scene replaced the current one and its products were handed over; in the
/// background, its bodies are taken into the physics then, so its first frame does not carry that too.</item>
/// </list>
/// A load done at once goes through the same stages in one call. Everything it makes travels on
/// its <see cref="SceneLoadContext"/>. <see cref="Progress"/> rises to 0.9 by Ready and is 1 once
/// activated; a failed or superseded load never activates.
/// </summary>
public sealed class SceneLoadOperation
{
    /// <summary>Progress steps a preparer counts for, besides those it counts itself (about 10 ms each).</summary>
    private const int PreparerSteps = 3;

    private readonly SceneManager scenes;
    private readonly IEnumerator<float> building;
    private Task? preparing;
    // A fault of the host's work ahead, told on the main thread: the scene starts without it.
    private string? hostFault;
    // The fault that stopped a load built and prepared ahead on a worker, thrown where the load goes on.
    private System.Runtime.ExceptionServices.ExceptionDispatchInfo? aheadFault;

    internal SceneLoadOperation(SceneManager scenes, int buildIndex, string name, SceneLoadContext context, IEnumerable<float> build, bool background)
    {
        this.scenes = scenes;
        BuildIndex = buildIndex;
        SceneName = name;
        Context = context;
        building = build.GetEnumerator();
        InBackground = background;
    }

    public int BuildIndex { get; }
    public string SceneName { get; }
    public LoadStage Stage { get; private set; }
    public float Progress { get; private set; }

    /// <summary>What a loading bar shows: the share of the load's work done, 0 to 1, full once only the switch is left.</summary>
    public float BarValue { get; private set; }

    public bool IsDone => Stage >= LoadStage.Activated;
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Set when the load failed; the current scene then stays as it was.</summary>
    public string? Error { get; private set; }

    /// <summary>A newer load took its place before it replaced the current scene; it is done and never activates.</summary>
    public bool Superseded => Stage == LoadStage.Superseded;

    /// <summary>Raised once when the operation is done: activated, failed or superseded.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal SceneLoadContext Context { get; }

    /// <summary>Loaded over frames, not at once.</summary>
    internal bool InBackground { get; }

    /// <summary>Every stage now. Throws <see cref="SceneLoadException"/> when the scene is broken; nothing of it then stays.</summary>
    internal void RunAtOnce()
    {
        Context.AtOnce = true;
        try
        {
            aheadFault?.Throw();
            // Prepared ahead (see PrepareAhead), only the host's part is left.
            if (Stage == LoadStage.Prepare) PrepareHost(scenes.Host);
            else
            {
                while (building.MoveNext()) { }
                Stage = LoadStage.Prepare;
                PrepareScene(scenes.Host);
            }
            TellFaults();
            Stage = LoadStage.Upload;
            RunUploads(double.PositiveInfinity);
        }
        catch
        {
            End(LoadStage.Failed);
            throw;
        }
        Activate();
    }

    /// <summary>The build and the scene's preparers, on a worker before the host is there; <see cref="RunAtOnce"/> does the rest.</summary>
    internal void PrepareAhead()
    {
        try
        {
            while (building.MoveNext()) { }
            Stage = LoadStage.Prepare;
            PrepareScene(host: null);
        }
        catch (Exception e) { aheadFault = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
    }

    /// <summary>One frame's share of a background load: each stage in turn goes as far as it can this frame.</summary>
    internal void Advance()
    {
        try
        {
            if (Stage == LoadStage.Build && !Built()) return;
            if (Stage == LoadStage.Prepare && !Prepared()) return;
            if (Stage == LoadStage.Upload && !Uploaded()) return;
            if (AllowSceneActivation) Activate();
        }
        catch (SceneLoadException e)
        {
            Error = e.Message;
            scenes.Engine.Log.Error($"Background scene load failed, staying in {scenes.ActiveScene}: {e.Message}");
            End(LoadStage.Failed);
        }
        finally
        {
            if (!IsDone) Show();
        }
    }

    private void Show()
    {
        BarValue = Context.Progress.Share(Stage);
        Progress = 0.9f * BarValue;
    }

    private bool Built()
    {
        if (building.MoveNext())
        {
            Context.Progress.Reach(LoadStage.Build, building.Current);
            return false;
        }
        Stage = LoadStage.Prepare;
        // Frames go on while the worker prepares, so the loading bar keeps moving.
        var host = scenes.Host;
        if (host is null) PrepareScene(null);
        else preparing = Task.Run(() => PrepareScene(host));
        return preparing is null;
    }

    private bool Prepared()
    {
        if (preparing is { } work)
        {
            if (!work.IsCompleted) return false;
            preparing = null;
            // The preparers' own faults are the scene's: a load error.
            if (work.Exception?.InnerException is { } fault) throw fault as SceneLoadException ?? new SceneLoadException(fault.Message, fault);
        }
        TellFaults();
        Stage = LoadStage.Upload;
        return true;
    }

    private bool Uploaded()
    {
        bool hadUploads = Context.UploadSteps > 0;
        if (!RunUploads(scenes.Host?.UploadBudgetMs ?? double.PositiveInfinity)) return false;
        Stage = LoadStage.Ready;
        // A frame with the bar full before the scene appears.
        return !hadUploads;
    }

    private bool RunUploads(double budgetMs)
    {
        bool done;
        try { done = Context.RunUploads(budgetMs); }
        catch (Exception e)
        {
            WarnHost(e.Message);
            Context.DropUploads();
            done = true;
        }
        if (Context.UploadSteps > 0) Context.Progress.Reach(LoadStage.Upload, Context.UploadsDone / (float)Context.UploadSteps);
        return done;
    }

    /// <summary>The prepare stage's work, on a worker or on the main thread.</summary>
    private void PrepareScene(ISceneLoadHost? host)
    {
        var preparers = new List<IScenePreparer>();
        foreach (var root in Context.Roots) FindPreparers(root.Transform, preparers);
        Context.Progress.Plan(LoadStage.Prepare, (preparers.Count + (host is null ? 0 : 1)) * PreparerSteps);
        foreach (var p in preparers)
        {
            try { p.Prepare(Context); }
            catch (Exception e) when (e is not SceneLoadException)
            {
                throw new SceneLoadException($"scene '{SceneName}': {((Component)p).GameObject.Transform.Path} could not be prepared: {e.GetType().Name}: {e.Message}", e);
            }
            Context.Progress.Step(LoadStage.Prepare, PreparerSteps);
        }
        PrepareHost(host);
    }

    private void PrepareHost(ISceneLoadHost? host)
    {
        if (host is null) return;
        try { host.Prepare(Context); }
        catch (Exception e)
        {
            hostFault = e.Message;
            Context.DropUploads();
        }
        Context.Progress.Step(LoadStage.Prepare, PreparerSteps);
    }

    private void TellFaults()
    {
        if (hostFault != null) WarnHost(hostFault);
        hostFault = null;
    }

    private void WarnHost(string fault) =>
        scenes.Engine.Log.Warning($"Scene load: the host could not make its drawing ahead ({fault}); the scene starts without.");

    private static void FindPreparers(Transform t, List<IScenePreparer> found)
    {
        if (!t.GameObject.ActiveSelf) return;
        foreach (var c in t.GameObject.Components)
            if (c is IScenePreparer p && c is not Behaviour { Enabled: false }) found.Add(p);
        for (int i = 0; i < t.ChildCount; i++) FindPreparers(t.GetChild(i), found);
    }

    private void Activate()
    {
        scenes.Activate(this);
        Stage = LoadStage.Activated;
        Progress = BarValue = 1f;
        Completed?.Invoke(this);
    }

    /// <summary>A newer load takes its place: it stops where it is and never activates.</summary>
    internal void Supersede() => End(LoadStage.Superseded);

    /// <summary>It ends without activating.</summary>
    internal void End(LoadStage how)
    {
        Stage = how;
        scenes.Ended(this);
        Drop();
        Completed?.Invoke(this);
    }

    /// <summary>What it made goes (once its worker is done).</summary>
    internal void Drop()
    {
        if (preparing is { IsCompleted: false } work) work.ContinueWith(_ => Context.Dispose(), TaskScheduler.Default);
        else Context.Dispose();
    }
}
