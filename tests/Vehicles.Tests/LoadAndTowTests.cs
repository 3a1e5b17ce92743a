/*
 * Runs a tow truck and a flatbed through scripted drives in a simulated world and checks what
 * becomes of the hitched car or the bed load. Each test spawns a truck in a fresh fixture,
 * switches on the child object it needs, lets things settle for a second, then feeds driver inputs
 * and reads positions and joint state. The towing tests share one setup that also logs joint
 * breaks; the flatbed tests prepare their own load. Positions are judged in the truck's frame
 * where its travel and heading must not count, with forward being -Z.
 */
using System.Numerics;
using Engine;
using Vehicles;

namespace Vehicles.Tests;

public class LoadAndTowTests
{
    /// <summary>
    /// Sits on the towed car, the object that carries the Joint, and keeps one entry per break, so
    /// the list's length tells how often the hitch broke.
    /// </summary>
    private sealed class BreakLog : Behaviour
    {
        [NonSerialized] public List<float> Forces = new();
        protected override void OnJointBreak(float breakForce) => Forces.Add(breakForce);
    }

    /// <summary>
    /// The car and its joint are children of the truck, so they are activated before the settling
    /// second; the log is added before it too, so a break while settling would also show up.
    /// </summary>
    private static (DriveFixture f, GameObject truck, GameObject towed, BreakLog log) Towing()
    {
        var f = new DriveFixture(grid: true);
        var truck = f.Spawn("towTruck", new Vector3(0, 0.5f, 0));
        truck.Transform.GetChild(0).GameObject.SetActive(true);       // as the towing levels do
        var towed = truck.Transform.GetChild(1).GameObject;
        towed.SetActive(true);
        var log = towed.AddComponent<BreakLog>();
        f.Run(1f);
        return (f, truck, towed, log);
    }

    [Fact]
    public void TowTruck_DrivenSensibly_TowsTheCarWithoutBreakingTheHitch()
    {
        var (f, truck, towed, log) = Towing();
        var v = truck.GetComponent<VehicleController>()!;
        f.Drive(v, new DriveInput(0.6f, 0f), 5f);
        f.Drive(v, new DriveInput(0.4f, 0.35f), 4f);
        f.Drive(v, new DriveInput(0f, 0f, Brake: 0.4f), 4f);
        Assert.Empty(log.Forces);
        Assert.True(towed.GetComponent<Joint>()!.IsConnected);
        Assert.True(Vector3.Distance(truck.Transform.Position, Vector3.Zero) > 60f, "it went somewhere");
        Assert.True(Vector3.Distance(towed.Transform.Position, new Vector3(0, 0, 6.1f)) > 50f, "the car came along");
        var hitch = towed.GetComponent<Joint>()!;
        // Both hitch ends are compared in world space: the joint's anchor through the car's
        // transform, and the matching point through the truck's. A joint that still reports
        // connected but has drifted apart fails here.
        var truckEnd = truck.Transform.TransformPoint(new Vector3(0, 0.85f + 0.05f, 3.8f));
        Assert.True(Vector3.Distance(towed.Transform.TransformPoint(hitch.anchor), truckEnd) < 0.3f, "still hitched where it was hitched");
    }

    [Fact]
    public void TowTruck_CrashIntoAWall_BreaksTheHitchOnce()
    {
        var (f, truck, towed, log) = Towing();
        var wall = new GameObject("Wall");
        wall.Transform.LocalPosition = new Vector3(0, 1.5f, -70);
        wall.AddComponent<BoxCollider>().size = new Vector3(30, 3, 2);
        f.Engine.Add(wall);
        f.Drive(truck.GetComponent<VehicleController>()!, new DriveInput(1f, 0f), 9f);
        Assert.Single(log.Forces);
        Assert.True(log.Forces[0] > 20000f, $"broke at {log.Forces[0]:F0} N");
        Assert.True(towed.GetComponent<Joint>()!.IsBroken);
        // Two more seconds after the crash show that a broken hitch does not report a second
        // break.
        f.Run(2f);
        Assert.Single(log.Forces);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Flatbed_Load_StaysOnWhenDrivenSensibly_FallsOffWhenDrivenRoughly(bool rough)
    {
        var f = new DriveFixture(grid: true);
        var truck = f.Spawn("flatbed", new Vector3(0, 0.5f, 0));
        var load = truck.Transform.GetChild(0).GameObject;
        load.SetActive(true);                                          // as the load level does
        var v = truck.GetComponent<VehicleController>()!;
        f.Run(1f);
        // 18 m/s is 64.8 km/h. Driving one step per pass lets the speed be checked every step, and
        // the 1800-pass cap ends the loop if the truck never gets there.
        if (rough)
        {
            // Flat out into a full-lock turn at 65 km/h.
            for (int i = 0; i < 30 * 60 && v.ForwardSpeed < 18f; i++) f.Drive(v, new DriveInput(1f, 0f), DriveFixture.Dt);
            f.Drive(v, new DriveInput(1f, 1f), 5f);
        }
        else
        {
            f.Drive(v, new DriveInput(0.5f, 0f), 5f);
            f.Drive(v, new DriveInput(0.3f, 0.3f), 3f);
            f.Drive(v, new DriveInput(0f, 0f, Brake: 0.3f), 3f);
        }
        var onBed = truck.Transform.InverseTransformPoint(load.Transform.Position);
        // On the bed means higher than 1.9, within 0.6 of the centre line and with Z between 0.2
        // and 2.2; a load at (0.1, 2.0, 1.9) counts, one at Z 2.3 does not.
        bool stillOn = onBed.Y > 1.9f && MathF.Abs(onBed.X) < 0.6f && MathF.Abs(onBed.Z - 1.2f) < 1f;
        Assert.Equal(!rough, stillOn);
    }

    [Fact]
    public void TowTruck_HitchKeepsASaneDistance_ThroughTurnsHardStopsReversingAndALift()
    {
        var (f, truck, towed, log) = Towing();
        var v = truck.GetComponent<VehicleController>()!;
        float near = float.MaxValue, far = 0, nearestBehind = float.MaxValue;
        // Updates the captured extremes after each frame, so they span every manoeuvre below; 2.5
        // s makes 150 frames.
        void Watch(DriveInput input, float seconds)
        {
            for (int i = 0; i < (int)(seconds * 60); i++)
            {
                v.SetDriverInput(input);
                f.Engine.Frame(DriveFixture.Dt);
                float d = Vector3.Distance(truck.Transform.Position, towed.Transform.Position);
                near = MathF.Min(near, d);
                far = MathF.Max(far, d);
                // The towed car's front, in the truck's frame: it must stay behind the truck's tail (z 3.1).
                var front = truck.Transform.InverseTransformPoint(towed.Transform.TransformPoint(new Vector3(0, 0.7f, -2.1f)));
                // Behind is +Z, so the smallest Z is the closest approach. Samples 1.1 m or more
                // to the side are left out, as there the car's front is beside the tail's line.
                if (MathF.Abs(front.X) < 1.1f) nearestBehind = MathF.Min(nearestBehind, front.Z);
            }
        }
        Watch(new DriveInput(0.7f, 0f), 5f);
        Watch(new DriveInput(0.5f, 1f), 3f);
        Watch(new DriveInput(0.5f, -1f), 3f);
        Watch(new DriveInput(0f, 0f, Brake: 1f), 3f);
        Watch(new DriveInput(-0.6f, 0.15f), 2.5f);
        Watch(new DriveInput(0f, 0f, Brake: 1f), 2f);
        v.Lift();
        Watch(DriveInput.None, 3f);
        Assert.True(towed.GetComponent<Joint>()!.IsConnected, "the hitch held");
        // With the smallest and the largest distance both in the range, every sampled frame was.
        Assert.InRange(near, 5.3f, 7f);
        Assert.InRange(far, 5.3f, 7f);
        Assert.True(nearestBehind > 3.1f, $"the towed car's front came to {nearestBehind:F2} m behind the truck's centre, into its tail");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.6f)]
    public void Flatbed_HardStopFromSpeed_SlidesTheCrate_AndInABendThrowsItOff(float steer)
    {
        var f = new DriveFixture(grid: true);
        var truck = f.Spawn("flatbed", new Vector3(0, 0.5f, 100));
        var load = truck.Transform.GetChild(0).GameObject;
        load.SetActive(true);
        var v = truck.GetComponent<VehicleController>()!;
        f.Run(1f);
        var before = truck.Transform.InverseTransformPoint(load.Transform.Position);
        for (int i = 0; i < 30 * 60 && v.ForwardSpeed < 15f; i++) f.Drive(v, new DriveInput(1f, 0f), DriveFixture.Dt);
        f.Drive(v, new DriveInput(0f, steer, Brake: 1f), 3f);
        var onBed = truck.Transform.InverseTransformPoint(load.Transform.Position);
        if (steer == 0)
        {
            // Sliding forwards lowers Z, hence before minus after: from 1.2 to 0.3 gives 0.9 m,
            // enough to pass.
            Assert.True(before.Z - onBed.Z > 0.8f, $"the crate slid {before.Z - onBed.Z:F2} m forwards");
            Assert.True(onBed.Y > 1.9f, "a straight stop leaves it against the cab");
        }
        else Assert.True(onBed.Y < 1.5f || MathF.Abs(onBed.X) > 1.4f, $"the crate is still on the bed at {onBed}");
    }
}
