using System.Numerics;
using System.Text.Json;

namespace Desktop.Tests.Playthrough;

/// <summary>
/// The eight courses played through by the program itself, and every way to lose played by a
/// script, each run in a headless player process of its own, all side by side.
/// </summary>
public class LevelPlaythroughTests
{
    /// <summary>The countdown of each level in seconds (0: none), as the gameplay scene's level records set it.</summary>
    private static readonly Lazy<int[]> LevelTimes = new(() =>
    {
        using var scene = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoPaths.Content, "scenes", "Gameplay.json")));
        var records = FindLevelRecords(scene.RootElement) ?? throw new InvalidDataException("no LevelManager with level records in Gameplay.json");
        return records.EnumerateArray().Select(r => r.GetProperty("isTimeBased").GetBoolean() ? (int)r.GetProperty("LevelTime").GetDouble() : 0).ToArray();
    });

    private static JsonElement? FindLevelRecords(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            if (e.TryGetProperty("type", out var t) && t.ValueEquals("LevelManager")) return e.GetProperty("fields").GetProperty("Levels");
            foreach (var p in e.EnumerateObject())
                if (FindLevelRecords(p.Value) is { } found) return found;
        }
        else if (e.ValueKind == JsonValueKind.Array)
            foreach (var x in e.EnumerateArray())
                if (FindLevelRecords(x) is { } found) return found;
        return null;
    }

    private static readonly string[] Vehicles = ["suv", "towTruck", "towTruck", "flatbed", "passied", "flatbed", "suv", "towTruck"];

    /// <summary>A person at the keyboard has this share of a countdown left at least; an untimed level takes this long at most.</summary>
    private const double KeysShareLeft = 0.2, UntimedLimit = 180;

    /// <summary>Each countdown gives the keyboard driver's time this many times over: a fifth to a third to spare.</summary>
    private const double CountdownLow = 1.25, CountdownHigh = 1.6;

    [Fact]
    public async Task EveryLevel_Autodrive_ReachesItsCompletionPanelInTime_LoadIntact()
    {
        var faults = await PlayEveryLevel(onKeys: false, (n, run, time, check) =>
        {
            if (time > 0) check(run.TimeLeft() > 0 && run.GameTime < time, $"time ran out ({run.TimeLeft()} s left after {run.GameTime:F1} s)");
        });
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The judge of human play: the keyboard driver finishes every level with a fifth of its countdown
    /// to spare (an untimed one within three minutes), and each countdown is set from its time.</summary>
    [Fact]
    public async Task EveryLevel_KeyboardDriver_FinishesWithAFifthOfTheCountdownLeft_AndTheCountdownFitsItsTime()
    {
        var faults = await PlayEveryLevel(onKeys: true, (n, run, time, check) =>
        {
            double? took = run.FinishTime();
            check(took != null, "no finishing time logged");
            if (took is not { } t) return;
            if (time == 0) { check(t <= UntimedLimit, $"took {t:F1} s, over {UntimedLimit} s"); return; }
            check(time - t >= KeysShareLeft * time, $"{time - t:F1} s of {time} s left, under {KeysShareLeft:P0}");
            check(time >= CountdownLow * t && time <= CountdownHigh * t,
                  $"the countdown of {time} s is {time / t:F2} times the keyboard driver's {t:F1} s, not {CountdownLow}-{CountdownHigh}");
        });
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Plays the eight levels side by side with the chosen driver; checks the completion, the finish
    /// position, the load and the tow, the tutorial, then <paramref name="timing"/>. Returns the faults.</summary>
    private static async Task<List<string>> PlayEveryLevel(bool onKeys, Action<int, PlayerRun, int, Action<bool, string>> timing)
    {
        using var dir = new TempDir();
        var times = LevelTimes.Value;
        var runs = await Task.WhenAll(Enumerable.Range(1, 8).Select(n =>
            PlayerRun.PlayAsync(dir.Path, n, times[n - 1] > 0 ? times[n - 1] + 5 : UntimedLimit + 5, onKeys: onKeys)));
        var faults = new List<string>();
        for (int n = 1; n <= 8; n++)
        {
            var run = runs[n - 1];
            int level = n;
            void Check(bool ok, string what) { if (!ok) faults.Add($"level {level}{(onKeys ? " on the keys" : "")}: {what}"); }
            Check(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
            if (run.ExitCode != 0) continue;
            Check(run.Active(n == 8 ? "Canvas/FinalComplete" : "Canvas/LevelComplete"), "no completion panel");
            Check(!run.Active("Canvas/LevelFailed"), "the failed panel is up");
            var vehicle = run.Find($"SpawnPoint{n}/{Vehicles[n - 1]}(Clone)");
            var finish = run.Position($"Levels/Level{n}/Finish");
            Check(Vector3.Distance(run.Position(vehicle), finish) < 15, $"the vehicle stopped at {run.Position(vehicle)}, away from the finish at {finish}");
            timing(n, run, times[n - 1], Check);
            foreach (var load in n switch { 3 or 8 => ["TowedCar"], 4 => ["Cargo/Crate1", "Cargo/Crate2"], 6 => ["Load"], _ => Array.Empty<string>() })
            {
                var path = load.StartsWith("Cargo", StringComparison.Ordinal) ? $"Levels/Level{n}/{load}" : vehicle + "/" + load;
                float apart = Vector3.Distance(run.Position(path), run.Position(vehicle));
                Check(apart < (load == "TowedCar" ? 7.5f : 4f), $"{load} is {apart:F1} m from the vehicle");
            }
            if (n == 2) Check(!run.Output.Contains("\nfailed"), "the rival reached the finish first");
            if (n == 1)
            {
                // Level 1 completes only with its tutorial done: every message dismissed by its own control.
                int messages = run.Paths.Count(p => p.StartsWith("Levels/Level1/Tutorial/MsgPanel/Message", StringComparison.Ordinal) && p.Count(c => c == '/') == 4);
                Check(messages > 0 && Enumerable.Range(1, messages).All(k => run.Output.Contains($"pressing 'DismissButton' of tutorial message {k}\n")), "not every tutorial message was dismissed");
                Check(!run.Active("Levels/Level1/Tutorial/MsgPanel"), "a tutorial message is still up");
            }
        }
        return faults;
    }

    private const string Dismiss = "0.5 button OkButton\n";

    [Fact]
    public async Task EveryWayToLose_ScriptedRun_EndsOnTheFailedPanel()
    {
        using var dir = new TempDir();
        var cases = new (string way, int level, double seconds, string script, Func<PlayerRun, string?> cause)[]
        {
            // From the farm, a turn to the right takes the tow truck into the lake.
            ("water", 3, 20, Dismiss + "1.0 hold W 10\n2.0 hold D 1.0\n", r =>
            {
                var p = r.Position(r.Find("SpawnPoint3/towTruck(Clone)"));
                return MathF.Abs(p.X - 100) < 55 && MathF.Abs(p.Z + 110) < 35 && p.Y < -1 ? null : $"the truck is at {p}, not in the lake";
            }),
            // Flat out from the quarry, bearing right off the road and up the mountains round the edge.
            ("cliff", 1, 20, Dismiss + "1.0 hold W 14\n2.0 hold D 1.0\n", r =>
            {
                var p = r.Position(r.Find("SpawnPoint1/suv(Clone)"));
                return p.Z > 185 ? null : $"the car is at {p}, not at the rim";
            }),
            // Flat out, then a hard stop with the wheel turned: the crates slide off the open side of the flatbed.
            ("load on the ground", 4, 20, Dismiss + "1.0 hold W 7\n8.0 hold S 3\n8.0 hold A 3\n", r =>
            {
                var truck = r.Position(r.Find("SpawnPoint4/flatbed(Clone)"));
                var crates = new[] { "Crate1", "Crate2" }.Select(c => r.Position($"Levels/Level4/Cargo/{c}")).ToArray();
                return crates.Any(c => Vector3.Distance(c, truck) > 2.5f && c.Y < truck.Y + 1.4f) ? null : "both crates are still on the bed";
            }),
            // Flat out off the road where it bends: the crash snaps the tow hitch.
            ("joint break", 8, 35, Dismiss + "1.0 hold W 30\n", r => r.Output.Contains(": the hitch broke (", StringComparison.Ordinal) ? null : "the hitch did not break"),
            // Waiting at the start: the rival tow truck reaches the finish first.
            ("rival first", 2, 80, Dismiss, r => r.Output.Contains("RivalTruck\nfailed") ? null : "no \"failed\" line after the rival's name"),
            // Waiting at the start of the time trial until the countdown runs out.
            ("time out", 7, 70, Dismiss, r => r.Text("Canvas/HUD/Timer/Timer_txt") == "00:00" ? null : $"the timer shows {r.Text("Canvas/HUD/Timer/Timer_txt")}"),
        };
        var runs = await Task.WhenAll(cases.Select(c => PlayerRun.PlayAsync(dir.Path, c.level, c.seconds, c.script)));
        var faults = new List<string>();
        for (int i = 0; i < cases.Length; i++)
        {
            var (way, level, _, _, cause) = cases[i];
            var run = runs[i];
            if (run.ExitCode != 0) { faults.Add($"{way} (level {level}): exit code {run.ExitCode}: {run.Output}"); continue; }
            if (!run.Active("Canvas/LevelFailed")) faults.Add($"{way} (level {level}): no failed panel");
            if (run.Active("Canvas/LevelComplete") || run.Active("Canvas/FinalComplete")) faults.Add($"{way} (level {level}): a completion panel is up");
            if (cause(run) is string why) faults.Add($"{way} (level {level}): {why}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
