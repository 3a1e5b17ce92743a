using System.Numerics;

namespace Engine;

/// <summary>
/// Object templates from content/templates/NAME.json. Each file is built once into a detached
/// object tree (it never runs: no Awake, no Update) and kept; copies are made with the engine's
/// <see cref="GameEngine.Instantiate(GameObject, Transform?)"/>, so a copy keeps the template's local
/// placement under its parent and its internal references point into the copy.
/// </summary>
public sealed class Templates
{
    public const string Folder = "templates";

    private readonly GameEngine engine;
    private readonly Dictionary<string, GameObject> cache = new(StringComparer.Ordinal);
    private readonly List<string> loading = new();

    internal Templates(GameEngine engine) => this.engine = engine;

    /// <summary>The file of a template, relative to the content folder.</summary>
    public static string FileOf(string name) => $"{Folder}/{name}.json";

    /// <summary>A name that stays inside the templates folder: no "..", no rooted path, no backslash.</summary>
    public static bool IsValidName(string name) =>
        name.Length > 0 && !name.Contains('\\') && !name.StartsWith('/') && !Path.IsPathRooted(name)
        && !name.Split('/').Any(p => p is "" or "." or "..");

    public bool Exists(string name) => IsValidName(name) && File.Exists(FullPath(name));

    /// <summary>The template's detached root, built on first use. Throws <see cref="SceneLoadException"/>
    /// when the file is missing or broken.</summary>
    public GameObject Get(string name)
    {
        if (!IsValidName(name))
            throw new SceneLoadException($"'{name}' is not a template name; expected a file name under {Folder}/ without extension or '..'");
        var full = FullPath(name);
        if (cache.TryGetValue(full, out var root)) return root;
        var file = FileOf(name);
        if (loading.Contains(name))
            throw new SceneLoadException($"{file}: template '{name}' contains itself ({string.Join(" -> ", loading)} -> {name}); expected no cycle of templates");
        loading.Add(name);
        try
        {
            var json = SceneJson.Parse(file, full);
            var builder = new ObjectTreeBuilder(engine, file);
            root = builder.BuildRoot(json, "$", defaultName: name[(name.LastIndexOf('/') + 1)..]);
            builder.Bind(0);
            builder.CheckLoaded();
            cache[full] = root;
            return root;
        }
        finally { loading.Remove(name); }
    }

    /// <summary>A copy of the template in the current scene under <paramref name="parent"/>, at the template's local placement.</summary>
    public GameObject Instantiate(string name, Transform? parent = null) => engine.Instantiate(Get(name), parent);

    /// <summary>A copy of the template at a world position and rotation.</summary>
    public GameObject Instantiate(string name, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        engine.Instantiate(Get(name), position, rotation, parent);

    /// <summary>Forgets the built templates (a changed content folder, an engine reset).</summary>
    public void Clear() => cache.Clear();

    internal bool IsLoading(string name) => loading.Contains(name);

    internal IReadOnlyList<string> LoadingChain => loading;

    private string FullPath(string name) => engine.Resources.FullPath(FileOf(name));
}
