using ContentTools;

namespace Tools.Tests;

public class FontCmapTests
{
    private static string Fonts()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TruckGame.slnx"))) return Path.Combine(dir.FullName, "content/fonts");
        throw new DirectoryNotFoundException("no TruckGame.slnx above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Read_TheUiFont_MapsEveryCharacterItsListSays()
    {
        var chars = FontCmap.Read(File.ReadAllBytes(Path.Combine(Fonts(), "ui-sc.otf")), 0);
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
