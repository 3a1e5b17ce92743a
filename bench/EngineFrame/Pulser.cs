using System.Collections;
using Engine;

namespace Bench.EngineFrame;

/// <summary>A timed sequence that runs for ever: waits game seconds, a frame, real seconds and a
/// condition in turn. Its waits are made once, as game code that cares about garbage does.</summary>
public sealed class Pulser : Behaviour
{
    private readonly WaitForSeconds beat = new(0.25f);
    private readonly WaitForSecondsRealtime realBeat = new(0.1f);
    private WaitUntil? even;
    public int pulses;

    protected override void Start()
    {
        even = new WaitUntil(() => Time.FrameCount % 2 == 0);
        StartCoroutine(Pulse());
    }

    private IEnumerator Pulse()
    {
        while (true)
        {
            yield return beat;
            pulses++;
            yield return null;
            yield return realBeat;
            yield return even;
        }
    }
}
