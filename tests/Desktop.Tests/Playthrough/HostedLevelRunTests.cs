/*
 * Plays single scenes headless and judges each run by its exit code, its written lines, its dump
 * and the settings left in a temporary data folder. Most runs go through GameRunner.Run inside the
 * test process, with string writers standing in for the console. ProbeSetup hooks a system into
 * the engine for such a run: it moves the finish and stores times on the setup object, which the
 * test reads after the run has returned. The kill test starts the player as a child process
 * instead, because it must end the player without ending itself.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Desktop;
using Desktop.Host;
using Engine;

namespace Desktop.Tests.Playthrough;

/// <summary>Headless runs of a level through the simulated host: the progress saved on disk, the host's answers.</summary>
public class HostedLevelRunTests
{
    /// <summary>The player's setup, noting the real time at which the completion panel first shows.</summary>
    private sealed class ProbeSetup : HostedGameSetup
    {
        /// <summary>
        /// Unscaled engine time in seconds, null until a frame ends with the panel active; the
        /// first value is kept.
        /// </summary>
        public double? PanelShownAt;
        public double? InterstitialAt;

        /// <summary>
        /// Writes its findings to the setup, since the test holds the setup but not the engine that
        /// GameRunner.Run works with.
        /// </summary>
        private sealed class Probe(GameEngine engine, ProbeSetup setup) : IEngineSystem
        {
            /// <summary>
            /// The host's interstitial count at the last look; only a rise above it counts as a new
            /// one.
            /// </summary>
            private int shown;
            private bool finishMoved;

            /// <summary>
            /// Waits frame by frame until both tagged objects exist, so it needs no knowledge of
            /// when the level is set up.
            /// </summary>
            public void FrameEnd()
            {
                // The finish brought onto the straight road ahead of the start, so a plain script drives to it.
                if (!finishMoved && engine.FindWithTag("MyCar") is { } car && engine.FindWithTag("Indicator") is { } finish)
                {
                    // Set at once so that the finish moves a single time; otherwise it would stay
                    // 60 units ahead of the car for ever.
                    finishMoved = true;
                    var fwd = car.Transform.Forward;
                    // The heading is flattened before it is normalized, so a sloping start does
                    // not shorten the way: a forward of (0, -0.6, 0.8) becomes (0, 0, 1) and the
                    // finish lands a full 60 units off.
                    var p = car.Transform.Position + Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z)) * 60f;
                    finish.Transform.Position = p with { Y = engine.FindObjectOfType<MountainWorld>()!.Height(p.X, p.Z) + 2.5f };
                }
                // The search has to include inactive objects, and being found is not enough: the
                // panel counts as shown only when it and its parents are active.
                if (setup.PanelShownAt is null && engine.FindIncludingInactive("LevelComplete")?.ActiveInHierarchy == true)
                    setup.PanelShownAt = engine.Time.UnscaledTime;
                if (setup.Host is { } host && host.InterstitialsShown > shown)
                {
                    shown = host.InterstitialsShown;
                    setup.InterstitialAt ??= engine.Time.UnscaledTime;
                }
            }
        }

        public override void Register(GameEngine engine)
        {
            base.Register(engine);
            engine.AddSystem(new Probe(engine, this));
        }
    }

    /// <summary>
    /// Level 1 completes only with its tutorial done, so the script has to dismiss messages as well
    /// as drive. Its presses come 3.5 s apart, half a second more than the messages need, and the
    /// last at 22 s leaves 8 s of the 30 s run for the panel and the interstitial.
    /// </summary>
    [Fact]
    public void ScriptedRun_CompletesLevel_SavesItOnDisk_InterstitialOneRealSecondLater()
    {
        using var dir = new TempDir();
        var script = Path.Combine(dir.Path, "drive.txt");
        File.WriteAllText(script, """
            # dismiss the instruction with its own button, then drive straight to the finish (brought onto the road ahead),
            # dismissing the seven tutorial messages on the way (each shows 3 s after the last)
            0.5 button OkButton
            1.0 hold W 14
            1.0 button DismissButton
            4.5 button DismissButton
            8.0 button DismissButton
            11.5 button DismissButton
            15.0 button DismissButton
            18.5 button DismissButton
            22.0 button DismissButton
            """);
        var dump = Path.Combine(dir.Path, "out.json");
        var setup = new ProbeSetup();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = GameRunner.Run(["--headless", "--scene", "3", "--level", "1", "--script", script, "--seconds", "30",
            "--data-dir", dir.Path, "--dump", dump], setup, stdout, stderr);
        Assert.True(code == 0, stderr.ToString());

        var objects = JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("objects").EnumerateArray().ToList();
        // Takes the first object of that name and throws when there is none, so a renamed panel
        // fails the test even where false is expected.
        bool Active(string name) => objects.First(o => o.GetProperty("name").GetString() == name).GetProperty("active").GetBoolean();
        Assert.True(Active("LevelComplete"));
        Assert.False(Active("LevelFailed"));
        // Reads the store afresh from the folder: completing level 1 must have saved 2, the next
        // level.
        Assert.Equal(2, SettingsStore.Open(dir.Path).GetInt("level"));
        Assert.NotNull(setup.PanelShownAt);
        // Both times are taken at frame ends, so the gap may run over by up to two sixtieths of a
        // second: a panel at 20.0 allows an interstitial up to about 21.033. The 1e-6 below
        // absorbs rounding.
        Assert.InRange(setup.InterstitialAt!.Value - setup.PanelShownAt!.Value, 1.0 - 1e-6, 1.0 + 2.0 / 60);
        Assert.DoesNotContain("Autodrive:", stdout.ToString());   // the script drove, not the program
    }

    [Fact]
    public void LevelWithoutRecord_IsAOneLineErrorWithExitCode2()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = GameRunner.Run(["--headless", "--scene", "3", "--level", "9", "--frames", "1"], new HostedGameSetup(), stdout, stderr);
        Assert.Equal(2, code);
        Assert.Equal("error: --level: expected a level number from 1 to 8, got 9", stderr.ToString().Trim());
    }

    /// <summary>
    /// The settings file's first appearance is the signal to kill, so the save must already be
    /// whole on disk by then, with no later flush or shutdown to complete it.
    /// </summary>
    [Fact]
    public void SavedProgress_SurvivesKill9RightAfterTheUnlock()
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, SettingsStore.FileName);
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, PlayerProcess.PlayerDll));
        // Runs far longer than the test waits: it only ends by the kill.
        foreach (var a in new[] { "--headless", "--scene", "3", "--level", "1", "--autodrive", "--seconds", "100000", "--data-dir", dir.Path })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // The empty handlers keep both pipes drained; a full pipe would block the player before it
        // reached the unlock.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            var watch = Stopwatch.StartNew();
            // Polls every millisecond to strike as soon as possible after the save. An early exit
            // or 60 s without a file fails the test instead of looping on.
            while (!File.Exists(file))
            {
                Assert.False(p.HasExited, "the player ended before it saved anything");
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), "no unlock within 60 s");
                Thread.Sleep(1);
            }
            p.Kill();   // SIGKILL: no shutdown code runs
            p.WaitForExit();
        }
        finally
        {
            // A failed assertion above would otherwise leave the player running for its 100000 s.
            if (!p.HasExited) p.Kill();
        }
        // Zero would mean that the player ended by itself and the kill proved nothing.
        Assert.NotEqual(0, p.ExitCode);
        Assert.False(File.Exists(file + ".tmp"));
        Assert.Equal(2, SettingsStore.Open(dir.Path).GetInt("level"));
    }

    [Theory]
    [InlineData(false, "video 1: complete", "Reward for success")]
    [InlineData(true, "video 1: failed", "No advertising for the time being")]
    public void ScriptedRun_AsksForARewardedVideoThroughTheTestPanel_AndHearsItsResultWithItsToast(bool noVideo, string result, string toast)
    {
        using var dir = new TempDir();
        var script = Path.Combine(dir.Path, "video.txt");
        File.WriteAllText(script, "0.5 button VideoTestButton\n");
        var args = new List<string> { "--headless", "--scene", "0", "--ad-test-panels", "--script", script, "--seconds", "7", "--data-dir", dir.Path };
        if (noVideo) args.Add("--no-video");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = GameRunner.Run(args, new HostedGameSetup(), stdout, stderr);
        Assert.True(code == 0, stderr.ToString());
        var lines = stdout.ToString().Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        // Lines are matched by their ends, so text before the message does not matter. FindIndex
        // gives -1 for a missing line, and the chained comparison below then fails: 4, 9, 10
        // passes, 4, -1, 10 does not.
        int asked = lines.FindIndex(l => l.EndsWith("==showVideo==", StringComparison.Ordinal));
        int heard = lines.FindIndex(l => l.EndsWith("ADTest: " + result, StringComparison.Ordinal));
        int toasted = lines.FindIndex(l => l.EndsWith("Host: toast " + toast, StringComparison.Ordinal));
        Assert.True(asked >= 0 && heard > asked && toasted > heard, stdout.ToString());
        // Works both ways: without a video no line may say it is showing, and with one at least
        // one line must.
        Assert.Equal(noVideo, lines.All(l => !l.Contains("ADTest: video 1: showing", StringComparison.Ordinal)));
    }
}
