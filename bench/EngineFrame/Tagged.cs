using Engine;

namespace Bench.EngineFrame;

/// <summary>A component with no per-frame work: it must cost nothing in the frame.</summary>
public sealed class Tagged : Behaviour
{
    public int value;
}
