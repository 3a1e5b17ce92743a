/*
 * Checks the order in which one frame calls the engine systems. Recorder instances placed in
 * different slots append to one shared list, so after a single frame the list shows the order
 * across systems, and FixedStep also notes the physics step count it sees at that moment.
 */
using Engine;

namespace Engine.Tests;

public class SystemOrderTests
{
    private sealed class Recorder(string name, List<string> calls, GameEngine engine) : IEngineSystem
    {
        public void FrameStart() => calls.Add($"start {name}");
        public void FixedStep(float dt) => calls.Add($"fixed {name} after physics step {engine.Physics.StepCount}");
        public void FrameEnd() => calls.Add($"end {name}");
    }

    [Fact]
    public void Systems_RunInTheirDeclaredSlots_WhateverOrderTheyWereAddedIn()
    {
        var engine = new GameEngine();
        var calls = new List<string>();
        engine.AddSystem(new Recorder("probe", calls, engine));
        engine.AddSystem(new Recorder("host", calls, engine), SystemSlot.Host);
        engine.AddSystem(new Recorder("bridge", calls, engine), SystemSlot.HostBridge);
        // Goes to the same default slot as probe, where the order of adding decides, so it must
        // come after probe in each phase.
        engine.AddSystem(new Recorder("late probe", calls, engine));

        Assert.Equal([typeof(PhysicsWorld), typeof(UiSystem)], engine.Systems.Take(2).Select(s => s.GetType()));
        // A frame of one fixed step runs physics once, and that step is already counted when the
        // added systems get FixedStep.
        engine.Frame(engine.Time.FixedDeltaTime);
        Assert.Equal([
            "start bridge", "start host", "start probe", "start late probe",
            "fixed bridge after physics step 1", "fixed host after physics step 1", "fixed probe after physics step 1", "fixed late probe after physics step 1",
            "end bridge", "end host", "end probe", "end late probe",
        ], calls);
    }
}
