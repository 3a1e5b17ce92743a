namespace Art;

/// <summary>
/// Makes the game's pictures from the shipped font and generated shapes (and, for the views of the
/// mountain world, the game's own renderer), writing them under content/art. Each picture set is a
/// class of its own; this only picks the sets.
/// Usage: dotnet run --project tools/art -c Release -- [SET...]   (no set: all of them)
/// Needs an X display (Xvfb will do): the pictures are drawn with the GPU.
/// </summary>
public static class Program
{
    private static readonly Dictionary<string, Action<ArtContext>> Sets = new()
    {
        ["frontend"] = FrontEndArt.Make,
        ["worldviews"] = WorldViews.Make,
    };

    public static int Main(string[] args)
    {
        var unknown = args.Where(a => !Sets.ContainsKey(a)).ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine($"error: unknown picture set '{unknown[0]}'; the sets are: {string.Join(", ", Sets.Keys)}");
            return 2;
        }
        using var context = ArtContext.Open();
        foreach (var (name, make) in Sets)
        {
            if (args.Length > 0 && !args.Contains(name)) continue;
            Console.WriteLine($"art: {name}");
            make(context);
        }
        return 0;
    }
}
