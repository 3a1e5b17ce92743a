/*
 * Checks how real frame time turns into game time, fixed steps and the remainder between steps, at
 * normal, slowed, frozen and raised time scales. Fixture builds an engine with a Counter, whose
 * FixedUpdate and Update record the clock as game code sees it. The tests drive frames with chosen
 * deltas and compare those records with engine.Time. A frame runs its fixed steps before Update,
 * and Counter relies on that to split the steps by frame.
 */
using Engine;

namespace Engine.Tests.Timing;

public class GameClockTests
{
    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// StepsThisFrame holds only the steps since the last Update; Updates and Fixed are running
        /// totals.
        /// </summary>
        public int Updates, Fixed, StepsThisFrame;
        public readonly List<int> StepsPerFrame = new();
        public readonly List<(float dt, double time)> FixedSeen = new();
        public readonly List<(float dt, float unscaled)> UpdateSeen = new();
        public bool SawKey;

        protected internal override void FixedUpdate()
        {
            Fixed++;
            StepsThisFrame++;
            FixedSeen.Add((Time.DeltaTime, Time.Time));
        }

        protected internal override void Update()
        {
            Updates++;
            UpdateSeen.Add((Time.DeltaTime, Time.UnscaledDeltaTime));
            // The frame's fixed steps are over by now, so the count is complete; the reset below
            // lets the next frame start from 0.
            StepsPerFrame.Add(StepsThisFrame);
            StepsThisFrame = 0;
            SawKey |= Input.GetKeyDown(Key.Space);
        }
    }

    private static (GameEngine engine, Counter counter) Fixture()
    {
        var engine = new GameEngine { RethrowComponentExceptions = true };
        var counter = engine.CreateObject("C").AddComponent<Counter>();
        return (engine, counter);
    }

    /// <summary>
    /// Freezing stops game time and fixed steps but not frames: 10 running frames give 10 steps, 30
    /// frozen ones add none, and Update still runs 40 times.
    /// </summary>
    [Fact]
    public void Frame_AtTimeScaleZero_KeepsRunningUpdateAndInputWithFrozenGameTime()
    {
        var (engine, c) = Fixture();
        engine.RunFrames(10, 1f / 60);
        var gameTime = engine.Time.Time;
        engine.Time.TimeScale = 0;
        engine.Input.SetKey(Key.Space, true);
        engine.RunFrames(30, 1f / 60);

        Assert.Equal(40, c.Updates);
        Assert.Equal(10, c.Fixed);
        Assert.Equal(gameTime, engine.Time.Time);
        Assert.Equal(40 / 60.0, engine.Time.UnscaledTime, 5);
        Assert.All(c.UpdateSeen.Skip(10), u => Assert.Equal((0f, 1f / 60), u));
        Assert.True(c.SawKey);

        engine.Time.TimeScale = 1;
        // Frozen time builds up no debt: one normal frame takes the count from 10 to 11, with no
        // burst for the 30 frames before it.
        engine.Frame(1f / 60);
        Assert.Equal(11, c.Fixed);
    }

    [Theory]
    // real frame delta, time scale, frames, fixed steps expected (fixed step 1/60 s)
    [InlineData(1f / 60, 1f, 60, 60)]
    [InlineData(1f / 30, 1f, 30, 60)]     // two steps a frame
    [InlineData(1f / 120, 1f, 120, 60)]   // a step every other frame
    [InlineData(0.025f, 1f, 40, 60)]      // uneven: the accumulator carries the remainder
    [InlineData(1f / 144, 1f, 144, 60)]
    [InlineData(1f / 60, 0.5f, 120, 60)]  // slow motion: game time drives the steps
    [InlineData(1f / 60, 2f, 30, 60)]
    [InlineData(1f / 60, 0f, 60, 0)]
    public void FixedSteps_OverOneGameSecond_MatchTheStepRate(float dt, float timeScale, int frames, int steps)
    {
        var (engine, c) = Fixture();
        engine.Time.TimeScale = timeScale;
        engine.RunFrames(frames, dt);
        Assert.Equal(steps, c.Fixed);
        Assert.Equal(c.Fixed / 60.0, engine.Time.FixedTime, 4);
        // At time scale 0 no step ran, so this list is empty and the check passes without
        // comparing anything.
        Assert.All(c.FixedSeen, f => Assert.Equal(engine.Time.FixedDeltaTime, f.dt));
    }

    [Fact]
    public void FixedUpdate_SeesTheFixedStepAndFixedTime()
    {
        var (engine, c) = Fixture();
        engine.RunFrames(3, 1f / 30);
        // Each step reports the fixed step as its delta and its own time, 1/60 s apart.
        Assert.Equal(6, c.FixedSeen.Count);
        // A step reports the fixed clock as it stood before that step, so the six times run from 0
        // to 5/60.
        for (int i = 0; i < 6; i++) Assert.Equal(i / 60.0, c.FixedSeen[i].time, 5);
        Assert.Equal([2, 2, 2], c.StepsPerFrame);
        Assert.All(c.UpdateSeen, u => Assert.Equal(1f / 30, u.dt, 5));
    }

    [Fact]
    public void FixedStepAlpha_IsTheFractionOfAStepLeftInTheAccumulator()
    {
        var (engine, _) = Fixture();
        // Half of a 1/60 s step: no step is complete and alpha is 0.5. The next half completes the
        // step and empties the accumulator.
        engine.Frame(1f / 120);
        Assert.Equal(0.5f, engine.Time.FixedStepAlpha, 3);
        engine.Frame(1f / 120);
        Assert.Equal(0f, engine.Time.FixedStepAlpha, 3);
    }

    [Fact]
    public void LongFrame_IsCutToMaximumDeltaTime()
    {
        var (engine, c) = Fixture();
        engine.Frame(2f);   // a stall: the game follows only 0.1 s of it
        Assert.Equal(engine.Time.MaximumDeltaTime, (float)engine.Time.Time, 5);
        Assert.Equal(engine.Time.MaximumDeltaTime, c.UpdateSeen[0].dt, 5);
        Assert.Equal(2f, c.UpdateSeen[0].unscaled);
        Assert.Equal(2.0, engine.Time.UnscaledTime);
        // 0.1 s at 60 steps a second is 6 steps; the uncut 2 s would have asked for 120.
        Assert.Equal(6, c.Fixed);
    }

    [Fact]
    public void HighTimeScale_IsCutToMaximumDeltaTime_AndCarriesNothingOver()
    {
        var (engine, c) = Fixture();
        engine.Time.TimeScale = 4;
        engine.Frame(0.1f);                 // 0.4 game seconds asked for: the clock follows 0.1
        Assert.Equal(engine.Time.MaximumDeltaTime, (float)engine.Time.Time, 5);
        Assert.Equal(6, c.Fixed);
        Assert.Equal(0f, engine.Time.FixedStepAlpha, 4);

        engine.Time.TimeScale = 1;
        engine.Frame(1f / 60);              // nothing carried over: one step, not a second burst
        Assert.Equal([6, 1], c.StepsPerFrame);
    }

    /// <summary>
    /// Starts a single 0.5 s wait from inside FixedUpdate. Armed holds it back until the test has
    /// dropped its steps, and Scheduled keeps later steps from starting another wait. CalledAt
    /// stays null until the call has run.
    /// </summary>
    private sealed class FixedScheduler : Behaviour
    {
        public double? CalledAt;
        public bool Armed, Scheduled;
        protected internal override void FixedUpdate()
        {
            if (Scheduled || !Armed) return;
            Scheduled = true;
            Invoke(nameof(Ring), 0.5f);
        }
        private void Ring() => CalledAt = Time.Time;
    }

    [Fact]
    public void CatchUp_DroppedSteps_DoNotLeaveTheFixedClockBehind()
    {
        // The fixed clock skips what the cap dropped, so a wait begun in FixedUpdate lasts as long as anywhere else.
        var engine = new GameEngine { RethrowComponentExceptions = true };
        var s = engine.CreateObject("S").AddComponent<FixedScheduler>();
        engine.Time.TimeScale = 4;
        engine.RunFrames(10, 0.1f);                 // 4 game seconds, most of it dropped by the cap
        // After a frame, game time equals the fixed clock plus the unfinished part of a step. If
        // dropped steps were missing from FixedTime, it would lag by the time they stood for.
        Assert.Equal(engine.Time.Time, engine.Time.FixedTime + engine.Time.FixedStepAlpha * engine.Time.FixedDeltaTime, 5);
        engine.Time.TimeScale = 1;
        var armedAt = engine.Time.Time;
        s.Armed = true;
        engine.RunSeconds(1, 1f / 60);
        Assert.True(s.Scheduled);
        // The lower bound allows only rounding. The upper one allows two frames, because the wait
        // begins in a step after arming and its call runs in the first frame at or past the due
        // time.
        Assert.InRange(s.CalledAt!.Value - armedAt, 0.5 - 1e-6, 0.5 + 2.0 / 60);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Frame_BadDelta_CountsAsZero(float dt)
    {
        // The frame itself still runs, so Update is called once, but neither clock moves.
        var (engine, c) = Fixture();
        engine.Frame(dt);
        Assert.Equal(1, c.Updates);
        Assert.Equal(0, engine.Time.UnscaledTime);
        Assert.Equal(0, engine.Time.Time);
    }

    [Theory]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void TimeScale_NegativeOrNaN_IsRefused(float scale)
    {
        var clock = new GameEngine().Time;
        // The setter throws before it stores anything, so the scale keeps its default of 1.
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.TimeScale = scale);
        Assert.Equal(1f, clock.TimeScale);
    }
}
