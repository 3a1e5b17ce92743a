using System.Numerics;
using Engine;

namespace Bench.EngineFrame;

/// <summary>Eases towards a point beside its target in LateUpdate, reading and writing world placement.</summary>
public sealed class Follower : Behaviour
{
    public Transform? target;

    protected override void LateUpdate()
    {
        if (target is null) return;
        var goal = target.Position + new Vector3(1, 0, 0);
        Transform.Position = Vector3.Lerp(Transform.Position, goal, MathUtil.Damp(5, Time.DeltaTime));
        Transform.LookAt(target.Position);
    }
}
