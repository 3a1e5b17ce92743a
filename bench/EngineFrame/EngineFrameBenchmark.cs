using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.EngineFrame;

/// <summary>
/// One engine frame of a scene of 1,000 objects with a typical mix of components (see
/// <see cref="FrameScene"/>), measured once the scene has reached its steady state. The target
/// is no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    private GameEngine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = FrameScene.Build(objects: 1000);
        // Two minutes of play: every start, timed call and sequence has run, and every list has grown
        // to its size (the audio event history fills up to its cap in about 100 s here).
        engine.RunFrames(60 * 120);
    }

    [Benchmark]
    public void Frame() => engine.Frame(1f / 60);
}
