using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>Runs the built player as a child process: the way to test a window, since a failed
/// window init takes its whole process down.</summary>
internal static class PlayerProcess
{
    /// <summary>The player's assembly, built beside the tests.</summary>
    public const string PlayerDll = "truckgame.dll";

    public static (int code, string stdout, string stderr) Run(IDictionary<string, string?> env, params string[] args) =>
        RunProgram(PlayerDll, env, args);

    /// <summary>Runs another program built beside the tests (the frame-time harness).</summary>
    public static (int code, string stdout, string stderr) RunProgram(string dll, IDictionary<string, string?> env, params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env)
        {
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the player did not finish in 60 s: {string.Join(' ', args)}");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
