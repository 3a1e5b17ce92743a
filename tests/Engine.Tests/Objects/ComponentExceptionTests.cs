/*
 * Checks how the engine contains exceptions thrown by components: they are logged, other
 * components carry on, and the run ends only for a fault at start-up or one repeated over many
 * frames. Thrower fails in one chosen phase while Witness records the calls its neighbours
 * receive. Flaky fails in chosen frames to probe the repeat limit. Outcomes are read from the
 * engine's log and from its application's failure reason and quit request.
 */
using Engine;

namespace Engine.Tests.Objects;

public class ComponentExceptionTests
{
    private sealed class Thrower : Behaviour
    {
        /// <summary>
        /// Compared at each call, so it must be set before the phase it names has run. The empty
        /// default matches no phase.
        /// </summary>
        public string When = "";
        private void Maybe(string phase)
        {
            if (phase == When) throw new InvalidOperationException($"fault in {phase}");
        }
        protected internal override void Awake() => Maybe("Awake");
        protected internal override void OnEnable() => Maybe("OnEnable");
        protected internal override void Start() => Maybe("Start");
        protected internal override void FixedUpdate() => Maybe("FixedUpdate");
        protected internal override void Update() => Maybe("Update");
        protected internal override void LateUpdate() => Maybe("LateUpdate");
        protected internal override void OnDisable() => Maybe("OnDisable");
        protected internal override void OnDestroy() => Maybe("OnDestroy");
    }

    private sealed class Witness : Behaviour
    {
        /// <summary>
        /// Kept in call order, so one comparison with FullRun catches a missing, repeated or
        /// misplaced call.
        /// </summary>
        public readonly List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    /// <summary>
    /// Three frames of 1/60 s with one physics step in each. OnDisable and OnDestroy follow the
    /// third LateUpdate because destruction waits for the end of the frame.
    /// </summary>
    private static readonly string[] FullRun =
        ["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "FixedUpdate", "Update", "LateUpdate",
         "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy"];

    /// <summary>
    /// The flag marks faults that count as failing to start: Awake, Start and the first physics
    /// step. OnEnable, Update and LateUpdate also run in the first frame, yet a throw there is only
    /// logged.
    /// </summary>
    [Theory]
    [InlineData("Awake", true)]
    [InlineData("OnEnable", false)]
    [InlineData("Start", true)]
    [InlineData("FixedUpdate", true)]   // its first physics step
    [InlineData("Update", false)]
    [InlineData("LateUpdate", false)]
    [InlineData("OnDisable", false)]
    [InlineData("OnDestroy", false)]
    public void ComponentThrows_IsLoggedOnce_AndTheOthersRunTheirWholeLifecycle(string phase, bool endsTheRun)
    {
        // Rethrowing stays off here, so the engine has to catch and log the exception itself.
        var engine = new GameEngine();
        // A witness before and after the thrower on the same object, and one on another object.
        var obj = new GameObject("Faulty");
        var before = obj.AddComponent<Witness>();
        // The object has not joined the engine yet, so When is in place before Awake runs.
        obj.AddComponent<Thrower>().When = phase;
        var after = obj.AddComponent<Witness>();
        engine.Add(obj);
        var elsewhere = engine.CreateObject("Other").AddComponent<Witness>();

        engine.Frame(1f / 60);
        engine.Frame(1f / 60);
        engine.Destroy(obj);   // at the end of the third frame
        engine.Destroy(elsewhere.GameObject);
        engine.Frame(1f / 60);

        Assert.Equal(FullRun, before.Calls);
        Assert.Equal(FullRun, after.Calls);
        Assert.Equal(FullRun, elsewhere.Calls);
        // Per-frame phases throw each frame they run; the once-only ones throw once.
        int expected = phase is "FixedUpdate" or "Update" or "LateUpdate" ? 3 : 1;
        Assert.Equal(expected, engine.Log.ErrorCount);
        // The line names exception type, component, object and phase, then the message. With When
        // set to Update it reads: InvalidOperationException in Thrower on 'Faulty'.Update: fault
        // in Update.
        Assert.Equal($"InvalidOperationException in Thrower on 'Faulty'.{phase}: fault in {phase}", engine.Log.Lines[0]);
        // Failing as it starts, a component leaves its scene half made: the run ends with that one line.
        Assert.Equal(endsTheRun ? $"InvalidOperationException in Thrower on 'Faulty'.{phase}: fault in {phase} (as it started)" : null,
            engine.Application.FailureReason);
        // Ending the run only sets this request; Frame still works when called. That is why the
        // witnesses have all three frames even where the first one ended the run.
        Assert.Equal(endsTheRun, engine.Application.QuitRequested);
    }

    /// <summary>
    /// Throws in the frames its predicate picks, from Update or from a physics step listener.
    /// InStep selects which of the two, so one set of cases covers both paths.
    /// </summary>
    private sealed class Flaky : Behaviour, IPhysicsStepListener
    {
        public Func<long, bool> ThrowsInFrame = _ => false;
        public bool InStep;
        /// <summary>
        /// Registered whichever mode is used, since InStep is set only after the component has been
        /// added; the listener checks the flag at each step.
        /// </summary>
        protected internal override void Awake() => Engine.Physics.AddStepListener(this);
        protected internal override void Update()
        {
            if (!InStep && ThrowsInFrame(Engine.Time.FrameCount)) throw new InvalidOperationException("stale");
        }
        public void OnPhysicsStep(float dt)
        {
            if (InStep && ThrowsInFrame(Engine.Time.FrameCount)) throw new InvalidOperationException("stale");
        }
    }

    // Frames run, in which frames it throws, whether the run ends (and at which frame).
    public static TheoryData<bool, int, Func<long, bool>, long?> Repeats => new()
    {
        { false, 200, f => f >= 10 && f < 10 + GameEngine.RepeatedFaultFrames - 1, null },   // a streak one short
        { false, 200, f => f >= 10, 10 + GameEngine.RepeatedFaultFrames - 1 },              // every frame from the tenth
        { false, 400, f => f % 2 == 0, null },                                               // now and then is logged only
        { true, 200, f => f >= 10, 10 + GameEngine.RepeatedFaultFrames - 1 },               // the same in a physics step
        { true, 200, f => f >= 1, 1 },                                                       // its very first physics step
    };

    /// <summary>
    /// The limit counts frames in a row. Throwing from frame 10 ends the run on the throw that
    /// makes the streak RepeatedFaultFrames long, hence 10 + RepeatedFaultFrames - 1. Throwing in
    /// even frames only never gets past a streak of one, because each good frame breaks it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Repeats))]
    public void SameExceptionEveryFrame_EndsTheRunAsABrokenScene(bool inStep, int frames, Func<long, bool> throwsInFrame, long? endsAt)
    {
        var engine = new GameEngine();
        var flaky = engine.CreateObject("Flaky").AddComponent<Flaky>();
        flaky.InStep = inStep;
        flaky.ThrowsInFrame = throwsInFrame;
        long? ended = null;
        // Stops at the first failure, so ended holds the exact frame. The frame cap must lie
        // beyond the expected end: with 200 frames and faults from the tenth, RepeatedFaultFrames
        // can be at most 191.
        for (int i = 0; i < frames && ended is null; i++)
        {
            engine.Frame(1f / 60);
            if (engine.Application.FailureReason != null) ended = engine.Time.FrameCount;
        }
        Assert.Equal(endsAt, ended);
        // Ending at frame 1 is the start-up rule at work, not the streak, and the reason's last
        // words tell the two apart.
        if (endsAt != null) Assert.EndsWith(endsAt == 1 ? "(as it started)" : $"(in {GameEngine.RepeatedFaultFrames} frames in a row)", engine.Application.FailureReason);
    }

    [Fact]
    public void ComponentThrows_WithRethrowForTests_SurfacesTheOriginalException()
    {
        var engine = new GameEngine { RethrowComponentExceptions = true };
        engine.CreateObject("Faulty").AddComponent<Thrower>().When = "Update";
        // The exception leaves Frame with its own type and message, not wrapped in another.
        var e = Assert.Throws<InvalidOperationException>(() => engine.Frame(1f / 60));
        Assert.Equal("fault in Update", e.Message);
        // Rethrowing comes on top of logging: the error is still counted once.
        Assert.Equal(1, engine.Log.ErrorCount);
    }
}
