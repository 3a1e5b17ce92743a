using System.Text.Json;
using Desktop;

namespace Desktop.Tests;

public class WindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [DisplayFact]
    public void Window_RunsFrames_SavesANonBlankScreenshotAndQuits()
    {
        var shot = dir.File("shot.png");
        // Escape is the game's back key: pressing it must not close the window before the frames are done.
        var script = dir.Write("s.txt", "0.05 key Escape\n0.1 hold Up 0.2\n");
        var (code, stdout, stderr) = PlayerProcess.Run(new Dictionary<string, string?>(),
            "--frames", "30", "--fixed-dt", "0.02", "--script", script, "--screenshot", shot,
            "--dump", dir.File("d.json"), "--data-dir", dir.File("data"));
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var check = ScreenshotCheck.Check(shot);
        Assert.NotNull(check);
        Assert.Equal((1280, 720), (check.Value.Width, check.Value.Height));
        Assert.True(check.Value.NotBlank, check.Value.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllText(dir.File("d.json")));
        Assert.Equal(30, doc.RootElement.GetProperty("time").GetProperty("frames").GetInt32());
    }

    [Fact]
    public void Window_NoDisplay_OneLineAndNonZeroExit()
    {
        var (code, _, stderr) = PlayerProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = null }, "--frames", "1");
        Assert.Equal(1, code);
        Assert.Equal("error: no display: DISPLAY is not set; run with --headless, or under an X server such as Xvfb", stderr.TrimEnd());
    }

    [Fact]
    public void Headless_NoDisplay_RunsAndExits0()
    {
        var (code, _, stderr) = PlayerProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = null },
            "--headless", "--frames", "10", "--data-dir", dir.File("data"));
        Assert.True(code == 0, stderr);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData(":98765", false)]
    [InlineData("unix:98765.0", false)]
    [InlineData("otherhost:0", true)]
    public void DisplayCheck_Display_ToldUsableOrNot(string? display, bool usable)
    {
        Assert.Equal(usable, DisplayCheck.Problem(display) is null);
    }

    [Fact]
    public void ScreenshotCheck_BlankAndDrawnImages_AreToldApart()
    {
        var blank = dir.File("blank.png");
        var drawn = dir.File("drawn.png");
        var img = Raylib_cs.Raylib.GenImageColor(64, 64, Raylib_cs.Color.SkyBlue);
        Raylib_cs.Raylib.ExportImage(img, blank);
        Raylib_cs.Raylib.ImageDrawRectangle(ref img, 8, 8, 20, 20, Raylib_cs.Color.Red);
        Raylib_cs.Raylib.ExportImage(img, drawn);
        Raylib_cs.Raylib.UnloadImage(img);
        Assert.False(ScreenshotCheck.Check(blank)!.Value.NotBlank);
        Assert.True(ScreenshotCheck.Check(drawn)!.Value.NotBlank);
        Assert.Null(ScreenshotCheck.Check(dir.File("none.png")));
    }

    [Fact]
    public void RaylibInput_EveryEngineKeyAndButton_HasItsOwnRaylibCode()
    {
        var keys = RaylibInput.BuildKeyMap().Skip(1).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        var pads = RaylibInput.BuildPadMap();
        Assert.Equal(pads.Length, pads.Distinct().Count());
    }
}
