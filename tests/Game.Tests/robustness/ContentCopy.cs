using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Game.Tests;

/// <summary>
/// The game's content folder seen through a throwaway folder: every file is the shipped one (by
/// symlink) except the few a test writes, so one scene or template can be broken without copying
/// the rest.
/// </summary>
public sealed class ContentCopy : IDisposable
{
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public ContentCopy()
    {
        Source = new GameEngine().Resources.Root;
        Root = Path.Combine(Path.GetTempPath(), "content-copy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        foreach (var entry in Directory.EnumerateFileSystemEntries(Source))
        {
            var name = Path.GetFileName(entry);
            if (name is "scenes" or "templates") continue;
            File.CreateSymbolicLink(Path.Combine(Root, name), entry);
        }
        foreach (var folder in new[] { "scenes", "templates" })
        {
            Directory.CreateDirectory(Path.Combine(Root, folder));
            foreach (var f in Directory.EnumerateFiles(Path.Combine(Source, folder), "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(Root, Path.GetRelativePath(Source, f));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.CreateSymbolicLink(target, f);
            }
        }
    }

    /// <summary>The shipped content folder.</summary>
    public string Source { get; }

    public string Root { get; }

    /// <summary>The shipped text of a content file ("scenes/Gameplay.json").</summary>
    public string Original(string relative) => File.ReadAllText(Path.Combine(Source, relative));

    public JsonNode OriginalJson(string relative) => JsonNode.Parse(Original(relative), documentOptions: Lenient)!;

    /// <summary>Replaces one file of the copy.</summary>
    public void Write(string relative, string text)
    {
        var full = Path.Combine(Root, relative);
        File.Delete(full);
        File.WriteAllText(full, text);
    }

    public void Write(string relative, byte[] bytes)
    {
        var full = Path.Combine(Root, relative);
        File.Delete(full);
        File.WriteAllBytes(full, bytes);
    }

    public void Write(string relative, JsonNode json) => Write(relative, json.ToJsonString());

    /// <summary>Every scene and template file of the game, relative to the content folder.</summary>
    public IEnumerable<string> SceneAndTemplateFiles() =>
        new[] { "scenes", "templates" }.SelectMany(d => Directory.EnumerateFiles(Path.Combine(Source, d), "*.json", SearchOption.AllDirectories))
            .Select(f => Path.GetRelativePath(Source, f).Replace('\\', '/')).Order(StringComparer.Ordinal);

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
