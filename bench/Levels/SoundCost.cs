using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine;
using Vehicles;

namespace Bench.Levels;

/// <summary>
/// What the sound world costs a frame: each level is played headless by the autodrive, and after
/// every frame the vehicles' sounds (<see cref="EngineSound"/>: the engine's layers, the tyres and
/// the wind) and every live audio source run their frame's work once more on their own, timed and
/// with the bytes they allocate counted. A mix of the same sources rendered offline, a frame's
/// worth at 44.1 kHz in stereo, is timed beside it: what the window's mixer pays for them. Run with
///   dotnet run -c Release --project bench -- sounds [LEVEL...]
/// </summary>
public static class SoundCost
{
    private const float Dt = 1f / 60f;
    private const int Rate = AudioMix.Rate;

    public static int Run(string[] args)
    {
        var levels = args.Length > 0 ? args.Select(int.Parse).ToArray() : Enumerable.Range(1, GameBootstrap.LevelCount).ToArray();
        Measure(1, 120);   // warm the JIT
        foreach (var music in new[] { "music_menu.qoa", "music_play.qoa" })
        {
            // The window's mixer does this on a worker the first time the loop plays.
            long d0 = Stopwatch.GetTimestamp();
            var decoded = SoundFile.Read(Path.Combine(LevelSpeed.ContentRoot(), "sounds", music));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"decoding {music}: {Stopwatch.GetElapsedTime(d0).TotalMilliseconds:F1} ms, {decoded?.samples.Length * sizeof(short) / 1e6:F1} MB of samples"));
        }
        Console.WriteLine("level  vehicles' sounds  live sources  update us/frame  p99 us  bytes/frame | stereo mix us/frame");
        foreach (int n in levels)
        {
            var (behaviours, sources, mean, p99, bytes, mix) = Measure(n, 600);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{n,5}  {behaviours,16}  {sources,12}  {mean,15:F1}  {p99,6:F1}  {bytes,11} | {mix,20:F1}"));
        }
        return 0;
    }

    private static (int behaviours, int sources, double mean, double p99, long bytesPerFrame, double mixUs) Measure(int level, int frames)
    {
        // The sounds as the window plays them.
        var engine = LevelSpeed.CreateEngine(shown: true);
        GameBootstrap.Apply(engine, level, autodrive: true);
        engine.Scenes.LoadSceneNow(GameBootstrap.GameplayScene);
        for (int i = 0; i < 180; i++) engine.Frame(Dt);

        var sounds = new List<Behaviour>(engine.FindObjectsOfType<EngineSound>());
        var updates = sounds.Select(Update).ToList();
        var sourceUpdates = engine.Audio.LiveSources.Select(s => Update(s)).ToList();
        var mix = new AudioMix(engine, inBackground: false);
        engine.Audio.Backend = mix;
        var buffer = new float[Rate / 60 * 2];
        var player = engine.FindWithTag(VehicleTags.Player)?.Transform;
        mix.Follow(player?.Position ?? default, player?.Right ?? Vector3.UnitX);
        mix.Render(buffer);   // decodes the clips once

        var times = new double[frames];
        long bytes = 0, mixTicks = 0;
        for (int f = 0; f < frames; f++)
        {
            engine.Frame(Dt);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            foreach (var u in updates) u();
            foreach (var u in sourceUpdates) u();
            long t1 = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            times[f] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
            long m0 = Stopwatch.GetTimestamp();
            buffer.AsSpan().Clear();
            mix.Follow(player?.Position ?? default, player?.Right ?? Vector3.UnitX);
            mix.Render(buffer);
            mixTicks += Stopwatch.GetTimestamp() - m0;
        }
        Array.Sort(times);
        return (sounds.Count, sourceUpdates.Count, times.Average(), times[(int)(frames * 0.99)], bytes / frames, mixTicks * 1e6 / Stopwatch.Frequency / frames);
    }

    // A behaviour's frame work, called as the engine calls it.
    private static Action Update(Behaviour b) =>
        (Action)Delegate.CreateDelegate(typeof(Action), b, b.GetType().GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!);
}
