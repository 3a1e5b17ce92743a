/*
 * Checks calls scheduled by method name: when they fall due, in what order they run, and what
 * cancels them. Caller's methods append their name, and often the game time, to a list, and
 * Fixture puts one Caller on each of two objects so that effects on one can be told from the
 * other. The tests schedule first, then run frames of 1/16 s and read the lists. PendingCallCount,
 * IsInvoking and the log show what the scheduler still holds or has refused.
 */
using Engine;

namespace Engine.Tests.Timing;

public class TimedCallTests
{
    private const float Dt = 1f / 16;   // exact in binary, so due times land on frame boundaries

    private sealed class Caller : Behaviour
    {
        /// <summary>
        /// Can be replaced, so that two callers can share one list and show their order relative to
        /// each other.
        /// </summary>
        public List<string> Calls = new();
        public void Ping() => At("Ping");
        public void Pong() => At("Pong");
        private void Hidden() => At("Hidden");
        /// <summary>
        /// Records the clock's time during the call, not the due time. The invariant culture keeps
        /// a decimal point, which the tests need to parse it back.
        /// </summary>
        private void At(string what) => Calls.Add(what + "@" + Time.Time.ToString(System.Globalization.CultureInfo.InvariantCulture));
        public void NeedsArgument(int n) => Calls.Add($"Arg{n}");
        public void Boom() => throw new InvalidOperationException("boom");
        /// <summary>
        /// Cancels while its own repeat is being run, the case where the scheduler could put the
        /// call back afterwards.
        /// </summary>
        public void CancelOwn() { Calls.Add("CancelOwn"); CancelInvoke(); }
        /// <summary>
        /// A zero delay asked for from within a timed call, to see whether it still runs in the
        /// current frame.
        /// </summary>
        public void ScheduleNow() { Calls.Add("ScheduleNow"); Invoke(nameof(Pong), 0); }
    }

    private static (GameEngine engine, Caller a, Caller b) Fixture(bool rethrow = true)
    {
        var engine = new GameEngine { RethrowComponentExceptions = rethrow };
        var a = engine.CreateObject("A").AddComponent<Caller>();
        var b = engine.CreateObject("B").AddComponent<Caller>();
        return (engine, a, b);
    }

    [Theory]
    // time scale, delay, repeat rate (< 0: once), real seconds run, game times the calls are due at
    [InlineData(1f, 0.5f, -1f, 2.0, "0.5")]
    [InlineData(1f, 0.5f, 0.25f, 1.5, "0.5 0.75 1 1.25 1.5")]
    [InlineData(1f, 0.5f, 0.02f, 0.5625, "0.5 0.52 0.54 0.56")]  // several repeats due in one frame all run
    [InlineData(1f, 0f, -1f, 1.0, "0")]                          // no delay: the first frame's timed calls
    [InlineData(0.5f, 0.5f, -1f, 2.0, "0.5")]
    [InlineData(0f, 0.5f, -1f, 3.0, "")]                         // frozen game time: never due
    [InlineData(0f, 0.5f, 0.25f, 3.0, "")]
    [InlineData(0f, 0f, 0.25f, 3.0, "0")]                        // due at once, but its repeat never comes
    public void Invoke_AtTimeScale_CallsAtDueGameTimes(float timeScale, float delay, float rate, double seconds, string expected)
    {
        var (engine, a, _) = Fixture();
        engine.Time.TimeScale = timeScale;
        // A negative rate in the data means a single call, made through Invoke instead of
        // InvokeRepeating.
        if (rate < 0) a.Invoke(nameof(Caller.Ping), delay);
        else a.InvokeRepeating(nameof(Caller.Ping), delay, rate);

        // In the 0.02 s case this is 9 frames: frame 8 stands at 0.5 and runs one call, and frame
        // 9 at 0.5625 runs those due at 0.52, 0.54 and 0.56.
        engine.RunSeconds(seconds, Dt);

        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var times = a.Calls.Select(c => double.Parse(c.Split('@')[1], inv)).ToArray();
        // Splitting an empty string gives one empty item, which would fail to parse, so no
        // expected calls is handled apart.
        var due = expected.Length == 0 ? [] : expected.Split(' ').Select(x => double.Parse(x, inv)).ToArray();
        Assert.Equal(due.Length, times.Length);
        // Each call runs in the first frame whose game time has reached its due time.
        for (int i = 0; i < due.Length; i++)
            Assert.True(times[i] >= due[i] - 1e-6 && times[i] <= due[i] + Dt + 1e-6, $"call {i} ran at {times[i]}, due at {due[i]}");
        Assert.Equal((long)(seconds / Dt), engine.Time.FrameCount);   // frames run at any time scale
    }

    [Fact]
    public void Invoke_DueInOneFrame_RunByDueTimeThenInTheOrderMade()
    {
        var (engine, a, b) = Fixture();
        // One list for both callers, otherwise the order between a and b could not be seen.
        b.Calls = a.Calls;
        b.Invoke(nameof(Caller.Pong), 0.1f);
        a.Invoke(nameof(Caller.Ping), 0.1f);
        a.Invoke("Hidden", 0.08f);   // private methods are found by name too
        // The default cap of 0.1 s would cut the 0.125 s frame below, and the clock would not
        // reach the expected 0.125.
        engine.Time.MaximumDeltaTime = 1;
        engine.Frame(0.125f);         // all three fall due in this one frame
        // Hidden is due first at 0.08. Pong and Ping are both due at 0.1 and keep the order they
        // were made in, although they belong to different components.
        Assert.Equal(["Hidden@0.125", "Pong@0.125", "Ping@0.125"], a.Calls);
    }

    [Fact]
    public void CancelInvoke_WithoutName_CancelsEveryCallOfThatComponentOnly()
    {
        var (engine, a, b) = Fixture();
        a.InvokeRepeating(nameof(Caller.Ping), 0.25f, 0.25f);
        a.Invoke(nameof(Caller.Pong), 1f);
        b.InvokeRepeating(nameof(Caller.Ping), 0.25f, 0.25f);
        engine.RunSeconds(0.25, Dt);
        a.CancelInvoke();
        engine.RunSeconds(1, Dt);
        Assert.Equal(["Ping@0.25"], a.Calls);
        Assert.False(a.IsInvoking());
        // One call at 0.25 before the cancel, then those at 0.5, 0.75, 1 and 1.25: b's repeat is
        // untouched by a.CancelInvoke.
        Assert.Equal(5, b.Calls.Count);
        Assert.True(b.IsInvoking(nameof(Caller.Ping)));
    }

    [Fact]
    public void CancelInvoke_ByName_LeavesTheOtherNames()
    {
        var (engine, a, _) = Fixture();
        a.InvokeRepeating(nameof(Caller.Ping), 0.25f, 0.25f);
        a.InvokeRepeating(nameof(Caller.Pong), 0.25f, 0.25f);
        // Cancelled before any frame has run, so Ping must not appear even once.
        a.CancelInvoke(nameof(Caller.Ping));
        engine.RunSeconds(0.5, Dt);
        Assert.Equal(["Pong@0.25", "Pong@0.5"], a.Calls);
        Assert.False(a.IsInvoking(nameof(Caller.Ping)));
        Assert.True(a.IsInvoking(nameof(Caller.Pong)));
    }

    [Fact]
    public void CancelInvoke_FromInsideItsOwnCall_StopsTheRepeat()
    {
        var (engine, a, _) = Fixture();
        a.InvokeRepeating(nameof(Caller.CancelOwn), 0.25f, 0.25f);
        engine.RunSeconds(1, Dt);
        Assert.Equal(["CancelOwn"], a.Calls);
    }

    [Fact]
    public void Invoke_MadeByATimedCallWithNoDelay_RunsInTheSameFrame()
    {
        var (engine, a, _) = Fixture();
        a.Invoke(nameof(Caller.ScheduleNow), 0.25f);
        // Four frames only, so Pong has no later frame to run in: it must be picked up in the same
        // pass as ScheduleNow.
        engine.RunSeconds(0.25, Dt);
        Assert.Equal(["ScheduleNow", "Pong@0.25"], a.Calls);
    }

    [Theory]
    [InlineData("NoSuchMethod")]
    [InlineData(nameof(Caller.NeedsArgument))]   // only parameterless methods can be called by name
    public void Invoke_UnknownMethodName_LogsOneLineAndSchedulesNothing(string name)
    {
        var (engine, a, _) = Fixture();
        a.Invoke(name, 0.25f);
        a.InvokeRepeating(name, 0.25f, 1f);
        engine.RunSeconds(0.5, Dt);
        Assert.Equal(0, engine.Scheduler.PendingCallCount);
        // One error for Invoke and one for InvokeRepeating. The name is checked when the call is
        // made, not when it falls due, so nothing is left pending.
        Assert.Equal(2, engine.Log.ErrorCount);
        Assert.Contains($"Caller on 'A' has no parameterless method '{name}'", engine.Log.Lines[0]);
        Assert.Empty(a.Calls);
    }

    /// <summary>
    /// Disabling a component does not pause its timed calls: they still run at 0.25, 0.5 and 0.75.
    /// </summary>
    [Fact]
    public void Invoke_WhileBehaviourDisabled_KeepsCalling()
    {
        var (engine, a, _) = Fixture();
        a.InvokeRepeating(nameof(Caller.Ping), 0.25f, 0.25f);
        a.Enabled = false;
        engine.RunSeconds(0.75, Dt);
        Assert.Equal(3, a.Calls.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Invoke_AfterDestroy_StopsCalling(bool destroyObject)
    {
        var (engine, a, _) = Fixture();
        a.InvokeRepeating(nameof(Caller.Ping), 0.25f, 0.25f);
        // Lets one call through, so the test shows that a repeat already under way ends with its
        // owner.
        engine.RunSeconds(0.25, Dt);
        if (destroyObject) engine.Destroy(a.GameObject);
        else engine.Destroy(a);
        engine.RunSeconds(1, Dt);
        Assert.Equal(["Ping@0.25"], a.Calls);
        Assert.Equal(0, engine.Scheduler.PendingCallCount);
        Assert.False(a.IsInvoking());
    }

    [Fact]
    public void Invoke_MethodThrows_IsLoggedAndOtherCallsStillRun()
    {
        // Rethrowing is off here, so the exception from Boom ends up in the log and the frame can
        // go on to b's call.
        var (engine, a, b) = Fixture(rethrow: false);
        a.InvokeRepeating(nameof(Caller.Boom), 0.25f, 0.25f);
        b.Invoke(nameof(Caller.Ping), 0.25f);
        engine.RunSeconds(0.5, Dt);
        Assert.Equal(["Ping@0.25"], b.Calls);
        Assert.Equal(2, engine.Log.ErrorCount);   // once a frame: the repeat goes on after a throw
        Assert.Contains("InvalidOperationException in Caller on 'A'.Boom: boom", engine.Log.Lines[0]);
    }
}
