using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>R frees a vehicle caught off the road: it goes back onto the nearest road instead of up and
/// straight back down onto what held it.</summary>
public class RespawnTests
{
    [Fact]
    public void CaughtOnATreeOffTheRoad_Respawn_PutsItOnTheRoad_AndItDrivesOn()
    {
        var w = new GameWorld();
        var lm = w.StartLevel(2);
        w.Press("OkButton");
        var world = w.Engine.FindObjectsOfType<MountainWorld>().Single();
        var truck = lm.PlayerMain!;
        float RoadGap(Vector3 p) => world.Roads.Min(r => r.Nearest(new Vector2(p.X, p.Z)).distance - r.HalfWidth);
        var start = truck.Transform.Position;
        var tree = w.Engine.Find("Dressing")!.Transform.Children.Select(c => c.GameObject)
            .Where(o => o.Name is "tree" or "pine" && RoadGap(o.Transform.Position) < 30f)
            .MinBy(o => Vector3.Distance(o.Transform.Position, start))!;
        // The trunk through the truck's bonnet, as after a run off the road into it.
        var at = tree.Transform.Position + new Vector3(0, 0, 2.5f);
        truck.GetComponent<Rigidbody>()!.Teleport(at with { Y = world.Height(at) + 0.6f }, Quaternion.Identity);
        w.Engine.Input.SetKey(Key.W, true);
        w.Seconds(2);
        var caught = truck.Transform.Position;
        Assert.True(Vector3.Distance(caught, at) < 2f, $"not caught: it drove from {at} to {caught}");

        w.Engine.Input.SetKey(Key.W, false);
        lm.respawnVehicle();
        w.Seconds(2);
        Assert.True(RoadGap(truck.Transform.Position) < 0.5f, $"landed {RoadGap(truck.Transform.Position):F1} m off the road, at {truck.Transform.Position}");
        var landed = truck.Transform.Position;
        w.Engine.Input.SetKey(Key.W, true);
        w.Seconds(3);
        w.Engine.Input.SetKey(Key.W, false);
        Assert.True(Vector3.Distance(truck.Transform.Position, landed) > 8f, $"still held: from {landed} to {truck.Transform.Position}");
        Assert.NotEqual(LevelManager.LooseStatus, GameManager.Instance.GameStatus);
    }
}
