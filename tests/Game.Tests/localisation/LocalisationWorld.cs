using System.Buffers.Binary;
using Engine;

namespace Game.Tests;

/// <summary>
/// A game engine whose content folder holds a small set of alternative art, with a host answering
/// a chosen language code, and helpers to start a language manager and build UI objects.
/// </summary>
public sealed class LocalisationWorld : IDisposable
{
    private readonly TempDir dir = new();
    public readonly GameWorld W = new();
    public readonly Font Font = new() { Name = "cjk" };

    public LocalisationWorld(int hostCode)
    {
        W.Host.LanguageCode = hostCode;
        GameContent = W.Engine.Resources.Root;
        W.Engine.Resources.Root = dir.Path;
        // Button state sprites under their size-suffixed names (any folder), image sprites by name (the last folder only).
        Png("chinese/Textures/start_200_80.png", 200, 80);
        Png("chinese/Textures/onlyTextures.png", 64, 64);
        Png("chinese/Textures/LevelIcon/level1_120_90.png", 120, 90);
        Png("chinese/UI 2.0/exit_64_64.png", 64, 64);
        Png("chinese/UI 2.0/2.0/logo.png", 300, 120);
        Png("chinese/UI 2.0/2.0/title.png", 300, 60);
    }

    public string ContentRoot => dir.Path;

    /// <summary>The game's own content folder, for loading its scenes.</summary>
    public string GameContent { get; }

    public LanguageManager StartManager(bool isChinese = false, bool print = false, string name = "LanguageManager")
    {
        var o = new GameObject(name);
        var m = o.AddComponent<LanguageManager>();
        m.isChinese = isChinese;
        m.font = Font;
        m.printTextArrr = print;
        W.Engine.Add(o);
        return m;
    }

    /// <summary>A PNG header of the given size: enough for the engine to know the picture's size.</summary>
    public void Png(string relative, int width, int height)
    {
        var file = Path.Combine(dir.Path, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        File.WriteAllBytes(file, bytes);
    }

    public static GameObject Child(GameObject parent, string name)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return o;
    }

    public static Sprite Sprite(string name, int w = 64, int h = 64) => new() { Name = name, Size = new(w, h), Rect = new Rect(0, 0, w, h) };

    public void Dispose() => dir.Dispose();
}
