using System.Globalization;

namespace Bench.Guard;

/// <summary>The guard's measurements that need a fresh process of their own.</summary>
public static class GuardChild
{
    public static int Run(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "loads": return SceneLoads.Run(Console.Out);
            case "steady": return SteadyAllocations.Run(Console.Out, args.Contains("--frames"));
            case "cycle" when args.Length == 3:
            {
                int loads = int.Parse(args[1], CultureInfo.InvariantCulture), frames = int.Parse(args[2], CultureInfo.InvariantCulture);
                return InWindow(["--scene", "1"], e => new LevelCycler(e, loads, frames, Console.Out));
            }
            case "steady-window" when args.Length == 2:
            {
                string level = args[1];
                CountedWorldView? view = null;
                return InWindow(["--scene", "3", "--level", level, "--autodrive"],
                    e => new SteadyProbe(e, int.Parse(level, CultureInfo.InvariantCulture), Console.Out, view),
                    () => view = new CountedWorldView(new Desktop.WorldRenderer()));
            }
            default:
                Console.Error.WriteLine("error: guard-child: expected 'loads', 'steady [--frames]', 'steady-window LEVEL' or 'cycle LOADS FRAMES'");
                return 2;
        }
    }

    /// <summary>The player's window loop with a measuring system, a throwaway data folder and the given options.</summary>
    private static int InWindow(string[] options, Func<Engine.GameEngine, Engine.IEngineSystem> probe, Func<Desktop.IWorldView>? worldView = null)
    {
        var data = Directory.CreateTempSubdirectory("guard-");
        // Unpaced (as while measuring), each frame the player's 1/60 s, so the game moves as it does headless.
        string[] all = [.. options, "--bench-frames", "1000000", "--fixed-dt", "0.016666668", "--data-dir", data.FullName];
        try { return Desktop.GameRunner.Run(all, new ProbeSetup(probe), Console.Out, Console.Error, worldView: worldView); }
        finally { data.Delete(true); }
    }
}
