namespace Desktop;

/// <summary>The raylib font to draw a UI text with, at a pixel size. The window's default is raylib's
/// built-in font (Latin only); a font source with the game's CJK font replaces it.</summary>
public interface IFontSource : IDisposable
{
    Raylib_cs.Font Get(Engine.Font? font, float pixelSize);
}
