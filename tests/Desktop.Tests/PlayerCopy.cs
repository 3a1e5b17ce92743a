namespace Desktop.Tests;

/// <summary>
/// The built player in a folder of its own whose content folder is another one (a
/// <see cref="Game.Tests.ContentCopy"/>): the player reads its content beside its program, and the runtime
/// follows symbolic links to the program, so the program files are hard links (copies where links
/// cannot be made) and only the content folder is a link.
/// </summary>
public sealed class PlayerCopy : IDisposable
{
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

    /// <summary>Runs this copy of the player (ended after 60 s, with a <see cref="TimeoutException"/>).</summary>
    public (int code, string stdout, string stderr) Run(params string[] args) =>
        PlayerProcess.RunProgram(Path.Combine(Folder, PlayerProcess.PlayerDll), new Dictionary<string, string?>(), args);

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
