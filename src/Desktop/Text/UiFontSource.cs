namespace Desktop;

/// <summary>The UI view's fonts from the game's <see cref="UiFont"/>: every text, whatever font asset it names, draws in it.</summary>
public sealed class UiFontSource(UiFont font) : IFontSource
{
    public UiFont Font { get; } = font;

    public Raylib_cs.Font Get(Engine.Font? font, float pixelSize) => Font.AtlasFor(pixelSize);

    // The font's own advances already space its glyphs.
    public float Spacing(float pixelSize) => 0f;

    public void Prepare(string text) => Font.Require(text);

    public void Warm(float pixelSize) => Font.RasteriseAhead(pixelSize);

    public void Dispose() => Font.Dispose();

    /// <summary>The game's font from the content folder, or raylib's default (Latin only) with a warning when it is missing.</summary>
    public static IFontSource LoadOrDefault(Engine.GameEngine engine)
    {
        try { return new UiFontSource(UiFont.LoadFromContent(engine.Resources.Root)); }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            engine.Log.Warning($"UI font: {e.Message}; drawing with the built-in font (no Chinese)");
            return new DefaultFontSource();
        }
    }
}
