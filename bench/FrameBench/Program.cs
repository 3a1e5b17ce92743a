using Desktop;
using Engine;

namespace FrameBench;

/// <summary>
/// Frame times of a gameplay-like view in the real window loop: the renderer's showcase world
/// (hilly terrain, road, lake, props, a truck driving with a chase camera) at 1280x720, timed
/// by the player's --bench-frames report. Extra arguments go to the player's command line.
///     dotnet run -c Release --project bench/FrameBench [-- --bench-frames 1200] [--size WxH]
/// --size resizes the window once it is open (the player always opens at 1280x720).
/// --gallery NAME:side|back|brake shows one vehicle template still, for screenshots of its body;
/// --game runs the game itself instead (for its HUD at other window sizes).
/// </summary>
public static class Program
{
    private sealed class ShowcaseSetup(string? gallery) : IGameSetup
    {
        public void Register(GameEngine engine)
        {
            if (gallery?.Split(':') is [var vehicle, var view])
            {
                engine.ComponentTypes.Register(typeof(GalleryScene).Assembly);
                engine.ComponentTypes.Register(typeof(CarController).Assembly);
                engine.ComponentTypes.Register(typeof(Vehicles.VehicleController).Assembly);
                engine.Scenes.Register(GalleryScene.Scene(vehicle, view));
            }
            else engine.Scenes.Register(ShowcaseScene.Scene());
        }
    }

    /// <summary>The renderer, with the memory its frames allocate counted (garbage shows up as p99 spikes).</summary>
    private sealed class Counted(WorldRenderer inner) : IWorldView
    {
        public WorldRenderer Inner { get; } = inner;
        public long Frames, Bytes;

        public void Draw(GameEngine engine, int screenWidth, int screenHeight)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Inner.Draw(engine, screenWidth, screenHeight);
            if (++Frames > 120) Bytes += GC.GetAllocatedBytesForCurrentThread() - before;   // after the meshes are made
        }

        public void Dispose() => Inner.Dispose();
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
        // --gallery NAME:VIEW shows one vehicle template instead of the showcase world.
        string? gallery = null;
        int g = Array.IndexOf(args, "--gallery");
        if (g >= 0 && g + 1 < args.Length)
        {
            gallery = args[g + 1];
            args = [.. args[..g], .. args[(g + 2)..]];
        }
        // --game plays the game itself (with the player's own options, such as --scene 3 --level 2) in the resized window.
        bool game = args.Contains("--game");
        args = [.. args.Where(a => a != "--game")];
        var list = game ? new List<string> { "--data-dir", data }
                        : new List<string> { "--scene", gallery != null ? GalleryScene.Name : ShowcaseScene.Name, "--data-dir", data };
        if (!args.Intersect(["--bench-frames", "--frames", "--seconds"]).Any()) list.AddRange(["--bench-frames", "600"]);
        list.AddRange(args);
        Counted? view = null;
        IWorldView CountedView()
        {
            if (size is { } sz) Raylib_cs.Raylib.SetWindowSize(sz.w, sz.h);
            return view = new Counted(new WorldRenderer());
        }
        int gcBefore = GC.CollectionCount(0);
        try
        {
            int code = GameRunner.Run(list, game ? Desktop.Program.CreateSetup() : new ShowcaseSetup(gallery), Console.Out, Console.Error, worldView: CountedView);
            if (view != null)
            {
                var s = view.Inner.Stats;
                Console.WriteLine($"last frame: {s.Triangles} triangles + {s.ShadowTriangles} in the shadow pass, {s.DrawCalls} draw calls " +
                                  $"({s.TerrainChunks} terrain chunks, {s.Batches} prop batches, {s.Renderers} single renderers); peak {view.Inner.PeakTriangles} triangles");
                long counted = Math.Max(view.Frames - 120, 1);
                Console.WriteLine($"renderer allocations: {view.Bytes / counted} bytes a frame; gen-0 collections in the run: {GC.CollectionCount(0) - gcBefore}");
            }
            return code;
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
    }
}
