using System.Numerics;
using Engine;
using Vehicles;

namespace Game.Tests;

/// <summary>Run wide off a road, a vehicle lands on the steep bank beside its verge: flat out along
/// the bank it gets going again, whichever vehicle the level gives, rather than crawling there.</summary>
public class VergeDriveTests
{
    [Theory]
    [InlineData(2)]   // the tow truck, driven by its rear wheels
    [InlineData(5)]   // the small car, by its front wheels
    public void AlongASteepBankBesideTheRoad_FullThrottle_GetsGoing(int level)
    {
        var w = new GameWorld();
        var lm = w.StartLevel(level);
        lm.HideInstruction();
        w.Seconds(0.5);
        var body = lm.PlayerMain!.GetComponent<Rigidbody>()!;
        var v = lm.PlayerMain.GetComponent<VehicleController>()!;
        var world = w.Engine.FindObjectsOfType<MountainWorld>().Single();
        float SlopeDegrees(Vector2 p)
        {
            float dx = world.Height(p.X + 1, p.Y) - world.Height(p.X - 1, p.Y), dz = world.Height(p.X, p.Y + 1) - world.Height(p.X, p.Y - 1);
            return MathF.Atan(MathF.Sqrt(dx * dx + dz * dz) / 2) * MathUtil.Rad2Deg;
        }
        var speeds = new List<float>();
        foreach (var road in world.Roads)
            for (int k = 5; k + 3 < road.Points.Length; k += 14)
                foreach (float side in new[] { -1f, 1f })
                {
                    var along = Vector2.Normalize(road.Points[k + 3] - road.Points[k]);
                    var at = road.Points[k] + new Vector2(-along.Y, along.X) * side * (road.FlatHalfWidth + 5f);
                    if (SlopeDegrees(at) < 15f) continue;
                    // A drive may end the level (into the water, the finish, or the rival's arrival there): each starts on a running one.
                    lm.StopAllCoroutines();
                    GameManager.Instance.GameStatus = "";
                    lm.Objectives = 1;
                    lm.LevelTime = 60;
                    w.Engine.Time.TimeScale = 1;
                    body.Teleport(new Vector3(at.X, world.Height(at.X, at.Y) + 1.2f, at.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.Atan2(along.X, -along.Y)));
                    body.Velocity = Vector3.Zero;
                    body.AngularVelocity = Vector3.Zero;
                    for (int i = 0; i < 4 * 60; i++)
                    {
                        v.SetDriverInput(new DriveInput(1f, 0f));
                        w.Frames(1);
                    }
                    // Into the water or over on its side is another story: only the drives along the bank count.
                    if (GameManager.Instance.GameStatus != LevelManager.LooseStatus && body.Transform.Up.Y > 0.5f) speeds.Add(v.ForwardSpeed * 3.6f);
                }
        speeds.Sort();
        string seen = $"level {level}: {speeds.Count} drives along banks of 15° or more, after 4 s at {string.Join(", ", speeds.Select(s => s.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)))} km/h";
        Assert.True(speeds.Count >= 10, seen);
        Assert.True(speeds[speeds.Count / 2] >= 15f && speeds.Count(s => s < 8f) <= speeds.Count / 3, seen);
    }
}
