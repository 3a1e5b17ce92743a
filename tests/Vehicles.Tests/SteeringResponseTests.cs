using System.Numerics;
using Engine;
using Vehicles;

namespace Vehicles.Tests;

/// <summary>
/// Steering on the keys as a person uses it: at 45 km/h a short tap turns the vehicle in visibly and a
/// held key turns it as hard as its grip allows without a spin; at walking pace a held key reaches full
/// lock in a quarter of a second.
/// </summary>
public class SteeringResponseTests
{
    private const float Dt = DriveFixture.Dt;

    /// <summary>Up to <paramref name="kmh"/> straight, then D for <paramref name="press"/> seconds on the keys while W
    /// holds the speed; the heading turned 1 s after the key came up, the least upright it leaned, and its worst sideways slide.</summary>
    private static (float yaw, float up, float slide) KeySteer(string template, float kmh, float press)
    {
        var f = new DriveFixture();
        var car = f.Spawn(template, new Vector3(0, 0.6f, 180));
        var v = car.GetComponent<VehicleController>()!;
        f.Run(1f);
        float target = kmh / 3.6f;
        for (int i = 0; i < 40 * 60 && v.ForwardSpeed < target; i++) { v.SetDriverInput(new DriveInput(1f, 0f)); f.Engine.Frame(Dt); }
        v.ClearDriverInput();
        var input = f.Engine.Input;
        float start = DriveFixture.Yaw(car.Transform);
        float minUp = 1f, slide = 0f;
        int pressed = (int)MathF.Round(press / Dt);
        for (int i = 0; i < pressed + 60; i++)
        {
            input.SetKey(Key.D, i < pressed);
            input.SetKey(Key.W, v.ForwardSpeed < target);
            f.Engine.Frame(Dt);
            minUp = MathF.Min(minUp, car.Transform.Up.Y);
            foreach (var w in v.Wheels) slide = MathF.Max(slide, MathF.Abs(w.SideSlip));
        }
        float yaw = DriveFixture.Yaw(car.Transform) - start;
        return (yaw < -180 ? yaw + 360 : yaw, minUp, slide);
    }

    /// <summary>Degrees turned after a 0.3 s tap and after a 1.5 s hold of the steering key at 45 km/h.</summary>
    public static TheoryData<string, float[]> Ranges => new()
    {
        { "passied", [7, 14, 45, 70] },
        { "suv", [6, 12, 40, 62] },
        { "towTruck", [4.5f, 9, 32, 50] },
        { "flatbed", [4.5f, 9, 32, 50] },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void KeyAt45Kmh_TapTurnsInVisibly_HoldTurnsAsHardAsTheGripAllowsWithoutSpinning(string template, float[] r)
    {
        var tap = KeySteer(template, 45, 0.3f);
        var hold = KeySteer(template, 45, 1.5f);
        string seen = $"{template}: tap {tap.yaw:F1}°, hold {hold.yaw:F1}° (slide {hold.slide:F2} m/s, upright {hold.up:F2})";
        Assert.True(tap.yaw >= r[0] && tap.yaw <= r[1], seen);
        Assert.True(hold.yaw >= r[2] && hold.yaw <= r[3], seen);
        // Held, the tyres stay at their grip rather than scrubbing sideways.
        Assert.True(hold.slide < 2f && hold.up > 0.9f, seen);
    }

    [Theory]
    [InlineData("passied")]
    [InlineData("suv")]
    [InlineData("towTruck")]
    [InlineData("flatbed")]
    public void HeldKeyAtWalkingPace_ReachesFullLockInAQuarterSecond(string template)
    {
        var f = new DriveFixture();
        var car = f.Spawn(template, new Vector3(0, 0.6f, 0));
        var v = car.GetComponent<VehicleController>()!;
        f.Run(1f);
        for (int i = 0; i < 60 && v.ForwardSpeed < 1.5f; i++) { v.SetDriverInput(new DriveInput(1f, 0f)); f.Engine.Frame(Dt); }
        v.ClearDriverInput();
        float t = 0;
        f.Engine.Input.SetKey(Key.D, true);
        while (t < 1f && v.SteerAngle < v.maxSteerAngle * 0.95f) { f.Engine.Frame(Dt); t += Dt; }
        Assert.InRange(t, 0.15f, 0.3f);
    }
}
