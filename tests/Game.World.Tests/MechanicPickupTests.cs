using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>Level 5's mechanic waits by the main road: he gets in only when the car stops beside
/// him, the HUD line and the pointer say so, and the finish stays shut until he is aboard.</summary>
public class MechanicPickupTests
{
    [Theory]
    [InlineData(3f, 0f, true)]      // stopped beside him
    [InlineData(20f, 0f, false)]    // stopped, but too far off
    [InlineData(4f, -15f, false)]   // driving past him flat out
    public void TheCar_PicksHimUp_OnlyStoppedBesideHim(float apart, float along, bool aboard)
    {
        var w = new GameWorld();
        var lm = w.StartLevel(5);
        w.Press("OkButton");
        var course = lm.Levels[4].LevelObject!.Transform;
        var mechanic = course.Find("Checkpoints/Mechanic")!.GameObject;
        var pickup = mechanic.GetComponent<MechanicPickup>()!;
        var line = course.Find("MechanicHud/MechanicPanel/MechanicLine")!.GameObject.GetComponent<Text>()!;
        var label = w.Engine.Find("Canvas/HUD/Objective/Label")!.GetComponent<Text>()!;
        Assert.Equal("Pick up the mechanic: stop beside him", line.text);

        // Every checkpoint collected first: the finish still waits for him, and the pointer names him.
        foreach (var c in course.Find("Checkpoints")!.Children.Select(c => c.GameObject).Where(c => c != mechanic).ToList()) w.Engine.Destroy(c);
        w.Seconds(0.6);
        Assert.StartsWith("Mechanic ", label.text);
        Assert.False(course.Find("Finish/Glow")!.GameObject.ActiveSelf, "the finish opened without him");

        // He faces the road; the car stands in front of him, or back along the road, heading past him.
        var world = w.Engine.FindObjectOfType<MountainWorld>()!;
        var m = mechanic.Transform.Position;
        var facing = mechanic.Transform.Forward;
        var roadDir = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, facing));
        var at = m + facing * apart + roadDir * along;
        var car = lm.PlayerMain!.GetComponent<Rigidbody>()!;
        car.Teleport(at with { Y = world.Height(at.X, at.Z) + 0.6f }, Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateWorld(Vector3.Zero, roadDir, Vector3.UnitY)));
        if (along != 0) w.Engine.Input.SetKey(Key.W, true);
        w.Seconds(4);
        w.Engine.Input.SetKey(Key.W, false);
        if (along != 0) Assert.True(Vector3.Dot(lm.PlayerMain.Transform.Position - m, roadDir) > 5, "the car did not get past him");

        Assert.Equal(aboard, pickup.Aboard);
        Assert.Equal(aboard, !mechanic.ActiveSelf);
        Assert.Equal(aboard ? "The mechanic is aboard" : "Pick up the mechanic: stop beside him", line.text);
        Assert.Equal(aboard, course.Find("Finish/Glow")!.GameObject.ActiveSelf);
        Assert.StartsWith(aboard ? "Finish " : "Mechanic ", label.text);
    }
}
