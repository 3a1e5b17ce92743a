/*
 * Hangs a heavy load from joints of three kinds, and tows one box with another, to check holding,
 * force reporting and breaking. Hanging builds the shared scene, and its EventLog records
 * OnJointBreak, so a test can tell a joint that held from one that broke once or repeatedly.
 * Forces are added just before a frame is run, and a lasting pull is made by repeating that pair
 * in a loop.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public class JointTests
{
    private static (GameEngine engine, GameObject load, Joint joint, EventLog log) Hanging(string kind, float breakForce)
    {
        var engine = NewEngine();
        var load = Box(engine, new Vector3(0, 10, 0), new Vector3(0.5f, 0.5f, 0.5f), mass: 100, name: "Load");
        Joint joint = kind switch
        {
            "fixed" => load.AddComponent<FixedJoint>(),
            "hinge" => load.AddComponent<HingeJoint>(),
            _ => load.AddComponent<BallJoint>(),
        };
        // The anchor sits one metre above the load's centre, and connectedBody is left unset, so
        // the load hangs in place with no second body in the scene.
        joint.anchor = new Vector3(0, 1, 0);
        joint.breakForce = breakForce;
        var log = load.AddComponent<EventLog>();
        return (engine, load, joint, log);
    }

    [Theory]
    [InlineData("ball")]
    [InlineData("fixed")]
    [InlineData("hinge")]
    public void Joint_HoldsItsWeight_ThenBreaksOnceUnderAPull_AndReportsTheForce(string kind)
    {
        var (engine, load, joint, log) = Hanging(kind, 5000f);
        engine.RunSeconds(1);
        Assert.True(joint.IsConnected);
        // 100 kg * 9.81 = 981 N, accepted within 5 percent.
        Assert.Equal(981f, joint.CurrentForce, 981f * 0.05f);        // m g
        Assert.InRange(load.Transform.Position.Y, 9.9f, 10.1f);
        Assert.Empty(log.Events);

        var rb = load.GetComponent<Rigidbody>()!;
        // The pull plus the weight is about 8981 N, well over the 5000 N limit, and it is renewed
        // before each of 30 frames so that the overload lasts.
        for (int i = 0; i < 30; i++) { rb.AddForce(new Vector3(0, -8000, 0)); engine.Frame(Dt); }
        Assert.Equal(["Break"], log.Events);
        Assert.InRange(log.BreakForces[0], 5000f, 12000f);
        Assert.True(joint.IsBroken);
        engine.RunSeconds(1);
        Assert.True(load.Transform.Position.Y < 5f, "falls free once broken");
        Assert.Single(log.BreakForces);
    }

    [Fact]
    public void Joint_OneStepJolt_DoesNotBreakIt()
    {
        var (engine, load, joint, log) = Hanging("ball", 5000f);
        engine.RunSeconds(0.5);
        // Three times the breaking force, but added once, so a limit compared against a single
        // step's force would fail here.
        load.GetComponent<Rigidbody>()!.AddForce(new Vector3(0, -15000, 0));
        engine.RunSeconds(0.5);
        Assert.Empty(log.Events);
        Assert.True(joint.IsConnected);
    }

    [Fact]
    public void Joint_BetweenTwoBodies_TowsTheOther_AndTheyDoNotCollide()
    {
        var engine = NewEngine();
        BoxGround(engine);
        var truck = Box(engine, new Vector3(0, 0.6f, 0), new Vector3(2, 1, 4), mass: 3000, name: "Truck");
        var car = Box(engine, new Vector3(0, 0.6f, 4.5f), new Vector3(2, 1, 4), mass: 1000, name: "Car");
        var hitch = car.AddComponent<BallJoint>();
        hitch.connectedBody = truck.GetComponent<Rigidbody>();
        // The facing sides lie at z = 2 and z = 2.5, and the anchor at 4.5 - 2.25 = 2.25, the
        // middle of the gap.
        hitch.anchor = new Vector3(0, 0, -2.25f);     // between the two boxes, overlapping neither's far side
        var log = car.AddComponent<EventLog>();
        engine.RunFrames(30);
        var rb = truck.GetComponent<Rigidbody>()!;
        for (int i = 0; i < 120; i++) { rb.AddForce(new Vector3(0, 0, -30000)); engine.Frame(Dt); }
        Assert.True(truck.Transform.Position.Z < -2f, $"truck at {truck.Transform.Position}");
        Assert.Equal(truck.Transform.Position.Z + 4.5f, car.Transform.Position.Z, 0.2f);
        // The log may hold a hit on the ground, so the check looks for the truck instead of
        // expecting an empty list.
        Assert.DoesNotContain("Hit:Truck", log.Events);
    }
}
