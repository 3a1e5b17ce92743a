using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine;

namespace Desktop;

/// <summary>
/// What the player program does with a fault no code caught: one report file in the data folder
/// (time, version, platform, the exception with its stack, the last lines of the log), one line on
/// standard error saying where it is, and exit code 1. It writes nothing else: the settings, and
/// so the saved progress, stay as the last save left them. Paths other than the data folder's are
/// cut to their last part, so a report names no user's folders.
/// </summary>
public sealed partial class CrashReport(TextWriter stderr)
{
    public const int LogLines = 200;

    /// <summary>Reports kept in the data folder; older ones go when a new one is written.</summary>
    public const int KeepReports = 10;

    /// <summary>For tests only, never for players: "N" throws on the main thread in frame N,
    /// "thread:N" on a thread of its own at frame N.</summary>
    public const string TestFaultVariable = "TRUCKGAME_TEST_FAULT";

    private int reported;
    private readonly ManualResetEventSlim written = new();

    /// <summary>The folder the report goes to, known once the command line is read.</summary>
    public string? DataDir { get; set; }

    /// <summary>The run's log, known once the engine exists.</summary>
    public Log? Log { get; set; }

    /// <summary>The one line the player was told; null while nothing was reported.</summary>
    public string? Told { get; private set; }

    /// <summary>The report written; null while none is (or none could be).</summary>
    public string? File { get; private set; }

    /// <summary>Faults on other threads end the process the same way: report, then exit 1.</summary>
    public void WatchOtherThreads() => AppDomain.CurrentDomain.UnhandledException += (_, a) =>
    {
        if (a.ExceptionObject is Exception e) Report(e);
        Environment.Exit(1);
    };

    /// <summary>Writes the report and tells the player where it is; only the first fault of a run
    /// is reported. Answers whether this call reported it.</summary>
    public bool Report(Exception e)
    {
        if (Interlocked.Exchange(ref reported, 1) != 0) return false;
        try { Tell(e); }
        finally { written.Set(); }
        return true;
    }

    /// <summary>The process's exit code once the run is over: 1 when a fault was reported, after
    /// waiting for a report another thread is still writing, so the run's end cuts it short
    /// neither by leaving without it nor by exiting 0.</summary>
    public int ExitCode(int code)
    {
        if (Volatile.Read(ref reported) == 0) return code;
        written.Wait(TimeSpan.FromSeconds(10));
        return 1;
    }

    private void Tell(Exception e)
    {
        var utc = DateTime.UtcNow;
        var dir = DataDir ?? SettingsStore.DataDirectory(GameRunner.AppName);
        string? lines = null;
        try { lines = Compose(e, LogSnapshot(), utc, dir); }
        catch (Exception inner) { lines = Compose(e, [$"(the log could not be read: {inner.GetType().Name})"], utc, dir); }
        // The terminal's and the --log file's copy of the log get the fault too.
        try { Log?.Error("Unhandled fault: " + e); }
        catch (Exception) { }
        string kind = e.GetType().Name;
        string line;
        try
        {
            File = Write(dir, lines, utc);
            line = $"error: the game stopped on a fault it could not recover from ({kind}); a report was saved to {File}";
        }
        catch (Exception w) when (w is IOException or UnauthorizedAccessException)
        {
            line = $"error: the game stopped on a fault it could not recover from ({kind}: {Scrub(e.Message, dir)}); no report could be saved in {dir}: {Scrub(w.Message, dir)}";
        }
        line = LogText.Escape(line);
        Told = line;
        try { stderr.WriteLine(line); stderr.Flush(); }
        catch (Exception w) when (w is IOException or ObjectDisposedException) { }
    }

    private List<string> LogSnapshot()
    {
        if (Log is null) return [];
        // Another thread's fault may come while the main thread writes the log: copy, and retry once.
        try { return [.. Log.Lines]; }
        catch (InvalidOperationException) { return [.. Log.Lines]; }
    }

    /// <summary>The report's text.</summary>
    public static string Compose(Exception e, IReadOnlyList<string> log, DateTime utc, string dataDir)
    {
        var s = new StringBuilder();
        s.AppendLine("Truck Game fault report");
        s.AppendLine(CultureInfo.InvariantCulture, $"time: {utc:yyyy-MM-dd HH:mm:ss} UTC");
        s.AppendLine(CultureInfo.InvariantCulture, $"version: {BuildInfo.Version}");
        s.AppendLine(CultureInfo.InvariantCulture, $"platform: {BuildInfo.Platform}");
        s.AppendLine();
        s.AppendLine("fault:");
        s.AppendLine(e.ToString());
        s.AppendLine();
        var last = log.Skip(Math.Max(0, log.Count - LogLines)).ToList();
        s.AppendLine(CultureInfo.InvariantCulture, $"the last {last.Count} log lines:");
        foreach (var l in last) s.AppendLine(l);
        return Scrub(s.ToString(), dataDir);
    }

    /// <summary>Every absolute path but the data folder's cut to its last part ("…/GameRunner.cs").</summary>
    public static string Scrub(string text, string dataDir)
    {
        const string Keep = "\u0001data\u0001";
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataDir));
        if (full.Length > 1) text = text.Replace(full, Keep, StringComparison.Ordinal);
        text = UnixPath().Replace(text, m => "…/" + m.Groups[1].Value);
        text = WindowsPath().Replace(text, m => "…\\" + m.Groups[1].Value);
        return text.Replace(Keep, full, StringComparison.Ordinal);
    }

    /// <summary>Writes the report as a new file in <paramref name="dir"/>, whole or not at all, and
    /// drops the oldest reports beyond <see cref="KeepReports"/>. Answers its path.</summary>
    public static string Write(string dir, string text, DateTime utc)
    {
        Directory.CreateDirectory(dir);
        string stem = Path.Combine(dir, $"crash-{utc:yyyyMMdd-HHmmss}");
        string file = stem + ".txt";
        for (int n = 2; System.IO.File.Exists(file); n++) file = $"{stem}-{n}.txt";
        string part = file + ".part";
        System.IO.File.WriteAllText(part, text, new UTF8Encoding(false));
        System.IO.File.Move(part, file);
        try
        {
            foreach (var old in Directory.GetFiles(dir, "crash-*.txt").OrderByDescending(Age).Skip(KeepReports))
                System.IO.File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return file;
    }

    /// <summary>A report's place in time: the time in its name, then its number within that second.</summary>
    private static (string, int) Age(string file)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        int dash = name.LastIndexOf('-');
        return dash > "crash-yyyyMMdd".Length && int.TryParse(name[(dash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            ? (name[..dash], n) : (name, 1);
    }

    /// <summary>The forced fault <see cref="TestFaultVariable"/> asks for, as an engine system; null when none.</summary>
    public static IEngineSystem? TestFault(string? value)
    {
        if (string.IsNullOrEmpty(value)) return null;
        bool thread = value.StartsWith("thread:", StringComparison.Ordinal);
        if (!int.TryParse(thread ? value[7..] : value, NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
            return null;
        return new ForcedFault(frame, thread);
    }

    private sealed class ForcedFault(int frame, bool onThread) : IEngineSystem
    {
        private int frames;

        public void FrameEnd()
        {
            if (++frames != frame) return;
            var fault = new InvalidOperationException($"forced fault in frame {frame} ({TestFaultVariable})");
            if (!onThread) throw fault;
            // The frame thread waits for it, as a game still running would: the fault's handler ends the process.
            var thread = new Thread(() => throw fault) { IsBackground = true, Name = "forced fault" };
            thread.Start();
            thread.Join();
        }
    }

    // A slash not inside a word or number, then folders, then the last part.
    [GeneratedRegex(@"(?<![\w.~…])/(?:[^\s/:'""()<>|*?,;]+/)+([^\s/:'""()<>|*?,;]*)")]
    private static partial Regex UnixPath();

    [GeneratedRegex(@"(?<![\w…])(?:[A-Za-z]:|\\\\[^\s\\]+)\\(?:[^\\\s:'""<>|*?,;]+\\)*([^\\\s:'""<>|*?,;]*)")]
    private static partial Regex WindowsPath();
}
