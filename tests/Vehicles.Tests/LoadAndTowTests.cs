using System.Numerics;
using Engine;
using Vehicles;

namespace Vehicles.Tests;

public class LoadAndTowTests
{
    private sealed class BreakLog : Behaviour
    {
        [NonSerialized] public List<float> Forces = new();
        protected override void OnJointBreak(float breakForce) => Forces.Add(breakForce);
    }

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
        if (rough)
        {
            f.Drive(v, new DriveInput(1f, 0f), 5f);
            f.Drive(v, new DriveInput(1f, 1f), 5f);
        }
        else
        {
            f.Drive(v, new DriveInput(0.5f, 0f), 5f);
            f.Drive(v, new DriveInput(0.3f, 0.3f), 3f);
            f.Drive(v, new DriveInput(0f, 0f, Brake: 0.3f), 3f);
        }
        var onBed = truck.Transform.InverseTransformPoint(load.Transform.Position);
        bool stillOn = onBed.Y > 1.9f && MathF.Abs(onBed.X) < 0.6f && MathF.Abs(onBed.Z - 1.2f) < 1f;
        Assert.Equal(!rough, stillOn);
    }
}
