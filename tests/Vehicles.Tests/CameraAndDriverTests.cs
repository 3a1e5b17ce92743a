/*
 * Runs the follow camera, the waypoint driver and the mapping from controls to driver input. The
 * camera and driver tests build a DriveFixture, spawn a vehicle, add the component and step frames
 * of 1/60 s, then compare positions and speeds. Vehicles spawn at yaw 0, facing -Z, so a larger Z
 * is further behind them. The control tests need no engine: they set an InputState and compare
 * what DrivingControls.Read makes of it.
 */
using System.Numerics;
using Engine;
using Fixtures;
using Vehicles;

namespace Vehicles.Tests;

public class CameraAndDriverTests
{
    [Fact]
    public void FollowCamera_NextView_CyclesThroughTheViewsAndWraps()
    {
        var f = new DriveFixture();
        f.Spawn("suv", new Vector3(0, 0.5f, 0));
        var camObj = f.Engine.Add(VehicleTemplates.FollowCamera());
        f.Run(0.5f);
        var cam = f.Engine.FindWithTag("TarvoCamera")!.GetComponent<FollowCamera>()!;
        Assert.Same(camObj, cam.GameObject);
        var seen = new List<CameraView> { cam.view };
        // The starting view is already in the list, so four steps give five entries and the last
        // shows the wrap back to Chase.
        for (int i = 0; i < 4; i++) seen.Add(cam.NextView());
        Assert.Equal([CameraView.Chase, CameraView.FarChase, CameraView.Hood, CameraView.TopDown, CameraView.Chase], seen);
    }

    [Fact]
    public void FollowCamera_VehicleWithoutHoodView_SkipsIt()
    {
        var f = new DriveFixture();
        var car = f.Spawn("suv", new Vector3(0, 0.5f, 0));
        car.GetComponent<VehicleController>()!.hasHoodView = false;
        var cam = f.Engine.Add(VehicleTemplates.FollowCamera()).GetComponent<FollowCamera>()!;
        f.Run(0.2f);
        // This step goes from Chase to FarChase; the next would land on Hood, which the vehicle
        // lacks, so it must give TopDown.
        cam.NextView();
        Assert.Equal(CameraView.TopDown, cam.NextView());
        Assert.False(cam.IsAvailable(CameraView.Hood));
    }

    [Fact]
    public void FollowCamera_Chase_SitsBehindAndAboveLookingAtTheVehicle_AndEasesAfterIt()
    {
        var f = new DriveFixture();
        var car = f.Spawn("suv", new Vector3(0, 0.5f, 0));
        var cam = f.Engine.Add(VehicleTemplates.FollowCamera()).GetComponent<FollowCamera>()!;
        f.Run(2f);
        var p = cam.Position - car.Transform.Position;
        Assert.InRange(p.Z, 6f, 8f);                     // behind is +Z
        Assert.InRange(p.Y, 2.5f, 3.5f);
        // A dot product above 0.9 puts the vehicle within about 26° of the camera's line of sight.
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(car.Transform.Position - cam.Position)) > 0.9f);
        // Moves the car 20 m ahead, away from the camera. From a gap of 6 to 8 m that leaves 26 to
        // 28 m, so more than 10 m after one frame shows the camera did not jump, and 3 s later it
        // must be back at its usual distance.
        car.Transform.Position += new Vector3(0, 0, -20);
        car.GetComponent<Rigidbody>()!.Teleport(car.Transform.Position, car.Transform.Rotation);
        f.Engine.Frame(DriveFixture.Dt);
        Assert.True(cam.Position.Z - car.Transform.Position.Z > 10f, "eases rather than jumps");
        f.Run(3f);
        Assert.InRange(cam.Position.Z - car.Transform.Position.Z, 6f, 8f);

        // Frames no view shows leave it where it was; brought up to date, it jumps to its view.
        f.Engine.FramesShown = false;
        var before = cam.Position;
        car.GetComponent<Rigidbody>()!.Teleport(car.Transform.Position + new Vector3(0, 0, -40), car.Transform.Rotation);
        f.Run(0.5f);
        // Exact equality, with no tolerance: half a second of unshown frames may not move the
        // camera at all, though the car is now 40 m further on.
        Assert.Equal(before, cam.Position);
        f.Engine.Present();
        Assert.InRange(cam.Position.Z - car.Transform.Position.Z, 6f, 8f);
    }

    [Fact]
    public void FollowCamera_Chase_BacksOffByTheRigsLength_SoATowedCarStaysInView()
    {
        // Lets the camera settle for 2 s behind a tow truck, checks that its gap matches the
        // distance computed from the rig's length to within 0.3 m, and returns that length.
        float Behind(bool towing)
        {
            var f = new DriveFixture();
            var truck = f.Spawn("towTruck", new Vector3(0, 0.6f, 0));
            // Activating the truck's children is what adds the towed car to the rig and so to
            // RigLength.
            if (towing) foreach (var child in truck.Transform.Children.ToList()) child.GameObject.SetActive(true);
            var cam = f.Engine.Add(VehicleTemplates.FollowCamera()).GetComponent<FollowCamera>()!;
            f.Run(2f);
            Assert.Equal(cam.ChaseDistanceFor(cam.RigLength), cam.Position.Z - truck.Transform.Position.Z, 0.3f);
            return cam.RigLength;
        }
        float alone = Behind(false), rig = Behind(true);
        Assert.InRange(alone, 6.0f, 6.5f);          // the truck's own body
        Assert.InRange(rig, 11f, 12.5f);            // with the towed car behind it
        var camera = new FollowCamera();
        // This camera belongs to no engine or vehicle; the distance comes from the length passed
        // in and the camera's own fields.
        Assert.Equal(camera.chaseDistance, camera.ChaseDistanceFor(4.4f));   // a car keeps the usual distance
        Assert.True(camera.ChaseDistanceFor(rig) > rig, "the whole rig fits in front of the camera");
    }

    /// <summary>A wall or a steep bank <paramref name="gap"/> metres behind the rig's tail: the camera stays on the
    /// rig's side of it, above the ground, and a metre clear of the rig's boxes all the while (out of what is drawn
    /// beyond them, as the tow truck's boom, and well beyond the near plane's reach).</summary>
    [Theory]
    [InlineData("suv", false, CameraView.Chase, 1.8f, 0f)]
    [InlineData("suv", false, CameraView.Chase, 0.6f, 0f)]
    [InlineData("suv", false, CameraView.FarChase, 0.3f, 0f)]
    [InlineData("towTruck", false, CameraView.Chase, 0.5f, 0f)]
    [InlineData("towTruck", true, CameraView.Chase, 0.8f, 0f)]
    [InlineData("towTruck", true, CameraView.FarChase, 2f, 0f)]
    [InlineData("flatbed", true, CameraView.Chase, 0.5f, 0f)]
    [InlineData("suv", false, CameraView.Chase, 0.5f, 35f)]       // a bank rising behind, as on a hill
    [InlineData("towTruck", true, CameraView.Chase, 0.5f, 35f)]
    public void FollowCamera_WallBehindTheRig_KeepsTheCameraInFrontOfItAndOutOfTheRig(string template, bool rigged, CameraView view, float gap, float bankDegrees)
    {
        var f = new DriveFixture();
        var vehicle = f.Spawn(template, new Vector3(0, 0.6f, 0));
        if (rigged) foreach (var child in vehicle.Transform.Children.ToList()) child.GameObject.SetActive(true);
        var cam = f.Engine.Add(VehicleTemplates.FollowCamera()).GetComponent<FollowCamera>()!;
        while (cam.view != view) cam.NextView();
        f.Run(0.5f);
        var boxes = vehicle.GetComponentsInChildren<BoxCollider>();
        // The vehicle faces -Z, so its tail is the largest world Z among its boxes. The middles of
        // the top and bottom edges of each box's +Z face are taken, because on a tilted box one of
        // them reaches further back than the other.
        float tail = boxes.SelectMany(b => new[] { -0.5f, 0.5f }.Select(y => b.Transform.TransformPoint(b.center + b.size * new Vector3(0, y, 0.5f)).Z)).Max();
        float face = tail + gap;
        var wall = new GameObject("Wall");
        wall.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -bankDegrees * MathUtil.Deg2Rad);
        // The wall is 1 m thick, so its centre lies half a metre past the face. With the tail at
        // 2.5 and a gap of 0.5, the face is at 3 and the upright wall spans 3 to 4.
        wall.Transform.LocalPosition = new Vector3(0, 0, face + 0.5f);
        wall.AddComponent<BoxCollider>().size = new Vector3(30, 20, 1);
        f.Engine.Add(wall);
        // The wall appears after the camera has had half a second to take up its view, and the
        // checks start with the very next frame, so the camera gets no time to ease out of the
        // wall or the rig. They go on for 2 s.
        for (int i = 0; i < 120; i++)
        {
            f.Engine.Frame(DriveFixture.Dt);
            var p = cam.Position;
            string at = $"frame {i}: camera at {p}, the wall's face at z = {face}";
            // A tilted wall has no single z for its face, so this check is for upright walls only;
            // the bank cases rest on the two checks below.
            Assert.True(bankDegrees > 0 || p.Z < face, at);
            Assert.True(p.Y > 0.3f, at + ": in the ground");
            Assert.True(RigBoxes.Holding(boxes, p, 1f) is null, at + $": within 1 m of {RigBoxes.Holding(boxes, p, 1f)?.Transform.Path}");
        }
    }

    [Fact]
    public void WaypointDriver_TestTrack_DrivesToTheEndAndStops()
    {
        // The grid is flat and spans -160 to 160 m on both axes (160 steps of 2 m), which leaves
        // ground around the whole route.
        var f = new DriveFixture(grid: true);
        var car = f.Spawn("towTruck", new Vector3(0, 0.5f, 0));
        car.Tag = "AICar";
        var driver = car.AddComponent<WaypointDriver>();
        driver.targetSpeed = 14f;
        driver.SetRoute([
            new(0, 0, -40), new(30, 0, -70), new(70, 0, -70), new(90, 0, -30),
            new(60, 0, 10), new(20, 0, 20), new(-20, 0, 50),
        ]);
        float topSpeed = 0;
        // At most 3600 frames, a minute of driving; running out of them leaves Arrived false and
        // fails the assertion below.
        for (int i = 0; i < 60 * 60 && !driver.Arrived; i++)
        {
            f.Engine.Frame(DriveFixture.Dt);
            topSpeed = MathF.Max(topSpeed, driver.Controller!.ForwardSpeed);
        }
        Assert.True(driver.Arrived, $"stuck at waypoint {driver.CurrentIndex}, at {car.Transform.Position}");
        // Arriving is not yet standing still: the driver gets 4 s to brake before its place and
        // speed are checked.
        f.Run(4f);
        Assert.True(Vector2.Distance(new(car.Transform.Position.X, car.Transform.Position.Z), new(-20, 50)) < 8f);
        Assert.True(driver.Controller!.Body!.Velocity.Length() < 0.2f, "stopped at the end");
        // Around the target of 14 m/s: the lower bound shows it got up to pace, the upper one
        // limits the overshoot to 3 m/s.
        Assert.InRange(topSpeed, 10f, 17f);
        Assert.True(car.Transform.Up.Y > 0.95f, "on its wheels");
    }

    /// <summary>
    /// Each row is a control, then the throttle, steer and handbrake it must give at full
    /// deflection. Braking controls give a negative throttle.
    /// </summary>
    public static TheoryData<string, float, float, float> Controls => new()
    {
        { "W", 1, 0, 0 }, { "Up", 1, 0, 0 }, { "S", -1, 0, 0 }, { "Down", -1, 0, 0 },
        { "A", 0, -1, 0 }, { "Left", 0, -1, 0 }, { "D", 0, 1, 0 }, { "Right", 0, 1, 0 },
        { "Space", 0, 0, 1 },
        { "pad:RightTrigger", 1, 0, 0 }, { "pad:LeftTrigger", -1, 0, 0 }, { "pad:LeftX", 0, 1, 0 }, { "pad:B", 0, 0, 1 },
        { "virtual:Throttle", 1, 0, 0 }, { "virtual:Brake", -1, 0, 0 }, { "virtual:Left", 0, -1, 0 },
        { "virtual:Right", 0, 1, 0 }, { "virtual:Steer", 0, 1, 0 }, { "virtual:Handbrake", 0, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void DrivingControls_EachControl_MapsToItsInput(string control, float throttle, float steer, float handbrake)
    {
        var input = new InputState();
        if (control.StartsWith("pad:", StringComparison.Ordinal))
        {
            var name = control[4..];
            // Axis names are tried first and the rest taken as buttons: "pad:RightTrigger" sets an
            // axis, while "pad:B" falls through to a button. A name that is neither makes
            // Enum.Parse throw, so a misspelt row fails.
            if (Enum.TryParse<GamepadAxis>(name, out var axis)) input.SetAxis(axis, 1f);
            else input.SetButton(Enum.Parse<GamepadButton>(name), true);
        }
        else if (control.StartsWith("virtual:", StringComparison.Ordinal)) input.SetVirtual(control[8..], 1f);
        else input.SetKey(Enum.Parse<Key>(control), true);
        // The third value, Brake, stays 0 even for S and the left trigger, which act through the
        // throttle.
        Assert.Equal(new DriveInput(throttle, steer, 0, handbrake), DrivingControls.Read(input));
    }

    [Fact]
    public void DrivingControls_SeveralAtOnce_AddUpClamped_AndAStickInsideTheDeadZoneIsIgnored()
    {
        var input = new InputState();
        input.SetKey(Key.W, true);
        // The key and the virtual control each ask for full throttle; their sum of 2 must come out
        // as 1.
        input.SetVirtual(DrivingControls.Throttle, 1f);
        input.SetAxis(GamepadAxis.LeftX, 0.05f);
        Assert.Equal(new DriveInput(1, 0), DrivingControls.Read(input));
    }
}
