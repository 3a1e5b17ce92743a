using System.Reflection;

namespace Art;

/// <summary>
/// Makes the game's pictures into the content folder. Every <see cref="IArtSet"/> in this project
/// is a set; with no arguments all of them are made, otherwise only the ones named.
///
///     dotnet run --project tools/art [-- SET...] [--list]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var sets = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IArtSet).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IArtSet)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Contains("--list"))
        {
            foreach (var s in sets) Console.WriteLine(s.Name);
            return 0;
        }
        var unknown = args.Where(a => sets.All(s => s.Name != a)).ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine($"art: no picture set named {string.Join(", ", unknown)} (sets: {string.Join(", ", sets.Select(s => s.Name))})");
            return 2;
        }
        var art = new ArtContext(ArtContext.FindContentRoot());
        foreach (var set in sets.Where(s => args.Length == 0 || args.Contains(s.Name)))
        {
            set.Make(art);
            Console.WriteLine($"{set.Name}: {art.TakeWritten()} picture(s)");
        }
        return 0;
    }
}
