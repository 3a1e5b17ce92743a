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
            case "cycle" when args.Length == 3:
            {
                int loads = int.Parse(args[1], CultureInfo.InvariantCulture), frames = int.Parse(args[2], CultureInfo.InvariantCulture);
                var data = Directory.CreateTempSubdirectory("guard-");
                try
                {
                    return Desktop.GameRunner.Run(["--scene", "1", "--data-dir", data.FullName], new CyclingSetup(loads, frames, Console.Out), Console.Out, Console.Error);
                }
                finally { data.Delete(true); }
            }
            default:
                Console.Error.WriteLine("error: guard-child: expected 'loads' or 'cycle LOADS FRAMES'");
                return 2;
        }
    }
}
