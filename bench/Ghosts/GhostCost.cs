using System.Globalization;
using Bench.Levels;
using Engine;

namespace Bench.Ghosts;

/// <summary>
/// What the ghost costs a frame: a level is played by the autodrive headless at 1/60 s three ways,
/// the ghost component off, recording only (no ghost file yet), and recording while a ghost drives
/// the best run; each way in rounds taking turns, frames 120 to 1320 timed on the frame thread's
/// CPU clock, and the bytes those frames allocated on it. Run with
///   dotnet run -c Release --project bench -- ghosts [LEVEL] [ROUNDS]
/// </summary>
public static class GhostCost
{
    private const float Dt = 1f / 60f;
    private const int From = 120, Frames = 1200;

    public static int Run(string[] args)
    {
        int level = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2;
        int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        var data = Directory.CreateTempSubdirectory("truckgame-ghostbench-").FullName;
        try
        {
            // One whole run first leaves the level's ghost in the data folder (and warms the JIT).
            var first = Play(level, data, Mode.Record, untilDecided: true);
            var file = Path.Combine(data, global::Ghosts.FileName(level));
            Console.WriteLine($"level {level}: first run {first.outcome}; ghost file {(File.Exists(file) ? new FileInfo(file).Length + " bytes" : "none")}");
            var kept = File.Exists(file) ? File.ReadAllBytes(file) : null;
            var results = new Dictionary<Mode, List<(double cpu, double bytes)>>();
            foreach (var m in Enum.GetValues<Mode>()) results[m] = new();
            for (int r = 0; r < rounds; r++)
                foreach (var m in Enum.GetValues<Mode>())
                {
                    // Recording only: no ghost on the level; with the ghost: the first run's.
                    if (File.Exists(file)) File.Delete(file);
                    if (m == Mode.RecordAndReplay && kept != null) File.WriteAllBytes(file, kept);
                    var (cpu, bytes, _) = Play(level, data, m, untilDecided: false);
                    results[m].Add((cpu, bytes));
                }
            Console.WriteLine("mode                 CPU ms a frame (median of rounds)  bytes a frame (median)");
            foreach (var (m, list) in results)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{m,-20} {Median(list.Select(x => x.cpu)),10:F4}                      {Median(list.Select(x => x.bytes)),8:F1}"));
        }
        finally
        {
            Directory.Delete(data, true);
        }
        return 0;
    }

    private enum Mode { Off, Record, RecordAndReplay }

    private static double Median(IEnumerable<double> values)
    {
        var a = values.Order().ToArray();
        return a.Length == 0 ? 0 : a[a.Length / 2];
    }

    private static (double cpu, double bytes, string outcome) Play(int level, string data, Mode mode, bool untilDecided)
    {
        var engine = new GameEngine();
        engine.Resources.Root = LevelSpeed.ContentRoot();
        engine.Settings = SettingsStore.Open(data);
        GameBootstrap.Install(engine);
        HostActivityClass.Install(GameServices.Android, HostActivityContract.DefaultClassPath, new SilentHostActivity());
        GameBootstrap.Apply(engine, level, autodrive: true);
        engine.Scenes.LoadSceneNow(GameBootstrap.GameplayScene);
        var ghosts = engine.FindWithTag("GameController")!.GetComponent<global::Ghosts>()!;
        if (mode == Mode.Off) ghosts.Enabled = false;
        for (int i = 0; i < From; i++) engine.Frame(Dt);
        long cpu = 0, bytes = 0;
        int n = 0;
        string outcome = "none";
        while (untilDecided ? engine.Time.Time < 400 : n < Frames)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long c0 = ThreadClock.Nanoseconds();
            engine.Frame(Dt);
            cpu += ThreadClock.Nanoseconds() - c0;
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            n++;
            if (untilDecided && new[] { "LevelComplete", "FinalComplete", "LevelFailed" }.FirstOrDefault(p => engine.FindIncludingInactive(p)?.ActiveInHierarchy == true) is { } done)
            {
                outcome = done;
                break;
            }
        }
        if (mode == Mode.RecordAndReplay && engine.Find(global::Ghosts.GhostName) is null && ghosts.Ghost is null)
            Console.WriteLine("  (no ghost on this run)");
        return (cpu / 1e6 / n, (double)bytes / n, outcome);
    }
}
