using System.Diagnostics;

namespace Desktop.Tests;

public class FocusLossTests
{
    private static string Xdotool(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "xdotool: " + p.StandardError.ReadToEnd());
        return output.Trim();
    }

    /// <summary>In a real window, a level that is running pauses, with its pause panel, when the
    /// X server's focus goes from the window to the screen's root. On a display of its own, so the
    /// focus taken touches no other test's window.</summary>
    [DisplayFact]
    public void ALevelInTheWindow_PausesWhenTheWindowLosesTheFocus()
    {
        using var dir = new TempDir();
        using var xvfb = PrivateDisplay.Start();
        // The level loads in the background for as long as the machine takes: OK goes once it is there.
        var script = dir.Write("ok.txt", "0 await OkButton\n");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["DISPLAY"] = xvfb.Name;
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, PlayerProcess.PlayerDll));
        foreach (var a in new[] { "--scene", "3", "--level", "2", "--seconds", "60", "--script", script, "--data-dir", dir.File("data") }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var log = new System.Text.StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        bool Logged(string line) { lock (log) return log.ToString().Contains(line, StringComparison.Ordinal); }
        bool Within(double seconds, Func<bool> what) => SpinWait.SpinUntil(what, TimeSpan.FromSeconds(seconds));
        try
        {
            Assert.True(Within(40, () => Logged("Mediation: screen Current Level2")), "the level did not start: " + log);
            var root = Xdotool(xvfb.Name, "search", "--maxdepth", "0", "--name", "");
            var window = Xdotool(xvfb.Name, "search", "--name", GameWindow.Title).Split('\n')[0];
            // Under the instruction (until the script's OK) a lost focus changes nothing: the focus
            // goes back and forth until the running level pauses.
            Assert.True(Within(30, () =>
            {
                Xdotool(xvfb.Name, "windowfocus", window);
                Xdotool(xvfb.Name, "windowfocus", root);
                return Within(0.5, () => Logged("Level paused: the window lost the focus"));
            }), "the level went on: " + log);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
    }
}
