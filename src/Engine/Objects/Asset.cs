namespace Engine;

/// <summary>A shared piece of content (clip, sprite, texture, font): referenced, never copied by instantiation.</summary>
public abstract class Asset
{
    public string Name { get; set; } = "";

    /// <summary>The content path it was loaded from, relative to the content folder ("sounds/win.wav").</summary>
    public string Path { get; set; } = "";

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
