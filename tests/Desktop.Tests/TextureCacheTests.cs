using Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop.Tests;

[Collection(RaylibWindow.Name)]
public class TextureCacheTests
{
    /// <summary>As a scene takes the place of one that showed more pictures, those it does not show
    /// are unloaded; one asked for again is loaded again, a kept one is not, and a missing file stays
    /// known as missing, so it is reported once.</summary>
    [DisplayFact]
    public void KeepOnly_UnloadsWhatTheSceneDoesNotShow_AskedForAgainItLoadsAgain_AMissingOneIsToldOnce()
    {
        using var window = HiddenWindow.Open();
        using var dir = new TempDir();
        foreach (var name in new[] { "a.png", "b.png" })
        {
            var image = GenImageColor(4, 4, Raylib_cs.Color.Red);
            ExportImage(image, dir.File(name));
            UnloadImage(image);
        }
        var engine = new GameEngine();
        engine.Resources.Root = dir.Path;
        var warnings = new List<string>();
        engine.Log.AddSink((level, message) => { if (level == LogLevel.Warning) warnings.Add(message); });
        using var cache = new TextureCache();
        var (a, b, gone) = (engine.Resources.Load<Sprite>("a")!, engine.Resources.Load<Sprite>("b")!, new Sprite { Path = "gone.png" });
        uint kept = cache.Get(engine, a)!.Value.Id;
        cache.Get(engine, b);
        Assert.Null(cache.Get(engine, gone));
        Assert.Equal((2, 1), (cache.Loaded, warnings.Count));

        cache.KeepOnly(engine, new HashSet<string> { a.Path });
        Assert.Equal((kept, 2), (cache.Get(engine, a)!.Value.Id, cache.Loaded));
        Assert.True(IsTextureValid(cache.Get(engine, b)!.Value));
        Assert.Equal(3, cache.Loaded);
        Assert.Null(cache.Get(engine, gone));
        Assert.Single(warnings);
    }
}
