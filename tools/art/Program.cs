namespace Art;

/// <summary>
/// The game's picture maker: every picture set is drawn in code (shapes with soft edges, no
/// source images) and written as PNG files under content/. Each set is one class with a
/// <c>Write(outDir)</c>; add a set by adding it to <see cref="Sets"/>. Run from anywhere in the
/// repository:
///     dotnet run --project tools/art -- [SET...] [--content DIR]
/// With no set named, every set is written. The output is the same on every run.
/// </summary>
public static class Program
{
    public static readonly Dictionary<string, Action<string>> Sets = new()
    {
        ["hud"] = HudArt.Write,
    };

    public static int Main(string[] args)
    {
        var names = new List<string>();
        string? content = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--content" && i + 1 < args.Length) content = args[++i];
            else if (Sets.ContainsKey(args[i])) names.Add(args[i]);
            else
            {
                Console.Error.WriteLine($"art: unknown set '{args[i]}' (sets: {string.Join(", ", Sets.Keys)}; option --content DIR)");
                return 2;
            }
        }
        content ??= FindContent();
        if (content is null)
        {
            Console.Error.WriteLine("art: no content/ folder above the current directory; pass --content DIR");
            return 2;
        }
        foreach (var name in names.Count > 0 ? names : [.. Sets.Keys])
        {
            Sets[name](content);
            Console.WriteLine($"art: wrote set '{name}' under {content}");
        }
        return 0;
    }

    private static string? FindContent()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(c) && File.Exists(Path.Combine(dir.FullName, "TruckGame.slnx"))) return c;
        }
        return null;
    }
}
