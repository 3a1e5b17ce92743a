using System.Diagnostics;
using System.Text;

namespace Desktop.Tests;

/// <summary>The built player running in a window on the given display while a test acts on it from
/// outside, its standard output and error gathered as they come. Ended when disposed.</summary>
internal sealed class LivePlayer : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder log = new();

    public LivePlayer(string display, params string[] args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["DISPLAY"] = display;
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, PlayerProcess.PlayerDll));
        foreach (var a in args) psi.ArgumentList.Add(a);
        process = Process.Start(psi)!;
        process.OutputDataReceived += (_, e) => Gather(e.Data);
        process.ErrorDataReceived += (_, e) => Gather(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    private void Gather(string? line)
    {
        if (line != null) lock (log) log.AppendLine(line);
    }

    public int Id => process.Id;

    public bool Exited => process.HasExited;

    /// <summary>The exit code, once <see cref="WaitForExit"/> has answered true.</summary>
    public int ExitCode => process.ExitCode;

    /// <summary>Whether the player ends within <paramref name="seconds"/>, its output all gathered.</summary>
    public bool WaitForExit(double seconds)
    {
        if (!process.WaitForExit(TimeSpan.FromSeconds(seconds))) return false;
        process.WaitForExit();
        return true;
    }

    /// <summary>All the player has written so far.</summary>
    public string Log { get { lock (log) return log.ToString(); } }

    public bool Logged(string line) => Log.Contains(line, StringComparison.Ordinal);

    /// <summary>How many times the player has written <paramref name="what"/> so far.</summary>
    public int CountOf(string what)
    {
        string s = Log;
        int n = 0;
        for (int i = s.IndexOf(what, StringComparison.Ordinal); i >= 0; i = s.IndexOf(what, i + what.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>Whether <paramref name="what"/> comes true within <paramref name="seconds"/> of real time (the player runs apart).</summary>
    public static bool Within(double seconds, Func<bool> what) => SpinWait.SpinUntil(what, TimeSpan.FromSeconds(seconds));

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        process.Dispose();
    }
}
