using System.Diagnostics;
using System.Numerics;

namespace Engine;

/// <summary>
/// Everything one scene load has made, from its build to its activation: the built (still
/// detached) roots, the trees its preparers made to add later, what the preparers and the host
/// made for the scene (one product of each type, taken at activation), the host's upload steps
/// and the loading bar's count. It dies with the load: a load that never activates disposes what
/// was not taken.
/// </summary>
public sealed class SceneLoadContext
{
    private readonly List<GameObject> contents = new();
    private readonly Dictionary<Type, object> products = new();
    private readonly List<Action> uploads = new();
    private int uploaded;

    internal SceneLoadContext(GameEngine engine)
    {
        Engine = engine;
        Build = new SceneBuild(engine);
    }

    public GameEngine Engine { get; }

    /// <summary>What the scene's source builds into.</summary>
    public SceneBuild Build { get; }

    public IReadOnlyList<GameObject> Roots => Build.Roots;

    /// <summary>Done in one call, with no frame between the host's part and the switch: the current
    /// scene is drawn no more from then on, so the host can let go of its drawing before it makes the
    /// new scene's, rather than hold both levels' at once.</summary>
    public bool AtOnce { get; internal set; }

    internal LoadProgress Progress { get; } = new();

    /// <summary>Where the scene's view starts, when a preparer knows it (a level's spawn point): the
    /// host makes what its first frame draws near there ahead. Null when none said.</summary>
    public Vector3? ViewStart { get; set; }

    /// <summary>A preparer's long work counts on the loading bar as <paramref name="steps"/> steps
    /// of its own (about 10 ms of work each), each told by <see cref="Stepped"/>.</summary>
    public void PlanSteps(int steps) => Progress.Plan(LoadStage.Prepare, steps);

    public void Stepped() => Progress.Step(LoadStage.Prepare);

    /// <summary>What the scene holds once it has started: its roots, then the trees its preparers
    /// made to add themselves (see <see cref="AddsLater"/>).</summary>
    public IReadOnlyList<GameObject> Contents => contents.Count == 0 ? Build.Roots : contents;

    /// <summary>A preparer made <paramref name="tree"/> (detached) and adds it when its scene starts:
    /// the host makes its drawing with the scene's.</summary>
    public void AddsLater(GameObject tree)
    {
        lock (contents)
        {
            if (contents.Count == 0) contents.AddRange(Build.Roots);
            contents.Add(tree);
        }
    }

    /// <summary>Keeps <paramref name="product"/> for activation, in place of one of its type kept before.</summary>
    public void Keep<T>(T product) where T : class
    {
        object? old;
        lock (products)
        {
            products.Remove(typeof(T), out old);
            products[typeof(T)] = product;
        }
        (old as IDisposable)?.Dispose();
    }

    /// <summary>The product of type <typeparamref name="T"/>, which the caller then owns; null when none was kept.</summary>
    public T? Take<T>() where T : class
    {
        lock (products) return products.Remove(typeof(T), out var p) ? (T)p : null;
    }

    /// <summary>A step of main-thread work (a GPU upload) for the load's upload stage.</summary>
    public void Upload(Action step)
    {
        lock (uploads) uploads.Add(step);
    }

    internal int UploadSteps => uploads.Count;

    /// <summary>The host's drawing ahead failed: the scene starts without the rest of it.</summary>
    internal void DropUploads()
    {
        lock (uploads)
        {
            uploads.Clear();
            uploaded = 0;
        }
    }

    internal int UploadsDone => uploaded;

    /// <summary>Runs upload steps for about <paramref name="budgetMs"/> (at least one, so a budget
    /// smaller than any step still gets on); true when all are done.</summary>
    internal bool RunUploads(double budgetMs)
    {
        long start = Stopwatch.GetTimestamp();
        while (uploaded < uploads.Count)
        {
            uploads[uploaded++]();
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs) break;
        }
        return uploaded == uploads.Count;
    }

    /// <summary>The load ended without taking them: what was kept goes.</summary>
    internal void Dispose()
    {
        object[] left;
        lock (products)
        {
            left = products.Values.ToArray();
            products.Clear();
        }
        DropUploads();
        foreach (var p in left) (p as IDisposable)?.Dispose();
    }
}
