using System.Globalization;
using System.Text.Json.Nodes;
using Engine.Tests;
using Game.Tests;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// Broken scene and template files played in the player itself, as a player's broken install would
/// be: judged only by what a player sees of it, the exit code and standard error. A clear error is
/// exit 1 with one line; a sound run exit 0 with nothing there and no error in its log.
/// </summary>
public sealed class PlayerFuzzTests(ITestOutputHelper output)
{
    private const int Frames = 120;

    [Fact]
    public void BrokenContentInThePlayer_ExitsWithOneClearLineOrRunsClean()
    {
        // A quarter of the scene fuzzer's count: each case here is a process of its own.
        int cases = Math.Max(3, RobustnessCounts.Get("TRUCKGAME_FUZZ_CASES", 12) / 4);
        var rng = new Random(RobustnessCounts.Get("TRUCKGAME_FUZZ_SEED", 10) + 1);
        using var content = new ContentCopy();
        using var player = new PlayerCopy(content.Root);
        var files = content.SceneAndTemplateFiles().ToList();
        var bad = new List<string>();
        int clear = 0, sound = 0;
        for (int n = 0; n < cases; n++)
        {
            var (file, original, mutation) = ContentMutation.Next(content, files, rng);
            int level = rng.Next(1, GameBootstrap.LevelCount + 1);
            var (outcome, detail) = Play(player, file, level);
            output.WriteLine($"{n} {file} {mutation}: {outcome} {detail}");
            if (outcome == "clear error") clear++;
            else if (outcome == "sound") sound++;
            else bad.Add($"{file} {mutation} (level {level}): {outcome}: {detail}");
            content.Write(file, original);
        }
        output.WriteLine($"{cases} cases in the player: {clear} clear errors, {sound} sound runs, {bad.Count} failures");
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    private static (string outcome, string detail) Play(PlayerCopy player, string file, int level)
    {
        // A template is played in the scene that uses the most of them.
        var scene = file.StartsWith("templates/", StringComparison.Ordinal) ? "Gameplay" : Path.GetFileNameWithoutExtension(file);
        using var data = new TempDir();
        var args = new List<string> { "--headless", "--scene", scene, "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--data-dir", data.Path };
        if (scene == "Gameplay") args.AddRange(["--level", level.ToString(CultureInfo.InvariantCulture), "--autodrive"]);
        int code;
        string stdout, stderr;
        try { (code, stdout, stderr) = player.Run([.. args]); }
        catch (TimeoutException e) { return ("hang", e.Message); }
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        int errors = stdout.Split('\n').Count(l => l.StartsWith("ERROR: ", StringComparison.Ordinal));
        return (code, lines.Length) switch
        {
            (1, 1) when lines[0].StartsWith("error: ", StringComparison.Ordinal) => ("clear error", lines[0]),
            (0, 0) when errors == 0 => ("sound", ""),
            (0, 0) => ("errors logged, the run went on", stdout.Split('\n').First(l => l.StartsWith("ERROR: ", StringComparison.Ordinal))),
            _ => ("crash", $"exit {code}, standard error: {string.Join(" | ", lines.Take(3))}"),
        };
    }

    private static JsonObject Fields(JsonNode template, string type) =>
        template["components"]!.AsArray().First(c => (string?)c!["type"] == type)!["fields"]!.AsObject();

    private static JsonObject Named(JsonNode node, string name) =>
        node is JsonObject o && (string?)o["name"] == name ? o
        : (node as JsonObject)?["children"]?.AsArray().Select(c => Named(c!, name)).FirstOrDefault(x => x != null)!;

    // file, the change, the scene played, the one line on standard error
    public static TheoryData<string, Action<JsonNode>, string, string> BrokenContent => new()
    {
        // A null wheel once drove the level on with an exception every frame and exit 0.
        { "templates/suv.json", t => Fields(t, "VehicleController")["wheels"]!.AsArray().Insert(0, null), "Gameplay",
          "error: templates/suv.json: $.components[3].fields.wheels[0]: null in a list; expected an object with fields of WheelSettings (used by scenes/Gameplay.json at $.objects[2].components[0].fields.suv)" },
        // No wheel list at all: the vehicle fails as it wakes.
        { "templates/suv.json", t => Fields(t, "VehicleController")["wheels"] = null, "Gameplay",
          "error: scene 'Gameplay': NullReferenceException in VehicleController on 'SpawnPoints/SpawnPoint1/suv(Clone)'.Awake: Object reference not set to an instance of an object. (as it started)" },
        // A child the bridge finds by its name, without the name.
        { "templates/ADManager.json", t => Named(t, "gameCenterDialog").Remove("name"), "MainMenu",
          "error: templates/ADManager.json: $.components[0]: ADManager: no child 'Canvas1/ADTest/gameCenterDialog'; expected the bridge's objects under these names (used by scenes/MainMenu.json at $.objects[0].template)" },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void ContentThatCannotRun_StopsThePlayerWithExit1AndOneLine(string file, Action<JsonNode> change, string scene, string line)
    {
        using var content = new ContentCopy();
        var json = content.OriginalJson(file);
        change(json);
        content.Write(file, json);
        using var player = new PlayerCopy(content.Root);
        using var data = new TempDir();

        var (code, stdout, stderr) = player.Run("--headless", "--scene", scene, "--level", "1", "--autodrive", "--frames", "600", "--data-dir", data.Path);

        Assert.True(code == 1, $"exit {code}\n{stderr}\n{stdout}");
        Assert.Equal(line, stderr.TrimEnd('\n'));
    }
}
