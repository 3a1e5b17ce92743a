/*
 * Checks what the HUD shows for a platform, a touch, a target and a unit. Most tests open level 1
 * through Level1 and then read the scene's own objects by name or path. The pointer's arithmetic,
 * from bearing to arrow and from metres to a rounded reading, is tested directly without a world.
 * Those readings are then looked up in the label's translation table, so a new form of reading
 * needs an entry there too.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>The driving HUD of the gameplay scene: touch pedals by platform and touch, the objective pointer.</summary>
public class HudTests
{
    private static readonly string[] Pedals = ["SteerLeft", "SteerRight", "BrakePedal", "GasPedal"];

    private static GameWorld Level1(RuntimePlatform platform)
    {
        var w = new GameWorld();
        w.Engine.Application.Platform = platform;
        // The world is switched off in the set-up step, before the level's first frame, and the
        // platform is set earlier still, so the HUD starts out with both in place.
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
        // The hint and the pedals exclude each other, so each row checks both sides.
        Assert.Equal(!shown, w.Active("KeyHint"));
        Assert.True(w.Active("Speed"));
    }

    [Fact]
    public void HiddenPedals_TheirVirtualControlsStillDrive()
    {
        var w = Level1(RuntimePlatform.Desktop);
        // The pedals are hidden on the desktop; the value must outlast a frame, so hiding them may
        // not set the control back to 0.
        w.Engine.Input.SetVirtual("Throttle", 1f);
        w.Frames(1);
        Assert.Equal(1f, w.Engine.Input.GetVirtual("Throttle"));
    }

    /// <summary>
    /// Sixteen arrows go clockwise from straight ahead, 22.5 degrees apart: right is 4, behind is
    /// 8. Facing -Z with a target at (-10, -10), the bearing is 45 degrees to the left, or 315
    /// clockwise, and 315 / 22.5 = 14.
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
        // With every checkpoint gone the pointer has only the finish left to name.
        foreach (var c in w.Engine.FindGameObjectsWithTag("checkpoint")) w.Engine.Destroy(c);
        w.Seconds(0.6);
        Assert.StartsWith("Finish ", label.text);
    }

    [Fact]
    public void ObjectivePointer_NamesForTheWindowsLoad_EveryArrowItShows()
    {
        var w = Level1(RuntimePlatform.Desktop);
        w.Press("OkButton");
        w.Seconds(0.6);
        var pointer = w.Engine.FindObjectOfType<ObjectivePointer>()!;
        var named = pointer.PicturePaths.Select(p => w.Engine.Resources.Load<Sprite>(p)).ToList();
        // One picture for each of the sixteen directions; a path named twice would lower the
        // count.
        Assert.Equal(16, named.Distinct().Count());
        Assert.All(named, s => Assert.True(s?.Texture?.Width > 0, "a named arrow is not a picture of the content"));
        Assert.Contains(w.Engine.Find("Canvas/HUD/Objective/Arrow")!.GetComponent<Image>()!.sprite, named);
    }

    /// <summary>
    /// Metres read in tens, so 124 gives 120. 290 m is 951 ft and reads 950, but 300 m is 984 ft,
    /// which rounds to 1,000 in fifties and so already reads in miles: 0.186 becomes 0.2.
    /// </summary>
    [Theory]
    [InlineData(124f, false, "Checkpoint 120 m")]
    [InlineData(100f, true, "Checkpoint 350 ft")]    // 328 ft, in fifties
    [InlineData(290f, true, "Checkpoint 950 ft")]
    [InlineData(300f, true, "Checkpoint 0.2 mi")]    // from 1,000 ft on, tenths of a mile
    [InlineData(2000f, true, "Checkpoint 1.2 mi")]
    [InlineData(0f, true, "Checkpoint 0 ft")]
    [InlineData(1e6f, false, "Checkpoint 9990 m")]   // far off the map: the last reading, not a fault
    public void ObjectivePointer_ReadsMetres_OrFeetAndMiles(float metres, bool imperial, string shown) =>
        Assert.Equal(shown, HudNumbers.Distance(false, HudNumbers.DistanceSlot(metres, imperial)));

    [Fact]
    public void ObjectivePointer_WithMphChosen_ReadsFeetOrMiles_InEitherLanguage()
    {
        var w = Level1(RuntimePlatform.Desktop);
        GameSettings.Set(GameSettings.SpeedUnitKey, 1);
        w.Press("OkButton");
        w.Seconds(0.6);
        var label = w.Engine.Find("Canvas/HUD/Objective/Label")!.GetComponent<Text>()!;
        // Either unit is accepted, since the distance to the nearest checkpoint decides between
        // feet and miles.
        Assert.Matches(@"^Checkpoint [0-9.]+ (ft|mi)$", label.text);
        GameSettings.Set(GameSettings.SpeedUnitKey, 0);
        // The unit changes in the middle of the level, and the label has to follow without a
        // reload.
        w.Seconds(0.1);
        Assert.Matches(@"^Checkpoint [0-9]+ m$", label.text);
        // Every reading of every objective has its Chinese in the label's table.
        var zh = label.GetComponent<LocalisedText>()!;
        foreach (var (metres, imperial) in new[] { (120f, false), (100f, true), (2000f, true) })
        {
            // The slot stands for the rounded reading with its unit, and the texts for checkpoint,
            // finish and pickup are all made from it.
            int slot = HudNumbers.DistanceSlot(metres, imperial);
            foreach (var s in new[] { HudNumbers.Distance(false, slot), HudNumbers.Distance(true, slot), HudNumbers.PickupDistance(slot) })
                Assert.True(zh.Translate(s) is { } c && !c.Contains("Finish", StringComparison.Ordinal), $"no Chinese for '{s}'");
        }
        Assert.Equal("终点 1.2 英里", zh.Translate("Finish 1.2 mi"));
    }
}
