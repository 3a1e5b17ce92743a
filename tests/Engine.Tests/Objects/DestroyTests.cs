/*
 * Checks how the engine takes objects and components away: at once through DestroyImmediate, or at
 * the end of a frame through Destroy, which can also wait a number of game seconds. Fixture builds
 * a parent and child with a Probe on each, runs one frame to get past their start, then empties
 * the call list. A test asks for a destruction, steps the engine with Frame or RunSeconds, and
 * compares the recorded calls and the objects' state. The list is static and shared by the probes,
 * so Fixture has to run first in a test that reads it.
 */
using Engine;

namespace Engine.Tests.Objects;

/// <summary>
/// xUnit does not run classes of one collection side by side; one test here measures allocated
/// bytes.
/// </summary>
[Collection(AllocationCount.Name)]
public class DestroyTests
{
    /// <summary>
    /// A power of two, so summed frame times are exact: 7 frames make 0.4375 s and 8 make 0.5 s,
    /// with no rounding at the border.
    /// </summary>
    private const float Dt = 1f / 16;

    private sealed class Probe : Behaviour
    {
        public static List<string> Calls = new();
        public string Id = "";
        public GameObject? DestroyOnDestroy;
        protected internal override void Update() => Calls.Add($"{Id}.Update");
        protected internal override void OnDisable() => Calls.Add($"{Id}.OnDisable");
        protected internal override void OnDestroy()
        {
            Calls.Add($"{Id}.OnDestroy");
            // Asks for a further destruction while the engine is already carrying one out.
            if (DestroyOnDestroy != null) Engine.Destroy(DestroyOnDestroy);
        }
    }

    private sealed class Killer : Behaviour
    {
        public GameObject? Victim;
        public bool Seen;
        protected internal override void Update()
        {
            Engine.Destroy(Victim);
            Seen = !Victim!.IsDestroyed && Engine.Find(Victim.Name) == Victim;   // still there for the rest of the frame
        }
    }

    private static (GameEngine engine, GameObject parent, GameObject child) Fixture()
    {
        Probe.Calls = new();
        var engine = new GameEngine { RethrowComponentExceptions = true };
        var parent = engine.CreateObject("Parent");
        parent.AddComponent<Probe>().Id = "P";
        var child = engine.CreateObject("Child", parent.Transform);
        child.AddComponent<Probe>().Id = "C";
        engine.Frame(Dt);
        Probe.Calls.Clear();
        return (engine, parent, child);
    }

    [Fact]
    public void DestroyImmediate_TakesTheTreeOutAtOnce_DisablingBeforeDestroying()
    {
        var (engine, parent, child) = Fixture();
        engine.DestroyImmediate(parent);
        // Two passes over the tree, parent first in both: the child is disabled before the parent
        // gets OnDestroy.
        Assert.Equal(["P.OnDisable", "C.OnDisable", "P.OnDestroy", "C.OnDestroy"], Probe.Calls);
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        Assert.Empty(engine.AllObjects());
        Assert.Null(parent.Engine);
        engine.Frame(Dt);
        Assert.Equal(4, Probe.Calls.Count);   // no more updates
    }

    /// <summary>
    /// Records nothing, because the strings Probe builds would count as allocations in the measured
    /// frame.
    /// </summary>
    private sealed class Quiet : Behaviour
    {
        protected internal override void Update() { }
    }

    [Fact]
    public void Destroy_OfATreeMadeBefore_AllocatesNothingInItsFrame()
    {
        var engine = new GameEngine { RethrowComponentExceptions = true };
        GameObject Tree()
        {
            var root = engine.CreateObject("Root");
            root.AddComponent<Quiet>();
            var mid = engine.CreateObject("Mid", root.Transform);
            mid.AddComponent<Quiet>();
            engine.CreateObject("Leaf", mid.Transform).AddComponent<Quiet>();
            engine.Frame(Dt);
            return root;
        }
        engine.Destroy(Tree());   // the lists' room and the runtime's first calls
        engine.Frame(Dt);
        var tree = Tree();
        // This counter covers the calling thread alone, so work on other threads does not add to
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        engine.Destroy(tree);
        engine.Frame(Dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(tree.IsDestroyed);
        Assert.Empty(engine.AllObjects());
    }

    [Fact]
    public void Destroy_DuringUpdate_WaitsForTheEndOfTheFrame()
    {
        var (engine, parent, _) = Fixture();
        var killer = engine.CreateObject("Killer").AddComponent<Killer>();
        killer.Victim = parent;
        // One frame is enough: the new Killer starts and updates in it, and its victim goes at the
        // end.
        engine.Frame(Dt);
        Assert.True(killer.Seen);
        Assert.True(parent.IsDestroyed);
        Assert.Equal(["P.Update", "C.Update", "P.OnDisable", "C.OnDisable", "P.OnDestroy", "C.OnDestroy"], Probe.Calls);
    }

    [Fact]
    public void Destroy_Child_LeavesItsParentsChildren()
    {
        var (engine, parent, child) = Fixture();
        engine.Destroy(child);
        engine.Frame(Dt);
        Assert.Empty(parent.Transform.Children);
        Assert.False(parent.IsDestroyed);
        Assert.Null(engine.FindIncludingInactive("Child"));
    }

    /// <summary>
    /// At time scale 0.5 a step of 1/16 s adds 1/32 game second: 15 steps (0.9375 s) give 0.46875
    /// and the object stays, 16 give 0.5 and it goes. A negative delay acts like none.
    /// </summary>
    [Theory]
    // delay, time scale, real seconds run, destroyed by then
    [InlineData(0.5f, 1f, 0.4375, false)]
    [InlineData(0.5f, 1f, 0.5, true)]
    [InlineData(0.5f, 0.5f, 0.9375, false)]
    [InlineData(0.5f, 0.5f, 1.0, true)]
    [InlineData(0.5f, 0f, 3.0, false)]     // game seconds: frozen while the time scale is 0
    [InlineData(0f, 0f, 0.0625, true)]     // no delay: end of this frame, whatever the time scale
    [InlineData(-1f, 1f, 0.0625, true)]
    public void Destroy_AfterADelay_WaitsThatManyGameSeconds(float delay, float timeScale, double seconds, bool destroyed)
    {
        var (engine, parent, _) = Fixture();
        engine.Time.TimeScale = timeScale;
        engine.Destroy(parent, delay);
        engine.RunSeconds(seconds, Dt);
        Assert.Equal(destroyed, parent.IsDestroyed);
    }

    [Fact]
    public void Destroy_Component_RemovesOnlyThatComponentAtTheEndOfTheFrame()
    {
        var (engine, parent, _) = Fixture();
        var probe = parent.GetComponent<Probe>()!;
        engine.Destroy(probe);
        Assert.Same(probe, parent.GetComponent<Probe>());
        engine.Frame(Dt);
        Assert.Null(parent.GetComponent<Probe>());
        Assert.False(parent.IsDestroyed);
        // The probe still gets its Update in the frame that removes it, and the child's probe is
        // left alone.
        Assert.Equal(["P.Update", "C.Update", "P.OnDisable", "P.OnDestroy"], Probe.Calls);
    }

    [Fact]
    public void Destroy_CalledFromOnDestroy_IsCarriedOutInTheSameFrame()
    {
        var (engine, parent, _) = Fixture();
        var other = engine.CreateObject("Other");
        other.AddComponent<Probe>().Id = "O";
        parent.GetComponent<Probe>()!.DestroyOnDestroy = other;
        engine.Destroy(parent);
        engine.Frame(Dt);
        Assert.True(other.IsDestroyed);
        Assert.Equal("O.OnDestroy", Probe.Calls[^1]);
    }

    [Fact]
    public void Destroy_TwiceOrOfNull_IsHarmless()
    {
        var (engine, parent, _) = Fixture();
        engine.Destroy(parent);
        engine.Destroy(parent);
        // The cast picks the overload for objects; a bare null would fit the one for components as
        // well.
        engine.Destroy((GameObject?)null);
        engine.Frame(Dt);
        engine.Destroy(parent);
        engine.DestroyImmediate(parent);
        engine.Frame(Dt);
        Assert.Equal(1, Probe.Calls.Count(c => c == "P.OnDestroy"));
    }
}
