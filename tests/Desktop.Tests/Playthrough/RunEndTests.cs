using System.Diagnostics;
using Engine;

namespace Desktop.Tests.Playthrough;

/// <summary>The end of a run keeps what the game left to the settings store's own schedule.</summary>
public class RunEndTests
{
    [Fact]
    public async Task CtrlC_EndsTheRunNormally_AndKeepsTheCounterWrittenOnTheMenu()
    {
        using var dir = new TempDir();
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        // A suite started in the background by a script inherits SIGINT ignored, and a child keeps
        // that across exec, so the player would never hear the signal: it starts with the default.
        var psi = new ProcessStartInfo(OperatingSystem.IsLinux() ? "env" : dotnet)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (OperatingSystem.IsLinux()) foreach (var a in new[] { "--default-signal=INT", dotnet }) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, PlayerProcess.PlayerDll));
        // Runs far longer than the test waits: it only ends by the signal.
        foreach (var a in new[] { "--headless", "--scene", "1", "--seconds", "100000", "--data-dir", dir.Path })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var started = new TaskCompletionSource();
        // The menu's first frame starts the bridge and the rating bookkeeping together.
        p.OutputDataReceived += (_, e) => { if (e.Data == "==showBanner==") started.TrySetResult(); };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            await started.Task.WaitAsync(TimeSpan.FromSeconds(60));
            using (var kill = Process.Start("kill", ["-INT", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync();
            await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        }
        finally
        {
            if (!p.HasExited) p.Kill();
        }
        Assert.Equal(0, p.ExitCode);
        Assert.Equal(1, SettingsStore.Open(dir.Path).GetInt("NO_OF_TIMES_PLAYED"));
    }
}
