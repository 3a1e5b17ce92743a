/*
 * Checks the small road components one at a time, each test on its own new engine with just the
 * objects it needs. Trigger entries and collisions are raised through PhysicsEvents rather than by
 * driving bodies together, and then frames of 1/60 s are run so that timers and per-frame work can
 * act. RockZone builds the zone for the rock tests, and RocksUnder reads the outcome as a rock
 * count per marker. Results are read from child counts, transforms, pending invokes and log lines.
 * Time limits sit a little before and after the expected moment, because events land on whole
 * frames.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>Rock zones and rocks, barriers, the rival's log, the direction arrow and the spinning wheel, on a bare engine.</summary>
public class HazardTests
{
    private const float Dt = 1f / 60f;

    private static GameEngine NewEngine() => new() { RethrowComponentExceptions = true };

    /// <summary>A rock zone of the given name with its ten markers and a rock template that sits 0.5 m below and turned in its marker.</summary>
    private static (Rocks1 zone, GameObject[] markers) RockZone(GameEngine e, string name)
    {
        // The template's offset and turn are deliberately not identity: a clone that lost its
        // local pose under the marker would then show in the first-wave checks.
        var template = new GameObject("Rock");
        template.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        template.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        template.AddComponent<DestroyRock>();
        // The zone object's name is test data, not a label: it decides which markers get rocks.
        var zoneObj = PhysicsEvents.Body(e, name);
        var zone = zoneObj.AddComponent<Rocks1>();
        zone.rock = template;
        var markers = new GameObject[10];
        for (int i = 0; i < 10; i++)
        {
            markers[i] = e.CreateObject("pos" + (i + 1));
            markers[i].Transform.Position = new Vector3(i * 10, 20, -50);
            // The zone's fields pos1 to pos10 are filled by name through reflection, so index i
            // holds pos(i+1). GetField finds public fields only; renaming or hiding one makes it
            // return null and the setup throws here.
            typeof(Rocks1).GetField("pos" + (i + 1))!.SetValue(zone, markers[i]);
        }
        return (zone, markers);
    }

    /// <summary>
    /// Counts rocks by marker, in field order: index 2 is pos3. It works because the markers start
    /// without children and rocks are made as children of their marker.
    /// </summary>
    private static int[] RocksUnder(GameObject[] markers) => markers.Select(m => m.Transform.ChildCount).ToArray();

    /// <summary>
    /// Entry starts a repeating wave at 1 s and then every 3 s, and a stop at 10 s. The frames run
    /// beforehand show that these times count from the entry and not from the engine's start,
    /// whatever the clock reads by then.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(37)]
    [InlineData(1001)]
    public void RockZone2_Entered_WavesAt1_4_7UnderPos3To5_StopAt10(int framesBefore)
    {
        var e = NewEngine();
        var (zone, markers) = RockZone(e, "RockActivator2");
        e.RunFrames(framesBefore, Dt);
        PhysicsEvents.Enter(zone.GameObject, PhysicsEvents.Body(e, "Truck", "MyCar"));
        // Later checks measure from this fixed moment, so the part of a frame by which one step
        // overshoots does not add up over the following steps.
        double entry = e.Time.Time;
        // Runs frames up to the first one at least t seconds of game time after the entry.
        void To(double t) { while (e.Time.Time < entry + t) e.Frame(Dt); }
        int[] Wave(int n) => [0, 0, n, n, n, 0, 0, 0, 0, 0];

        To(0.98);
        Assert.Equal(Wave(0), RocksUnder(markers));
        To(1.0);
        Assert.Equal(Wave(1), RocksUnder(markers));
        // Kept from the first wave so that its destruction can be checked by identity later, not
        // just by a lower count.
        var first = markers[2].Transform.GetChild(0);
        Assert.Equal("Rock(Clone)", first.GameObject.Name);
        Assert.True(Vector3.Distance(new Vector3(0, -0.5f, 0), first.LocalPosition) < 1e-5f);
        Assert.True(Quaternion.Dot(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f), first.LocalRotation) > 0.99999f);

        To(3.98);
        Assert.Equal(Wave(1), RocksUnder(markers));
        To(4.0);
        Assert.Equal(Wave(2), RocksUnder(markers));
        To(7.0);
        Assert.Equal(Wave(3), RocksUnder(markers));
        // The first wave's rocks go 8 s after they started (the frame after they were made).
        To(8.98);
        Assert.Equal(Wave(3), RocksUnder(markers));
        To(9.04);
        Assert.Equal(Wave(2), RocksUnder(markers));
        Assert.True(first.GameObject.IsDestroyed);
        // The repeat is still pending at 9.04 s, which shows that rocks disappearing does not end
        // the series; the stop does that.
        Assert.True(zone.IsInvoking(nameof(Rocks1.rocks)));
        To(10.0);   // the stop and the fourth wave fall due in the same frame: the stop wins
        Assert.False(zone.IsInvoking());
        Assert.Equal(Wave(2), RocksUnder(markers));
        // Waves two and three are gone by about 12 s and 15 s. A fourth wave made at 10 s would
        // last until just after 18 s, so the check at 10 s is the one that rules it out.
        To(18.1);
        Assert.Equal(Wave(0), RocksUnder(markers));
    }

    /// <summary>
    /// The name is matched exactly, including case: "rockActivator1" makes no rocks although
    /// "RockActivator1" fills pos1 and pos2. An unmatched name still schedules both timers, since
    /// the choice of markers is made when a wave falls due.
    /// </summary>
    [Theory]
    [InlineData("RockActivator1", new[] { 1, 1, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData("RockActivator3", new[] { 0, 0, 0, 0, 0, 1, 1, 1, 0, 0 })]
    [InlineData("RockActivator4", new[] { 0, 0, 0, 0, 0, 0, 0, 0, 1, 1 })]
    [InlineData("RockActivator5", new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData("rockActivator1", new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void RockZone_NamePicksTheMarkers_OtherNamesStillRunAndStopTheTimer(string name, int[] perWave)
    {
        var e = NewEngine();
        var (zone, markers) = RockZone(e, name);
        PhysicsEvents.Enter(zone.GameObject, PhysicsEvents.Body(e, "Truck", "MyCar"));
        e.RunSeconds(1.05, Dt);
        Assert.Equal(perWave, RocksUnder(markers));
        Assert.True(zone.IsInvoking(nameof(Rocks1.rocks)));
        Assert.True(zone.IsInvoking(nameof(Rocks1.stopRocks)));
        // 1.05 s and 9 s add up to 10.05 s, just past the stop.
        e.RunSeconds(9, Dt);
        Assert.False(zone.IsInvoking());
    }

    /// <summary>
    /// Tags are compared with case, so "player" does not count as "Player". Zone 1 serves two
    /// markers, hence a sum of 2 after the first wave.
    /// </summary>
    [Theory]
    [InlineData("MyCar", true)]
    [InlineData("Player", true)]
    [InlineData("AICar", false)]
    [InlineData("player", false)]
    public void RockZone_OnlyMyCarAndPlayerSetItOff(string tag, bool falls)
    {
        var e = NewEngine();
        var (zone, markers) = RockZone(e, "RockActivator1");
        PhysicsEvents.Enter(zone.GameObject, PhysicsEvents.Body(e, "Visitor", tag));
        e.RunSeconds(1.05, Dt);
        Assert.Equal(falls ? 2 : 0, RocksUnder(markers).Sum());
    }

    /// <summary>
    /// Entering does not check for a series already running. Entries at 0 s and 2 s overlap, and
    /// the stop due at 10 s cancels by method, so it also ends the second series before its wave at
    /// 12 s.
    /// </summary>
    [Fact]
    public void RockZone_SecondEntry_StartsAnotherSeries_FirstStopEndsAll()
    {
        var e = NewEngine();
        var (zone, markers) = RockZone(e, "RockActivator4");
        var truck = PhysicsEvents.Body(e, "Truck", "MyCar");
        PhysicsEvents.Enter(zone.GameObject, truck);
        e.RunSeconds(2, Dt);
        PhysicsEvents.Enter(zone.GameObject, truck);
        // Waves at 1, 4, 7 and at 3, 6, 9; every rock lives 8 s, so count the rocks made by watching each frame.
        int made = 0;
        // The set counts a rock once however many frames it lives. Watching starts at 2 s, yet the
        // wave made at 1 s is included because its rocks are still there.
        var seen = new HashSet<GameObject>();
        for (int i = 0; i < (int)(12 / Dt); i++)
        {
            e.Frame(Dt);
            foreach (var m in markers)
                foreach (var c in m.Transform.Children)
                    if (seen.Add(c.GameObject)) made++;
        }
        // Six waves on the two markers of zone 4 give 12; a wave at 12 s would have made it 14.
        Assert.Equal(6 * 2, made);
        Assert.False(zone.IsInvoking());
    }

    /// <summary>
    /// The 8 s run on game time: 30 s of frames at time scale 0 use up none of it. Afterwards 7.95
    /// s is still too early and 8.05 s is past the end.
    /// </summary>
    [Fact]
    public void DestroyRock_RemovesItsObjectEightSecondsAfterItStarts_AndWaitsWhileFrozen()
    {
        var e = NewEngine();
        var rock = e.CreateObject("Rock");
        rock.AddComponent<DestroyRock>();
        e.Frame(Dt);   // starts
        e.Time.TimeScale = 0;
        e.RunSeconds(30, Dt);
        Assert.False(rock.IsDestroyed);
        e.Time.TimeScale = 1;
        e.RunSeconds(7.95, Dt);
        Assert.False(rock.IsDestroyed);
        e.RunSeconds(0.1, Dt);
        Assert.True(rock.IsDestroyed);
    }

    [Fact]
    public void BlockedPath_LogsOnEveryCollisionOfMyCar_AndNothingElse()
    {
        var e = NewEngine();
        var barrier = PhysicsEvents.Body(e, "Barrier");
        barrier.AddComponent<BlockedPath>();
        var truck = PhysicsEvents.Body(e, "Truck", "MyCar");
        var rival = PhysicsEvents.Body(e, "Rival", "AICar");
        for (int i = 0; i < 3; i++) PhysicsEvents.Collide(barrier, truck);
        PhysicsEvents.Collide(barrier, rival);
        Assert.Equal(3, e.Log.Lines.Count(l => l == "this path is blocked"));
        // The total equals the number of matching lines, so the rival's collision logged nothing
        // at all.
        Assert.Equal(3, e.Log.Lines.Count);
        Assert.False(barrier.IsDestroyed || truck.IsDestroyed);
        Assert.Equal(GameObject.Untagged, barrier.Tag);
    }

    [Fact]
    public void AICarController_LogsTheNameOfEveryZoneItEnters()
    {
        var e = NewEngine();
        var rival = PhysicsEvents.Body(e, "Rival", "AICar");
        rival.AddComponent<AICarController>();
        PhysicsEvents.Enter(rival, PhysicsEvents.Body(e, "RockActivator3"));
        PhysicsEvents.Enter(rival, PhysicsEvents.Body(e, "Finish", "Indicator"));
        Assert.Equal(["RockActivator3", "Finish"], e.Log.Lines);
    }

    /// <summary>
    /// The second half moves the target while the time scale is 0, so the arrow must turn on frames
    /// and not on elapsed game time.
    /// </summary>
    [Fact]
    public void ArrowDirection_FacesTheIndicatorWithWorldUp_AndFollowsIt()
    {
        var e = NewEngine();
        var finish = e.CreateObject("Finish");
        finish.Tag = "Indicator";
        finish.Transform.Position = new Vector3(30, 5, -40);
        var arrow = e.CreateObject("Arrow");
        arrow.Transform.Position = new Vector3(0, 5, 0);
        arrow.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);   // rolled: the arrow must come upright
        var dir = arrow.AddComponent<ArrowDirection>();
        e.Frame(Dt);
        Assert.Same(finish, dir.target);
        AssertFacing(arrow, finish);
        finish.Transform.Position = new Vector3(-20, 12, 10);
        e.Time.TimeScale = 0;
        e.Frame(Dt);
        AssertFacing(arrow, finish);
    }

    /// <summary>
    /// Forward alone would accept a rolled arrow. A level right axis rules out roll, and an up axis
    /// with positive Y rules out hanging upside down.
    /// </summary>
    private static void AssertFacing(GameObject arrow, GameObject target)
    {
        var want = Vector3.Normalize(target.Transform.Position - arrow.Transform.Position);
        Assert.True(Vector3.Dot(want, arrow.Transform.Forward) > 0.9999f, $"forward {arrow.Transform.Forward}, want {want}");
        Assert.True(MathF.Abs(arrow.Transform.Right.Y) < 1e-4f, "the arrow is rolled");
        Assert.True(arrow.Transform.Up.Y > 0);
    }

    [Fact]
    public void ArrowDirection_NoIndicatorAtStart_StaysAsItIs()
    {
        var e = NewEngine();
        var arrow = e.CreateObject("Arrow");
        var start = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        arrow.Transform.Rotation = start;
        var dir = arrow.AddComponent<ArrowDirection>();
        e.Frame(Dt);
        var late = e.CreateObject("Finish");   // appears after the arrow started: not looked up again
        late.Tag = "Indicator";
        late.Transform.Position = new Vector3(50, 0, 0);
        e.RunFrames(5, Dt);
        Assert.Null(dir.target);
        // Exact equality is meant: without a target the rotation is not written at all.
        Assert.Equal(start, arrow.Transform.Rotation);
    }

    /// <summary>
    /// The truck is turned by 90 degrees so that the wheel's own X axis differs from the world's.
    /// One frame gives -20, eight paused frames -180, and a single long frame of 0.5 s just another
    /// -20.
    /// </summary>
    [Fact]
    public void TireRotation_Minus20DegreesAPerFrameAboutItsOwnX_AlsoWhilePaused()
    {
        var e = NewEngine();
        var truck = e.CreateObject("Truck");
        truck.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var wheel = e.CreateObject("Wheel", truck.Transform);
        wheel.AddComponent<TireRotation>();
        e.Frame(Dt);
        AssertAngle(-20, wheel);
        e.Time.TimeScale = 0;
        e.RunFrames(8, Dt);
        AssertAngle(-180, wheel);
        e.Time.TimeScale = 1;
        e.Frame(0.5f);   // per frame, not per second
        AssertAngle(-200, wheel);
    }

    private static void AssertAngle(float degrees, GameObject wheel)
    {
        var want = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(want, wheel.Transform.LocalRotation)) > 0.99999f,
            $"local rotation {wheel.Transform.LocalRotation}, want {want}");
    }
}
