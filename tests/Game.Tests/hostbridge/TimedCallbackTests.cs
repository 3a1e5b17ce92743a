/*
 * Checks ADManager.setTimeOut, which runs an action once after a delay in seconds of real time.
 * Game time stands still while every engine.Frame(Dt) adds 0.1 s of real time, so a delay
 * translates into a frame number that the tests can assert. They cover due times, actions added
 * during a pass, refused registrations and an action that throws.
 */
using Engine;

namespace Game.Tests;

public class TimedCallbackTests
{
    /// <summary>
    /// A delay of 0.25 s falls due in the third frame, as 0.2 is short of it and 0.3 is past it.
    /// Keep non-zero delays off exact multiples of this step, or float rounding may move a run by
    /// one frame.
    /// </summary>
    private const float Dt = 0.1f;

    /// <summary>The bridge alone, with the game frozen: its callbacks count real time.</summary>
    private static (GameEngine engine, ADManager bridge) Bridge()
    {
        var w = new GameWorld();
        w.Engine.Add(BridgeFixture.Build(ADManager.gnhw.CN));
        w.Engine.Time.TimeScale = 0;
        w.Engine.Frame(Dt);
        return (w.Engine, ADManager._instance!);
    }

    [Fact]
    public void ActionsRunOnceOnRealTime_TwoDueInOneFrameBothRun_ZeroRunsInTheNextPass()
    {
        var (engine, bridge) = Bridge();
        var ran = new List<(string what, int frame)>();
        int frame = 0;
        bridge.setTimeOut(() => ran.Add(("a", frame)), 0.25f);
        bridge.setTimeOut(() => ran.Add(("b", frame)), 0.28f);
        bridge.setTimeOut(() => ran.Add(("now", frame)), 0f);
        // The lambdas capture the variable itself, so each entry records the frame in which its
        // action ran.
        for (frame = 1; frame <= 6; frame++) engine.Frame(Dt);
        // Sorted by name within a frame, so the test does not fix the order of two actions due
        // together.
        Assert.Equal([("now", 1), ("a", 3), ("b", 3)], ran.OrderBy(r => r.frame).ThenBy(r => r.what));
        Assert.Equal(0, engine.Time.Time);
    }

    [Fact]
    public void ActionAddedByARunningAction_IsFirstAdvancedInTheNextFrame()
    {
        var (engine, bridge) = Bridge();
        var ran = new List<string>();
        int frame = 0;
        bridge.setTimeOut(() =>
        {
            ran.Add("outer " + frame);
            bridge.setTimeOut(() => ran.Add("inner " + frame), 0f);
        }, 0f);
        for (frame = 1; frame <= 3; frame++) engine.Frame(Dt);
        Assert.Equal(["outer 1", "inner 2"], ran);
    }

    [Fact]
    public void PendingOrMissingAction_IsRejected_TableUnchanged_AfterItsRunItCanComeAgain()
    {
        var (engine, bridge) = Bridge();
        int runs = 0;
        void Tick() => runs++;
        bridge.setTimeOut(Tick, 0.15f);
        Assert.Throws<ArgumentException>(() => bridge.setTimeOut(Tick, 5f));   // the same method on the same target is the same action
        Assert.Throws<ArgumentNullException>(() => bridge.setTimeOut(null!, 1f));
        engine.Frame(Dt);
        Assert.Equal(0, runs);
        engine.Frame(Dt);
        Assert.Equal(1, runs);   // kept its own 0.15 s, not the rejected 5 s
        bridge.setTimeOut(Tick, 0f);
        engine.Frame(Dt);
        Assert.Equal(2, runs);

        // While it runs an action is still pending, so it cannot register itself again.
        Exception? refused = null;
        // Assigned in two steps so that the lambda can refer to itself. It catches the refusal
        // inside the action, where the test can still inspect it.
        Action self = null!;
        self = () =>
        {
            try { bridge.setTimeOut(self, 0f); }
            catch (ArgumentException e) { refused = e; }
        };
        bridge.setTimeOut(self, 0f);
        engine.Frame(Dt);
        Assert.NotNull(refused);
    }

    [Fact]
    public void ThrowingAction_IsLoggedOnceAndRemoved_OthersRunOn()
    {
        var (engine, bridge) = Bridge();
        int others = 0;
        bridge.setTimeOut(() => throw new InvalidOperationException("reward table missing"), 0f);
        bridge.setTimeOut(() => others++, 0f);
        // Extra frames would expose a retry, which would log the message a second time.
        for (int i = 0; i < 5; i++) engine.Frame(Dt);
        Assert.Equal(1, others);
        var error = Assert.Single(engine.Log.Lines, l => l.Contains("reward table missing"));
        Assert.Contains("InvalidOperationException", error);
    }
}
