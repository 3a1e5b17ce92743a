using Desktop;
using Engine;

namespace Bench.Guard;

/// <summary>The renderer with what its draws allocate on the frame thread counted apart.</summary>
public sealed class CountedWorldView(WorldRenderer inner) : IWorldView
{
    public WorldRenderer Inner { get; } = inner;
    public long Bytes;
    public bool Counting;

    public void Draw(GameEngine engine, int screenWidth, int screenHeight)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Inner.Draw(engine, screenWidth, screenHeight);
        if (Counting) Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public void Dispose() => Inner.Dispose();
}
