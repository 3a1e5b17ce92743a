/*
 * Spawns vehicles on DriveFixture's ground and checks how they settle, drive, brake, reverse, stay
 * parked and lift. Input takes two routes: Drive hands a DriveInput to the controller before each
 * frame, while the keyboard tests set keys on the engine's Input and let Run step the frames. A
 * test first runs for a while, so the drop from the spawn height is over before it measures.
 * Forward is -Z and right is +X throughout, which gives the position checks their signs.
 */
using System.Numerics;
using Engine;
using Fixtures;
using Vehicles;

namespace Vehicles.Tests;

public class VehicleTests
{
    private const float Dt = DriveFixture.Dt;

    /// <summary>
    /// Taken from the template list itself, so a template added there gets the settling test with
    /// no change here.
    /// </summary>
    public static TheoryData<string> Templates => new(VehicleTemplates.Names);

    [Theory]
    [MemberData(nameof(Templates))]
    public void Vehicle_DroppedOnFlatGround_SettlesOnItsSuspension(string template)
    {
        var f = new DriveFixture();
        var car = f.Spawn(template, new Vector3(0, 0.6f, 0));
        var v = car.GetComponent<VehicleController>()!;
        f.Run(3f);
        // The height is kept and compared half a second later, since a low speed at one instant
        // could also be the turning point of a bounce.
        float y = car.Transform.Position.Y;
        f.Run(0.5f);
        Assert.Equal(4, v.GroundedWheels);
        Assert.True(v.Body!.Velocity.Length() < 0.03f, $"v = {v.Body.Velocity}");
        Assert.True(MathF.Abs(car.Transform.Position.Y - y) < 0.002f, "height steady");
        Assert.True(car.Transform.Up.Y > 0.999f, "level");
        // Between 15% and 85% of the travel, each wheel carries load without hanging at full droop
        // or sitting on its stop.
        foreach (var w in v.Wheels)
            Assert.InRange(w.Compression, 0.15f * v.suspensionTravel, 0.85f * v.suspensionTravel);
    }

    [Theory]
    [InlineData("suv", 14f, 6f)]
    [InlineData("towTruck", 9f, 5f)]
    [InlineData("flatbed", 9f, 5f)]
    [InlineData("passied", 9f, 6f)]
    public void Vehicle_FullThrottleThenBrakes_GathersSpeedAndStopsStraight(string template, float minSpeedAfter5s, float minDeceleration)
    {
        var f = new DriveFixture();
        var car = f.Spawn(template, new Vector3(0, 0.5f, 0));
        var v = car.GetComponent<VehicleController>()!;
        f.Run(1f);
        f.Drive(v, new DriveInput(1f, 0f), 5f);
        Assert.True(v.ForwardSpeed > minSpeedAfter5s, $"speed {v.ForwardSpeed:F1} m/s");
        Assert.True(car.Transform.Position.Z < -20f, $"went forwards (-Z): {car.Transform.Position}");
        Assert.True(MathF.Abs(car.Transform.Position.X) < 1f, "straight");

        var start = car.Transform.Position;
        float v0 = v.ForwardSpeed;
        f.Drive(v, new DriveInput(0f, 0f, Brake: 1f), 6f);
        Assert.True(MathF.Abs(v.ForwardSpeed) < 0.05f, $"stopped: {v.ForwardSpeed}");
        float distance = Vector3.Distance(start, car.Transform.Position);
        // The longest distance allowed is v²/2a. From 14 m/s at a minimum of 6 m/s² that is 196 /
        // 12, about 16.3 m. The speed actually reached goes in, so a faster vehicle is given more
        // room.
        Assert.True(distance < v0 * v0 / (2 * minDeceleration), $"stopping distance {distance:F1} m from {v0:F1} m/s");
        Assert.True(MathF.Abs(DriveFixture.Yaw(car.Transform)) < 5f, "no spin under braking");
    }

    [Fact]
    public void Vehicle_KeyboardThrottleAndRightSteer_TurnsRight()
    {
        var f = new DriveFixture();
        var car = f.Spawn("suv", new Vector3(0, 0.5f, 0));
        f.Run(1f);
        // The keys go through the engine's Input and not SetDriverInput, so this covers the
        // keyboard route. Neither is released, so both act for the whole 3 s.
        f.Engine.Input.SetKey(Key.W, true);
        f.Engine.Input.SetKey(Key.D, true);
        f.Run(3f);
        // Yaw comes from Atan2 and wraps at 180°, so a turn beyond half a circle would read as
        // negative and fail here.
        Assert.True(DriveFixture.Yaw(car.Transform) > 45f, $"yaw {DriveFixture.Yaw(car.Transform):F0}");
        Assert.True(car.Transform.Position.X > 3f, $"went right (+X): {car.Transform.Position}");
        Assert.True(car.Transform.Up.Y > 0.95f, "stays on its wheels");
    }

    [Fact]
    public void Vehicle_BrakeKeyFromRest_Reverses()
    {
        var f = new DriveFixture();
        var car = f.Spawn("suv", new Vector3(0, 0.5f, 0));
        var v = car.GetComponent<VehicleController>()!;
        f.Run(1f);
        f.Engine.Input.SetKey(Key.S, true);
        f.Run(3f);
        // The same key has to select reverse when the car is already at rest, so the gear is
        // checked as well as the direction of travel.
        Assert.Equal(-1, v.Gear);
        Assert.True(v.ForwardSpeed < -2f, $"speed {v.ForwardSpeed}");
        Assert.True(car.Transform.Position.Z > 3f, $"went backwards (+Z): {car.Transform.Position}");
    }

    [Theory]
    [InlineData("suv", 0f)]
    [InlineData("suv", 90f)]
    [InlineData("towTruck", 0f)]
    [InlineData("flatbed", 180f)]
    [InlineData("passied", 0f)]
    public void Vehicle_Disabled_StaysParkedOnASlope_AndIgnoresInput(string template, float yaw)
    {
        const float slope = 25f;
        var f = new DriveFixture(slopeDegrees: slope);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, slope * MathUtil.Deg2Rad);
        // The spawn offset is turned with the slab, which puts the vehicle 0.4 m off the surface
        // along its normal, at about (0, 0.36, 0.17). Spawn applies the yaw before the tilt, so
        // the wheels stay parallel to the slope at any heading.
        var car = f.Spawn(template, Vector3.Transform(new Vector3(0, 0.4f, 0), tilt), yaw, tilt);
        var v = car.GetComponent<VehicleController>()!;
        // Disabled before the first frame, so the vehicle has to settle and hold on the slope
        // without its controller ever having run enabled.
        v.Enabled = false;
        f.Run(2f);
        // Taken after settling, so only creep during the 5 s with the throttle key down counts as
        // movement.
        var parked = car.Transform.Position;
        f.Engine.Input.SetKey(Key.W, true);
        f.Run(5f);
        Assert.True(v.IsParked);
        Assert.True(Vector3.Distance(parked, car.Transform.Position) < 0.03f, $"moved {Vector3.Distance(parked, car.Transform.Position):F3} m");
        Assert.Equal(4, v.GroundedWheels);
    }

    [Fact]
    public void Lift_RaisesExactlyThreeUnits_KeepingRotationAndVelocity()
    {
        var f = new DriveFixture();
        var car = f.Spawn("suv", new Vector3(0, 0.5f, 0), tilt: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));   // on its roof
        var v = car.GetComponent<VehicleController>()!;
        f.Run(2f);
        // A velocity is set by hand because the car is at rest by now, and keeping a zero velocity
        // would prove nothing.
        v.Body!.Velocity = new Vector3(1.5f, 0, -2);
        var before = car.Transform.Position;
        var rot = car.Transform.Rotation;
        var vel = v.Body.Velocity;
        v.Lift();
        // No frame runs between the two readings, so the difference is Lift's alone and X, Z,
        // rotation and velocity can be compared exactly.
        var after = car.Transform.Position;
        Assert.Equal(before.X, after.X);
        Assert.Equal(before.Z, after.Z);
        Assert.Equal(3f, after.Y - before.Y, 4);
        Assert.Equal(rot, car.Transform.Rotation);
        Assert.Equal(vel, v.Body.Velocity);
        // The body must move together with the transform, or the next physics step could put the
        // car back at its old height.
        Assert.Equal(after, v.Body.Position);
        f.Engine.Frame(Dt);
        // The 0.1 m of slack allows for the fall during that one frame.
        Assert.True(car.Transform.Position.Y > before.Y + 2.9f, "the body went up with it");
        Assert.True(car.Transform.Up.Y < -0.9f, "still on its roof");
    }
}
