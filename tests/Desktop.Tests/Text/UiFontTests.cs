using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop.Tests.Text;

[Collection(RaylibWindow.Name)]
public class UiFontTests
{
    private static string FontFile => Path.Combine(RepoPaths.Content, UiFont.DefaultFontPath);

    private static bool IsChinese(Rune r) => r.Value is >= 0x3000 and <= 0x303F or >= 0x3400 and <= 0x9FFF or >= 0xFF00 and <= 0xFFEF;

    // The font is a subset: a Chinese text added to the code or a scene without re-running the
    // subset tool would show as '?' boxes. This names the characters and the fix.
    [Fact]
    public void FontFile_EveryChineseCharacterOfSourcesAndContent_HasAGlyph()
    {
        var root = RepoPaths.Root;
        var used = new SortedSet<int>();
        foreach (var top in new[] { "src", "content" })
            foreach (var f in Directory.EnumerateFiles(Path.Combine(root, top), "*", SearchOption.AllDirectories))
            {
                if (f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}") || f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
                if (Path.GetExtension(f) is not (".cs" or ".json" or ".txt")) continue;
                foreach (var r in File.ReadAllText(f).EnumerateRunes())
                    if (IsChinese(r)) used.Add(r.Value);
            }
        Assert.NotEmpty(used);
        var missing = UiFont.MissingInFile(FontFile, used);
        Assert.True(missing.Count == 0,
            $"not in {UiFont.DefaultFontPath}: {string.Concat(missing.Select(char.ConvertFromUtf32))}; run dotnet run --project tools/content -- font");
        // The check itself tells a missing glyph: this one is outside the subset.
        Assert.Equal(['龘'], UiFont.MissingInFile(FontFile, ['龘', '速']));
    }

    /// <summary>An atlas rasterised on a worker ahead of its first use is the atlas made at first use,
    /// glyph for glyph; one made before the font took a new character is let go, not used.</summary>
    [DisplayFact]
    public unsafe void AtlasRasterisedAhead_IsTheOneMadeAtFirstUse_AndAStaleOneIsLetGo()
    {
        using var window = HiddenWindow.Open();
        using var direct = UiFont.LoadFromContent(RepoPaths.Content);
        using var ahead = UiFont.LoadFromContent(RepoPaths.Content);
        ahead.RasteriseAhead(64);
        var a = direct.AtlasFor(64);
        var b = ahead.AtlasFor(64);
        Assert.Equal((a.BaseSize, a.GlyphCount, a.GlyphPadding, a.Texture.Width, a.Texture.Height),
                     (b.BaseSize, b.GlyphCount, b.GlyphPadding, b.Texture.Width, b.Texture.Height));
        for (int i = 0; i < a.GlyphCount; i++)
        {
            Assert.Equal(a.Recs[i], b.Recs[i]);
            var (ga, gb) = (a.Glyphs[i], b.Glyphs[i]);
            Assert.Equal((ga.Value, ga.OffsetX, ga.OffsetY, ga.AdvanceX), (gb.Value, gb.OffsetX, gb.OffsetY, gb.AdvanceX));
            // Either way the glyphs keep no picture of their own beside the atlas.
            Assert.True(ga.Image.Data == null && gb.Image.Data == null, $"glyph {ga.Value} keeps a picture");
        }
        Assert.Equal(direct.MeasureLine("Summit 山顶", 64), ahead.MeasureLine("Summit 山顶", 64));

        // Latin only to begin with; then two characters the atlas made ahead lacks.
        using var stale = UiFont.Load(FontFile);
        stale.RasteriseAhead(18);
        int before = stale.GlyphCount;
        stale.Require("山顶");
        Assert.Equal(before + 2, stale.AtlasFor(18).GlyphCount);
    }

    /// <summary>Each atlas draws its glyphs as ink of the text's colour over what lies behind: the
    /// rest of a glyph's box lets the background through (no dark box round a word on a sign).</summary>
    [DisplayFact]
    public unsafe void Glyphs_AreInkOverTheBackground_WithNoBoxRoundThem()
    {
        using var window = HiddenWindow.Open();
        var target = LoadRenderTexture(160, 90);
        try
        {
            using var font = UiFont.LoadFromContent(RepoPaths.Content);
            foreach (int size in UiFont.AtlasSizes)
            {
                BeginTextureMode(target);
                ClearBackground(Raylib_cs.Color.Blue);
                font.DrawLine("速A", new Vector2(4, 4), size, Raylib_cs.Color.White);
                EndTextureMode();
                var img = LoadImageFromTexture(target.Texture);
                var px = LoadImageColors(img);
                int n = img.Width * img.Height, ink = 0, dark = 0;
                for (int i = 0; i < n; i++)
                {
                    if (px[i].R > 200 && px[i].G > 200) ink++;
                    if (px[i].B < 100) dark++;
                }
                UnloadImageColors(px);
                UnloadImage(img);
                Assert.True(ink > size, $"{size} px: {ink} pixels of ink");
                Assert.True(dark == 0, $"{size} px: {dark} pixels neither ink nor background");
            }
        }
        finally { UnloadRenderTexture(target); }
    }

    // One window for all the drawing checks: the GL context belongs to the thread that made it.
    [DisplayFact]
    public unsafe void UiFont_InAWindow_DrawsChineseGlyphsWrapsAndFits()
    {
        using var window = HiddenWindow.Open(320, 200);
        var target = LoadRenderTexture(256, 64);
        try
        {
            using var font = UiFont.LoadFromContent(RepoPaths.Content);

            // A glyph's ink, drawn alone in white on black at 32 px.
            bool[] Ink(string s)
            {
                BeginTextureMode(target);
                ClearBackground(Raylib_cs.Color.Black);
                font.DrawLine(s, new Vector2(4, 4), 32, Raylib_cs.Color.White);
                EndTextureMode();
                var img = LoadImageFromTexture(target.Texture);
                var px = LoadImageColors(img);
                var ink = new bool[img.Width * img.Height];
                for (int i = 0; i < ink.Length; i++) ink[i] = px[i].R > 128;
                UnloadImageColors(px);
                UnloadImage(img);
                return ink;
            }
            int Differ(bool[] a, bool[] b) => a.Zip(b).Count(p => p.First != p.Second);

            var fallback = Ink("?");
            Assert.True(fallback.Count(x => x) > 20);
            foreach (var ch in "速度关卡完成暂停奖励")
            {
                var ink = Ink(ch.ToString());
                Assert.True(ink.Count(x => x) > 40, $"'{ch}' draws (almost) nothing");
                Assert.True(Differ(ink, fallback) > 60, $"'{ch}' draws as the fallback glyph");
            }
            // The comparison does tell a fallback: a character the font lacks draws just like '?',
            // also where raylib draws the text itself (the window's UI view does).
            Assert.True(Differ(Ink("龘"), fallback) < 10);
            Assert.Contains('龘', font.Missing);
            font.Require("新字");   // a rebuild for other characters keeps knowing what is missing
            Assert.False(font.Covers('龘'));
            BeginTextureMode(target);
            ClearBackground(Raylib_cs.Color.Black);
            DrawTextEx(font.AtlasFor(32), "龘", new Vector2(4, 4), 32, 0, Raylib_cs.Color.White);
            EndTextureMode();
            var direct = LoadImageFromTexture(target.Texture);
            var dpx = LoadImageColors(direct);
            int directInk = 0;
            for (int i = 0; i < direct.Width * direct.Height; i++) directInk += dpx[i].R > 128 ? 1 : 0;
            UnloadImageColors(dpx);
            UnloadImage(direct);
            Assert.InRange(directInk, fallback.Count(x => x) - 10, fallback.Count(x => x) + 10);

            // Wrapping: Chinese breaks between any two characters, never before closing
            // punctuation; Latin breaks at spaces; every line fits.
            float w = font.MeasureLine("关卡完成", 32).X + 1;
            var lines = font.Wrap("关卡完成。观看完整视频", 32, w);
            Assert.All(lines, l => Assert.True(font.MeasureLine(l, 32).X <= w, $"'{l}' overflows"));
            Assert.DoesNotContain(lines, l => l.StartsWith('。'));
            Assert.True(lines.Count >= 3);
            Assert.Equal("关卡完成。观看完整视频", string.Concat(lines));
            Assert.Equal(["Level", "complete"], font.Wrap("Level complete", 32, font.MeasureLine("complete", 32).X + 2));
            Assert.Equal(["a", "b"], font.Wrap("a\nb", 32, 1000));

            // Too long for its box: shrinks instead of being cut off.
            BeginTextureMode(target);
            float used = font.DrawInRect("未观看完整视频无法获得奖励 Watch the whole video for the reward", new Engine.Rect(0, 0, 120, 40), 32, Engine.TextAnchor.MiddleCenter, Raylib_cs.Color.White);
            EndTextureMode();
            Assert.True(used < 32);
            var block = font.Measure("未观看完整视频无法获得奖励 Watch the whole video for the reward", used, 120);
            Assert.True(block.X <= 120.5f && block.Y <= 40.5f, $"{block} does not fit 120x40 at {used} px");
        }
        finally { UnloadRenderTexture(target); }
    }
}
