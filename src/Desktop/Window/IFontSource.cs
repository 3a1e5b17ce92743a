namespace Desktop;

/// <summary>The raylib font to draw a UI text with, at a pixel size. The window's default is raylib's
/// built-in font (Latin only); a font source with the game's CJK font replaces it.</summary>
public interface IFontSource : IDisposable
{
    Raylib_cs.Font Get(Engine.Font? font, float pixelSize);

    /// <summary>Extra pixels between glyphs at this size (raylib's default font wants a tenth of the size).</summary>
    float Spacing(float pixelSize) => pixelSize / 10f;

    /// <summary>Called with a text before it is measured and drawn, so a font can load glyphs it lacks.</summary>
    void Prepare(string text) { }

    /// <summary>Text of this size will be drawn soon: a font may make what it needs for it ahead, off this thread.</summary>
    void Warm(float pixelSize) { }
}
