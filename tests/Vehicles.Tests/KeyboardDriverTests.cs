using System.Numerics;
using Engine;
using Vehicles;

namespace Vehicles.Tests;

/// <summary>
/// The keyboard driver on a flat ground: a straight, then a right-angle bend of 27.5 m radius taken at
/// 40 km/h, with every key change recorded as the vehicle sees it.
/// </summary>
public class KeyboardDriverTests
{
    private const float Dt = DriveFixture.Dt;
    private const float Radius = 27.5f;

    /// <summary>From (0, 0, 150) north (-Z) to the bend's start at z = 0, round to the east, on to x = 27.5 + 80.</summary>
    private static List<Vector3> Bend()
    {
        var route = new List<Vector3>();
        for (float z = 150; z > 0; z -= 10) route.Add(new Vector3(0, 0, z));
        for (int i = 0; i <= 9; i++)
        {
            float a = i / 9f * MathF.PI / 2;
            route.Add(new Vector3(Radius - Radius * MathF.Cos(a), 0, -Radius * MathF.Sin(a)));
        }
        for (float x = Radius + 10; x <= Radius + 80; x += 10) route.Add(new Vector3(x, 0, -Radius));
        return route;
    }

    /// <summary>Distance from the route's centre line (the straight, the arc or the exit).</summary>
    private static float OffLine(Vector3 p)
    {
        if (p.Z > 0) return MathF.Abs(p.X);
        if (p.X > Radius) return MathF.Abs(p.Z + Radius);
        return MathF.Abs(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(Radius, 0)) - Radius);
    }

    private sealed record Run(float MaxOffLine, float EntryKmh, float MinBendKmh, bool Arrived, List<(Key key, double down, double up)> Presses, HashSet<Key> Seen);

    private static Run Drive(string template, DrivingKeys? keys = null)
    {
        var f = new DriveFixture();
        if (keys != null) DrivingControls.Bind(f.Engine.Input, keys);
        var car = f.Spawn(template, new Vector3(0, 0.6f, 160));
        f.Run(1f);
        var driver = car.AddComponent<KeyboardDriver>();
        driver.SetRoute(Bend(), 42.5f / 3.6f);   // it settles a little under its aim on the straight
        driver.Planner!.plannedLateral = 5f;
        driver.Planner.cornerSpeedShare = 1f;
        var v = car.GetComponent<VehicleController>()!;
        var input = f.Engine.Input;
        var down = new Dictionary<Key, double>();
        var presses = new List<(Key, double, double)>();
        var seen = new HashSet<Key>();
        float maxOff = 0, minKmh = float.MaxValue, entrySum = 0;
        int entryCount = 0;
        for (int i = 0; i < 40 * 60 && !driver.Arrived; i++)
        {
            f.Engine.Frame(Dt);
            double t = f.Engine.Time.Time;
            for (var k = (Key)1; k < Key.Count; k++)
            {
                bool held = input.GetKey(k);
                if (held) seen.Add(k);
                if (held && !down.ContainsKey(k)) down[k] = t;
                else if (!held && down.Remove(k, out var at)) presses.Add((k, at, t));
            }
            var p = car.Transform.Position;
            maxOff = MathF.Max(maxOff, OffLine(p));
            if (p.Z < 0 && p.X < Radius) minKmh = MathF.Min(minKmh, v.ForwardSpeed * 3.6f);
            else if (p.Z is > 0 and < 10)
            {
                // The speed carried in, over the last 10 m: one sample catches the pulses' ripple.
                entrySum += v.ForwardSpeed * 3.6f;
                entryCount++;
            }
        }
        return new Run(maxOff, entryCount > 0 ? entrySum / entryCount : 0, minKmh, driver.Arrived, presses, seen);
    }

    [Theory]
    [InlineData("towTruck")]
    [InlineData("flatbed")]
    public void RightAngleBendAt40_OnTheKeys_StaysInItsLane(string template)
    {
        var r = Drive(template);
        string seen = $"{template}: {r.MaxOffLine:F2} m off the line at most, in at {r.EntryKmh:F0} km/h, {r.MinBendKmh:F0} km/h at the least in the bend, {r.Presses.Count} presses";
        Assert.True(r.Arrived, seen);
        Assert.True(r.MaxOffLine < 1.5f, seen);
        Assert.True(r.EntryKmh >= 39f && r.MinBendKmh > 36f, seen);
        // Only the bound keys, each held a tenth of a second at least.
        Assert.Subset(new HashSet<Key> { Key.W, Key.S, Key.A, Key.D }, r.Seen);
        Assert.All(r.Presses, p => Assert.True(p.up - p.down >= KeyboardDriver.MinimumHold - 1e-6, $"{p.key} held {p.up - p.down:F3} s"));
    }

    [Fact]
    public void Rebound_Keys_AreTheOnesItPresses()
    {
        var r = Drive("suv", new DrivingKeys([Key.I], [Key.K], [Key.J], [Key.L], [Key.Space]));
        Assert.True(r.Arrived, $"{r.MaxOffLine:F2} m off the line");
        Assert.Subset(new HashSet<Key> { Key.I, Key.K, Key.J, Key.L }, r.Seen);
        Assert.Contains(Key.L, r.Seen);     // it did steer right, through the rebound key
    }
}
