/*
 * Gives a test its own folder under the temp path and a GameEngine whose resource root is that
 * folder, so the scene and template files a test writes are the ones the engine loads. The
 * constructor makes the folder before it points the engine there, then registers the fixture
 * components. Tests then write files, register scenes and look up the loaded objects, and
 * disposing deletes the folder.
 */
namespace Engine.Tests.Scenes;

/// <summary>A throwaway content folder with an engine pointed at it and the fixture components registered.</summary>
internal sealed class TestContent : IDisposable
{
    public TestContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "scenefiles-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Engine = new GameEngine { RethrowComponentExceptions = true };
        Engine.Resources.Root = Root;
        Register(typeof(SceneFixtures));
    }

    private void Register(Type outer)
    {
        // GetNestedTypes returns public nested types only, so a private fixture component is not
        // registered. The recursion also reaches components nested inside other fixtures.
        foreach (var t in outer.GetNestedTypes())
        {
            if (typeof(Component).IsAssignableFrom(t)) Engine.ComponentTypes.Register(t);
            Register(t);
        }
    }

    public string Root { get; }
    public GameEngine Engine { get; }

    /// <summary>Writes a file; single quotes become double quotes so fixtures stay short.</summary>
    public void Write(string relative, string text, bool quotes = true)
    {
        var full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, quotes ? text.Replace('\'', '"') : text);
    }

    public int Scene(string name, string json, bool quotes = true)
    {
        Write($"scenes/{name}.json", json, quotes);
        return Engine.Scenes.Register(new SceneFile($"scenes/{name}.json"));
    }

    public void Template(string name, string json) => Write($"{Templates.FileOf(name)}", json);

    public GameObject Obj(string pathOrName) =>
        Engine.FindIncludingInactive(pathOrName) ?? FindPath(pathOrName) ?? throw new Xunit.Sdk.XunitException($"no object '{pathOrName}'");

    private GameObject? FindPath(string path)
    {
        // Splits at the first slash only: "A/B/C" gives root "A" and child path "B/C". A name
        // without a slash gives one part, so it matches nothing here.
        var parts = path.Split('/', 2);
        foreach (var r in Engine.AllRoots())
            if (r.Name == parts[0] && parts.Length == 2 && r.Transform.Find(parts[1]) is { } t) return t.GameObject;
        return null;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
