namespace Desktop.Tests;

/// <summary>Where the repository and the built player's content folder are, seen from the test run.</summary>
internal static class RepoPaths
{
    public static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The repository root: the first folder above the test binaries holding the solution.</summary>
    public static string Root
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "TruckGame.slnx"))) return d.FullName;
            throw new DirectoryNotFoundException("no TruckGame.slnx above " + AppContext.BaseDirectory);
        }
    }
}
