using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Bench.Guard;

/// <summary>
/// The regression guard: every speed and memory figure of the game beside its target, in one
/// table. Start-up and steady frames are measured on the player itself (its --bench-frames
/// report), scene loads and level cycling in fresh processes of this program, the per-level
/// speed in this process. Window figures need DISPLAY. Nothing here is run by CI.
///   dotnet run -c Release --project bench -- guard [--quick]
/// --quick leaves out the 200 loads and plays fewer levels, for a look in under a minute.
/// </summary>
public static partial class PerfGuard
{
    private const double StartTarget = 1000, FirstPictureTarget = 250, StraightTarget = 600, WarmLoadTarget = 250, ColdLoadTarget = 1000,
        LevelSpeedTarget = 400, RockSpeedTarget = 150, StepRatioTarget = 1.3, MemoryTarget = 300, TriangleTarget = 18000,
        QuietP99Target = 12, LoadedP99Target = 16.7;
    /// <summary>
    /// MinuteFrames is 60 s of game time at the fixed 1/60 s step (3600 / 60). Runs counts the
    /// launches that are kept; Startup makes one more.
    /// </summary>
    private const int SteadyFrames = 600, MinuteFrames = 3600, Runs = 3;

    public static int Run(string[] args)
    {
        bool quick = args.Contains("--quick");
        bool window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var figures = new List<Figure>();
        void Add(Figure f)
        {
            figures.Add(f);
            Console.Error.WriteLine($"  {f.Name}: {f.Shown}");
        }
        string noWindow = "no DISPLAY";

        // Start-up: the player as it is launched, to its first picture and to the end of its first frame.
        foreach (var f in Startup("window", window, [], FirstPictureTarget, StartTarget)) Add(f);
        foreach (var f in Startup("window, straight into level 1", window, ["--scene", "3", "--level", "1"], null, StraightTarget)) Add(f);
        foreach (var f in Startup("headless", true, ["--headless"], null, StartTarget)) Add(f);

        // Scene loads in a fresh process.
        var loads = Child(["guard-child", "loads"], 300);
        // Judged on the loading thread's CPU time: the wall time, beside it, is what a shared machine adds.
        var cold = Numbers(loads, ColdLine());
        var coldCpu = Numbers(loads, ColdLine(), 2);
        Add(cold.Count > 0 ? new Figure("gameplay scene load, cold (thread CPU time)", coldCpu[0], "ms", "< 1000 ms", coldCpu[0] < ColdLoadTarget,
                string.Create(CultureInfo.InvariantCulture, $"wall {cold[0]:F0} ms"))
            : Figure.Missing("gameplay scene load, cold", "< 1000 ms", "no result"));
        var warm = Numbers(loads, WarmLine());
        var warmCpu = Numbers(loads, WarmLine(), 2);
        Add(warm.Count > 0 ? new Figure("gameplay scene load, warm, slowest level (thread CPU time)", warmCpu.Max(), "ms", "< 250 ms", warmCpu.Max() < WarmLoadTarget,
                "levels, CPU/wall ms: " + string.Join(" ", warmCpu.Zip(warm, (c, w) => string.Create(CultureInfo.InvariantCulture, $"{c:F0}/{w:F0}"))))
            : Figure.Missing("gameplay scene load, warm (slowest level)", "< 250 ms", "no result"));

        // Headless speed of every level, driven by the autodrive: one pass, as a player's first drive.
        var levels = (quick ? [1, 5] : Enumerable.Range(1, GameBootstrap.LevelCount)).Select(Levels.LevelSpeed.Measure).ToList();
        double Real(double ms) => 1000.0 / 60 / ms;
        var slowest = levels.MinBy(r => Real(r.CpuFrameMs))!;
        Add(new Figure("headless x real time, slowest level, single pass (thread CPU time)", Real(slowest.CpuFrameMs), "x", ">= 400x", Real(slowest.CpuFrameMs) >= LevelSpeedTarget,
            string.Join(" ", levels.Select(r => $"L{r.Level} {Real(r.CpuFrameMs):F0}x ({Real(r.FrameMs):F0}x wall)"))));
        var rocky = levels.Where(r => r.RockFrames > 0).ToList();
        if (rocky.Count > 0)
        {
            var r = rocky.MinBy(r => Real(r.RockCpuFrameMs))!;
            Add(new Figure("headless x real time while rocks fall, slowest (thread CPU time)", Real(r.RockCpuFrameMs), "x", ">= 150x", Real(r.RockCpuFrameMs) >= RockSpeedTarget,
                string.Join(" ", rocky.Select(x => $"L{x.Level} {Real(x.RockCpuFrameMs):F0}x ({Real(x.RockFrameMs):F0}x wall)"))));
        }
        var worst = levels.MaxBy(r => r.FrameMs / r.StepMs)!;
        Add(new Figure("engine frame / bare Jitter2 step, worst level, single pass", worst.FrameMs / worst.StepMs, "", "<= 1.3", worst.FrameMs / worst.StepMs <= StepRatioTarget,
            string.Join(" ", levels.Select(r => string.Create(CultureInfo.InvariantCulture, $"L{r.Level} {r.FrameMs / r.StepMs:F2}")))));

        // Steady frames: what each allocates, and the collections in a minute of play.
        var steadyLevels = quick ? new[] { 1, 5 } : Enumerable.Range(1, GameBootstrap.LevelCount).ToArray();
        foreach (bool headless in new[] { true, false })
        {
            string where = headless ? "headless" : "window";
            if (!headless && !window)
            {
                Add(Figure.Missing("bytes a steady frame, window", "0", noWindow));
                continue;
            }
            string[] mode = headless ? ["--headless"] : [];
            foreach (var (what, extra) in new (string, string[])[] { ("main menu", ["--scene", "1"]), ("level selection", ["--scene", "2"]) })
            {
                var rep = Player([.. mode, .. extra, "--bench-frames", SteadyFrames.ToString(CultureInfo.InvariantCulture)]);
                Add(rep is { } m ? new Figure($"bytes a steady frame, {what}, {where}", m.Bytes, "B", "0", m.Bytes == 0)
                    : Figure.Missing($"bytes a steady frame, {what}, {where}", "0", "no report"));
            }
            // Frames 300 to 900 of each level driven by the autodrive: past the start, during the drive.
            var steady = headless ? Steady(Child(["guard-child", "steady"], 300))
                : steadyLevels.SelectMany(l => Steady(Child(["guard-child", "steady-window", l.ToString(CultureInfo.InvariantCulture)], 300))).ToList();
            // Judged on the quiet frames: a checkpoint taken, a rock spawned, a contact begun are events.
            string name = $"bytes a steady frame, gameplay, {where} (worst level, quiet frames)";
            Add(steady.Count > 0
                ? new Figure(name, steady.Max(x => x.quiet), "B", "0", steady.Max(x => x.quiet) == 0,
                    "level: quiet B a frame (quiet frames that allocated) / all frames B a frame (event frames) " + string.Join(" ", steady.Select(x =>
                        string.Create(CultureInfo.InvariantCulture, $"L{x.level} {x.quiet:F0} ({x.quietFrames}) / {x.bytes:F0} ({x.events})"))))
                : Figure.Missing(name, "0", "no result"));
            // Level 8 is the longest drive: a minute of it is all play.
            var play = Player([.. mode, "--level", "8", "--autodrive", "--scene", "3", "--fixed-dt", "0.016666668", "--bench-frames", MinuteFrames.ToString(CultureInfo.InvariantCulture)]);
            Add(play is { } q ? new Figure($"gen-0 collections in a minute of play, {where}", q.Gen0, "", "0", q.Gen0 == 0,
                    string.Create(CultureInfo.InvariantCulture, $"{q.Bytes:F0} B a frame over the minute from the start"))
                : Figure.Missing($"gen-0 collections in a minute of play, {where}", "0", "no report"));
        }

        // Each level in the window at the default preset, the autodrive playing: the most triangles a frame, and the p99.
        if (window)
        {
            var drawn = steadyLevels.Select(l => (level: l, run: Drawn(l))).ToList();
            var tri = drawn.Where(d => d.run.triangles > 0).ToList();
            Add(tri.Count > 0 ? new Figure("most triangles a frame, medium preset, worst level", tri.Max(d => d.run.triangles), "", "<= 18000", tri.Max(d => d.run.triangles) <= TriangleTarget,
                    string.Join(" ", tri.Select(d => $"L{d.level} {d.run.triangles / 1000.0:F1}k")))
                : Figure.Missing("most triangles a frame, medium preset, worst level", "<= 18000", "no report"));
            var p99 = drawn.Where(d => d.run.p99 > 0).ToList();
            // The machine is shared: the target goes by the load the runs had (quiet: at most 2 on the 1-minute average).
            double load = LoadNow();
            double p99Target = load <= 2 ? QuietP99Target : LoadedP99Target;
            string p99Shown = string.Create(CultureInfo.InvariantCulture, $"<= {p99Target} ms (load {load:F0})");
            Add(p99.Count > 0 ? new Figure("p99 frame, window, medium preset, worst level", p99.Max(d => d.run.p99), "ms", p99Shown, load <= 10 ? p99.Max(d => d.run.p99) <= p99Target : null,
                    string.Join(" ", p99.Select(d => string.Create(CultureInfo.InvariantCulture, $"L{d.level} {d.run.median:F1}/{d.run.p99:F1}"))) + " (median/p99 ms)" + (load > 10 ? "; load over 10: no verdict" : ""))
                : Figure.Missing("p99 frame, window, medium preset, worst level", p99Shown, "no report"));
        }

        // Resident memory in the window: every level once, then 200 loads.
        if (window)
        {
            var once = Child(["guard-child", "cycle", "8", "120"], 300);
            var rss = Numbers(once, ResidentLine());
            Add(rss.Count > 0 ? new Figure("resident after every level once, window", rss.Max(), "MB", "< 300 MB", rss.Max() < MemoryTarget,
                    "after each: " + string.Join(" ", rss.Select(x => x.ToString("F0", CultureInfo.InvariantCulture))))
                : Figure.Missing("resident after every level once, window", "< 300 MB", "no result"));
            if (!quick)
            {
                var manyOut = Child(["guard-child", "cycle", "200", "20"], 1200);
                var many = Numbers(manyOut, ResidentLine());
                if (many.Count >= 16)
                {
                    // Growth: the last lap of eight levels against the second (the first still warms caches).
                    double second = many.Skip(8).Take(8).Max(), last = many.TakeLast(8).Max();
                    Add(new Figure("resident growth over 200 level loads, window", last - second, "MB", "< 10 MB (noise)", last - second < 10,
                        string.Create(CultureInfo.InvariantCulture, $"second lap {second:F0} MB, last lap {last:F0} MB, highest between loads {many.Max():F0} MB")));
                    // The true peak: the most the process was ever resident, in the middle of a load too.
                    var peaks = Numbers(manyOut, PeakLine());
                    if (peaks.Count >= 16)
                    {
                        double peakSecond = peaks[15], peakLast = peaks[^1];
                        Add(new Figure("true peak resident (VmHWM) over 200 level loads, window", peakLast, "MB", "< 300 MB, flat", peakLast < MemoryTarget && peakLast - peakSecond < 10,
                            string.Create(CultureInfo.InvariantCulture, $"peak after 16 loads {peakSecond:F0} MB, after all {peakLast:F0} MB")));
                    }
                }
                else Add(Figure.Missing("resident growth over 200 level loads, window", "< 10 MB (noise)", "no result"));
            }
        }
        else Add(Figure.Missing("resident after every level once, window", "< 300 MB", noWindow));

        Print(figures);
        return 0;
    }

    private static void Print(List<Figure> figures)
    {
        int w = figures.Max(f => f.Name.Length);
        using var self = Process.GetCurrentProcess();
        Console.WriteLine($"{Environment.ProcessorCount} cores, load average {LoadAverage()}, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC");
        Console.WriteLine($"{"figure".PadRight(w)}  {"measured",12}  {"target",16}  verdict       detail");
        foreach (var f in figures)
            Console.WriteLine($"{f.Name.PadRight(w)}  {f.Shown,12}  {f.Target,16}  {f.Verdict,-12}  {f.Note}");
    }

    private static double LoadNow()
    {
        try { return double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is IOException or FormatException) { return double.NaN; }
    }

    /// <summary>A level played in the window, unpaced: the most triangles a frame and the frame times.</summary>
    private static (int triangles, double median, double p99) Drawn(int level)
    {
        var data = Directory.CreateTempSubdirectory("guard-");
        try
        {
            var output = Run(PlayerPath(), ["--scene", "3", "--level", level.ToString(CultureInfo.InvariantCulture), "--autodrive", "--fixed-dt", "0.016666668",
                "--bench-frames", "1500", "--data-dir", data.FullName], 300);
            var t = TriangleLine().Match(output);
            var f = FrameLine().Match(output);
            return (t.Success ? int.Parse(t.Groups[1].Value, CultureInfo.InvariantCulture) : 0,
                f.Success ? double.Parse(f.Groups[1].Value, CultureInfo.InvariantCulture) : 0, f.Success ? double.Parse(f.Groups[2].Value, CultureInfo.InvariantCulture) : 0);
        }
        finally { data.Delete(true); }
    }

    private static string LoadAverage()
    {
        // The first three fields are the 1, 5 and 15 minute averages. A system without this file
        // raises a kind of IOException and gets "unknown".
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    private sealed record Report(double Bytes, int Gen0, double FirstFrameMs, int ResidentMb, double WaitMs, double FirstPictureMs);

    /// <summary>The median times to the first picture (where it has one) and to the end of the first
    /// frame over a few launches, each less the time the start-up thread waited for a CPU that other
    /// processes held; nothing without a window to open.</summary>
    private static IEnumerable<Figure> Startup(string where, bool can, string[] extra, double? pictureTarget, double frameTarget)
    {
        // The CPU wait is counted to the end of the first frame: the picture, earlier, is judged on its wall time.
        string frameName = $"start to first frame, {where} (less CPU wait)", pictureName = $"start to first picture, {where} (wall)";
        string frameShown = string.Create(CultureInfo.InvariantCulture, $"< {frameTarget} ms"), pictureShown = string.Create(CultureInfo.InvariantCulture, $"< {pictureTarget} ms");
        if (!can)
        {
            if (pictureTarget != null) yield return Figure.Missing(pictureName, pictureShown, "no DISPLAY");
            yield return Figure.Missing(frameName, frameShown, "no DISPLAY");
            yield break;
        }
        var runs = new List<Report>();
        for (int i = 0; i < Runs + 1; i++)
            if (Player([.. extra, "--bench-frames", "1"]) is { } r && i > 0) runs.Add(r);   // the first launch warms the disk cache
        if (runs.Count == 0)
        {
            yield return Figure.Missing(frameName, frameShown, "no report");
            yield break;
        }
        static double Median(IEnumerable<double> xs) { var l = xs.Order().ToList(); return l[l.Count / 2]; }
        if (pictureTarget is double pt)
        {
            var seen = runs.Where(r => !double.IsNaN(r.FirstPictureMs)).ToList();
            if (seen.Count == 0) yield return Figure.Missing(pictureName, pictureShown, "no first picture logged");
            else
            {
                double m = Median(seen.Select(r => r.FirstPictureMs));
                yield return new Figure(pictureName, m, "ms", pictureShown, m < pt,
                    "wall ms: " + string.Join(" ", seen.Select(r => r.FirstPictureMs.ToString("F0", CultureInfo.InvariantCulture))));
            }
        }
        double median = Median(runs.Select(r => r.FirstFrameMs - r.WaitMs));
        yield return new Figure(frameName, median, "ms", frameShown, median < frameTarget,
            "wall/waited ms: " + string.Join(" ", runs.Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.FirstFrameMs:F0}/{r.WaitMs:F0}"))));
    }

    /// <summary>Runs the player with a throwaway data folder and reads its frame report.</summary>
    private static Report? Player(string[] args)
    {
        var data = Directory.CreateTempSubdirectory("guard-");
        try
        {
            var output = Run(PlayerPath(), [.. args, "--data-dir", data.FullName], 300);
            var m = ReportLine().Match(output);
            if (!m.Success)
            {
                Console.Error.WriteLine($"no frame report from the player ({string.Join(' ', args)}):\n{Tail(output)}");
                return null;
            }
            double D(int g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            var picture = FirstPictureLine().Match(output);
            return new Report(D(1), (int)D(2), D(3), (int)D(5), m.Groups[4].Value == "NaN" ? 0 : D(4),
                picture.Success ? double.Parse(picture.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN);
        }
        finally { data.Delete(true); }
    }

    private static string Child(string[] args, int timeoutSeconds)
    {
        var self = Environment.ProcessPath!;
        // Started through the dotnet host, the process path is dotnet itself, which needs this
        // assembly's path as its first argument. Started from its own executable, the program
        // takes the arguments directly.
        string[] all = Path.GetFileNameWithoutExtension(self) == "dotnet" ? [typeof(PerfGuard).Assembly.Location, .. args] : args;
        return Run(self, all, timeoutSeconds);
    }

    private static string Run(string file, string[] args, int timeoutSeconds)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Both pipes are drained while the process runs. Waiting first would hang once the child
        // filled a pipe's buffer and blocked on writing.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // Children of the process may hold the same pipes open, which would keep the reads
            // below from ending, so the whole tree is killed.
            p.Kill(entireProcessTree: true);
            Console.Error.WriteLine($"{Path.GetFileName(file)} {string.Join(' ', args)}: killed after {timeoutSeconds} s");
        }
        p.WaitForExit();
        // Text printed before a timeout is still returned, so finished measurements count. Stderr
        // is appended after stdout, so the order between the two streams is lost.
        return output.Result + err.Result;
    }

    private static string Tail(string text) => string.Join('\n', text.Split('\n').TakeLast(8));

    /// <summary>
    /// No match gives an empty list, which callers must check before using Max or an index. Group 1
    /// is the wall time in load lines and megabytes in resident lines.
    /// </summary>
    private static List<double> Numbers(string output, Regex line, int group = 1) =>
        line.Matches(output).Select(m => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture)).ToList();

    /// <summary>The player built beside this bench (Release, the same framework).</summary>
    private static string PlayerPath()
    {
        var root = Path.GetDirectoryName(Levels.LevelSpeed.ContentRoot())!;
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        string config = dir.Parent?.Name ?? "Release";   // bin/<config>/<framework>/
        var path = Path.Combine(root, "src", "Desktop", "bin", config, dir.Name, "truckgame");
        return File.Exists(path) ? path : throw new FileNotFoundException("the player is not built; build the solution in " + config, path);
    }

    /// <summary>
    /// Groups in order: bytes, gen-0 collections, first frame, CPU wait, resident memory. Any
    /// change to the player's sentence must be made here too, or its figures read "no report".
    /// </summary>
    [GeneratedRegex(@"([\d.]+) bytes allocated a frame, (\d+) gen-0 collections; first frame ([\d.]+) ms after the process started \(([\d.]+|NaN) ms of it waiting for a CPU\); resident (\d+) MB")]
    private static partial Regex ReportLine();

    private static List<(int level, double bytes, int frames, int events, double quiet, int quietFrames)> Steady(string output) =>
        SteadyLine().Matches(output).Select(m =>
        {
            int I(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            double D(int g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            return (I(1), D(2), I(3), I(4), D(5), I(6));
        }).ToList();

    [GeneratedRegex(@"^steady (\d+) ([\d.]+) (\d+) (\d+) ([\d.]+) (\d+)", RegexOptions.Multiline)]
    private static partial Regex SteadyLine();

    [GeneratedRegex(@"^cold ([\d.]+) ([\d.]+)", RegexOptions.Multiline)]
    private static partial Regex ColdLine();

    /// <summary>
    /// The level number is matched but not captured, which keeps wall and CPU time in groups 1 and
    /// 2 as in ColdLine, so Numbers reads both alike.
    /// </summary>
    [GeneratedRegex(@"^warm \d+ ([\d.]+) ([\d.]+)", RegexOptions.Multiline)]
    private static partial Regex WarmLine();

    [GeneratedRegex(@"^loaded \d+ level \d+ resident (\d+) MB", RegexOptions.Multiline)]
    private static partial Regex ResidentLine();

    [GeneratedRegex(@"^loaded \d+ level \d+ resident \d+ MB, peak (\d+) MB", RegexOptions.Multiline)]
    private static partial Regex PeakLine();

    [GeneratedRegex(@"First picture ([\d.]+) ms after the process started")]
    private static partial Regex FirstPictureLine();

    [GeneratedRegex(@"at most (\d+) triangles a frame")]
    private static partial Regex TriangleLine();

    [GeneratedRegex(@"frame time over \d+ frames: median ([\d.]+) ms, p95 [\d.]+ ms, p99 ([\d.]+) ms")]
    private static partial Regex FrameLine();
}
