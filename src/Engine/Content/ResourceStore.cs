namespace Engine;

/// <summary>
/// Content by path under the content folder. Assets are made once per path and shared. A loader
/// per asset type turns a path into an asset (the window registers ones that read pixel sizes and
/// sound lengths; without one an asset is just its name and path). Whole folders load in name order.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<(Type, string), Asset> cache = new();
    private readonly Dictionary<Type, Func<string, Asset?>> loaders = new();

    private static readonly Dictionary<Type, string[]> Extensions = new()
    {
        [typeof(Sprite)] = [".png", ".jpg"],
        [typeof(Texture)] = [".png", ".jpg"],
        [typeof(AudioClip)] = [".wav", ".ogg", ".mp3", ".qoa"],
        [typeof(Font)] = [".ttf", ".otf"],
    };

    /// <summary>The content folder; by default "content" beside the program.</summary>
    public string Root { get; set; } = DefaultRoot(AppContext.BaseDirectory);

    /// <summary>"content" beside the program, or, for a program in a macOS app bundle's
    /// Contents/MacOS with no content beside it, the bundle's Contents/Resources/content (the
    /// bundle keeps only code in MacOS).</summary>
    public static string DefaultRoot(string programDir)
    {
        var beside = Path.Combine(programDir, "content");
        var bundled = Path.GetFullPath(Path.Combine(programDir, "..", "Resources", "content"));
        return !Directory.Exists(beside) && Directory.Exists(bundled) ? bundled : beside;
    }

    public ResourceStore()
    {
        // Pictures know their pixel size from the file's header, and a sprite its texture, window or not.
        RegisterLoader(file => PictureSize.Of(file) is var (w, h) ? new Texture { Width = w, Height = h } : null);
        RegisterLoader(file =>
        {
            var texture = Load<Texture>(Path.GetRelativePath(Root, file));
            if (texture is null || texture.Width <= 0) return null;
            return new Sprite { Texture = texture, Size = new(texture.Width, texture.Height), Rect = new Rect(0, 0, texture.Width, texture.Height) };
        });
    }

    public void RegisterLoader<T>(Func<string, T?> loader) where T : Asset => loaders[typeof(T)] = p => loader(p);

    public string FullPath(string relative) => Path.GetFullPath(Path.Combine(Root, relative));

    /// <summary>The asset at a content path (with or without extension), or null if no such file.</summary>
    public T? Load<T>(string path) where T : Asset, new()
    {
        path = path.Replace('\\', '/');
        if (cache.TryGetValue((typeof(T), path), out var a)) return (T)a;
        var file = ResolveFile<T>(path);
        if (file is null) return null;
        var rel = Path.GetRelativePath(Root, file).Replace('\\', '/');
        if (cache.TryGetValue((typeof(T), rel), out a)) { cache[(typeof(T), path)] = a; return (T)a; }
        T asset = loaders.TryGetValue(typeof(T), out var load) ? (T?)load(file) ?? new T() : new T();
        asset.Path = rel;
        if (asset.Name.Length == 0) asset.Name = Path.GetFileNameWithoutExtension(file);
        cache[(typeof(T), path)] = asset;
        cache[(typeof(T), rel)] = asset;
        return asset;
    }

    /// <summary>Every asset of the type in a folder (not its subfolders), by file name order.</summary>
    public List<T> LoadAll<T>(string folder) where T : Asset, new()
    {
        var dir = FullPath(folder);
        var list = new List<T>();
        if (!Directory.Exists(dir)) return list;
        var exts = Extensions.GetValueOrDefault(typeof(T), []);
        foreach (var f in Directory.GetFiles(dir).Order(StringComparer.Ordinal))
            if (exts.Contains(Path.GetExtension(f).ToLowerInvariant()))
                list.Add(Load<T>(Path.GetRelativePath(Root, f))!);
        return list;
    }

    private string? ResolveFile<T>(string path)
    {
        var full = FullPath(path);
        // Content paths must stay inside the content folder.
        if (!full.StartsWith(Path.GetFullPath(Root).TrimEnd('/') + "/", StringComparison.Ordinal)) return null;
        if (File.Exists(full)) return full;
        foreach (var ext in Extensions.GetValueOrDefault(typeof(T), []))
            if (File.Exists(full + ext)) return full + ext;
        return null;
    }

    /// <summary>Adds an asset made in code under a path (tests, generated content).</summary>
    public void Add<T>(string path, T asset) where T : Asset
    {
        asset.Path = path;
        if (asset.Name.Length == 0) asset.Name = Path.GetFileNameWithoutExtension(path);
        cache[(typeof(T), path)] = asset;
    }
}
