/*
 * Checks what the HUD shows after level 1 has started, and the bearing calculation behind the
 * objective arrow. Level1 builds the whole game and starts the level with its World object
 * switched off. The pedal tests read object activity under the instruction panel, while the label
 * test first presses OkButton so that time runs.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>The driving HUD of the gameplay scene: touch pedals by platform and touch, the objective pointer.</summary>
public class HudTests
{
    private static readonly string[] Pedals = ["SteerLeft", "SteerRight", "BrakePedal", "GasPedal"];

    /// <summary>
    /// The platform is set before the scene loads, so the HUD sees it from its first frame.
    /// </summary>
    private static GameWorld Level1(RuntimePlatform platform)
    {
        var w = new GameWorld();
        w.Engine.Application.Platform = platform;
        w.StartLevel(1, _ => w.Engine.Find("World")!.SetActive(false));
        return w;
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, false, false)]
    [InlineData(RuntimePlatform.Android, false, true)]
    [InlineData(RuntimePlatform.Desktop, true, true)]
    public void Pedals_ShowOnAndroidOrOnceTouched_ElseTheKeyHintShows(RuntimePlatform platform, bool touch, bool shown)
    {
        var w = Level1(platform);
        if (touch)
        {
            w.Engine.Input.SetTouches([new Touch(1, new Vector2(600, 300), TouchPhase.Began)]);
            w.Frames(1);
            w.Engine.Input.SetTouches([]);
            w.Frames(2);   // the pedals stay once a touch has been seen
        }
        foreach (var p in Pedals) Assert.Equal(shown, w.Active(p));
        Assert.Equal(!shown, w.Active("KeyHint"));
        Assert.True(w.Active("Speed"));
    }

    /// <summary>
    /// Hiding the pedals must not reset the control they feed: a throttle set from elsewhere
    /// survives a frame.
    /// </summary>
    [Fact]
    public void HiddenPedals_TheirVirtualControlsStillDrive()
    {
        var w = Level1(RuntimePlatform.Desktop);
        w.Engine.Input.SetVirtual("Throttle", 1f);
        w.Frames(1);
        Assert.Equal(1f, w.Engine.Input.GetVirtual("Throttle"));
    }

    /// <summary>
    /// The index counts sixteen steps of 22.5 degrees clockwise from straight ahead. A target 45
    /// degrees to the left is at 315 degrees, and 315 / 22.5 = 14. Distance plays no part.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 0, -5, 0)]     // facing -Z, target ahead
    [InlineData(0, -1, 0, 10, 8)]     // behind
    [InlineData(0, -1, 10, 0, 4)]     // right
    [InlineData(0, -1, -10, -10, 14)] // ahead on the left
    [InlineData(-1, 0, 0, -5, 4)]     // facing -X, a target towards -Z is on the right
    public void ObjectivePointer_PicksTheArrowByBearingFromTheHeading(float fx, float fz, float tx, float tz, int expected) =>
        Assert.Equal(expected, ObjectivePointer.DirectionIndex(new Vector3(fx, 0, fz), new Vector3(tx, 0, tz)));

    [Fact]
    public void ObjectivePointer_NamesTheNearestCheckpoint_ThenTheFinish()
    {
        var w = Level1(RuntimePlatform.Desktop);
        w.Press("OkButton");
        w.Seconds(0.6);
        var label = w.Engine.Find("Canvas/HUD/Objective/Label")!.GetComponent<Text>()!;
        Assert.StartsWith("Checkpoint ", label.text);
        Assert.EndsWith(" m", label.text);
        // With the checkpoints gone the pointer has to fall back to the finish; the extra 0.6 s
        // gives the label time to change.
        foreach (var c in w.Engine.FindGameObjectsWithTag("checkpoint")) w.Engine.Destroy(c);
        w.Seconds(0.6);
        Assert.StartsWith("Finish ", label.text);
    }
}
