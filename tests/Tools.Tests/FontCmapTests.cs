/*
 * Checks FontCmap.Read on the repository's own UI font: the code points it returns, and the error
 * a truncated copy gives.
 */
using ContentTools;

namespace Tools.Tests;

public class FontCmapTests
{
    private static string Fonts() => Path.Combine(ContentFiles.FindRoot(), "content/fonts");

    [Fact]
    public void Read_TheUiFont_MapsEveryCharacterItsListSays()
    {
        var chars = FontCmap.Read(File.ReadAllBytes(Path.Combine(Fonts(), "ui-sc.otf")), 0);
        // Runes rather than chars, so a character beyond U+FFFF is one code point; the closing
        // newline is not a listed character.
        var listed = File.ReadAllText(Path.Combine(Fonts(), "ui-chars.txt")).TrimEnd('\n').EnumerateRunes().Select(r => r.Value).ToList();
        Assert.All(listed, c => Assert.Contains(c, chars));
        Assert.Contains('中', chars);
        Assert.DoesNotContain(0xE810, chars);
    }

    [Fact]
    public void Read_ACutFont_FailsInOneLine()
    {
        var font = File.ReadAllBytes(Path.Combine(Fonts(), "ui-sc.otf"));
        var e = Assert.Throws<ContentException>(() => FontCmap.Read(font[..600], 0));
        Assert.StartsWith("font: ", e.Message);
    }
}
