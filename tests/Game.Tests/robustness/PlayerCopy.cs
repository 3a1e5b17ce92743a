using System.Diagnostics;

namespace Game.Tests;

/// <summary>
/// The built player in a folder of its own whose content folder is another one (a
/// <see cref="ContentCopy"/>): the player reads its content beside its program, and the runtime
/// follows symbolic links to the program, so the program files are hard links (copies where links
/// cannot be made) and only the content folder is a link.
/// </summary>
public sealed class PlayerCopy : IDisposable
{
    public const string PlayerDll = "truckgame.dll";

    public PlayerCopy(string contentRoot)
    {
        Folder = Path.Combine(Path.GetTempPath(), "player-copy-" + Guid.NewGuid().ToString("N"));
        var from = AppContext.BaseDirectory;
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            if (relative.StartsWith("content" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            var target = Path.Combine(Folder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            if (!HardLink(file, target)) File.Copy(file, target);
        }
        Directory.CreateSymbolicLink(Path.Combine(Folder, "content"), contentRoot);
    }

    public string Folder { get; }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int link(string oldpath, string newpath);

    private static bool HardLink(string from, string to)
    {
        if (OperatingSystem.IsWindows()) return false;
        try { return link(from, to) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>Runs the player with <paramref name="args"/>; null when it is still running after
    /// <paramref name="limit"/> (it is then ended).</summary>
    public (int code, string stdout, string stderr)? Run(TimeSpan limit, params string[] args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(Folder, PlayerDll));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return null;
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
