/*
 * Checks that Reset takes a heavily used engine back to the state of a new one. The test first
 * dirties the clock, scheduler, input, log, application, random numbers and objects, then resets
 * and looks at each in turn. Busy supplies scheduled work that never ends by itself, and
 * CountingSystem shows that added systems are reset too.
 */
using System.Collections;
using Engine;

namespace Engine.Tests;

public class EngineResetTests
{
    private sealed class Busy : Behaviour
    {
        /// <summary>
        /// Static, so it counts over both Busy instances, and the test has to zero it before
        /// creating them.
        /// </summary>
        public static int Destroyed;
        protected internal override void Start()
        {
            InvokeRepeating(nameof(Tick), 0.1f, 0.1f);
            StartCoroutine(Forever());
        }
        private void Tick() { }
        private static IEnumerator Forever() { while (true) yield return null; }
        protected internal override void OnDestroy() => Destroyed++;
    }

    private sealed class CountingSystem : IEngineSystem
    {
        public int Resets;
        public void Reset() => Resets++;
    }

    [Fact]
    public void Reset_BringsTheEngineBackToAFreshState()
    {
        var fresh = new GameEngine();
        var engine = new GameEngine { RethrowComponentExceptions = true };
        var system = new CountingSystem();
        engine.AddSystem(system);
        int hooks = 0;
        engine.AddResetHook(() => hooks++);
        Busy.Destroyed = 0;
        engine.CreateObject("Scene").AddComponent<Busy>();
        var keeper = engine.CreateObject("Keeper");
        keeper.AddComponent<Busy>();
        // A persistent object outlives scene loads but must not outlive Reset, hence the two
        // destroyed Busy components expected below.
        engine.DontDestroyOnLoad(keeper);
        engine.Time.TimeScale = 0.5f;
        engine.RunFrames(30);
        engine.Input.SetKey(Key.W, true);
        engine.Log.Error("something");
        engine.Application.Quit();
        engine.Application.OpenUrl("https://example.org/");
        // Drawing a number moves the generator on. Matching the fresh engine's first draw
        // afterwards therefore shows that Reset restarted the sequence.
        engine.Random.Range(0, 100);

        engine.Reset();

        Assert.Empty(engine.AllObjects());
        Assert.Equal(2, Busy.Destroyed);
        Assert.Equal(0, engine.Scheduler.PendingCallCount);
        Assert.Equal(0, engine.Scheduler.RunningSequenceCount);
        Assert.Equal((1f, 0.0, 0.0, 0L), (engine.Time.TimeScale, engine.Time.Time, engine.Time.UnscaledTime, engine.Time.FrameCount));
        Assert.False(engine.Input.GetKey(Key.W));
        Assert.Empty(engine.Log.Lines);
        Assert.Equal(0, engine.Log.ErrorCount);
        Assert.False(engine.Application.QuitRequested);
        Assert.Empty(engine.Application.OpenedUrls);
        Assert.Equal(fresh.Random.Range(0, 1_000_000), engine.Random.Range(0, 1_000_000));
        Assert.Equal((1, 1), (system.Resets, hooks));
        engine.RunFrames(2);   // and it runs on as new
        Assert.Equal(2, engine.Time.FrameCount);
    }
}
