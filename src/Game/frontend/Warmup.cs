using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Engine;

/// <summary>
/// Uses the splash screen's wait to get the first level's load ready: reads the gameplay scene once
/// (a piece a frame, never added to the engine), then prepares a copy of its mountain world on a
/// worker thread, so the level selection's load runs code that is compiled already. Nothing of the
/// copy is kept: the load makes its own world.
/// The splash scene's small hidden ground does the same for physics and drawing. Every warm-up of
/// the start lives here.
/// </summary>
public sealed class Warmup : Behaviour
{
    private static readonly RunSlot<bool> done = new();

    /// <summary>The worlds read ahead and the work preparing them, once the scene has been read.</summary>
    internal List<MountainWorld> Prepared { get; } = new();
    internal Task? Work { get; private set; }

    protected override void Start()
    {
        if (!done.Of(Engine)) StartCoroutine(Warm());
    }

    private IEnumerator Warm()
    {
        done.Set(Engine, true);
        var clock = Stopwatch.StartNew();
        var build = new SceneBuild(Engine);
        var steps = Engine.Scenes.GetSource(GameBootstrap.GameplayScene).Build(build).GetEnumerator();
        while (true)
        {
            bool more;
            try { more = steps.MoveNext(); }
            catch (Exception e) when (e is SceneLoadException or InvalidOperationException)
            {
                Log.Warning("Warm-up: the gameplay scene could not be read ahead: " + e.Message);
                yield break;
            }
            if (!more) break;
            yield return null;
        }
        Prepared.AddRange(build.Roots.Select(r => r.GetComponent<MountainWorld>()).OfType<MountainWorld>());
        var work = Work = Task.Run(() =>
        {
            foreach (var w in Prepared) w.Prepare();
        });
        while (!work.IsCompleted) yield return null;
        if (work.Exception is { } failed)
            Log.Warning("Warm-up: the mountain world could not be built ahead: " + failed.InnerException?.Message);
        else
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Warm-up: gameplay scene read, its world ready in {clock.Elapsed.TotalMilliseconds:F0} ms"));
    }
}
