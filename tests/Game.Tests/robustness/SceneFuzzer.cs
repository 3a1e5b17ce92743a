using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Engine;

namespace Game.Tests;

/// <summary>
/// Breaks the game's scene and template files one way at a time (a key deleted, a value of the
/// wrong kind, a reference to nothing, the file cut short, random bytes, huge or negative
/// numbers), loads what uses the file and plays it for a while. Every case must end in a clear
/// one-line load error or a sound scene that plays without an error logged: never an exception, a
/// hang, a half-loaded scene or a scene that runs on logging errors (the content check missed it).
/// Every <see cref="ChildEvery"/>th case runs in the player itself, in a process of its own, judged
/// by its exit code and standard error alone.
/// </summary>
public sealed class SceneFuzzer(int seed, int frames, TimeSpan caseLimit)
{
    public enum Outcome { ClearError, Sound, Unchecked, Crash, Hang }

    public const int ChildEvery = 4;

    public sealed record Case(int Number, string File, string Mutation, Outcome Outcome, string Detail, bool InPlayer = false);

    private static readonly string[] Kinds = ["delete", "wrong kind", "broken reference", "truncate", "random bytes", "huge number", "negative number"];

    public List<Case> Cases { get; } = new();

    public int Count(Outcome o) => Cases.Count(c => c.Outcome == o);

    public string Summary() =>
        $"{Cases.Count} cases ({Cases.Count(c => c.InPlayer)} in the player): {Count(Outcome.ClearError)} clear errors, {Count(Outcome.Sound)} sound scenes, "
        + $"{Count(Outcome.Unchecked)} unchecked, {Count(Outcome.Crash)} crashes, {Count(Outcome.Hang)} hangs";

    /// <summary>What fails the content check: a run that went on with errors, a crash, a hang.</summary>
    public IEnumerable<Case> Failures => Cases.Where(c => c.Outcome is Outcome.Unchecked or Outcome.Crash or Outcome.Hang);

    public void Run(int cases)
    {
        var rng = new Random(seed);
        var content = new ContentCopy();
        var player = new PlayerCopy(content.Root);
        var files = content.SceneAndTemplateFiles().ToList();
        for (int n = 0; n < cases; n++)
        {
            // The gameplay scene and the vehicles hold most of what can go wrong: they get half the cases.
            var file = rng.Next(2) == 0 ? files[rng.Next(files.Count)] : rng.Next(3) == 0 ? "scenes/Gameplay.json" : files.Where(f => f.StartsWith("templates/", StringComparison.Ordinal)).ElementAt(rng.Next(files.Count(f => f.StartsWith("templates/", StringComparison.Ordinal))));
            var kind = Kinds[rng.Next(Kinds.Length)];
            var original = content.Original(file);
            string mutation = Mutate(content, file, original, kind, rng);
            int level = rng.Next(1, GameBootstrap.LevelCount + 1);
            var caseSeed = rng.Next();
            Case result;
            if (n % ChildEvery == ChildEvery - 1) result = PlayInPlayer(player, file, level) with { Number = n, Mutation = mutation };
            else
            {
                var run = Task.Run(() => Play(content, file, level, caseSeed));
                if (!run.Wait(caseLimit)) result = new Case(n, file, mutation, Outcome.Hang, $"still running after {caseLimit.TotalSeconds} s");
                else result = run.Result with { Number = n, Mutation = mutation };
            }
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
                player.Dispose();
                player = new PlayerCopy(content.Root);
                continue;
            }
        }
        content.Dispose();
        player.Dispose();
    }

    /// <summary>Each hang leaves a thread spinning: past this many the run stops.</summary>
    public const int MaxHangs = 3;

    /// <summary>The case in the player: a clear error is exit 1 with one line on standard error, a sound
    /// run exit 0 with nothing there and no error in its log.</summary>
    private Case PlayInPlayer(PlayerCopy player, string file, int level)
    {
        var scene = file.StartsWith("templates/", StringComparison.Ordinal) ? "Gameplay" : Path.GetFileNameWithoutExtension(file);
        var data = Directory.CreateTempSubdirectory("fuzz-data-").FullName;
        try
        {
            var args = new List<string> { "--headless", "--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data };
            if (scene == "Gameplay") args.AddRange(["--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--autodrive"]);
            if (player.Run(caseLimit, [.. args]) is not var (code, stdout, stderr))
                return new Case(0, file, "", Outcome.Hang, $"the player still ran after {caseLimit.TotalSeconds} s", InPlayer: true);
            var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var errors = stdout.Split('\n').Count(l => l.StartsWith("ERROR: ", StringComparison.Ordinal));
            var outcome = (code, lines.Length) switch
            {
                (1, 1) when lines[0].StartsWith("error: ", StringComparison.Ordinal) => Outcome.ClearError,
                (0, 0) when errors == 0 => Outcome.Sound,
                (0, 0) => Outcome.Unchecked,
                _ => Outcome.Crash,
            };
            var detail = outcome switch
            {
                Outcome.ClearError => lines[0],
                Outcome.Sound => "",
                _ => $"exit {code}, {errors} errors logged, standard error: {string.Join(" | ", lines.Take(3))}",
            };
            return new Case(0, file, "", outcome, detail, InPlayer: true);
        }
        finally { Directory.Delete(data, recursive: true); }
    }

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

    private static string Mutate(ContentCopy content, string file, string original, string kind, Random rng)
    {
        switch (kind)
        {
            case "truncate":
            {
                int at = rng.Next(original.Length);
                content.Write(file, original[..at]);
                return $"cut at {at} of {original.Length}";
            }
            case "random bytes":
            {
                var bytes = Encoding.UTF8.GetBytes(original);
                int count = rng.Next(1, 6);
                for (int i = 0; i < count; i++) bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
                content.Write(file, bytes);
                return $"{count} random bytes";
            }
        }
        var root = content.OriginalJson(file);
        var places = new List<(JsonNode parent, object key, JsonNode? node)>();
        Collect(root, places);
        for (int attempt = 0; attempt < 50; attempt++)
        {
            var (parent, key, node) = places[rng.Next(places.Count)];
            string where = node?.GetPath() ?? parent.GetPath() + "." + key;
            switch (kind)
            {
                case "delete" when parent is JsonObject o:
                    o.Remove((string)key);
                    content.Write(file, root);
                    return $"deleted {where}";
                case "wrong kind":
                {
                    JsonNode?[] others = [JsonValue.Create(42), JsonValue.Create("x"), JsonValue.Create(true), null, new JsonArray(), new JsonObject()];
                    var other = others[rng.Next(others.Length)];
                    if (other?.GetValueKind() == node?.GetValueKind()) continue;
                    Set(parent, key, other);
                    content.Write(file, root);
                    return $"{where} made {other?.ToJsonString() ?? "null"}";
                }
                case "broken reference" when node is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.String && key is "ref" or "template" or "type":
                    Set(parent, key, JsonValue.Create("Nowhere/Ghost"));
                    content.Write(file, root);
                    return $"{where} pointed at nothing";
                case "huge number" or "negative number" when node is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number:
                {
                    double[] values = kind == "huge number" ? [1e30, -1e30, 3e38, 1e15, 20000, 100000, 1e9] : [-1, 0, -1e9, 1e-45, -0.5];
                    var value = values[rng.Next(values.Length)];
                    Set(parent, key, JsonValue.Create(value));
                    content.Write(file, root);
                    return $"{where} set to {value}";
                }
            }
        }
        // Nothing of that kind in this file: cut it short instead.
        content.Write(file, original[..(original.Length / 2)]);
        return "cut in half";
    }

    private static void Collect(JsonNode node, List<(JsonNode, object, JsonNode?)> into)
    {
        if (node is JsonObject o)
            foreach (var (k, v) in o)
            {
                into.Add((o, k, v));
                if (v != null) Collect(v, into);
            }
        else if (node is JsonArray a)
            for (int i = 0; i < a.Count; i++)
            {
                into.Add((a, i, a[i]));
                if (a[i] is JsonNode child) Collect(child, into);
            }
    }

    private static void Set(JsonNode parent, object key, JsonNode? value)
    {
        if (parent is JsonObject o) o[(string)key] = value;
        else ((JsonArray)parent)[(int)key] = value;
    }
}
