/*
 * Runs the player as a separate headless process and checks the JSON scene dump it leaves behind.
 * The test prepares a scratch data folder, calls Run once for each scene and picks objects out of
 * the returned list by path, name and active flag. The three runs share that data folder, so the
 * files written before a run are what it starts from, and the order of writes and runs matters.
 */
using System.Numerics;
using System.Text.Json;

namespace Desktop.Tests;

/// <summary>What a scene dump shows of the settings screen, the level selection's medals and a ghost on its level.</summary>
public class ComfortDumpTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Each call dumps to a fresh GUID name, so no run can read another's dump. The elements are
    /// cloned because doc is disposed on return, and a JsonElement can't be read after its document
    /// is gone.
    /// </summary>
    private List<JsonElement> Run(string data, params string[] args)
    {
        var dump = dir.File(Guid.NewGuid().ToString("N") + ".json");
        var (code, stdout, stderr) = PlayerProcess.Run(new Dictionary<string, string?>(), ["--headless", "--data-dir", data, "--dump", dump, .. args]);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        return doc.RootElement.GetProperty("objects").EnumerateArray().Select(o => o.Clone()).ToList();
    }

    private static bool Active(JsonElement o) => o.GetProperty("active").GetBoolean();

    [Fact]
    public void Dump_ShowsTheSettingsRows_EachMedalOnTheLevelSelection_AndTheGhostWhileItPlays()
    {
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        var script = dir.Write("settings.txt", "0.5 button SettingsButton\n");
        var menu = Run(data, "--scene", "MainMenu", "--frames", "60", "--script", script);
        var texts = menu.Where(o => Active(o) && o.GetProperty("path").GetString()!.StartsWith("Settings/SettingsPanel/", StringComparison.Ordinal)
                                    && o.TryGetProperty("text", out _))
            .Select(o => o.GetProperty("text").GetString()).ToList();
        Assert.Contains("Master volume", texts);
        Assert.Contains("<  km/h  >", texts);
        Assert.Contains("Keys and gamepad...", texts);

        // Gold, silver and bronze on the first three levels; none on the fourth, never finished.
        File.WriteAllText(Path.Combine(data, "settings.json"),
            "{\"level\": 4, \"best.level1\": 20000, \"best.level2\": 50000, \"best.level3\": 90000}");
        var select = Run(data, "--scene", "LevelSelect", "--frames", "10");
        // The names are sorted and compared as a whole list, so the dump's order doesn't matter,
        // and a fourth or doubled medal fails as surely as a missing one.
        var medals = select.Where(o => Active(o) && o.GetProperty("name").GetString()!.Contains("Medal", StringComparison.Ordinal))
            .Select(o => o.GetProperty("name").GetString()).Order().ToList();
        Assert.Equal(["BronzeMedal", "GoldMedal", "SilverMedal"], medals);

        // 600 poses against a run of 60 frames, so the recording is still playing when the dump is
        // taken.
        var poses = Enumerable.Range(0, 600).ToArray();
        var run = new GhostRun(2, 1f / 60, 30000, poses.Select(i => new Vector3(i * 0.1f, 0, 0)).ToArray(),
            poses.Select(_ => Quaternion.Identity).ToArray(), poses.Length);
        File.WriteAllBytes(Path.Combine(data, Ghosts.FileName(2)), run.Encode());
        var level = Run(data, "--scene", "Gameplay", "--level", "2", "--frames", "60");
        Assert.Single(level, o => Active(o) && o.GetProperty("name").GetString() == Ghosts.GhostName);
    }
}
