using BenchmarkDotNet.Attributes;

namespace Bench.Physics;

/// <summary>
/// One physics step of a scene with a terrain mesh, one vehicle and 20 loose rocks
/// (see <see cref="PhysicsScene"/>). Target: at most 1 ms and no allocation per step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private PhysicsScene scene = null!;

    /// <summary>Rocks that never sleep show the cost of the rocks themselves; sleeping ones what a level mostly has.</summary>
    [Params(false, true)]
    public bool RocksAwake;

    [GlobalSetup]
    public void Setup()
    {
        scene = new PhysicsScene(RocksAwake);
        scene.WarmUp(600);
    }

    [Benchmark]
    public void PhysicsStep() => scene.Step();
}
