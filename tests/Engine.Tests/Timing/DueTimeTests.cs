/*
 * Checks that a delay of k frame lengths ends in frame k, at several frame rates, for a named
 * call, a coroutine and a delayed destroy alike. Each k from 1 to 90 gets a new engine with its
 * three waits started before the first frame. Misses are collected, so one failure lists them
 * together.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Timing;

public class DueTimeTests
{
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// -1 means it has not run; the frame count starts at 0, so -1 cannot be mistaken for a
        /// real frame.
        /// </summary>
        public long CallFrame = -1, WakeFrame = -1;
        public void Hit() => CallFrame = Time.FrameCount;
        public IEnumerator Wait(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            WakeFrame = Time.FrameCount;
        }
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(75)]
    [InlineData(120)]
    [InlineData(144)]
    [InlineData(50)]
    public void WaitOfKFrames_AsFloatSeconds_EndsInFrameK_ForCallsSequencesAndDestroys(int fps)
    {
        // Regression: float seconds (k * 1/fps) fall a hair past the summed frame times, and the
        // wait used to end a frame late in about half the cases.
        float dt = 1f / fps;
        var late = new List<string>();
        for (int k = 1; k <= 90; k++)
        {
            var engine = new GameEngine { RethrowComponentExceptions = true };
            var p = engine.CreateObject("P").AddComponent<Probe>();
            var doomed = engine.CreateObject("Doomed");
            float wait = k * dt;
            p.Invoke(nameof(Probe.Hit), wait);
            p.StartCoroutine(p.Wait(wait));
            engine.Destroy(doomed, wait);
            // Stops one frame short of the due frame, so whatever has already happened at this
            // point came too early.
            engine.RunFrames(k - 1, dt);
            bool early = p.CallFrame >= 0 || p.WakeFrame >= 0 || doomed.IsDestroyed;
            engine.Frame(dt);
            if (early || p.CallFrame != k || p.WakeFrame != k || !doomed.IsDestroyed)
                late.Add($"k={k}: call {p.CallFrame}, sequence {p.WakeFrame}, destroyed {doomed.IsDestroyed}{(early ? " (early)" : "")}");
        }
        Assert.Empty(late);
    }
}
