using Engine;

namespace Engine.Tests.Content;

public sealed class ResourceStoreTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "content-tests-" + Guid.NewGuid().ToString("N"));
    private readonly ResourceStore store;

    public ResourceStoreTests()
    {
        foreach (var f in new[] { "sounds/b.wav", "sounds/a.ogg", "sounds/readme.txt", "sounds/more/c.wav", "sprites/icon.png", "secret.wav" })
        {
            var path = Path.Combine(root, "content", f);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "x");
        }
        store = new ResourceStore { Root = Path.Combine(root, "content", "sounds") };
    }

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void LoadAll_AFolder_GivesItsAssetsOfThatKindInNameOrder()
    {
        store.Root = Path.Combine(root, "content");
        var clips = store.LoadAll<AudioClip>("sounds");
        Assert.Equal(["a", "b"], clips.Select(c => c.Name));          // not readme.txt, not more/c.wav
        Assert.Equal(["sounds/a.ogg", "sounds/b.wav"], clips.Select(c => c.Path));
        Assert.Empty(store.LoadAll<AudioClip>("nothing-here"));
    }

    [Fact]
    public void Load_WithOrWithoutExtension_GivesOneSharedAsset()
    {
        store.Root = Path.Combine(root, "content");
        var a = store.Load<AudioClip>("sounds/b");
        Assert.NotNull(a);
        Assert.Same(a, store.Load<AudioClip>("sounds/b.wav"));
        Assert.Same(a, store.LoadAll<AudioClip>("sounds")[1]);
        Assert.Null(store.Load<AudioClip>("sounds/missing"));
    }

    [Theory]
    [InlineData("../secret.wav")]
    [InlineData("../secret")]
    [InlineData("/etc/passwd")]
    public void Load_PathLeavingTheContentFolder_GivesNothing(string path) =>
        Assert.Null(store.Load<AudioClip>(path));

    [Fact]
    public void Load_UsesTheRegisteredLoader()
    {
        store.RegisterLoader<AudioClip>(file => new AudioClip { Length = new FileInfo(file).Length * 2 });
        Assert.Equal(2f, store.Load<AudioClip>("b")!.Length);
    }
}
