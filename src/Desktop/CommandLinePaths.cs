using Engine;

namespace Desktop;

/// <summary>
/// The one check of every path the player hands the game, made before anything is opened: an input
/// is a regular file within its size limit, an output a regular file or a new name in an existing
/// folder that takes files, the data folder a folder or a new path. A FIFO (opening it blocks), a
/// device (endless, or swallowing) or a directory never passes, nor the settings file or the files
/// its store keeps beside it (the lock, temporary files, aside copies), whatever link or hard link
/// leads there: a dump or log written over them would lose the progress. A refused path is one line
/// naming the option; it never quotes the file.
/// </summary>
internal static class CommandLinePaths
{
    /// <summary>A screenshot to check is a picture of a window; anything this large is not one.</summary>
    public const long MaxPictureBytes = 64L << 20;

    private enum Use { Read, Write, Folder }

    /// <summary>The first problem among the paths of <paramref name="o"/>, or null.</summary>
    public static string? Problem(LaunchOptions o, string dataDir)
    {
        var settings = Path.Combine(dataDir, SettingsStore.FileName);
        return Check("--data-dir", o.DataDir, Use.Folder, 0, settings)
            ?? Check("--script", o.ScriptFile, Use.Read, InputScript.MaxFileBytes, settings)
            ?? Check("--check-screenshot", o.CheckScreenshotFile, Use.Read, MaxPictureBytes, settings)
            ?? Check("--log", o.LogFile, Use.Write, 0, settings)
            ?? Check("--dump", o.DumpFile, Use.Write, 0, settings)
            ?? Check("--screenshot", o.ScreenshotFile, Use.Write, 0, settings);
    }

    private static string? Check(string option, string? path, Use use, long maxBytes, string settings)
    {
        if (path is null) return null;
        var expects = CommandLine.Options.First(x => x.Name == option).Expects;
        var kind = FileKind.Of(path, out var length);
        if (use == Use.Folder)
            return kind is FileKindOf.Missing or FileKindOf.Directory ? null : $"{option}: '{path}' is {FileKind.Describe(kind)}; expected {expects}";
        if (IsTheStoresOwn(path, settings))
            return $"{option}: '{path}' is the settings file or one of the files kept beside it; expected another path";
        switch (kind)
        {
            case FileKindOf.Directory or FileKindOf.Other:
                return $"{option}: '{path}' is {FileKind.Describe(kind)}; expected {expects}";
            case FileKindOf.Missing when use == Use.Read:
                return $"{option}: no file '{path}'";
            case FileKindOf.Regular when use == Use.Read && length > maxBytes:
                return $"{option}: '{path}' is {length} bytes, more than the {Size(maxBytes)} it can be";
        }
        if (use == Use.Read) return null;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (FileKind.Of(dir) != FileKindOf.Directory) return $"{option}: no directory '{dir}' for '{path}'";
        // A folder that takes no new file would only show at the end of the run, with the run's work lost.
        var probe = Path.Combine(dir, $".{Path.GetFileName(path)}.probe-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write)) { }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{option}: cannot write beside '{path}': {e.Message}";
        }
    }

    /// <summary>Whether <paramref name="path"/> is the settings file (by any link) or a file its store
    /// keeps in the same folder, under the file's own name or its link target's.</summary>
    private static bool IsTheStoresOwn(string path, string settings)
    {
        if (FileKind.SameFile(path, settings)) return true;
        var real = FileKind.RealPath(path);
        foreach (var store in new[] { Path.GetFullPath(settings), FileKind.RealPath(settings) })
        {
            var folder = FileKind.RealPath(Path.GetDirectoryName(store)!);
            if (Path.GetDirectoryName(real) == folder && Path.GetFileName(real).StartsWith(Path.GetFileName(store), StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    private static string Size(long bytes) => bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MiB" : $"{bytes} bytes";
}
