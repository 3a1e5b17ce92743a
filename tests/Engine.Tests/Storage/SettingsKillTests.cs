using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;
using Xunit.Abstractions;

namespace Engine.Tests.Storage;

public sealed class SettingsKillTests(ITestOutputHelper output) : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "settings-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Save_ProcessKilledBetweenAndDuringWrites_FileReadsBackWholeOldOrNew()
    {
        var rng = new Random(5);
        // The robustness script runs many more; the suite keeps a few.
        int rounds = RobustnessCounts.Get("TRUCKGAME_KILLS", 20), onDisk = 0, midSave = 0;
        for (int round = 0; round < rounds; round++)
        {
            // Kill once the child has reported a random number of saves; it is already busy with the next one.
            var (lastReported, tempLeft) = RunWriterAndKill(killAfterSaves: rng.Next(1, 60));
            if (tempLeft) midSave++;

            var log = new Log();
            var store = SettingsStore.Open(dir, log);
            Assert.Empty(log.Lines);
            int n = store.GetInt("counter", -1);
            // The save reported last, or the one after it if the kill came between its rename and its report.
            Assert.InRange(n, Math.Max(lastReported, onDisk), lastReported + 1);
            var expected = SettingsStore.InMemory();
            SettingsWriterProgram.Fill(expected, n);
            Assert.Equal(expected.Ints.OrderBy(p => p.Key), store.Ints.OrderBy(p => p.Key));
            Assert.Equal(expected.GetString("padding"), store.GetString("padding"));
            onDisk = n;
        }
        output.WriteLine($"{rounds} kills, {midSave} with a save half written, {onDisk} saves in all");
    }

    /// <summary>Runs this assembly as the settings writer and kills it with SIGKILL once it has
    /// reported <paramref name="killAfterSaves"/> saves. Returns the last save it reported and
    /// whether it was killed with a temporary file written but not yet renamed.</summary>
    private (int lastReported, bool tempLeft) RunWriterAndKill(int killAfterSaves)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(typeof(SettingsWriterProgram).Assembly.Location);
        psi.ArgumentList.Add(SettingsWriterProgram.Flag);
        psi.ArgumentList.Add(dir);

        using var child = new Process { StartInfo = psi, EnableRaisingEvents = true };
        using var reached = new ManualResetEventSlim();
        int last = 0, seen = 0;
        var errors = new StringBuilder();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            Volatile.Write(ref last, int.Parse(e.Data, CultureInfo.InvariantCulture));
            if (++seen >= killAfterSaves) reached.Set();
        };
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        child.Exited += (_, _) => reached.Set();
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();

        bool ok = reached.Wait(TimeSpan.FromSeconds(60));
        bool exitedOnItsOwn = child.HasExited;
        if (!exitedOnItsOwn) child.Kill();   // SIGKILL: no handler, no flush, no cleanup
        child.WaitForExit();                 // also drains what it printed before it died
        Assert.True(ok && !exitedOnItsOwn, $"the writer stopped early (exit {(child.HasExited ? child.ExitCode : -1)}): {errors}");
        return (Volatile.Read(ref last), Directory.GetFiles(dir, SettingsStore.FileName + ".tmp*").Length > 0);
    }

    /// <summary>The dotnet host that runs this test, so the child uses the same runtime.</summary>
    internal static string DotnetHost()
    {
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli)) return fromCli;
        // <root>/shared/Microsoft.NETCore.App/<version>/ holds the runtime; the host sits in <root>.
        var runtimeDir = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        var beside = Path.GetFullPath(Path.Combine(runtimeDir, "..", "..", "..", OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet"));
        return File.Exists(beside) ? beside : "dotnet";
    }
}
