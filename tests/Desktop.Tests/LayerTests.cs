using System.Reflection;
using System.Xml.Linq;
using Engine;
using Vehicles;

namespace Desktop.Tests;

/// <summary>
/// The floors: the engine at the bottom, the vehicles on it, the game on those, and the player
/// (window, drawing, sound, input) on top. Nothing references a floor above its own, and only the
/// player references the window library. Checked twice: in the built assemblies (what the code
/// uses) and in the project files (what a project may use, even before any code does).
/// </summary>
public class LayerTests
{
    private const string WindowLibrary = "Raylib-cs";

    /// <summary>The floor of each product assembly and project, from the bottom.</summary>
    private static readonly Dictionary<string, int> Floor = new()
    {
        ["Engine"] = 0,
        ["Vehicles"] = 1,
        ["Game"] = 2,
        ["Desktop"] = 3,
    };

    /// <summary>Each non-product project and the highest floor it may stand on; a test project
    /// stands on the floor it tests, the fixtures on the vehicles.</summary>
    private static readonly Dictionary<string, int> Ceiling = new()
    {
        ["Engine.Tests"] = 0,
        ["Fixtures"] = 1,
        ["Vehicles.Tests"] = 1,
        ["Game.Tests"] = 2,
        ["Game.World.Tests"] = 2,
        ["Desktop.Tests"] = 3,
    };

    [Fact]
    public void BuiltAssemblies_ReferenceOnlyFloorsBelow_AndOnlyThePlayerUsesTheWindowLibrary()
    {
        var product = new[] { typeof(GameEngine).Assembly, typeof(VehicleController).Assembly, typeof(GameSetup).Assembly, typeof(GameRunner).Assembly };
        var faults = new List<string>();
        // The player's assembly carries the program's name, its project the floor's.
        foreach (var assembly in product)
            faults.AddRange(Faults(assembly == typeof(GameRunner).Assembly ? "Desktop" : assembly.GetName().Name!, assembly.GetReferencedAssemblies().Select(r => r.Name!)));
        Assert.Empty(faults);
    }

    [Fact]
    public void ProjectFiles_ReferenceOnlyFloorsBelow_AndOnlyThePlayerUsesTheWindowLibrary()
    {
        var faults = new List<string>();
        var projects = Directory.EnumerateFiles(RepoPaths.Root, "*.csproj", SearchOption.AllDirectories)
            .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)).ToList();
        Assert.Contains(projects, p => Path.GetFileNameWithoutExtension(p) == "Game");
        foreach (var file in projects)
        {
            var doc = XDocument.Load(file);
            var refs = doc.Descendants("ProjectReference").Select(r => Path.GetFileNameWithoutExtension(r.Attribute("Include")!.Value))
                .Concat(doc.Descendants("PackageReference").Select(r => r.Attribute("Include")!.Value));
            // The art tool draws pictures offline with the window library; tools ship nothing.
            var top = Path.GetRelativePath(RepoPaths.Root, file).Split(Path.DirectorySeparatorChar)[0];
            if (top == "tools") refs = refs.Where(r => r != WindowLibrary);
            faults.AddRange(Faults(Path.GetFileNameWithoutExtension(file), refs));
        }
        Assert.Empty(faults);
    }

    /// <summary>The rules, for one assembly or project and what it references. Benches and tools
    /// may stand on any floor; nothing else but the player may use the window library.</summary>
    private static IEnumerable<string> Faults(string name, IEnumerable<string> references)
    {
        int? highest = Floor.TryGetValue(name, out var own) ? own - 1 : Ceiling.TryGetValue(name, out var c) ? c : null;
        foreach (var r in references)
        {
            if (r == WindowLibrary && name != "Desktop")
                yield return $"{name} references {WindowLibrary}; only Desktop may";
            if (highest is int max && Floor.TryGetValue(r, out var floor) && floor > max)
                yield return $"{name} references {r}, a floor above its own: an arrow up";
        }
    }
}
