namespace Desktop;

/// <summary>raylib's built-in bitmap font for every text.</summary>
public sealed class DefaultFontSource : IFontSource
{
    public Raylib_cs.Font Get(Engine.Font? font, float pixelSize) => Raylib_cs.Raylib.GetFontDefault();

    public void Dispose() { }
}
