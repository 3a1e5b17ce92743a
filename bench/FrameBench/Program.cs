using Desktop;
using Engine;

namespace FrameBench;

/// <summary>
/// Frame times of a gameplay-like view in the real window loop: the renderer's showcase world
/// (hilly terrain, road, lake, props, a truck driving with a chase camera) at 1280x720, timed
/// by the player's --bench-frames report. Extra arguments go to the player's command line.
///     dotnet run -c Release --project bench/FrameBench [-- --bench-frames 1200]
/// </summary>
public static class Program
{
    private sealed class ShowcaseSetup : IGameSetup
    {
        public void Register(GameEngine engine) => engine.Scenes.Register(ShowcaseScene.Scene());
    }

    public static int Main(string[] args)
    {
        var data = Path.Combine(Path.GetTempPath(), "framebench-" + Environment.ProcessId);
        var list = new List<string> { "--scene", ShowcaseScene.Name, "--data-dir", data };
        if (!args.Contains("--bench-frames")) list.AddRange(["--bench-frames", "600"]);
        list.AddRange(args);
        try { return GameRunner.Run(list, new ShowcaseSetup(), Console.Out, Console.Error); }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
    }
}
