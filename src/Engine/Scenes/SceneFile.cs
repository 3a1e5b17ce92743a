using System.Text.Json;

namespace Engine;

/// <summary>
/// A scene read from a JSON file (docs/scene-files.md): {"name": ..., "objects": [...]}. The file is
/// read when the scene is built, so a fixed file takes effect at the next load. The build is
/// detached and reports its progress after parsing, after making each top-level object, and after
/// setting each top-level object's fields, so a background load spreads over that many frames.
/// </summary>
public sealed class SceneFile : ISceneSource
{
    private static readonly string[] TopKeys = ["name", "objects"];

    /// <param name="path">The file, relative to the content folder ("scenes/Menu.json") or absolute.</param>
    /// <param name="name">The scene's name; by default the file name without extension.</param>
    public SceneFile(string path, string? name = null)
    {
        FilePath = path.Replace('\\', '/');
        Name = name ?? Path.GetFileNameWithoutExtension(FilePath);
    }

    public string Name { get; }
    public string FilePath { get; }

    public IEnumerable<float> Build(SceneBuild build)
    {
        var engine = build.Engine;
        var full = Path.IsPathRooted(FilePath) ? FilePath : engine.Resources.FullPath(FilePath);
        var root = SceneJson.Parse(FilePath, full);
        var builder = new ObjectTreeBuilder(engine, FilePath);
        if (root.ValueKind != JsonValueKind.Object) throw builder.Expected("$", "a scene object {\"name\": ..., \"objects\": [...]}", root);
        SceneJson.CheckKeys(root, FilePath, "$", TopKeys, "a scene");
        if (root.TryGetProperty("name", out var n) && builder.String(n, "$.name") != Name)
            throw builder.Error("$.name", $"the file names its scene '{n.GetString()}'; expected '{Name}', the name the scene is registered under");
        if (!root.TryGetProperty("objects", out var objects)) throw builder.Error("$", "missing 'objects'; expected an array of the scene's root objects");
        if (objects.ValueKind != JsonValueKind.Array) throw builder.Expected("$.objects", "an array of objects", objects);

        int count = objects.GetArrayLength();
        float total = 1 + 2 * count, done = 1;
        yield return done / total;
        int i = 0;
        foreach (var o in objects.EnumerateArray())
        {
            builder.BuildRoot(o, $"$.objects[{i++}]");
            yield return ++done / total;
        }
        for (int g = 0; g < builder.GroupCount; g++)
        {
            builder.Bind(g);
            yield return ++done / total;
        }
        builder.CheckLoaded();
        build.Roots.AddRange(builder.Roots);
    }

    public override string ToString() => $"scene file {FilePath}";
}
