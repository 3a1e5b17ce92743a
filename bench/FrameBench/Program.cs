using Desktop;
using Engine;

namespace FrameBench;

/// <summary>
/// Frame times of a gameplay-like view in the real window loop: the renderer's showcase world
/// (hilly terrain, road, lake, props, a truck driving with a chase camera) at 1280x720, timed
/// by the player's --bench-frames report. Extra arguments go to the player's command line.
///     dotnet run -c Release --project bench/FrameBench [-- --bench-frames 1200] [--size WxH]
/// --size resizes the window once it is open (the player always opens at 1280x720).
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
        (int w, int h)? size = null;
        int at = Array.IndexOf(args, "--size");
        if (at >= 0)
        {
            var parts = at + 1 < args.Length ? args[at + 1].Split('x') : [];
            if (parts.Length != 2 || !int.TryParse(parts[0], out int sw) || !int.TryParse(parts[1], out int sh) || sw < 64 || sh < 64)
            {
                Console.Error.WriteLine("error: --size: expected WIDTHxHEIGHT, such as 1920x1080");
                return 2;
            }
            size = (sw, sh);
            args = [.. args[..at], .. args[(at + 2)..]];
        }
        var list = new List<string> { "--scene", ShowcaseScene.Name, "--data-dir", data };
        if (!args.Intersect(["--bench-frames", "--frames", "--seconds"]).Any()) list.AddRange(["--bench-frames", "600"]);
        list.AddRange(args);
        WorldRenderer? renderer = null;
        GameWindow.CreateWorldView = () =>
        {
            if (size is { } sz) Raylib_cs.Raylib.SetWindowSize(sz.w, sz.h);
            return renderer = new WorldRenderer();
        };
        try
        {
            int code = GameRunner.Run(list, new ShowcaseSetup(), Console.Out, Console.Error);
            if (renderer != null)
            {
                var s = renderer.Stats;
                Console.WriteLine($"last frame: {s.Triangles} triangles + {s.ShadowTriangles} in the shadow pass, {s.DrawCalls} draw calls " +
                                  $"({s.TerrainChunks} terrain chunks, {s.Batches} prop batches, {s.Renderers} single renderers); peak {renderer.PeakTriangles} triangles");
            }
            return code;
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
    }
}
