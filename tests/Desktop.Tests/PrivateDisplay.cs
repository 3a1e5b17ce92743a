using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>An Xvfb of a test's own (the server picks a free display number), for a test that moves
/// the real pointer, which on a shared display would reach the other tests' windows. Ended when disposed.</summary>
internal sealed class PrivateDisplay : IDisposable
{
    private readonly Process server;

    public string Name { get; }

    private PrivateDisplay(Process server, string name) => (this.server, Name) = (server, name);

    public static PrivateDisplay Start()
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception e) { throw new InvalidOperationException("this test needs Xvfb: " + e.Message, e); }
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int number))
        {
            p.Kill();
            p.Dispose();
            throw new InvalidOperationException("Xvfb did not start");
        }
        return new PrivateDisplay(p, ":" + number.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Moves the pointer to (x, y) and presses and lets go of the left button in one go, so
    /// both reach the window between two of its frames.</summary>
    public void Click(int x, int y) =>
        Xdotool("mousemove", x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture), "mousedown", "1", "mouseup", "1");

    /// <summary>Runs xdotool on this display; what it printed, trimmed.</summary>
    public string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = Name;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "xdotool: " + p.StandardError.ReadToEnd());
        return output.Trim();
    }

    public void Dispose()
    {
        if (!server.HasExited) server.Kill();
        server.WaitForExit();
        server.Dispose();
    }
}
