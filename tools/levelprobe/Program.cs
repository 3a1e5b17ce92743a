/*
 * Runs one level without a window in fixed 1/60 s frames and prints the vehicle's state, the
 * outcome and the average cost of a frame. Main builds the engine, loads the gameplay scene and
 * loops until a result panel shows or the time limit passes, calling Report at each interval. With
 * --cut or --speed the autodrive's route or speed is changed once, as soon as the vehicle and its
 * driver exist. Two Mark systems, one added before the game's systems are installed and one after
 * the scene is loaded, bracket the physics time, so their places in the setup matter.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Vehicles;

namespace LevelProbe;

/// <summary>
/// Plays one level in-process with the autodrive (or with no driver, or a script) and prints what
/// the vehicle does every half second: where it is, how fast, where its load or towed car sits
/// relative to it, and the outcome. For laying out and tuning the courses.
/// Usage: levelprobe LEVEL [--no-drive] [--keys] [--every S] [--max S] [--cut [--via X,Z]... [--skip-checkpoints]] [--speed M/S]
/// (--keys: the keyboard driver drives; --cut: the autodrive goes straight from the spawn through the checkpoints to the finish, to
/// measure what cutting across gains; --speed: another target speed for the autodrive).
/// </summary>
public static class Program
{
    /// <summary>
    /// Lets a plain delegate run as a system in the fixed step, which is how the timing marks get
    /// in among the engine's own systems.
    /// </summary>
    private sealed class Mark(Action a) : IEngineSystem
    {
        public void FixedStep(float dt) => a();
    }

    public static int Main(string[] args)
    {
        // The level must come first; options are found by name wherever they stand.
        int level = int.Parse(args[0], CultureInfo.InvariantCulture);
        int si = Array.IndexOf(args, "--script");
        string? scriptFile = si >= 0 ? args[si + 1] : null;
        // A script replaces the autodrive, so giving both never has two drivers at the controls.
        bool drive = !args.Contains("--no-drive") && scriptFile is null;
        float every = Opt(args, "--every", 0.5f), max = Opt(args, "--max", 300f);
        var engine = new GameEngine();
        engine.Resources.Root = FindContent();
        engine.Log.AddSink((lvl, msg) => { if (!msg.StartsWith("==", StringComparison.Ordinal) && !msg.StartsWith("Host", StringComparison.Ordinal)) Console.WriteLine($"  [{engine.Time.Time:F2}] {msg}"); });
        // Raw Stopwatch ticks, shared with the lambdas below; ms turns them into milliseconds at
        // the end.
        long wrapStart = 0, wrapTicks = 0, jitStart = 0, jitTicks = 0, frameTicks = 0;
        engine.AddSystem(new Mark(() => wrapStart = System.Diagnostics.Stopwatch.GetTimestamp()));
        GameBootstrap.Install(engine);
        HostActivityClass.Install(GameServices.Android, HostActivityContract.DefaultClassPath, new SilentHostActivity());
        GameBootstrap.Apply(engine, level, drive, onKeys: args.Contains("--keys"));
        engine.Scenes.LoadSceneNow(GameBootstrap.GameplayScene);
        if (scriptFile != null) ScriptedInput.Attach(engine, InputScript.Load(scriptFile));
        else if (!drive) { engine.Frame(1 / 60f); engine.FindWithTag("GameController")!.GetComponent<LevelManager>()!.HideInstruction(); }
        var sw = System.Diagnostics.Stopwatch.StartNew();
        double next = 0;
        var jw = PhysicsWorld.Of(engine).JitterWorld;
        engine.AddSystem(new Mark(() => wrapTicks += System.Diagnostics.Stopwatch.GetTimestamp() - wrapStart));
        // These hooks time the solver alone. They add up over steps, so a frame that steps the
        // world more than once is counted in full.
        jw.PreStep += _ => jitStart = System.Diagnostics.Stopwatch.GetTimestamp();
        jw.PostStep += _ => jitTicks += System.Diagnostics.Stopwatch.GetTimestamp() - jitStart;
        int measured = 0;
        // Indexed by the Timings enum, whose Last member gives the length; the index is cast back
        // to a name when printing.
        var sums = new double[(int)Jitter2.World.Timings.Last];
        int timedSteps = 0;
        string? outcome = null;
        int frames = 0;
        bool rerouted = false;
        // Bounded by unscaled time because game time can stand still, and because frames without a
        // level manager skip the checks at the bottom of the loop.
        while (engine.Time.UnscaledTime < max + 5)
        {
            long f0 = System.Diagnostics.Stopwatch.GetTimestamp();
            // After 300 frames, 5 s at 1/60, the timers start afresh so that loading and warm-up
            // stay out of the averages; a shorter run keeps them in. Each --off=NAME then disables
            // the behaviours whose type name matches exactly, to show what they cost.
            if (frames == 300)
            {
                wrapTicks = jitTicks = frameTicks = 0; measured = 0;
                foreach (var off in args.Where(a => a.StartsWith("--off=", StringComparison.Ordinal)).Select(a => a[6..]))
                    foreach (var o in engine.AllObjects().ToList())
                        foreach (var c in o.Components.OfType<Behaviour>().Where(c => c.GetType().Name == off)) c.Enabled = false;
            }
            engine.Frame(1 / 60f);
            // Tried each frame until the player's vehicle and its WaypointDriver are there, then
            // never again, since a second SetRoute would start from wherever the vehicle had got
            // to.
            if (drive && !rerouted && (args.Contains("--cut") || args.Contains("--speed")) && engine.FindWithTag("GameController")?.GetComponent<LevelManager>() is { PlayerMain: { } pm } lm0
                && pm.GetComponent<WaypointDriver>() is { } wd)
            {
                rerouted = true;
                if (args.Contains("--cut")) wd.SetRoute(Cut(engine, lm0, Via(args), !args.Contains("--skip-checkpoints")));
                if (args.Contains("--speed")) wd.targetSpeed = Opt(args, "--speed", wd.targetSpeed);
                Console.WriteLine($"rerouted: {wd.waypoints.Count} waypoints, {PathLength(wd.waypoints):F0} m at {wd.targetSpeed:F1} m/s");
            }
            frameTicks += System.Diagnostics.Stopwatch.GetTimestamp() - f0;
            measured++;
            frames++;
            // Solver phases are sampled only while a rock is in the scene, one sample a frame;
            // these sums are not cleared at frame 300.
            if (args.Contains("--timings") && engine.AllObjects().Any(o => o.Name == "Rock(Clone)"))
            {
                var dt = jw.DebugTimings;
                for (int i = 0; i < sums.Length; i++) sums[i] += dt[i];
                timedSteps++;
            }
            var lm = engine.FindWithTag("GameController")?.GetComponent<LevelManager>();
            if (lm is null) continue;
            // A later name overrides an earlier one, so FinalComplete is reported if LevelComplete
            // is active as well.
            foreach (var panel in new[] { "LevelComplete", "FinalComplete", "LevelFailed" })
                if (engine.FindIncludingInactive(panel)?.ActiveInHierarchy == true) outcome = panel;
            if (engine.Time.Time >= next || outcome != null)
            {
                // Stepping from the due time and not from the current time keeps the rhythm: with
                // 0.5 the reports fall due at 0, 0.5, 1.0 and so on. An outcome forces one last
                // report early.
                next += every;
                Report(engine, lm);
            }
            if (outcome != null || engine.Time.Time > max) break;
        }
        // Average per measured frame: at 10,000,000 ticks a second, 60,000 ticks over 3 frames are
        // 6 ms in all, or 2 ms each.
        double ms(long t) => t * 1000.0 / System.Diagnostics.Stopwatch.Frequency / measured;
        Console.WriteLine($"per frame: whole {ms(frameTicks):F4} ms, physics system {ms(wrapTicks):F4} ms, of which Jitter step {ms(jitTicks):F4} ms; rest of the frame {ms(frameTicks - wrapTicks):F4} ms");
        if (timedSteps > 0)
            for (int i = 0; i < sums.Length; i++) Console.WriteLine($"  {(Jitter2.World.Timings)i,-18} {sums[i] / timedSteps:F4} ms");
        Console.WriteLine($"outcome {outcome ?? "none"} at game {engine.Time.Time:F2} s, status {GameManager.Instance.GameStatus ?? "-"}, timer {engine.FindIncludingInactive("Timer_txt")?.GetComponent<Text>()?.text}, " +
                          $"{frames} frames in {sw.Elapsed.TotalSeconds:F2} s wall ({engine.Time.Time / sw.Elapsed.TotalSeconds:F0}x real time)");
        // The exit code is 0 for a failed level or a timeout too; only the printed outcome tells
        // them apart.
        return 0;
    }

    private static void Report(GameEngine engine, LevelManager lm)
    {
        var car = lm.PlayerMain;
        if (car is null) return;
        var v = car.GetComponent<VehicleController>();
        var t = car.Transform;
        string extra = "";
        foreach (var name in new[] { "TowedCar", "Load", "Crate1", "Crate2" })
        {
            var o = engine.Find(name);
            if (o is null || !o.ActiveInHierarchy) continue;
            // In the vehicle's own frame, so a load riding still keeps the same numbers while the
            // vehicle moves and turns, and a slipping one shows as drift.
            var local = t.InverseTransformPoint(o.Transform.Position);
            extra += $" {name}@({local.X:F1},{local.Y:F1},{local.Z:F1})";
        }
        var rival = engine.FindWithTag("AICar");
        if (rival != null) extra += $" rival {Vector3.Distance(rival.Transform.Position, t.Position):F0}m {rival.GetComponent<VehicleController>()?.ForwardSpeed:F1}m/s";
        var rockList = engine.AllObjects().Where(o => o.Name == "Rock(Clone)").ToList();
        int rocks = rockList.Count;
        if (Environment.GetEnvironmentVariable("ROCKS") == "1")
            foreach (var r in rockList)
            {
                var rb = r.GetComponent<Rigidbody>();
                Console.WriteLine($"     rock at {r.Transform.Position:F1} v {rb?.Velocity.Length():F1} sleeping {rb?.IsSleeping}");
            }
        if (rocks > 0) extra += $" rocks {rocks}";
        var p = t.Position;
        // The up value is the height part of the vehicle's up direction: 1 is upright, 0 on its
        // side, -1 on its roof.
        Console.WriteLine($"{engine.Time.Time,6:F1} pos ({p.X,7:F1},{p.Y,5:F1},{p.Z,7:F1}) v {v?.ForwardSpeed,5:F1} gear {v?.Gear} wheels {v?.GroundedWheels} up {t.Up.Y:F2}{extra}");
    }

    /// <summary>A drive that cuts across: straight from the vehicle through the level's checkpoints
    /// in order (and any --via X,Z points given before them) to its finish, on the ground.</summary>
    private static List<Vector3> Cut(GameEngine engine, LevelManager lm, List<Vector2> via, bool throughCheckpoints)
    {
        // Current counts from 1 and the list from 0, so level 1 is Levels[0].
        var course = lm.Levels[lm.Current - 1].LevelObject!.Transform;
        // Stops are flat points, with the world's Z held in the vector's Y, and their order is the
        // order of driving.
        var stops = new List<Vector2>();
        var p0 = lm.PlayerMain!.Transform.Position;
        stops.Add(new Vector2(p0.X, p0.Z));
        stops.AddRange(via);
        // A course without checkpoints goes straight on to the finish, which every course must
        // have.
        if (throughCheckpoints && course.Find("Checkpoints") is { } cps)
            foreach (var c in cps.Children) stops.Add(new Vector2(c.Position.X, c.Position.Z));
        var f = course.Find("Finish")!.Position;
        stops.Add(new Vector2(f.X, f.Z));
        var world = engine.FindObjectOfType<MountainWorld>()!;
        var flat = CourseRoute.Resample(stops, 6f);
        // Height is looked up at each resampled point, not only at the stops, so the route follows
        // the ground between them, half a unit above it.
        return flat.Select(q => new Vector3(q.X, world.Height(q.X, q.Y) + 0.5f, q.Y)).ToList();
    }

    private static List<Vector2> Via(string[] a)
    {
        var list = new List<Vector2>();
        // The option may be repeated, and a last one with no value is ignored. "--via 120,-40"
        // gives X 120 and Z -40; the comma separates, so decimals need a point.
        for (int i = 0; i + 1 < a.Length; i++)
            if (a[i] == "--via")
            {
                var xz = a[i + 1].Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
                list.Add(new Vector2(xz[0], xz[1]));
            }
        return list;
    }

    /// <summary>
    /// Measured on the flat, so climbs add nothing: from (0,0,0) to (3,10,4) is 5. Fewer than two
    /// points give 0.
    /// </summary>
    private static float PathLength(List<Vector3> p)
    {
        float s = 0;
        for (int i = 1; i < p.Count; i++) s += Vector2.Distance(new Vector2(p[i - 1].X, p[i - 1].Z), new Vector2(p[i].X, p[i].Z));
        return s;
    }

    private static float Opt(string[] a, string name, float dflt)
    {
        int i = Array.IndexOf(a, name);
        // The first occurrence counts; an absent option, or one standing last without a value,
        // gives the default.
        return i >= 0 && i + 1 < a.Length ? float.Parse(a[i + 1], System.Globalization.CultureInfo.InvariantCulture) : dflt;
    }

    private static string FindContent()
    {
        // Climbs from the program's own folder to the nearest one holding content/scenes, so the
        // working directory does not matter.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "content", "scenes"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("no content/scenes folder above " + AppContext.BaseDirectory);
    }
}
