/*
 * Checks which trigger and collision events objects receive, how often and in what order. Scenes
 * are built with PhysicsFixture, and EventLog components on one or both sides write down events as
 * text such as "Enter:Ball", "Exit:Ball" and "Hit:Ground", along with the colliders and collisions
 * behind them. After stepping, a test compares the whole list, so a missing, doubled or misnamed
 * event fails as surely as a wrong order.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public class EventTests
{
    [Fact]
    public void Trigger_BallFallsThrough_EnterAndExitOnceOnEachSide_AndTheBallIsNotSlowed()
    {
        // Drops the ball with or without the zone in its way; the run without it is the control
        // for the ball's path.
        static (GameObject ball, EventLog? zoneLog, EventLog ballLog) Run(bool withZone)
        {
            var engine = NewEngine();
            var ball = Ball(engine, new Vector3(0, 10, 0), name: "Ball");
            var ballLog = ball.AddComponent<EventLog>();
            EventLog? zoneLog = null;
            if (withZone) zoneLog = TriggerZone(engine, new Vector3(0, 3, 0), new Vector3(4, 2, 4), "Water").AddComponent<EventLog>();
            // 100 frames are about 13 m of free fall, from y = 10 past the zone's lower side at y
            // = 2, so the exit is included.
            engine.RunFrames(100);
            return (ball, zoneLog, ballLog);
        }
        var (ball, zone, ballLog) = Run(true);
        Assert.Equal(["Enter:Ball", "Exit:Ball"], zone!.Events);
        Assert.Equal(["Enter:Water", "Exit:Water"], ballLog.Events);
        Assert.Same(ball.GetComponent<SphereCollider>(), zone.TriggerOthers[0]);
        var control = Run(false).ball;
        // Exact equality with the control run: even a tiny push from the trigger would show.
        Assert.Equal(control.Transform.Position, ball.Transform.Position);
    }

    [Fact]
    public void Trigger_BallThroughTwoZonesInTurn_EachZoneNamesTheBallAndTheBallEachZone()
    {
        // The second zone's pair is the first one's, kept after its exit: nothing of the first may stay in it.
        var engine = NewEngine();
        var ball = Ball(engine, new Vector3(0, 14, 0), name: "Ball");
        var ballLog = ball.AddComponent<EventLog>();
        var water = TriggerZone(engine, new Vector3(0, 9, 0), new Vector3(4, 2, 4), "Water").AddComponent<EventLog>();
        var mud = TriggerZone(engine, new Vector3(0, 2, 0), new Vector3(4, 2, 4), "Mud").AddComponent<EventLog>();
        // The zones span y = 8 to 10 and y = 1 to 3, so the ball leaves the water before it
        // reaches the mud.
        engine.RunFrames(150);
        Assert.Equal(["Enter:Water", "Exit:Water", "Enter:Mud", "Exit:Mud"], ballLog.Events);
        Assert.Equal(["Enter:Ball", "Exit:Ball"], water.Events);
        Assert.Equal(["Enter:Ball", "Exit:Ball"], mud.Events);
        Assert.Equal(["Water", "Mud"], ballLog.TriggerOthers.Select(c => c.Name));
    }

    [Fact]
    public void Trigger_BodyOfSeveralColliders_EntersOnce()
    {
        var engine = NewEngine();
        var zone = TriggerZone(engine, new Vector3(0, 3, 0), new Vector3(6, 2, 6), "Finish").AddComponent<EventLog>();
        var car = Box(engine, new Vector3(0, 8, 0), new Vector3(2, 0.5f, 4), name: "Car");
        car.Tag = "MyCar";
        var cab = new GameObject("Cab");
        cab.AddComponent<BoxCollider>().size = new Vector3(2, 1, 1);
        // The cab is added under a car already in the engine, so its box joins a body that exists
        // by then.
        engine.Add(cab, car.Transform);
        cab.Transform.LocalPosition = new Vector3(0, 0.75f, -1.5f);
        engine.RunFrames(90);
        // Two boxes of one body pass through at different heights, yet the zone gets one pair of
        // events, named after the car and not the cab.
        Assert.Equal(["Enter:Car", "Exit:Car"], zone.Events);
        Assert.Equal("MyCar", zone.TriggerOthers[0].Tag);
    }

    [Fact]
    public void Trigger_BodyFallsAsleepInside_NoExit_UntilMovedOut()
    {
        var engine = NewEngine();
        BoxGround(engine);
        var zone = TriggerZone(engine, new Vector3(0, 1, 0), new Vector3(4, 2, 4), "Zone").AddComponent<EventLog>();
        var rock = Box(engine, new Vector3(0, 1.5f, 0), Vector3.One, name: "Rock");
        engine.RunSeconds(4);
        // Makes sure the rock really sleeps; otherwise the missing exit would say nothing about
        // sleeping bodies.
        Assert.True(rock.GetComponent<Rigidbody>()!.IsSleeping);
        Assert.Equal(["Enter:Rock"], zone.Events);
        // The zone reaches 2 m from the origin in x, so at x = 20 the rock is clear of it and the
        // exit is due.
        rock.Transform.Position = new Vector3(20, 0.5f, 0);
        engine.RunFrames(5);
        Assert.Equal(["Enter:Rock", "Exit:Rock"], zone.Events);
    }

    [Fact]
    public void Collision_BoxSlidesAcrossManyTriangles_OneEnterEachSide_WithTheOtherObject()
    {
        var engine = NewEngine();
        var terrain = GridGround(engine, 41, "Terrain_x1_y1");
        var terrainLog = terrain.AddComponent<EventLog>();
        // The box's underside starts 0.3 m above the ground, so it hits at about 2.4 m/s
        // downwards, enough for the relative velocity check below.
        var box = Box(engine, new Vector3(-15, 0.8f, 0.3f), new Vector3(1, 1, 1), name: "Load");
        var boxLog = box.AddComponent<EventLog>();
        box.GetComponent<Rigidbody>()!.Velocity = new Vector3(12, 0, 0);
        engine.RunSeconds(2);
        Assert.True(box.Transform.Position.X > -10, "it slid over many cells");
        // Contacts pass from triangle to triangle as the box slides, but they count as one touch
        // between two objects.
        Assert.Equal(["Hit:Terrain_x1_y1"], boxLog.Events);
        Assert.Equal(["Hit:Load"], terrainLog.Events);
        var hit = boxLog.Collisions[0];
        Assert.Same(terrain.GetComponent<MeshCollider>(), hit.Collider);
        // In the box's log the normal points up, out of the ground and towards the box.
        Assert.True(hit.Normal.Y > 0.9f, $"normal {hit.Normal}");
        Assert.True(hit.RelativeVelocity.Y < -1f, $"relative velocity {hit.RelativeVelocity}");
    }

    [Fact]
    public void Collision_BodiesThatPartAndMeetAgain_EnterAgain()
    {
        var engine = NewEngine();
        BoxGround(engine);
        var ball = Ball(engine, new Vector3(0, 1, 0), name: "Ball");
        var log = ball.AddComponent<EventLog>();
        engine.RunSeconds(1);
        // Thrown up at 6 m/s, the ball is back after about 1.2 s, inside the two seconds run next.
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 6, 0);
        engine.RunSeconds(2);
        Assert.Equal(["Hit:Ground", "Hit:Ground"], log.Events);
    }

    [Fact]
    public void BodiesDestroyedWhileTouching_TheNextOnesTouchAndEnterAfresh()
    {
        // The pairs a body leaves behind are used again for the next ones: each must start untouched.
        var engine = NewEngine();
        var groundLog = BoxGround(engine).AddComponent<EventLog>();
        // The trigger fills y = 0 to 1 above the ground, so a ball enters it before it hits the
        // ground.
        TriggerZone(engine, new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4));
        for (int i = 0; i < 6; i++)
        {
            var ball = Ball(engine, new Vector3(0, 2, 0), name: "Ball" + i);
            var log = ball.AddComponent<EventLog>();
            engine.RunSeconds(1.5);
            // There is no exit yet: the ball is still lying in the zone, so it is destroyed with
            // both contacts open.
            Assert.Equal(["Enter:Zone", "Hit:Ground"], log.Events);
            engine.Destroy(ball);
            engine.RunSeconds(0.2);
        }
        // One hit per ball, in order, and nothing from the zone, which overlaps the ground's edge
        // the whole time.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => "Hit:Ball" + i), groundLog.Events);
    }
}
