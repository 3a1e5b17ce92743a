using Engine;

namespace Bench.EngineFrame;

/// <summary>Toggles a flag twice a second through a repeating timed call by name.</summary>
public sealed class Blinker : Behaviour
{
    public bool lit;
    public int blinks;

    protected override void Start() => InvokeRepeating(nameof(Blink), 0.1f, 0.5f);

    private void Blink()
    {
        lit = !lit;
        blinks++;
    }
}
