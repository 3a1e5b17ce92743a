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
    private const double StartTarget = 1000, WarmLoadTarget = 250, ColdLoadTarget = 1000, LevelSpeedTarget = 300,
        RockSpeedTarget = 150, StepRatioTarget = 1.3, MemoryTarget = 300;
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

        // Start-up: the player as it is launched, to the end of its first frame.
        Add(Startup("start to first frame, window", window, []) ?? Figure.Missing("start to first frame, window", "< 1000 ms", noWindow));
        const string straight = "start to first frame, window, straight into level 1";
        Add(Startup(straight, window, ["--scene", "3", "--level", "1"]) ?? Figure.Missing(straight, "< 1000 ms", noWindow));
        Add(Startup("start to first frame, headless", true, ["--headless"])!);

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

        // Headless speed of every level, driven by the autodrive.
        Levels.LevelSpeed.Measure(1);
        var levels = (quick ? [1, 5] : Enumerable.Range(1, GameBootstrap.LevelCount)).Select(Levels.LevelSpeed.Measure).ToList();
        double Real(double ms) => 1000.0 / 60 / ms;
        var slowest = levels.MinBy(r => Real(r.CpuFrameMs))!;
        Add(new Figure("headless x real time, slowest level (thread CPU time)", Real(slowest.CpuFrameMs), "x", ">= 300x", Real(slowest.CpuFrameMs) >= LevelSpeedTarget,
            string.Join(" ", levels.Select(r => $"L{r.Level} {Real(r.CpuFrameMs):F0}x ({Real(r.FrameMs):F0}x wall)"))));
        var rocky = levels.Where(r => r.RockFrames > 0).ToList();
        if (rocky.Count > 0)
        {
            var r = rocky.MinBy(r => Real(r.RockCpuFrameMs))!;
            Add(new Figure("headless x real time while rocks fall, slowest (thread CPU time)", Real(r.RockCpuFrameMs), "x", ">= 150x", Real(r.RockCpuFrameMs) >= RockSpeedTarget,
                string.Join(" ", rocky.Select(x => $"L{x.Level} {Real(x.RockCpuFrameMs):F0}x ({Real(x.RockFrameMs):F0}x wall)"))));
        }
        var worst = levels.MaxBy(r => r.FrameMs / r.StepMs)!;
        Add(new Figure("engine frame / bare Jitter2 step, worst level", worst.FrameMs / worst.StepMs, "", "<= 1.3", worst.FrameMs / worst.StepMs <= StepRatioTarget,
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
            string name = $"bytes a steady frame, gameplay, {where} (worst level)";
            Add(steady.Count > 0
                ? new Figure(name, steady.Max(x => x.bytes), "B", "0", steady.Max(x => x.bytes) == 0,
                    "level: B a frame (frames that allocated) " + string.Join(" ", steady.Select(x => string.Create(CultureInfo.InvariantCulture, $"L{x.level} {x.bytes:F0} ({x.frames})"))))
                : Figure.Missing(name, "0", "no result"));
            // Level 8 is the longest drive: a minute of it is all play.
            var play = Player([.. mode, "--level", "8", "--autodrive", "--scene", "3", "--fixed-dt", "0.016666668", "--bench-frames", MinuteFrames.ToString(CultureInfo.InvariantCulture)]);
            Add(play is { } q ? new Figure($"gen-0 collections in a minute of play, {where}", q.Gen0, "", "0", q.Gen0 == 0,
                    string.Create(CultureInfo.InvariantCulture, $"{q.Bytes:F0} B a frame over the minute from the start"))
                : Figure.Missing($"gen-0 collections in a minute of play, {where}", "0", "no report"));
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
                var many = Numbers(Child(["guard-child", "cycle", "200", "20"], 900), ResidentLine());
                if (many.Count >= 16)
                {
                    // Growth: the last lap of eight levels against the second (the first still warms caches).
                    double second = many.Skip(8).Take(8).Max(), last = many.TakeLast(8).Max();
                    Add(new Figure("resident growth over 200 level loads, window", last - second, "MB", "< 10 MB (noise)", last - second < 10,
                        string.Create(CultureInfo.InvariantCulture, $"second lap {second:F0} MB, last lap {last:F0} MB, peak {many.Max():F0} MB")));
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

    private static string LoadAverage()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    private sealed record Report(double Bytes, int Gen0, double FirstFrameMs, int ResidentMb, double WaitMs);

    /// <summary>The median time to the first frame over a few launches; null without a window to open.</summary>
    private static Figure? Startup(string name, bool can, string[] extra)
    {
        if (!can) return null;
        // Judged less the time the start-up thread waited for a CPU that other processes held.
        var runs = new List<(double wall, double wait)>();
        for (int i = 0; i < Runs + 1; i++)
            if (Player([.. extra, "--bench-frames", "1"]) is { } r && i > 0) runs.Add((r.FirstFrameMs, r.WaitMs));   // the first launch warms the disk cache
        if (runs.Count == 0) return Figure.Missing(name, "< 1000 ms", "no report");
        var own = runs.Select(r => r.wall - r.wait).Order().ToList();
        double median = own[own.Count / 2];
        return new Figure(name + " (less CPU wait)", median, "ms", "< 1000 ms", median < StartTarget,
            "wall/waited ms: " + string.Join(" ", runs.Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.wall:F0}/{r.wait:F0}"))));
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
            return new Report(D(1), (int)D(2), D(3), (int)D(5), m.Groups[4].Value == "NaN" ? 0 : D(4));
        }
        finally { data.Delete(true); }
    }

    private static string Child(string[] args, int timeoutSeconds)
    {
        var self = Environment.ProcessPath!;
        string[] all = Path.GetFileNameWithoutExtension(self) == "dotnet" ? [typeof(PerfGuard).Assembly.Location, .. args] : args;
        return Run(self, all, timeoutSeconds);
    }

    private static string Run(string file, string[] args, int timeoutSeconds)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Console.Error.WriteLine($"{Path.GetFileName(file)} {string.Join(' ', args)}: killed after {timeoutSeconds} s");
        }
        p.WaitForExit();
        return output.Result + err.Result;
    }

    private static string Tail(string text) => string.Join('\n', text.Split('\n').TakeLast(8));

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

    [GeneratedRegex(@"([\d.]+) bytes allocated a frame, (\d+) gen-0 collections; first frame ([\d.]+) ms after the process started \(([\d.]+|NaN) ms of it waiting for a CPU\); resident (\d+) MB")]
    private static partial Regex ReportLine();

    private static List<(int level, double bytes, int frames)> Steady(string output) =>
        SteadyLine().Matches(output).Select(m => (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture),
            double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture))).ToList();

    [GeneratedRegex(@"^steady (\d+) ([\d.]+) (\d+)", RegexOptions.Multiline)]
    private static partial Regex SteadyLine();

    [GeneratedRegex(@"^cold ([\d.]+) ([\d.]+)", RegexOptions.Multiline)]
    private static partial Regex ColdLine();

    [GeneratedRegex(@"^warm \d+ ([\d.]+) ([\d.]+)", RegexOptions.Multiline)]
    private static partial Regex WarmLine();

    [GeneratedRegex(@"^loaded \d+ level \d+ resident (\d+) MB", RegexOptions.Multiline)]
    private static partial Regex ResidentLine();
}
