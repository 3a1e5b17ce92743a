using Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop;

/// <summary>GPU textures of the sprites and textures the UI shows, loaded on first use (or with
/// the scene that shows them) from the content folder and kept while the scenes show them. A missing or unreadable file is logged once
/// and the element is drawn as a plain rectangle of its colour.</summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);

    // By the asset's content path: asked for every image every frame, the full path is made once.
    private readonly Dictionary<string, Texture2D?> byAsset = new(StringComparer.Ordinal);

    public Texture2D? Get(GameEngine engine, Asset? asset)
    {
        if (asset is null || asset.Path.Length == 0) return null;
        if (byAsset.TryGetValue(asset.Path, out var known)) return known;
        var file = engine.Resources.FullPath(asset.Path);
        bool tried = textures.ContainsKey(file);
        var loaded = GetFile(file);
        if (loaded is null && !tried) engine.Log.Warning($"UI: cannot load the picture '{asset.Path}' ({file}); drawing a plain rectangle.");
        byAsset[asset.Path] = loaded;
        return loaded;
    }

    /// <summary>Picture files loaded so far.</summary>
    internal int Loaded { get; private set; }

    /// <summary>The texture of the picture file at <paramref name="file"/>, loaded once; null when it is missing or unreadable.</summary>
    public Texture2D? GetFile(string file)
    {
        if (textures.TryGetValue(file, out var t)) return t;
        Texture2D? loaded = null;
        if (File.Exists(file))
        {
            Loaded++;
            var tex = LoadTexture(file);
            if (IsTextureValid(tex))
            {
                SetTextureFilter(tex, TextureFilter.Bilinear);
                loaded = tex;
            }
        }
        textures[file] = loaded;
        return loaded;
    }

    /// <summary>Takes a picture already on the GPU as the one for that content path (relative, with its extension).</summary>
    public void Keep(string path, Texture2D texture)
    {
        if (byAsset.TryGetValue(path, out var had) && had is Texture2D old && old.Id != texture.Id) kept.Add(old);
        byAsset[path] = texture;
        kept.Add(texture);
    }

    // Taken by Keep, not loaded here: unloaded with the rest.
    private readonly List<Texture2D> kept = new();

    /// <summary>Unloads every picture but those of <paramref name="assetPaths"/> (content paths): the
    /// scene that showed the rest has gone. One asked for again is loaded again; a file found
    /// missing stays known as missing, so it is not reported twice.</summary>
    public void KeepOnly(GameEngine engine, IReadOnlySet<string> assetPaths)
    {
        var files = assetPaths.Select(engine.Resources.FullPath).ToHashSet(StringComparer.Ordinal);
        var keep = new HashSet<uint>();
        foreach (var (path, t) in byAsset) if (t is Texture2D k && assetPaths.Contains(path)) keep.Add(k.Id);
        foreach (var (file, t) in textures) if (t is Texture2D k && files.Contains(file)) keep.Add(k.Id);
        var unloaded = new HashSet<uint>();
        foreach (var t in textures.Values.Concat(byAsset.Values).Concat(kept.Select(k => (Texture2D?)k)))
            if (t is Texture2D tex && !keep.Contains(tex.Id) && unloaded.Add(tex.Id)) UnloadTexture(tex);
        foreach (var (path, t) in byAsset.ToList()) if (t is Texture2D tex && unloaded.Contains(tex.Id)) byAsset.Remove(path);
        foreach (var (file, t) in textures.ToList()) if (t is Texture2D tex && unloaded.Contains(tex.Id)) textures.Remove(file);
        kept.RemoveAll(k => unloaded.Contains(k.Id));
    }

    public void Dispose()
    {
        var unloaded = new HashSet<uint>();
        foreach (var t in textures.Values.Concat(byAsset.Values))
            if (t is Texture2D tex && unloaded.Add(tex.Id)) UnloadTexture(tex);
        foreach (var tex in kept)
            if (unloaded.Add(tex.Id)) UnloadTexture(tex);
        textures.Clear();
        byAsset.Clear();
        kept.Clear();
    }
}
