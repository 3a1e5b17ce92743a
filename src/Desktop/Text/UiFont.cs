using System.Numerics;
using System.Text;
using Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RFont = Raylib_cs.Font;

namespace Desktop;

/// <summary>
/// The UI's text: one font file (the game's subset of Noto Sans CJK SC) rasterised into glyph
/// atlases at a few pixel sizes and drawn with bilinear filtering, each text from the smallest
/// atlas at least as large as it is drawn, so text stays crisp at any window size. The
/// characters of the game's texts (content/fonts/ui-chars.txt) are loaded up front; any other
/// character is added the first time a text shows it (the atlases are rebuilt once for it).
/// Chinese wraps at any character, other scripts at spaces.
/// </summary>
public sealed class UiFont : IDisposable
{
    /// <summary>The atlas sizes in pixels: 32 covers the usual UI sizes at 1280x720; the others are made when text is drawn smaller or larger.</summary>
    public static readonly int[] AtlasSizes = [32, 18, 64];

    /// <summary>Line advance as a multiple of the text size.</summary>
    public const float LineSpacing = 1.25f;

    public const string DefaultFontPath = "fonts/ui-sc.otf";
    public const string DefaultCharsPath = "fonts/ui-chars.txt";

    private readonly byte[] data;
    private readonly SortedSet<int> codepoints = new();
    private readonly HashSet<int> tried = new();
    private readonly Dictionary<int, RFont> atlases = new();
    private readonly Dictionary<int, Dictionary<int, float>> advances = new();   // per atlas, per 1 px of size
    private readonly Dictionary<(string, float, float), List<string>> wrapCache = new();
    private readonly HashSet<int> missing = new();

    private UiFont(byte[] data, IEnumerable<int> initial)
    {
        this.data = data;
        foreach (var cp in initial) codepoints.Add(cp);
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        tried.UnionWith(codepoints);
    }

    /// <summary>Loads the font file (.otf or .ttf) and preloads the characters of <paramref name="charsFile"/> if given. Needs an open window.</summary>
    public static UiFont Load(string fontFile, string? charsFile = null)
    {
        if (!File.Exists(fontFile)) throw new FileNotFoundException($"UI font not found: {fontFile}", fontFile);
        var initial = new List<int>();
        if (charsFile != null && File.Exists(charsFile))
            foreach (var r in File.ReadAllText(charsFile, Encoding.UTF8).EnumerateRunes())
                if (!Rune.IsControl(r)) initial.Add(r.Value);
        var f = new UiFont(File.ReadAllBytes(fontFile), initial);
        f.AtlasFor(AtlasSizes[0]);
        return f;
    }

    /// <summary>
    /// The characters of <paramref name="codepoints"/> that the font file has no glyph for. Reads the
    /// file on the CPU only, so it needs no window.
    /// </summary>
    public static unsafe List<int> MissingInFile(string fontFile, IEnumerable<int> codepoints)
    {
        var cps = codepoints.Distinct().ToArray();
        var missingHere = new List<int>();
        if (cps.Length == 0) return missingHere;
        var bytes = File.ReadAllBytes(fontFile);
        fixed (byte* data = bytes)
        fixed (int* cp = cps)
        {
            var glyphs = LoadFontData(data, bytes.Length, 8, cp, cps.Length, FontType.Default);
            if (glyphs == null) throw new InvalidOperationException($"cannot read the font file {fontFile}");
            for (int i = 0; i < cps.Length; i++)
                if (glyphs[i].AdvanceX == 0 && glyphs[i].Image.Width <= 0 && cps[i] != ' ') missingHere.Add(cps[i]);
            UnloadFontData(glyphs, cps.Length);
        }
        return missingHere;
    }

    /// <summary>Loads the game's font from a content folder.</summary>
    public static UiFont LoadFromContent(string contentRoot) =>
        Load(Path.Combine(contentRoot, DefaultFontPath), Path.Combine(contentRoot, DefaultCharsPath));

    /// <summary>Number of characters the atlases hold.</summary>
    public int GlyphCount => codepoints.Count;

    /// <summary>Characters asked for that the font file does not have (drawn and measured as '?').</summary>
    public IReadOnlyCollection<int> Missing => missing;

    /// <summary>Whether the font file draws this character (false for ones it lacks).</summary>
    public bool Covers(int codepoint)
    {
        Require(codepoint);
        return !missing.Contains(codepoint);
    }

    /// <summary>The atlas used for text drawn at <paramref name="size"/> pixels.</summary>
    public RFont AtlasFor(float size)
    {
        int band = Band(size);
        if (atlases.TryGetValue(band, out var f)) return f;
        return atlases[band] = Rasterise(band);
    }

    private static int Band(float size)
    {
        int band = int.MaxValue, largest = 0;
        foreach (var s in AtlasSizes)
        {
            largest = Math.Max(largest, s);
            if (s >= size * 0.95f && s < band) band = s;
        }
        return band == int.MaxValue ? largest : band;
    }

    // Atlases rasterised on a worker (RasteriseAhead), by size: glyphs, their rectangles and the atlas picture.
    private sealed unsafe class Raster(int size, int[] codepoints, GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas)
    {
        public readonly int Size = size;
        public readonly int[] Codepoints = codepoints;
        public readonly GlyphInfo* Glyphs = glyphs;
        public readonly Rectangle* Recs = recs;
        public readonly Raylib_cs.Image Atlas = atlas;
    }
    private readonly Dictionary<int, Task<Raster>> ahead = new();

    /// <summary>raylib's padding round each glyph of an atlas made from a font file.</summary>
    private const int GlyphPadding = 4;

    /// <summary>Rasterises the atlas for text of <paramref name="size"/> pixels on a worker thread,
    /// so its first use only uploads it: a large atlas of the game's characters takes about 100 ms
    /// to rasterise, too long for the frame that first draws such text (a level's first sign).</summary>
    public void RasteriseAhead(float size)
    {
        int band = Band(size);
        if (atlases.ContainsKey(band) || ahead.ContainsKey(band)) return;
        var cps = codepoints.ToArray();
        ahead[band] = Task.Run(() => RasterOnCpu(band, cps));
    }

    // What raylib's LoadFontFromMemory does before its upload, step by step, with no GL call.
    private unsafe Raster RasterOnCpu(int size, int[] cps)
    {
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = cps)
            glyphs = LoadFontData(d, data.Length, size, c, cps.Length, FontType.Default);
        if (glyphs == null) throw new InvalidOperationException($"UI font could not be rasterised at {size} px");
        Rectangle* recs;
        var atlas = GenImageFontAtlas(glyphs, &recs, cps.Length, size, GlyphPadding, 0);
        DropGlyphPictures(glyphs, cps.Length);
        return new Raster(size, cps, glyphs, recs, atlas);
    }

    // Text is drawn and measured from the atlas and its rectangles only: raylib's own picture of
    // each glyph (a copy of its part of the atlas, 2 MB at 64 px) is not kept.
    private static unsafe void DropGlyphPictures(GlyphInfo* glyphs, int count)
    {
        for (int i = 0; i < count; i++)
        {
            UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
    }

    /// <summary>The atlas rasterised ahead for <paramref name="size"/>, uploaded, when it was made for
    /// the characters the font has now; else it is let go.</summary>
    private unsafe bool TakeAhead(int size, int[] cps, out RFont font)
    {
        font = default;
        if (!ahead.Remove(size, out var work)) return false;
        Raster r;
        try { r = work.GetAwaiter().GetResult(); }
        catch (InvalidOperationException) { return false; }
        if (!r.Codepoints.AsSpan().SequenceEqual(cps))
        {
            Free(r);
            return false;
        }
        font = Upload(r);
        return true;
    }

    private static unsafe RFont Upload(Raster r)
    {
        var font = new RFont { BaseSize = r.Size, GlyphCount = r.Codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = r.Glyphs, Recs = r.Recs, Texture = AlphaTexture.Upload(r.Atlas) };
        UnloadImage(r.Atlas);
        return font;
    }

    private static unsafe void Free(Raster r)
    {
        UnloadFontData(r.Glyphs, r.Codepoints.Length);
        MemFree(r.Recs);
        UnloadImage(r.Atlas);
    }

    private RFont Rasterise(int size)
    {
        var cps = codepoints.ToArray();
        if (!TakeAhead(size, cps, out var f))
        {
            f = Upload(RasterOnCpu(size, cps));
        }
        if (f.GlyphCount == 0 || f.Texture.Id == 0) throw new InvalidOperationException($"UI font could not be rasterised at {size} px");
        SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        var adv = advances[size] = new Dictionary<int, float>();
        bool lacking = false;
        unsafe
        {
            // A glyph the file lacks comes back with no advance and no picture.
            for (int i = 0; i < f.GlyphCount; i++)
            {
                var g = f.Glyphs[i];
                if (g.AdvanceX == 0 && f.Recs[i].Width <= 0 && g.Value != ' ') { missing.Add(g.Value); lacking = true; }
                // The same advance rule as raylib's own measuring, kept per pixel of size.
                adv[g.Value] = (g.AdvanceX != 0 ? g.AdvanceX : f.Recs[i].Width + g.OffsetX) / (float)size;
            }
        }
        if (!lacking) return f;
        // Left in the atlas, such a character would draw as nothing wherever raylib draws the
        // text itself; without it raylib falls back to '?'.
        UnloadFont(f);
        codepoints.ExceptWith(missing);
        return Rasterise(size);
    }

    /// <summary>Makes sure every character of <paramref name="text"/> is in the atlases (rebuilding them once if not).</summary>
    public void Require(string text)
    {
        List<int>? added = null;
        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value < 32 || tried.Contains(r.Value)) continue;
            tried.Add(r.Value);
            (added ??= new()).Add(r.Value);
        }
        if (added is null) return;
        foreach (var cp in added) codepoints.Add(cp);
        Rebuild();
    }

    private void Require(int codepoint)
    {
        if (codepoint < 32 || tried.Contains(codepoint)) return;
        tried.Add(codepoint);
        codepoints.Add(codepoint);
        Rebuild();
    }

    private void Rebuild()
    {
        wrapCache.Clear();
        advances.Clear();   // what the file lacks stays known: those characters are not asked for again
        var sizes = atlases.Keys.Append(AtlasSizes[0]).Distinct().Order().ToList();
        foreach (var f in atlases.Values) UnloadFont(f);
        atlases.Clear();
        foreach (var s in sizes) atlases[s] = Rasterise(s);
    }

    /// <summary>Width and height of one line of text at <paramref name="size"/> pixels.</summary>
    public Vector2 MeasureLine(string line, float size)
    {
        Require(line);
        AtlasFor(size);
        var advance = advances[Band(size)];
        float w = 0;
        foreach (var r in line.EnumerateRunes())
            w += advance.TryGetValue(r.Value, out var a) && !missing.Contains(r.Value) ? a : advance.GetValueOrDefault('?');
        return new Vector2(w * size, size);
    }

    /// <summary>Size of a block of text, lines split at '\n' (and wrapped at <paramref name="maxWidth"/> when given).</summary>
    public Vector2 Measure(string text, float size, float maxWidth = float.PositiveInfinity)
    {
        var lines = Wrap(text, size, maxWidth);
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, MeasureLine(l, size).X);
        return new Vector2(w, lines.Count == 0 ? 0 : size + (lines.Count - 1) * size * LineSpacing);
    }

    /// <summary>
    /// Splits text into lines no wider than <paramref name="maxWidth"/>: at '\n', after spaces,
    /// and between any two Chinese characters (not before closing punctuation). A word longer
    /// than the width is cut where it overflows.
    /// </summary>
    public List<string> Wrap(string text, float size, float maxWidth)
    {
        var key = (text, size, maxWidth);
        if (wrapCache.TryGetValue(key, out var cached)) return cached;
        if (wrapCache.Count > 2048) wrapCache.Clear();
        return wrapCache[key] = WrapUncached(text, size, maxWidth);
    }

    private List<string> WrapUncached(string text, float size, float maxWidth)
    {
        var lines = new List<string>();
        foreach (var para in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (float.IsPositiveInfinity(maxWidth) || MeasureLine(para, size).X <= maxWidth) { lines.Add(para); continue; }
            var runes = para.EnumerateRunes().ToList();
            int start = 0;
            while (start < runes.Count)
            {
                int lastBreak = -1, end = start;
                var sb = new StringBuilder();
                while (end < runes.Count)
                {
                    var candidate = sb.ToString() + runes[end].ToString();
                    if (end > start && MeasureLine(candidate.TrimEnd(), size).X > maxWidth) break;
                    sb.Append(runes[end].ToString());
                    end++;
                    if (end < runes.Count && CanBreakBetween(runes[end - 1], runes[end])) lastBreak = end;
                }
                if (end < runes.Count && lastBreak > start) end = lastBreak;
                lines.Add(string.Concat(runes.Skip(start).Take(end - start).Select(r => r.ToString())).TrimEnd());
                start = end;
                while (start < runes.Count && runes[start].Value == ' ') start++;
            }
        }
        return lines;
    }

    private static bool CanBreakBetween(Rune a, Rune b)
    {
        if (a.Value == ' ') return true;
        if (IsClosing(b)) return false;
        return IsWide(a) || IsWide(b);
    }

    private static bool IsWide(Rune r) =>
        r.Value is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x3000 and <= 0x303F;

    private static bool IsClosing(Rune r) => "，。！？、；：）》」』】…％".Contains(r.ToString(), StringComparison.Ordinal) || r.Value is ',' or '.' or '!' or '?' or ';' or ':' or ')';

    /// <summary>Draws one line with its top-left corner at <paramref name="pos"/> (window pixels).</summary>
    public void DrawLine(string line, Vector2 pos, float size, RColor color)
    {
        Require(line);
        DrawTextEx(AtlasFor(size), WithFallback(line), new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y)), size, 0, color);
    }

    /// <summary>A character the file lacks has an empty glyph in the atlas; show it as '?' instead of nothing.</summary>
    private string WithFallback(string line)
    {
        if (missing.Count == 0) return line;
        bool any = false;
        foreach (var r in line.EnumerateRunes()) any |= missing.Contains(r.Value);
        if (!any) return line;
        var sb = new StringBuilder(line.Length);
        foreach (var r in line.EnumerateRunes()) sb.Append(missing.Contains(r.Value) ? "?" : r.ToString());
        return sb.ToString();
    }

    /// <summary>
    /// Draws text inside a rectangle (window pixels) with an alignment, wrapped at its width
    /// when <paramref name="wrap"/> is set. Text that is still too wide shrinks to fit, so it is
    /// never cut off at small window sizes. Returns the size actually used.
    /// </summary>
    public float DrawInRect(string text, Engine.Rect rect, float size, TextAnchor alignment, RColor color, bool wrap = true)
    {
        if (text.Length == 0 || rect.width <= 0 || rect.height <= 0) return size;
        float s = size;
        List<string> lines;
        Vector2 block;
        while (true)
        {
            lines = Wrap(text, s, wrap ? rect.width : float.PositiveInfinity);
            block = new Vector2(lines.Max(l => MeasureLine(l, s).X), s + (lines.Count - 1) * s * LineSpacing);
            if ((block.X <= rect.width + 0.5f && block.Y <= rect.height + 0.5f) || s <= 6) break;
            s = MathF.Max(6, s * 0.92f);
        }
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float y = rect.y + row switch { 0 => 0, 1 => (rect.height - block.Y) / 2, _ => rect.height - block.Y };
        foreach (var line in lines)
        {
            float w = MeasureLine(line, s).X;
            float x = rect.x + col switch { 0 => 0, 1 => (rect.width - w) / 2, _ => rect.width - w };
            DrawLine(line, new Vector2(x, y), s, color);
            y += s * LineSpacing;
        }
        return s;
    }

    public void Dispose()
    {
        foreach (var f in atlases.Values) UnloadFont(f);
        atlases.Clear();
        foreach (var work in ahead.Values)
            try { Free(work.GetAwaiter().GetResult()); }
            catch (InvalidOperationException) { }
        ahead.Clear();
    }
}
