using System.Diagnostics;
using Engine;

namespace Engine.Tests.Storage;

/// <summary>Two games on one data folder at once, as real processes: neither loses what the other
/// saved, the level never goes down because a stale game saved last, and both starts count.</summary>
public sealed class TwoInstanceTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "settings-two-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void TwoGamesSavingAtOnce_KeepEachOthersEntries_AndTheHigherLevel()
    {
        int saves = RobustnessCounts.Get("TRUCKGAME_TWO_INSTANCE_SAVES", 60);
        var seed = SettingsStore.Open(dir);
        seed.SetInt("level", 2);
        Assert.True(seed.Save());

        // Both read level 2 at start; one then unlocks up to 6 while the other, stale, only gets to 3.
        using var ahead = Start("ahead", saves);
        using var stale = Start("stale", saves);
        Assert.Equal("ready", ahead.StandardOutput.ReadLine());
        Assert.Equal("ready", stale.StandardOutput.ReadLine());
        ahead.StandardInput.WriteLine("go 6");
        stale.StandardInput.WriteLine("go 3");
        ahead.StandardInput.Flush();
        stale.StandardInput.Flush();
        foreach (var p in new[] { ahead, stale })
        {
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(120)), "an instance did not finish");
            p.WaitForExit();   // and its output is all read
            Assert.True(p.ExitCode == 0, Errors(p));
        }

        var log = new Log();
        var after = SettingsStore.Open(dir, log);
        Assert.Equal(6, after.GetInt("level"));
        Assert.Equal(saves, after.GetInt("ahead.saves"));
        Assert.Equal(saves, after.GetInt("stale.saves"));
        Assert.Equal(2, after.GetInt("starts"));
        Assert.Empty(log.Lines);
        Assert.Empty(Directory.GetFiles(dir, SettingsStore.FileName + ".tmp*"));
        Assert.Empty(Directory.GetFiles(dir, SettingsStore.FileName + ".corrupt-*"));
    }

    private Process Start(string name, int saves)
    {
        var psi = new ProcessStartInfo(SettingsKillTests.DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(typeof(SettingsWriterProgram).Assembly.Location);
        psi.ArgumentList.Add(SettingsWriterProgram.InstanceFlag);
        psi.ArgumentList.Add(dir);
        psi.ArgumentList.Add(name);
        psi.ArgumentList.Add(saves.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var p = Process.Start(psi)!;
        // Its log goes to standard error; read it as it comes, or a full pipe would stop the child.
        var errors = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        this.errors[p] = errors;
        return p;
    }

    private readonly Dictionary<Process, System.Text.StringBuilder> errors = new();

    private string Errors(Process p)
    {
        lock (errors[p]) return errors[p].ToString();
    }
}
