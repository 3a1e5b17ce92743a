using Engine;
using Vehicles;

namespace Game.Tests;

/// <summary>Level 3's tow hitch, on flat ground: a panic stop from 50 km/h breaks it and loses the
/// level; a firm ordinary stop from the same speed, or full brakes from a crawl, does not.</summary>
public class TowHitchTests
{
    [Theory]
    [InlineData(50, 1f, true)]      // a panic stop
    [InlineData(50, 0.35f, false)]  // an ordinary stop
    [InlineData(30, 1f, false)]     // full brakes, but slowly
    public void StopFromSpeed_BreaksTheHitchOnlyInAPanicStopFromSpeed(float kmh, float brake, bool breaks)
    {
        var w = new GameWorld(mountains: false);
        var lm = w.StartLevel(3);
        w.Press("OkButton");
        var truck = lm.PlayerMain!;
        var v = truck.GetComponent<VehicleController>()!;
        var hitch = truck.Transform.Find("TowedCar")!.GameObject.GetComponent<Joint>()!;
        for (int i = 0; i < 30 * 60 && v.ForwardSpeed * 3.6f < kmh; i++)
        {
            v.SetDriverInput(new DriveInput(1f, 0f));
            w.Frames(1);
        }
        Assert.True(v.ForwardSpeed * 3.6f >= kmh, $"reached only {v.ForwardSpeed * 3.6f:F0} km/h");
        Assert.True(hitch.IsConnected, "the hitch broke on the way up to speed");
        for (int i = 0; i < 6 * 60 && v.ForwardSpeed > 0.5f; i++)
        {
            v.SetDriverInput(new DriveInput(0f, 0f, Brake: brake));
            w.Frames(1);
        }
        Assert.Equal(breaks, hitch.IsBroken);
        Assert.Equal(breaks, GameManager.Instance.GameStatus == LevelManager.LooseStatus);
        if (breaks) Assert.Equal(LossReason.TowBroke, lm.Reason);
    }
}
