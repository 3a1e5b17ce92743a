using System.Numerics;
using Engine;
using Vehicles;

namespace Vehicles.Tests;

/// <summary>
/// A computer-driven tow truck on a straight route meets the player's vehicle stopped on it: it passes
/// where the road leaves room, or waits behind; either way the player's vehicle is not pushed.
/// </summary>
public class GiveWayTests
{
    private const float Dt = DriveFixture.Dt;

    /// <summary>The rival from (0, 0, 150) north along x = 0 to z = -100 at 10.5 m/s, the player's car stopped
    /// at (<paramref name="across"/>, 0, 40); <paramref name="maxSwerve"/> is the room the road leaves.</summary>
    [Theory]
    [InlineData(0f, 4f, true)]      // dead ahead, a lane beside it
    [InlineData(1.2f, 4f, true)]    // half on the route, either side
    [InlineData(-1f, 4f, true)]
    [InlineData(-2.5f, 4f, true)]   // on the edge of its way
    [InlineData(0f, 0.5f, false)]   // dead ahead, no room: it waits
    public void PlayerStoppedOnTheRoute_RivalPassesOrWaits_PlayerMovesUnderAMetre(float across, float maxSwerve, bool passes)
    {
        var f = new DriveFixture();
        var player = f.Spawn("suv", new Vector3(across, 0.6f, 40));
        var rival = f.Spawn("towTruck", new Vector3(0, 0.6f, 150));
        rival.Tag = "AICar";
        f.Run(1f);
        var driver = rival.AddComponent<WaypointDriver>();
        driver.targetSpeed = 10.5f;
        driver.maxSwerve = maxSwerve;
        driver.SetRoute(Enumerable.Range(0, 26).Select(i => new Vector3(0, 0, 150 - 10 * i)));
        var at = player.Transform.Position;
        float closest = float.MaxValue;
        for (int i = 0; i < 30 * 60; i++)
        {
            f.Engine.Frame(Dt);
            closest = MathF.Min(closest, Vector3.Distance(rival.Transform.Position, player.Transform.Position));
        }
        float moved = Vector3.Distance(at, player.Transform.Position);
        var r = rival.Transform.Position;
        string seen = $"player moved {moved:F2} m; the rival is at {r}, came within {closest:F1} m";
        Assert.True(moved < 1f, seen);
        if (passes) Assert.True(r.Z < -90 && MathF.Abs(r.X) < 1.5f, seen);                     // at the route's end, back on it
        else Assert.True(r.Z > 40 + 5 && r.Z < 40 + 15 && rival.GetComponent<VehicleController>()!.ForwardSpeed < 0.5f, seen);  // waiting close behind
    }

    /// <summary>The player's car going slowly along the rival's route ahead of it (at 4 m/s, from z = 60): the rival
    /// catches it up and goes by without a push, the car keeping its line within half a metre and its pace.</summary>
    [Fact]
    public void PlayerSlowOnTheRouteAhead_RivalOvertakesWithoutPushingIt()
    {
        var f = new DriveFixture();
        var player = f.Spawn("suv", new Vector3(0, 0.6f, 60));
        var rival = f.Spawn("towTruck", new Vector3(0, 0.6f, 150));
        rival.Tag = "AICar";
        f.Run(1f);
        var route = Enumerable.Range(0, 26).Select(i => new Vector3(0, 0, 150 - 10 * i)).ToList();
        var own = player.AddComponent<WaypointDriver>();
        own.targetSpeed = 4f;
        own.SetRoute(route.Where(p => p.Z < 60));
        var driver = rival.AddComponent<WaypointDriver>();
        driver.targetSpeed = 10.5f;
        driver.SetRoute(route);
        float off = 0f, closest = float.MaxValue, fastest = 0f;
        var car = player.GetComponent<VehicleController>()!;
        for (int i = 0; i < 30 * 60; i++)
        {
            f.Engine.Frame(Dt);
            off = MathF.Max(off, MathF.Abs(player.Transform.Position.X));
            fastest = MathF.Max(fastest, car.ForwardSpeed);
            closest = MathF.Min(closest, Vector3.Distance(rival.Transform.Position, player.Transform.Position));
        }
        var r = rival.Transform.Position;
        string seen = $"the car left its line by {off:F2} m, went up to {fastest:F1} m/s; the rival is at {r}, the car at {player.Transform.Position}, they came within {closest:F1} m";
        Assert.True(off < 0.5f && fastest < 5f, seen);
        Assert.True(r.Z < player.Transform.Position.Z - 10, seen);   // past it
    }
}
