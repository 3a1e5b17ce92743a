/*
 * Checks that a component which throws in a lifecycle method does not disturb the others. Thrower
 * fails in one chosen phase, while Witness components beside it and on another object record their
 * calls, which must match FullRun. By default the engine logs the exception and carries on; with
 * RethrowComponentExceptions set it logs it and lets it out of Frame.
 */
using Engine;

namespace Engine.Tests.Objects;

public class ComponentExceptionTests
{
    private sealed class Thrower : Behaviour
    {
        /// <summary>
        /// Has to be set before the phase it names runs, or that call passes without a fault.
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
    /// Three frames from birth to destruction. Each frame of 1/60 s brings one FixedUpdate, and
    /// OnDisable and OnDestroy follow the third LateUpdate.
    /// </summary>
    private static readonly string[] FullRun =
        ["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "FixedUpdate", "Update", "LateUpdate",
         "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy"];

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void ComponentThrows_IsLoggedOnce_AndTheOthersRunTheirWholeLifecycle(string phase)
    {
        var engine = new GameEngine();
        // A witness before and after the thrower on the same object, and one on another object.
        var obj = new GameObject("Faulty");
        var before = obj.AddComponent<Witness>();
        // The object joins the engine only after this, so When is already in place for Awake and
        // OnEnable.
        obj.AddComponent<Thrower>().When = phase;
        var after = obj.AddComponent<Witness>();
        engine.Add(obj);
        var elsewhere = engine.CreateObject("Other").AddComponent<Witness>();

        engine.Frame(1f / 60);
        engine.Frame(1f / 60);
        engine.Destroy(obj);   // at the end of the third frame
        engine.Destroy(elsewhere.GameObject);
        engine.Frame(1f / 60);

        // The witness added before the thrower shows that earlier components keep their later
        // phases. The one added after it shows that the loop over components goes on past the
        // exception.
        Assert.Equal(FullRun, before.Calls);
        Assert.Equal(FullRun, after.Calls);
        Assert.Equal(FullRun, elsewhere.Calls);
        // Per-frame phases throw each frame they run; the once-only ones throw once.
        int expected = phase is "FixedUpdate" or "Update" or "LateUpdate" ? 3 : 1;
        Assert.Equal(expected, engine.Log.ErrorCount);
        // For the phase Start the line reads "InvalidOperationException in Thrower on
        // 'Faulty'.Start: fault in Start".
        Assert.Equal($"InvalidOperationException in Thrower on 'Faulty'.{phase}: fault in {phase}", engine.Log.Lines[0]);
    }

    [Fact]
    public void ComponentThrows_WithRethrowForTests_SurfacesTheOriginalException()
    {
        var engine = new GameEngine { RethrowComponentExceptions = true };
        engine.CreateObject("Faulty").AddComponent<Thrower>().When = "Update";
        // Assert.Throws accepts only this exact type, so an exception wrapped in another one would
        // fail the test.
        var e = Assert.Throws<InvalidOperationException>(() => engine.Frame(1f / 60));
        Assert.Equal("fault in Update", e.Message);
        // Rethrowing does not replace logging: the error is counted once as well.
        Assert.Equal(1, engine.Log.ErrorCount);
    }
}
