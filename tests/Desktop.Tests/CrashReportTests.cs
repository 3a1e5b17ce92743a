/*
 * Checks what a fault leaves behind, at three levels. Some tests start the player as its own
 * process with an environment variable that forces a fault, then read the exit code, the error
 * line and the data folder. Others call Report and ExitCode on a CrashReport directly, and the
 * last ones test Write, which names and prunes the report files, and Scrub, which shortens paths.
 * Each test case has its own temporary folder, which serves as the data folder.
 */
using System.Text.RegularExpressions;
using Engine;

namespace Desktop.Tests;

/// <summary>A fault no code caught: one report in the data folder, one line saying where, exit 1,
/// and the saved progress as it was.</summary>
public class CrashReportTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>A settings file holding progress, as an earlier game left it.</summary>
    private byte[] SavedProgress()
    {
        // Saved through the real store and returned as raw bytes, so the later comparison notices
        // any rewrite of the file, even one that keeps the same values.
        var store = SettingsStore.Open(dir.Path);
        store.SetInt("Level", 4);
        Assert.True(store.Save());
        return File.ReadAllBytes(Path.Combine(dir.Path, SettingsStore.FileName));
    }

    /// <summary>
    /// Both forms must end alike: one report that names frame 40, the same error line and exit code
    /// 1. The run is given 400 frames, so the fault comes long before its normal end.
    /// </summary>
    [Theory]
    [InlineData("40")]
    [InlineData("thread:40")]
    public void ForcedFault_WritesOneReport_TellsWhereInOneLine_Exits1_LeavesTheProgressAlone(string fault)
    {
        var progress = SavedProgress();
        var (code, stdout, stderr) = PlayerProcess.Run(new Dictionary<string, string?> { [CrashReport.TestFaultVariable] = fault },
            "--headless", "--scene", "3", "--level", "1", "--autodrive", "--frames", "400", "--data-dir", dir.Path);

        Assert.True(code == 1, $"exit {code}\n{stdout}\n{stderr}");
        var report = Assert.Single(Directory.GetFiles(dir.Path, "crash-*"));
        // The line names only the exception's type, since its message is in the report. When no
        // report can be saved, the message goes into the line instead, as a test below checks.
        Assert.Equal($"error: the game stopped on a fault it could not recover from (InvalidOperationException); a report was saved to {report}",
            stderr.TrimEnd());
        Assert.Equal(progress, File.ReadAllBytes(Path.Combine(dir.Path, SettingsStore.FileName)));

        var text = File.ReadAllText(report);
        // With (?m), ^ and $ match at each line of the report, not just at its ends.
        Assert.Matches(@"(?m)^time: \d{4}-\d\d-\d\d \d\d:\d\d:\d\d UTC$", text);
        Assert.Contains($"version: {BuildInfo.Version}\n", text);
        Assert.Contains($"platform: {BuildInfo.Platform}\n", text);
        Assert.Contains("System.InvalidOperationException: forced fault in frame 40", text);
        Assert.Matches(@"(?m)^   at Desktop\.CrashReport\.ForcedFault\.", text);
        // The log from its first line (the version) to the level's start.
        Assert.Contains($"\n{BuildInfo.NameAndVersion} on ", text);
        Assert.Contains("Autodrive: level 1", text);
        // No folder is named but the data folder.
        foreach (Match m in Regex.Matches(text, @"(?<![\w.~…])/[^\s/]+/\S*"))
            Assert.StartsWith(dir.Path, m.Value);
    }

    /// <summary>In a window the player is told on screen too, while the window still works.</summary>
    [DisplayFact]
    public void ForcedFault_InAWindow_ShowsWhereTheReportIs_ThenExits1()
    {
        var shot = dir.File("fault.png");
        // The fault is set for frame 20 of 200, well before the run would end by itself.
        var (code, stdout, stderr) = PlayerProcess.Run(new Dictionary<string, string?> { [CrashReport.TestFaultVariable] = "20" },
            "--scene", "1", "--frames", "200", "--screenshot", shot, "--data-dir", dir.Path);
        Assert.True(code == 1, $"exit {code}\n{stdout}\n{stderr}");
        Assert.Single(Directory.GetFiles(dir.Path, "crash-*"));
        Assert.DoesNotContain("the fault screen could not be shown", stdout);
        // The fault screen is what the window showed last.
        Assert.True(ScreenshotCheck.Check(shot)!.Value.NotBlank);
    }

    [Fact]
    public void Report_KeepsTheLastLogLinesOnly_AndWritesNoSettingsValues()
    {
        var log = new Log();
        for (int i = 0; i < CrashReport.LogLines + 50; i++) log.Info($"line {i}");
        var reports = new CrashReport(TextWriter.Null) { DataDir = dir.Path, Log = log };
        // The first fault is reported and returns true. A later one returns false and leaves
        // neither a second file nor a trace in the first.
        Assert.True(reports.Report(new InvalidOperationException("boom")));
        Assert.False(reports.Report(new InvalidOperationException("a second fault")));

        var text = File.ReadAllText(reports.File!);
        Assert.DoesNotContain("line 49\n", text);
        Assert.Contains("line 50\n", text);
        Assert.Contains($"the last {CrashReport.LogLines} log lines:", text);
        Assert.DoesNotContain("a second fault", text);
        Assert.Single(Directory.GetFiles(dir.Path, "crash-*"));
    }

    [Fact]
    public void ExitCode_IsTheRunsUntilAFaultIsReported_ThenOne()
    {
        var reports = new CrashReport(TextWriter.Null) { DataDir = dir.Path };
        Assert.Equal(0, reports.ExitCode(0));
        Assert.Equal(2, reports.ExitCode(2));
        // A fault on another thread reported while the run ended well still ends the process with 1.
        var other = new Thread(() => reports.Report(new InvalidOperationException("boom")));
        other.Start();
        // The join makes sure the report is finished before the exit code is read. From then on
        // even a run that ended with 0 gives 1.
        other.Join();
        Assert.Equal(1, reports.ExitCode(0));
    }

    [Fact]
    public void Report_WhenTheFolderCannotBeWritten_SaysSoInItsOneLine()
    {
        // A plain file stands where a folder is needed, so "plain/data" can't be created by any
        // user, whereas root would get past a folder closed by permissions.
        File.WriteAllText(dir.File("plain"), "");
        var stderr = new StringWriter();
        var reports = new CrashReport(stderr) { DataDir = Path.Combine(dir.File("plain"), "data") };
        Assert.True(reports.Report(new InvalidOperationException("boom")));
        Assert.Null(reports.File);
        var line = Assert.Single(stderr.ToString().TrimEnd().Split('\n'));
        Assert.StartsWith("error: the game stopped on a fault it could not recover from (InvalidOperationException: boom); no report could be saved in ", line);
    }

    [Fact]
    public void Write_KeepsTheNewestReportsOnly_AndTwoInOneSecondApart()
    {
        // Seven moments ten seconds apart get two reports each, 14 in all, and ten are to stay.
        // The reports of second 0 and second 1 go, though both were written after those of second
        // 3.
        var at = new DateTime(2027, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        var files = new List<string>();
        // Two in each second, the seconds out of order: the names, not the write order, say which are newest.
        foreach (int s in new[] { 3, 0, 5, 1, 4, 2, 6 })
            for (int k = 0; k < 2; k++) files.Add(CrashReport.Write(dir.Path, $"report {s}.{k}", at.AddSeconds(s * 10)));
        // Two reports with the same time must still get different file names, or the second would
        // replace the first.
        Assert.Equal(files.Count, files.Distinct().Count());
        var kept = Directory.GetFiles(dir.Path, "crash-*.txt").Select(File.ReadAllText).Order(StringComparer.Ordinal);
        // Leaving out 0 and skipping the first two entries, 1.0 and 1.1, leaves the ten reports
        // 2.0 to 6.1. Both sides are sorted because GetFiles promises no order.
        var newest = new[] { 1, 2, 3, 4, 5, 6 }.SelectMany(s => new[] { $"report {s}.0", $"report {s}.1" }).Skip(2).Order(StringComparer.Ordinal);
        Assert.Equal(newest, kept);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.part"));
    }

    /// <summary>
    /// A path is cut down to "…" and its file name, with Unix or Windows separators, and a line
    /// number after it stays. Slashes inside words, as in "1/60" or "km/h", are left alone.
    /// </summary>
    [Theory]
    [InlineData("   at A.B() in /home/alice/src/game/src/Desktop/GameRunner.cs:line 98", "   at A.B() in …/GameRunner.cs:line 98")]
    [InlineData("   at A.B() in C:\\Users\\alice\\game\\GameRunner.cs:line 98", "   at A.B() in …\\GameRunner.cs:line 98")]
    [InlineData("Could not find file '/home/alice/Games/truck/content/x.json'.", "Could not find file '…/x.json'.")]
    [InlineData("Screenshot saved to {data}/shot.png", "Screenshot saved to {data}/shot.png")]
    [InlineData("delta 1/60 s at 40 km/h, and/or", "delta 1/60 s at 40 km/h, and/or")]
    public void Scrub_CutsEveryPathButTheDataFolders(string text, string expected)
    {
        // {data} stands for this folder in both the text and the expected result, so a path inside
        // the data folder has to come through whole.
        const string Data = "/home/alice/.local/share/truckgame";
        Assert.Equal(expected.Replace("{data}", Data), CrashReport.Scrub(text.Replace("{data}", Data), Data));
    }
}
