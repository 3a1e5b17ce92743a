/*
 * Runs the player in three ways and compares what it prints, logs or shows with the version read
 * from Directory.Build.props at each use, so a new version needs no edit here. Two tests go
 * through InProcess.Run and read its captured output; the menu test reads a scene object's text
 * through PlayerRun.
 */
using System.Xml.Linq;
using Desktop.Tests.Playthrough;

namespace Desktop.Tests;

/// <summary>The build's one version number reaches every place a player or a fault report reads it.</summary>
public class VersionTests
{
    /// <summary>The number the repository's build file sets.</summary>
    private static string BuildVersion =>
        XDocument.Load(Path.Combine(RepoPaths.Root, "Directory.Build.props")).Descendants("Version").Single().Value;

    [Fact]
    public void Version_PrintsTheBuildFilesNumber_AndStartsNoRun()
    {
        var (code, stdout, stderr) = InProcess.Run("--version", "--headless");
        Assert.Equal(0, code);
        Assert.Equal($"truckgame {BuildVersion}", stdout.TrimEnd());
        Assert.Equal("", stderr);
    }

    [Fact]
    public void Log_FirstLine_NamesTheVersionAndThePlatform()
    {
        using var dir = new TempDir();
        var (code, stdout, _) = InProcess.Run("--headless", "--frames", "1", "--data-dir", dir.Path);
        Assert.Equal(0, code);
        // Splitting on the newline leaves just the first line, so a version logged later fails.
        // The " on " after the number stops 1.2 from passing for 1.20.
        Assert.StartsWith($"truckgame {BuildVersion} on ", stdout.Split('\n')[0]);
        Assert.Contains(System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier, stdout.Split('\n')[0]);
    }

    [Fact]
    public async Task MainMenu_ShowsTheVersionInItsCorner()
    {
        using var dir = new TempDir();
        string dump = Path.Combine(dir.Path, "menu.json");
        var run = await PlayerRun.RunAsync(["--headless", "--scene", "1", "--frames", "3", "--dump", dump, "--data-dir", dir.Path], dump);
        Assert.Equal(0, run.ExitCode);
        Assert.True(run.Active("Canvas/VersionText"), run.Output);
        Assert.Equal($"v{BuildVersion}", run.Text("Canvas/VersionText"));
    }
}
