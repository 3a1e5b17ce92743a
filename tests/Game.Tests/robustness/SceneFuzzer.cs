using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Engine;

namespace Game.Tests;

/// <summary>
/// Breaks the game's scene and template files one way at a time (<see cref="ContentMutation"/>),
/// loads what uses the file and plays it for a while. Every case must end in a clear
/// one-line load error or a sound scene that plays without an error logged: never an exception, a
/// hang, a half-loaded scene or a scene that runs on logging errors (the content check missed it).
/// The player's own tests play such cases in the player (PlayerFuzzTests), judged by its exit code
/// and standard error alone.
/// </summary>
public sealed class SceneFuzzer(int seed, int frames, TimeSpan caseLimit)
{
    public enum Outcome { ClearError, Sound, Unchecked, Crash, Hang }

    public sealed record Case(int Number, string File, string Mutation, Outcome Outcome, string Detail);

    public List<Case> Cases { get; } = new();

    public int Count(Outcome o) => Cases.Count(c => c.Outcome == o);

    public string Summary() =>
        $"{Cases.Count} cases: {Count(Outcome.ClearError)} clear errors, {Count(Outcome.Sound)} sound scenes, "
        + $"{Count(Outcome.Unchecked)} unchecked, {Count(Outcome.Crash)} crashes, {Count(Outcome.Hang)} hangs";

    /// <summary>What fails the content check: a run that went on with errors, a crash, a hang.</summary>
    public IEnumerable<Case> Failures => Cases.Where(c => c.Outcome is Outcome.Unchecked or Outcome.Crash or Outcome.Hang);

    public void Run(int cases)
    {
        var rng = new Random(seed);
        var content = new ContentCopy();
        var files = content.SceneAndTemplateFiles().ToList();
        for (int n = 0; n < cases; n++)
        {
            var (file, original, mutation) = ContentMutation.Next(content, files, rng);
            int level = rng.Next(1, GameBootstrap.LevelCount + 1);
            var caseSeed = rng.Next();
            Case result;
            var run = Task.Run(() => Play(content, file, level, caseSeed));
            if (!run.Wait(caseLimit)) result = new Case(n, file, mutation, Outcome.Hang, $"still running after {caseLimit.TotalSeconds} s");
            else result = run.Result with { Number = n, Mutation = mutation };
            Cases.Add(result);
            // A case that takes the whole process down leaves this trail (tools/robustness.sh sets it).
            if (Environment.GetEnvironmentVariable("TRUCKGAME_FUZZ_TRAIL") is { Length: > 0 } trail)
                File.AppendAllText(trail, $"{result.Number} {result.File} {result.Mutation}: {result.Outcome} {result.Detail}\n");
            if (result.Outcome != Outcome.Hang) content.Write(file, original);
            else
            {
                // The stuck case still reads its folder: leave it that one, go on with a fresh copy.
                if (Count(Outcome.Hang) >= MaxHangs) break;
                content = new ContentCopy();
                continue;
            }
        }
        content.Dispose();
    }

    /// <summary>Each hang leaves a thread spinning: past this many the run stops.</summary>
    public const int MaxHangs = 3;

    private Case Play(ContentCopy content, string file, int level, int caseSeed)
    {
        // The errors logged before the run was ended as a failure: only the one that ended it may be there.
        var errors = new List<string>();
        try
        {
            var w = new GameWorld();
            var engine = w.Engine;
            // As in the player: what a component throws is logged and judged, not thrown into the test.
            engine.RethrowComponentExceptions = false;
            engine.Log.AddSink((kind, line) => { if (kind == LogLevel.Error && engine.Application.FailureReason is null) errors.Add(line); });
            engine.Resources.Root = content.Root;
            engine.Log.KeepLines = 200;
            string scene = "Gameplay";
            if (file.StartsWith("templates/", StringComparison.Ordinal))
                engine.Templates.Get(Path.ChangeExtension(file["templates/".Length..], null));
            else scene = Path.GetFileNameWithoutExtension(file);
            int index = engine.Scenes.IndexOf(scene);
            if (index < 0) return new Case(0, file, "", Outcome.Sound, $"no scene registered as {scene}");
            GameManager.Instance.CurrentLevel = level;
            if (scene == "Gameplay") GameBootstrap.Apply(engine, level, autodrive: true);
            engine.Scenes.LoadSceneNow(index);
            if (engine.Scenes.ActiveScene.Name != scene) return new Case(0, file, "", Outcome.Crash, $"loaded {engine.Scenes.ActiveScene.Name}, not {scene}");
            var rng = new Random(caseSeed);
            // The player's loop stops once the game quits or the run has failed.
            for (int i = 0; i < frames && !engine.Application.QuitRequested; i++)
            {
                if (i % 20 == 10) UiSystem.For(engine).FindButton("OkButton")?.Press();
                if (rng.Next(30) == 0) engine.Input.Click(new System.Numerics.Vector2(rng.Next(1280), rng.Next(720)));
                engine.Frame(GameWorld.Dt);
            }
            if (engine.Application.FailureReason is string failure)
                return new Case(0, file, "", errors.Count <= 1 && !failure.Contains('\n') ? Outcome.ClearError : Outcome.Unchecked,
                    errors.Count <= 1 ? failure : $"{errors.Count} errors before the run failed: {string.Join(" | ", errors.Take(3))}");
            return new Case(0, file, "", errors.Count == 0 ? Outcome.Sound : Outcome.Unchecked,
                errors.Count == 0 ? "" : $"{errors.Count} errors logged, the run went on: {string.Join(" | ", errors.Take(3))}");
        }
        catch (SceneLoadException e) when (errors.Count == 0 && !e.Message.Contains('\n') && (e.Message.StartsWith("scenes/", StringComparison.Ordinal) || e.Message.StartsWith("templates/", StringComparison.Ordinal)))
        {
            return new Case(0, file, "", Outcome.ClearError, e.Message);
        }
        catch (Exception e)
        {
            return new Case(0, file, "", Outcome.Crash, $"{e.GetType().Name}: {e.Message} at {new StackTrace(e).GetFrame(0)?.GetMethod()}");
        }
    }
}
