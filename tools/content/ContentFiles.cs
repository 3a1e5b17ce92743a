namespace ContentTools;

/// <summary>
/// The files the tools edit, held in memory while they run, so one tool reads what the one before
/// it made and a file is written once, at the end, only when it differs from the disk. Each file
/// remembers which tools changed it.
/// </summary>
public sealed class ContentFiles(string root)
{
    private readonly Dictionary<string, string?> onDisk = [];
    private readonly Dictionary<string, string> current = [];
    private readonly Dictionary<string, List<string>> changedBy = [];

    public string Root { get; } = root;

    /// <summary>The checkout's root: the folder holding TruckGame.slnx, above the current folder or this program.</summary>
    public static string FindRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "TruckGame.slnx"))) return dir.FullName;
        throw new ContentException("no TruckGame.slnx above the current folder; run this inside the checkout");
    }

    private string PathOf(string file) => Path.Combine(Root, file);

    private string? Disk(string file)
    {
        if (!onDisk.TryGetValue(file, out var text))
        {
            try
            {
                text = File.Exists(PathOf(file)) ? File.ReadAllText(PathOf(file)) : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ContentException($"{file}: cannot be read ({e.Message})");
            }
            onDisk[file] = text;
        }
        return text;
    }

    public bool Exists(string file) => current.ContainsKey(file) || Disk(file) != null;

    /// <summary>The file's text as the tools have left it so far.</summary>
    public string this[string file] => current.TryGetValue(file, out var t) ? t : Disk(file) ?? throw new ContentException($"{file}: not found");

    public void Set(string file, string text, string tool)
    {
        if (Exists(file) && this[file] == text) return;
        current[file] = text;
        if (!changedBy.TryGetValue(file, out var by)) changedBy[file] = by = [];
        if (!by.Contains(tool)) by.Add(tool);
    }

    /// <summary>Writes every file that now differs from the disk, through a temporary file so an
    /// interrupted run never leaves half a scene; returns them with the tools that changed them.</summary>
    public List<(string File, IReadOnlyList<string> By)> WriteChanged()
    {
        var written = new List<(string, IReadOnlyList<string>)>();
        foreach (var (file, text) in current.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            if (text == Disk(file)) continue;
            var path = PathOf(file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path + ".tmp", text);
            File.Move(path + ".tmp", path, overwrite: true);
            onDisk[file] = text;
            written.Add((file, changedBy[file]));
        }
        return written;
    }
}
