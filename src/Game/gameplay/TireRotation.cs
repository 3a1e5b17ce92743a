using System.Numerics;
using Engine;

/// <summary>A decorative wheel: turns 20 degrees backwards about its own x axis every frame, so it
/// keeps spinning while the game is paused.</summary>
public sealed class TireRotation : Behaviour
{
    public const float DegreesPerFrame = -20f;

    protected override void Update() => Transform.Rotate(new Vector3(DegreesPerFrame, 0, 0));
}
