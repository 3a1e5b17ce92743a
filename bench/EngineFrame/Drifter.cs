using System.Numerics;
using Engine;

namespace Bench.EngineFrame;

/// <summary>Moves on the fixed step with a velocity that springs back to the start: a FixedUpdate.</summary>
public sealed class Drifter : Behaviour
{
    private Vector3 home, velocity = new(0, 0, 1);

    protected override void Start() => home = Transform.LocalPosition;

    protected override void FixedUpdate()
    {
        velocity += (home - Transform.LocalPosition) * Time.DeltaTime;
        Transform.LocalPosition += velocity * Time.DeltaTime;
    }
}
