using System.Diagnostics;
using System.Globalization;
using Engine;
using Jitter2;

namespace Bench.Levels;

/// <summary>
/// How fast each level runs headless: the level is played by the autodrive at the player's fixed
/// frame of 1/60 s, and every frame is timed whole, beside the time Jitter2 spends in its own
/// world step for the very same bodies (from the world's PreStep to its PostStep: broad and
/// narrow phase, solver, integration; the floor the game cannot go under). Frames while rocks are
/// falling are also reported on their own. Run with
///   dotnet run -c Release --project bench -- levels [--warm] [--shown] [LEVEL...]
/// A single pass, as a player's first drive of each level, code compiled on the way included;
/// --warm drives level 1 once, unmeasured, before. As in the game's headless run no view shows
/// the frames, so the HUD's read-outs and map do no work; --shown measures them as in the window.
/// Targets: the whole frame at most 1.3 times the bare step, at least 400 times real time per level and 150 times while rocks fall.
/// </summary>
public static class LevelSpeed
{
    private const float Dt = 1f / 60f;

    /// <param name="CpuFrameMs">The frame's CPU time on its thread (wall time less what other processes took), the basis of the x real time figures.</param>
    public sealed record Result(int Level, int Frames, double FrameMs, double StepMs, double P95FrameMs, int RockFrames, double RockFrameMs, double RockStepMs, string Outcome, double GameSeconds,
        double CpuFrameMs, double RockCpuFrameMs);

    public static int Run(string[] args)
    {
        bool warm = args.Contains("--warm");
        Shown = args.Contains("--shown");
        var numbers = args.Where(a => a is not ("--warm" or "--shown")).ToArray();
        var levels = numbers.Length > 0 ? numbers.Select(int.Parse).ToArray() : Enumerable.Range(1, GameBootstrap.LevelCount).ToArray();
        if (warm) Measure(1);
        Console.WriteLine("x real time from each frame's CPU time on its thread" + (ThreadClock.Available ? "" : " (no thread clock here: from wall time)"));
        Console.WriteLine("level  frames  frame ms  p95 ms  Jitter step ms  frame/step  x real time | rock frames  frame ms  step ms  frame/step  x real time | outcome");
        foreach (int n in levels)
        {
            var r = Measure(n);
            string rocks = r.RockFrames == 0 ? "          -" :
                $"{r.RockFrames,11}  {r.RockFrameMs,8:F3}  {r.RockStepMs,7:F3}  {r.RockFrameMs / r.RockStepMs,10:F2}  {Dt * 1000 / r.RockCpuFrameMs,11:F0}";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{n,5}  {r.Frames,6}  {r.FrameMs,8:F3}  {r.P95FrameMs,6:F3}  {r.StepMs,14:F3}  {r.FrameMs / r.StepMs,10:F2}  {Dt * 1000 / r.CpuFrameMs,11:F0} | {rocks} | {r.Outcome} after {r.GameSeconds:F1} s"));
        }
        return 0;
    }

    /// <summary>An engine with the game installed in the silent host, no scene loaded yet; its frames
    /// shown as in the window with <paramref name="shown"/>, else as <see cref="Shown"/> says.</summary>
    public static GameEngine CreateEngine(bool? shown = null)
    {
        // As the game's headless run: no view shows the frames (--shown: as the window's, less the drawing).
        var engine = new GameEngine { FramesShown = shown ?? Shown };
        engine.Resources.Root = ContentRoot();
        GameBootstrap.Install(engine);
        HostActivityClass.Install(GameServices.Android, HostActivityContract.DefaultClassPath, new SilentHostActivity());
        return engine;
    }

    /// <summary>Whether the measured engines' frames count as shown (the HUD's read-outs and map work each frame).</summary>
    public static bool Shown { get; set; }

    public static Result Measure(int level)
    {
        var engine = CreateEngine();
        GameBootstrap.Apply(engine, level, autodrive: true);
        engine.Scenes.LoadSceneNow(GameBootstrap.GameplayScene);

        var physics = PhysicsWorld.Of(engine);
        long stepStart = 0, stepTicks = 0;
        World.WorldStep pre = _ => stepStart = Stopwatch.GetTimestamp();
        World.WorldStep post = _ => stepTicks += Stopwatch.GetTimestamp() - stepStart;
        physics.JitterWorld.PreStep += pre;
        physics.JitterWorld.PostStep += post;

        // Up to the drive: the instruction is dismissed, the vehicle settles and starts off.
        for (int i = 0; i < 120; i++) engine.Frame(Dt);

        var frames = new List<(double frame, double step, bool rocks, double cpu)>();
        double clockCost = ThreadClockCost();
        string outcome = "none";
        while (engine.Time.Time < 400)
        {
            stepTicks = 0;
            long c0 = ThreadClock.Nanoseconds();
            long t0 = Stopwatch.GetTimestamp();
            engine.Frame(Dt);
            long t1 = Stopwatch.GetTimestamp();
            long c1 = ThreadClock.Nanoseconds();
            bool rocks = HasRocks(engine);
            double wall = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            double cpu = ThreadClock.Available ? Math.Max((c1 - c0) / 1e6 - clockCost, 0) : wall;
            frames.Add((wall, stepTicks * 1000.0 / Stopwatch.Frequency, rocks, cpu));
            var done = new[] { "LevelComplete", "FinalComplete", "LevelFailed" }.FirstOrDefault(p => engine.FindIncludingInactive(p)?.ActiveInHierarchy == true);
            if (done != null) { outcome = done; break; }
        }
        // The last 2.5 s are the result sequence's wait, still full physics frames.
        var all = frames.Select(f => f.frame).Order().ToArray();
        var withRocks = frames.Where(f => f.rocks).ToList();
        return new Result(level, frames.Count, frames.Average(f => f.frame), frames.Average(f => f.step), all[(int)(all.Length * 0.95)],
            withRocks.Count, withRocks.Count > 0 ? withRocks.Average(f => f.frame) : 0, withRocks.Count > 0 ? withRocks.Average(f => f.step) : 0,
            outcome, engine.Time.Time, frames.Average(f => f.cpu), withRocks.Count > 0 ? withRocks.Average(f => f.cpu) : 0);
    }

    /// <summary>Milliseconds of thread time that reading the thread clock twice itself costs.</summary>
    private static double ThreadClockCost()
    {
        if (!ThreadClock.Available) return 0;
        long total = 0;
        for (int i = 0; i < 2000; i++)
        {
            long a = ThreadClock.Nanoseconds();
            total += ThreadClock.Nanoseconds() - a;
        }
        return total / 2000 / 1e6;
    }

    private static bool HasRocks(GameEngine engine)
    {
        foreach (var o in engine.AllObjects())
            if (o.Name == "Rock(Clone)" && o.ActiveInHierarchy) return true;
        return false;
    }

    public static string ContentRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "TruckGame.slnx"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("no TruckGame.slnx above " + AppContext.BaseDirectory);
    }
}
