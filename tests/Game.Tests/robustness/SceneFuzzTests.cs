using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Game.Tests;

public sealed class SceneFuzzTests(ITestOutputHelper output)
{
    private static int Count(string variable, int suite) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), out var n) && n > 0 ? n : suite;

    [Fact]
    public void BrokenScenesAndTemplates_EndInAClearErrorOrASoundScene_NeverErrorsACrashOrAHang()
    {
        // tools/robustness.sh runs the full count; the suite tries a handful.
        var fuzzer = new SceneFuzzer(seed: Count("TRUCKGAME_FUZZ_SEED", 10), frames: Count("TRUCKGAME_FUZZ_FRAMES", 30), TimeSpan.FromSeconds(Count("TRUCKGAME_FUZZ_CASE_SECONDS", 60)));
        fuzzer.Run(Count("TRUCKGAME_FUZZ_CASES", 12));
        output.WriteLine(fuzzer.Summary());
        foreach (var c in fuzzer.Cases) output.WriteLine($"{c.Number} {c.File} {c.Mutation}: {c.Outcome}{(c.InPlayer ? " (player)" : "")} {c.Detail}");
        var bad = fuzzer.Failures.ToList();
        Assert.True(bad.Count == 0, fuzzer.Summary() + "\n" + string.Join("\n", bad.Select(c => $"{c.File} {c.Mutation}: {c.Outcome} {c.Detail}")));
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

        var result = player.Run(TimeSpan.FromSeconds(60), "--headless", "--scene", scene, "--level", "1", "--autodrive", "--frames", "600", "--data-dir", data.Path);

        var (code, stdout, stderr) = Assert.NotNull(result);
        Assert.True(code == 1, $"exit {code}\n{stderr}\n{stdout}");
        Assert.Equal(line, stderr.TrimEnd('\n'));
    }
}
