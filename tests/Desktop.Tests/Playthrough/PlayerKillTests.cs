using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Tests;
using Xunit.Abstractions;

namespace Desktop.Tests.Playthrough;

/// <summary>
/// The player itself killed with SIGKILL at the moments it saves: while the front end changes
/// scenes (each change saves what the menu counted) and right at a level's completion save. Each
/// time the next start reads the progress back whole, never lower than before, and can save again.
/// </summary>
public sealed class PlayerKillTests(ITestOutputHelper output)
{
    private const string LevelKey = "level";

    [Fact]
    public void PlayerKilledDuringSceneChangesAndTheCompletionSave_ProgressReadsBackWholeAndNeverLower()
    {
        // tools/robustness.sh runs many more; the suite a few of each kind.
        int rounds = RobustnessCounts.Get("TRUCKGAME_PLAYER_KILLS", 6), halfWritten = 0, unlocked = 0;
        var rng = new Random(11);
        using var scripts = new TempDir();
        // Play and Back in turn: each visit of the menu counts a start, which the next scene change saves.
        var menuWalk = scripts.Write("menu.txt", string.Concat(Enumerable.Range(0, 40).Select(i =>
            FormattableString.Invariant($"{1 + i} button {(i % 2 == 0 ? "PlayButton" : "BackButton")}\n"))));
        for (int round = 0; round < rounds; round++)
        {
            using var data = new TempDir();
            bool frontEnd = round % 2 == 0;
            int level = rng.Next(1, 8);
            var before = SettingsStore.Open(data.Path);
            before.SetInt(LevelKey, level);
            Assert.True(before.Save());

            string[] args = frontEnd
                ? ["--headless", "--scene", "1", "--script", menuWalk, "--seconds", "600", "--data-dir", data.Path]
                : ["--headless", "--scene", "3", "--level", level.ToString(CultureInfo.InvariantCulture), "--autodrive", "--seconds", "600", "--data-dir", data.Path];
            // The line the game logs just before the save: a scene waking, or the level's result.
            string trigger = frontEnd ? "===awake==" : $"Level {level} finished in";
            int killAt = frontEnd ? rng.Next(2, 14) : 1;
            var lateBy = TimeSpan.FromTicks(rng.Next(0, 200_000));   // up to 20 ms after the line
            RunAndKill(args, trigger, killAt, lateBy);

            if (Directory.GetFiles(data.Path, SettingsStore.FileName + ".tmp*").Length > 0) halfWritten++;
            var log = new Log();
            var after = SettingsStore.Open(data.Path, log);
            string where = $"round {round} ({(frontEnd ? $"scene change {killAt}" : $"level {level} completion")}, {lateBy.TotalMilliseconds:0.##} ms late)";
            // Whole: nothing to complain about, nothing moved aside.
            Assert.True(log.Lines.Count == 0, $"{where}: {string.Join(" | ", log.Lines)}");
            Assert.Empty(Directory.GetFiles(data.Path, SettingsStore.FileName + ".corrupt-*"));
            int now = after.GetInt(LevelKey);
            Assert.InRange(now, level, frontEnd ? level : level + 1);
            if (now > level)
            {
                unlocked++;
                Assert.True(after.GetInt($"best.level{level}") > 0, $"{where}: level {now} unlocked without the best time of the same save");
            }
            // A kill while it held the folder's lock must not stop the next game saving.
            after.SetInt("next", 1);
            Assert.True(after.Save(), $"{where}: the next save failed: {after.LastSaveError}");
        }
        output.WriteLine($"{rounds} player kills, {halfWritten} with a save half written, {unlocked} with the completion saved");
    }

    /// <summary>Starts the player and kills it <paramref name="lateBy"/> after it printed the
    /// <paramref name="count"/>th line starting with <paramref name="trigger"/>.</summary>
    private static void RunAndKill(string[] args, string trigger, int count, TimeSpan lateBy)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, PlayerProcess.PlayerDll));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = new Process { StartInfo = psi };
        using var killed = new ManualResetEventSlim();   // set once the kill is sent
        int seen = 0;
        var tail = new Queue<string>();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (tail)
            {
                tail.Enqueue(e.Data);
                if (tail.Count > 20) tail.Dequeue();
            }
            if (!e.Data.StartsWith(trigger, StringComparison.Ordinal) || ++seen != count) return;
            var wait = Stopwatch.StartNew();
            while (wait.Elapsed < lateBy) Thread.SpinWait(20);
            try { p.Kill(); }   // SIGKILL: no handler, no flush, no cleanup
            catch (InvalidOperationException) { }
            killed.Set();
        };
        p.ErrorDataReceived += (_, _) => { };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60))) p.Kill();
        p.WaitForExit();   // and its output read to the end
        lock (tail) Assert.True(killed.IsSet, $"the player did not reach '{trigger}' #{count} (exit {p.ExitCode}): {string.Join(" | ", tail)}");
    }
}
