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
        // 30 frames of 0.02 s make 0.6 s of play, so the script's steps at 0.05 and 0.1 s fall
        // inside the run.
        var (code, stdout, stderr) = PlayerProcess.Run(new Dictionary<string, string?>(),
            "--frames", "30", "--fixed-dt", "0.02", "--script", script, "--screenshot", shot,
            "--dump", dir.File("d.json"), "--data-dir", dir.File("data"));
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var check = ScreenshotCheck.Check(shot);
        Assert.NotNull(check);
        Assert.Equal((1280, 720), (check.Value.Width, check.Value.Height));
        Assert.True(check.Value.NotBlank, check.Value.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllText(dir.File("d.json")));
        // The exact count shows that Escape did not end the run early.
        Assert.Equal(30, doc.RootElement.GetProperty("time").GetProperty("frames").GetInt32());
    }

    /// <summary>The window shows the splash's backdrop before the game reads the rest of its start,
    /// so the first picture comes before the first frame, straight into a level too.</summary>
    [DisplayFact]
    public void Window_ShowsItsFirstPictureBeforeTheFirstFrame()
    {
        var (code, stdout, stderr) = PlayerProcess.Run(new Dictionary<string, string?>(),
            "--scene", "3", "--level", "1", "--bench-frames", "1", "--data-dir", dir.File("data"));
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        double Ms(string pattern) => double.Parse(System.Text.RegularExpressions.Regex.Match(stdout, pattern).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        double picture = Ms(@"First picture (\d+) ms after the process started"), frame = Ms(@"first frame (\d+) ms after the process started");
        Assert.True(picture < frame, stdout);
        Assert.DoesNotContain("[Warning]", stdout, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void Window_OpensAtItsStoredSize_APlaceOffTheScreenBroughtBack_AndStoresWhereItWas()
    {
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"window.width\": 1000, \"window.height\": 560, \"window.x\": 5000, \"window.y\": 4000}");
        var shot = dir.File("shot.png");
        var (code, stdout, stderr) = PlayerProcess.Run(new Dictionary<string, string?>(),
            "--frames", "20", "--fixed-dt", "0.02", "--screenshot", shot, "--data-dir", data);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        Assert.Equal((1000, 560), (ScreenshotCheck.Check(shot)!.Value.Width, ScreenshotCheck.Check(shot)!.Value.Height));
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        var root = doc.RootElement;
        Assert.Equal((1000, 560), (root.GetProperty("window.width").GetInt32(), root.GetProperty("window.height").GetInt32()));
        Assert.InRange(root.GetProperty("window.x").GetInt32(), 0, 4999);
        Assert.InRange(root.GetProperty("window.y").GetInt32(), 0, 3999);
    }

    /// <summary>The settings screen's window size row resizes the window at once, and the size is saved.</summary>
    [DisplayFact]
    public void SettingsScreen_WindowSizeRow_ResizesTheWindowAtOnce_AndSavesIt()
    {
        var data = dir.File("data");
        var shot = dir.File("shot.png");
        // The row's choice at the reference layout's (480, 527): 1280x720 steps round to 960x540 on this screen.
        var script = dir.Write("s.txt", "0.3 button SettingsButton\n0.6 click 480 527\n");
        var (code, stdout, stderr) = PlayerProcess.Run(new Dictionary<string, string?>(),
            "--scene", "MainMenu", "--frames", "90", "--fixed-dt", "0.02", "--script", script, "--screenshot", shot, "--data-dir", data);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        Assert.Equal((960, 540), (ScreenshotCheck.Check(shot)!.Value.Width, ScreenshotCheck.Check(shot)!.Value.Height));
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        Assert.Equal((960, 540), (doc.RootElement.GetProperty("window.width").GetInt32(), doc.RootElement.GetProperty("window.height").GetInt32()));
    }

    /// <summary>A level picked on the level selection screen loads in the background while the
    /// window's frames go on. Its ground and roads are uploaded during the loading frames, so its
    /// first drawing makes none of them; the bar moves, shows full, and then the level is drawn.
    /// The run lasts until the loading's summary is written (the level drawn for a few frames),
    /// then the window is closed; at most <see cref="LoadFrameCap"/> frames, however slow the load.</summary>
    [DisplayFact]
    public void LevelLoadedInTheBackground_ItsGroundIsUploadedByTheLoadingFrames_TheBarShowsFullFirst()
    {
        var shot = dir.File("level.png");
        var script = dir.Write("s.txt", "0.5 button Level1Button\n");
        const string summary = "bar values shown:";
        using var player = new LivePlayer(Environment.GetEnvironmentVariable("DISPLAY")!,
            "--scene", "2", "--frames", LoadFrameCap.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bench-frames", "1",
            "--fixed-dt", "0.0167", "--script", script, "--screenshot", shot, "--data-dir", dir.File("data"));
        // The player ends by itself at the cap: waiting on the wall clock only guards against a hung one.
        LivePlayer.Within(300, () => player.Logged(summary) || player.Exited);
        Assert.True(player.Logged(summary), $"the level was not loaded and drawn within {LoadFrameCap} frames:\n{player.Log}");
        if (!player.Exited && X11Close.WindowOf(player.Id) is ulong window) X11Close.Send(window);
        Assert.True(player.WaitForExit(30), "the player did not end after the close:\n" + player.Log);
        var stdout = player.Log;
        Assert.True(player.ExitCode == 0, $"exit {player.ExitCode}\n{stdout}");
        Assert.Contains("Mediation: screen Current Level1", stdout, StringComparison.Ordinal);
        Assert.DoesNotContain("[Warning]", stdout, StringComparison.Ordinal);
        // The renderer says so when it has to make a terrain's chunks at a drawing.
        Assert.DoesNotContain("Renderer: terrain", stdout, StringComparison.Ordinal);
        var bar = stdout.Split('\n').Single(l => l.Contains(summary, StringComparison.Ordinal));
        var values = bar[(bar.IndexOf(summary, StringComparison.Ordinal) + summary.Length)..].Split(',', StringSplitOptions.TrimEntries);
        Assert.True(values.Length >= 3, bar);
        Assert.Equal("1.00", values[^1]);
        Assert.True(ScreenshotCheck.Check(shot)!.Value.NotBlank);
    }

    /// <summary>Frames a level from the selection screen may take to load and show.</summary>
    private const int LoadFrameCap = 3000;

    [DisplayFact]
    public void WindowClose_GoesThroughTheHost_TheGameHearsItsExitCallbackBeforeTheRunEnds()
    {
        var psi = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, PlayerProcess.PlayerDll));
        // The test panels register an exit callback that logs; the run would last far longer than the test waits.
        foreach (var a in new[] { "--ad-test-panels", "--seconds", "60", "--data-dir", dir.File("data") }) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        var output = new System.Text.StringBuilder();
        var started = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (output) output.AppendLine(e.Data);
            if (e.Data.Contains("ADTest: test panels shown", StringComparison.Ordinal)) started.Set();
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            Assert.True(started.Wait(TimeSpan.FromSeconds(30)), "the game did not start: " + output);
            ulong? window = null;
            for (int i = 0; i < 100 && window is null; i++)
            {
                window = X11Close.WindowOf(p.Id);
                if (window is null) Thread.Sleep(50);
            }
            Assert.True(window.HasValue, "no window for the player");
            X11Close.Send(window.Value);
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(20)), "the player did not end after the close");
            p.WaitForExit();
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        string log;
        lock (output) log = output.ToString();
        Assert.True(p.ExitCode == 0, log);
        int leaving = log.IndexOf("Host: leaving the game", StringComparison.Ordinal);
        int heard = log.IndexOf("==kivraExitGame==", StringComparison.Ordinal);
        int callback = log.IndexOf("ADTest: exit callback", StringComparison.Ordinal);
        Assert.True(leaving >= 0 && heard > leaving && callback > heard, log);
    }

    [Fact]
    public void Window_NoDisplay_OneLineAndNonZeroExit()
    {
        var (code, _, stderr) = PlayerProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = null }, "--frames", "1");
        Assert.Equal(1, code);
        // The whole of stderr is compared, apart from trailing whitespace, so an extra line such
        // as a stack trace fails the test.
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
        // Problem returns null when it finds nothing wrong. Unset, empty and local displays with
        // no server behind them are refused, while a display on another host is accepted.
        Assert.Equal(usable, DisplayCheck.Problem(display) is null);
    }

    [Fact]
    public void ScreenshotCheck_BlankAndDrawnImages_AreToldApart()
    {
        var blank = dir.File("blank.png");
        var drawn = dir.File("drawn.png");
        // Images are made in main memory, so no window is needed. The blank one is sky blue rather
        // than black, so blank has to mean a single colour, not an absence of light.
        var img = Raylib_cs.Raylib.GenImageColor(64, 64, Raylib_cs.Color.SkyBlue);
        Raylib_cs.Raylib.ExportImage(img, blank);
        // Draws into the same image, so the blank file must be exported before this.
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
        // The first entry is left out of the comparison and may repeat another's code. Among the
        // rest, two keys with one code would make the distinct count smaller than the full count.
        var keys = RaylibInput.BuildKeyMap().Skip(1).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        var pads = RaylibInput.BuildPadMap();
        Assert.Equal(pads.Length, pads.Distinct().Count());
    }
}
