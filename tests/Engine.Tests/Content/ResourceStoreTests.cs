/*
 * Checks how ResourceStore turns names into assets: listing a folder, finding a file without its
 * extension, sharing loaded assets and refusing paths outside its root. The constructor lays out a
 * small content tree on disk and roots the store in its sounds folder. Tests that need the whole
 * tree move Root up to content before they load anything.
 */
using Engine;

namespace Engine.Tests.Content;

public sealed class ResourceStoreTests : IDisposable
{
    /// <summary>
    /// A fresh GUID for each instance keeps test cases from seeing each other's files.
    /// </summary>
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
        // Rooted one level below secret.wav, so a path going up with .. names a file that does
        // exist. A null result then means the path was refused, not that nothing was there.
        store = new ResourceStore { Root = Path.Combine(root, "content", "sounds") };
    }

    public void Dispose()
    {
        // A failed delete must not fail a test that has passed, so an IOException is dropped;
        // other exceptions still surface.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void LoadAll_AFolder_GivesItsAssetsOfThatKindInNameOrder()
    {
        store.Root = Path.Combine(root, "content");
        var clips = store.LoadAll<AudioClip>("sounds");
        // The constructor writes b.wav before a.ogg, so this order comes from sorting and not from
        // creation.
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
        // Index 1 is b, since a.ogg sorts first. The folder listing hands out the same instance
        // that loading by name did.
        Assert.Same(a, store.LoadAll<AudioClip>("sounds")[1]);
        Assert.Null(store.Load<AudioClip>("sounds/missing"));
    }

    /// <summary>
    /// Covers going up with and without an extension, and an absolute path. The last matters
    /// because Path.Combine drops the root when its second part is absolute.
    /// </summary>
    [Theory]
    [InlineData("../secret.wav")]
    [InlineData("../secret")]
    [InlineData("/etc/passwd")]
    public void Load_PathLeavingTheContentFolder_GivesNothing(string path) =>
        Assert.Null(store.Load<AudioClip>(path));

    /// <summary>
    /// The steps build on each other: first neither folder exists, then only the bundle's
    /// Resources, then both. Each call must look at the disk afresh, so the order of the directory
    /// creations matters.
    /// </summary>
    [Fact]
    public void DefaultRoot_IsContentBesideTheProgram_ElseTheAppBundlesResources()
    {
        var macOs = Path.Combine(root, "Game.app", "Contents", "MacOS");
        Directory.CreateDirectory(macOs);
        Assert.Equal(Path.Combine(macOs, "content"), ResourceStore.DefaultRoot(macOs));   // neither there: the usual place, to be named in errors
        var resources = Path.Combine(root, "Game.app", "Contents", "Resources", "content");
        Directory.CreateDirectory(resources);
        Assert.Equal(resources, ResourceStore.DefaultRoot(macOs));
        Directory.CreateDirectory(Path.Combine(macOs, "content"));
        Assert.Equal(Path.Combine(macOs, "content"), ResourceStore.DefaultRoot(macOs));   // content beside the program wins
    }

    [Fact]
    public void Load_UsesTheRegisteredLoader()
    {
        // Each file holds the single character x, so the loader gives a length of 1 * 2 = 2, which
        // shows that it was the one used.
        store.RegisterLoader<AudioClip>(file => new AudioClip { Length = new FileInfo(file).Length * 2 });
        Assert.Equal(2f, store.Load<AudioClip>("b")!.Length);
    }

    [Fact]
    public void Sprites_OfAFolderWithBlanks_KnowTheirTextureAndPixelSize()
    {
        store.Root = Path.Combine(root, "content");
        var dir = Path.Combine(root, "content", "chinese", "UI 2.0", "2.0");
        Directory.CreateDirectory(dir);
        // 33 bytes are the 8-byte PNG signature and a 25-byte IHDR chunk, with no picture data
        // after them. The size must therefore come from the header alone: width 200 and height 80,
        // stored high byte first.
        var png = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 200, 0, 0, 0, 80 }.CopyTo(png, 0);
        File.WriteAllBytes(Path.Combine(dir, "start.png"), png);
        File.WriteAllText(Path.Combine(dir, "broken.png"), "not a picture");
        var sprites = store.LoadAll<Sprite>("chinese/UI 2.0/2.0");
        Assert.Equal(["broken", "start"], sprites.Select(s => s.Name));
        var start = sprites[1];
        Assert.Equal(new Rect(0, 0, 200, 80), start.Rect);
        Assert.Equal(new System.Numerics.Vector2(200, 80), start.Size);
        // The sprite's texture is the same shared instance that loading the picture as a Texture
        // gives.
        Assert.Same(store.Load<Texture>("chinese/UI 2.0/2.0/start.png"), start.Texture);
        Assert.Equal((200, 80), (start.Texture!.Width, start.Texture.Height));
        Assert.Null(sprites[0].Texture);   // an unreadable picture is still a sprite, without a size
    }
}
