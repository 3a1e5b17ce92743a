using System.Numerics;
using Engine;
using Fixtures;
using Vehicles;

namespace Vehicles.Tests;

/// <summary>
/// No runaway roll on a 15° slope, driven on the keys: stopped there and let go, a vehicle stays put;
/// let go while it rolls back at 10 km/h, its engine and tyres stop it within a few lengths.
/// </summary>
public class SlopeHoldTests
{
    private const float Dt = DriveFixture.Dt;
    private const float Slope = 15f;

    public static TheoryData<string> Templates => new(VehicleTemplates.Names);

    /// <summary>A vehicle on the fixture's slab tilted <see cref="Slope"/>°, facing up it (or down it), settled.</summary>
    private static (DriveFixture f, GameObject car, VehicleController v) OnSlope(string template, bool facingUp)
    {
        var f = new DriveFixture(Slope);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Slope * MathUtil.Deg2Rad);
        var car = f.Spawn(template, Vector3.Transform(new Vector3(0, 0.6f, 0), tilt), facingUp ? 0 : 180, tilt);
        f.Run(1.5f);
        return (f, car, car.GetComponent<VehicleController>()!);
    }

    private static void Keys(DriveFixture f, Key? down, float seconds, Func<bool>? until = null)
    {
        var input = f.Engine.Input;
        foreach (var k in new[] { Key.W, Key.S }) input.SetKey(k, k == down);
        for (int i = 0; i < (int)MathF.Round(seconds / Dt) && !(until?.Invoke() ?? false); i++) f.Engine.Frame(Dt);
        foreach (var k in new[] { Key.W, Key.S }) input.SetKey(k, false);
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Stopped_OnTheKeys_ThenLetGo_StaysWithinHalfAMetreFor10s(string template)
    {
        foreach (bool up in new[] { true, false })
        {
            var (f, car, v) = OnSlope(template, up);
            // Drive on at 20 km/h, brake with S to a stop, let go.
            Keys(f, Key.W, 10f, () => v.ForwardSpeed > 20f / 3.6f);
            Keys(f, Key.S, 5f, () => MathF.Abs(v.ForwardSpeed) < 0.3f);
            var at = car.Transform.Position;
            f.Run(10f);
            float moved = Vector3.Distance(at, car.Transform.Position);
            Assert.True(moved < 0.5f, $"{template} facing {(up ? "up" : "down")} the slope moved {moved:F2} m");
        }
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void RollingBackAt10Kmh_LetGo_StopsWithin15m(string template)
    {
        var (f, car, v) = OnSlope(template, facingUp: true);
        // Reverse down the slope with S until it rolls back at 10 km/h, then let go.
        Keys(f, Key.S, 10f, () => v.ForwardSpeed < -10f / 3.6f);
        Assert.True(v.ForwardSpeed < -9f / 3.6f, $"{template} reversed only to {v.ForwardSpeed * 3.6f:F1} km/h");
        var at = car.Transform.Position;
        float travelled = 0;
        for (int i = 0; i < 20 * 60; i++)
        {
            var before = car.Transform.Position;
            f.Engine.Frame(Dt);
            travelled += Vector3.Distance(before, car.Transform.Position);
        }
        Assert.True(MathF.Abs(v.ForwardSpeed) < 0.1f && travelled < 15f,
            $"{template}: rolled {travelled:F1} m, {Vector3.Distance(at, car.Transform.Position):F1} m from where it was let go, at {v.ForwardSpeed * 3.6f:F1} km/h");
    }
}
