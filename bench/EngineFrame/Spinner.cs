using System.Numerics;
using Engine;

namespace Bench.EngineFrame;

/// <summary>Turns about Y each frame, faster while W is held: an Update that reads time and input.</summary>
public sealed class Spinner : Behaviour
{
    public float speed = 45;

    protected override void Update()
    {
        float boost = Input.GetKey(Key.W) ? 2 : 1;
        Transform.Rotate(new Vector3(0, speed * boost * Time.DeltaTime, 0));
    }
}
