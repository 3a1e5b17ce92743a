/*
 * Plays level 1 and sends trigger, collision and joint events straight to the behaviours that
 * report an outcome, then reads the result from the level controller, the game status, the log,
 * the clips played and the panels. Playing gives a running level, PhysicsEvents.Body makes the
 * objects that meet, and Enter, Collide or JointBreak delivers the event. Because outcomes land
 * after a delay, many tests check just before and just after the expected moment. The order of the
 * events matters: the first arrival at the finish decides the level, while a later loss from
 * another source can still follow a completion.
 */
using Engine;

namespace Game.Tests;

/// <summary>The finish zone, the vehicle's water/cliff/checkpoint zones, the load on the ground and
/// the breaking tow joint, each reporting to the real level controller of the gameplay scene.</summary>
public class OutcomeTriggerTests
{
    /// <summary>Level 1 started and its instruction dismissed: the clock runs. The events come from the
    /// test, so the mountain world is left out (its ground would only cost time to build).</summary>
    private static GameWorld Playing(int objectives = 1)
    {
        var w = new GameWorld();
        // The callback changes the objective count and hides the world as part of the start; the
        // instruction is dismissed afterwards, which sets the clock running.
        w.StartLevel(1, l =>
        {
            l.Levels[0].Objective = objectives;
            w.Engine.Find("World")!.SetActive(false);
        });
        w.Press("OkButton");
        return w;
    }

    /// <summary>How often the level's own completion and failed clips have played.</summary>
    private static int Completions(GameWorld w) => w.OneShots(w.Level.SFX_Elements.LevelCompleteSFX!.Name);

    private static int Failures(GameWorld w) => w.OneShots(w.Level.SFX_Elements.LevelFailedSFX!.Name);

    /// <summary>
    /// Needs no tag or position, since the tests deliver the entry by hand.
    /// </summary>
    private static GameObject Finish(GameWorld w)
    {
        var zone = PhysicsEvents.Body(w.Engine, "FinishZone");
        zone.AddComponent<IndicatorLevelComplete>();
        return zone;
    }

    [Fact]
    public void FinishZone_PlayerEnters_CompletesHalfASecondLater()
    {
        var w = Playing();
        var zone = Finish(w);
        PhysicsEvents.Enter(zone, PhysicsEvents.Body(w.Engine, "Truck", "MyCar"));
        Assert.Equal("Truck", w.Engine.Log.Lines[^1]);
        // 0.48 s and then 0.04 s more bracket the half second: at 0.48 the objective is still
        // open, at 0.52 it is counted and the clip has played.
        w.Seconds(0.48);
        Assert.Equal(1, w.Level.Objectives);
        Assert.Equal(0, Completions(w));
        w.Seconds(0.04);
        Assert.Equal(0, w.Level.Objectives);
        Assert.Equal(1, Completions(w));
        // The panel follows the completion by about two seconds, so this wait is counted from
        // there and not from the entry.
        w.Seconds(2.05);
        Assert.True(w.Active("LevelComplete"));
        // A win leaves the status null; a loss is what writes to it.
        Assert.Null(GameManager.Instance.GameStatus);
    }

    [Fact]
    public void FinishZone_TwoObjectives_NeedsTwoEntries()
    {
        var w = Playing(objectives: 2);
        var zone = Finish(w);
        var truck = PhysicsEvents.Body(w.Engine, "Truck", "MyCar");
        PhysicsEvents.Enter(zone, truck);
        // Far longer than the half second and the panel delay together, so a completion wrongly
        // started by one entry would show by now.
        w.Seconds(3);
        Assert.Equal(1, w.Level.Objectives);
        Assert.Equal(0, Completions(w));
        Assert.False(w.Active("LevelComplete"));
        PhysicsEvents.Enter(zone, truck);   // the zone is not used up
        // Covers the half second to the completion and the two seconds to the panel, with 0.1 s to
        // spare.
        w.Seconds(2.6);
        Assert.Equal(0, w.Level.Objectives);
        Assert.True(w.Active("LevelComplete"));
    }

    [Fact]
    public void FinishZone_RivalEnters_LogsFailedAtOnceAndLosesASecondLater()
    {
        var w = Playing();
        PhysicsEvents.Enter(Finish(w), PhysicsEvents.Body(w.Engine, "Rival", "AICar"));
        // The log gets both lines on entry, before any time has passed, while the status is set a
        // second later.
        Assert.Equal(["Rival", "failed"], w.Engine.Log.Lines[^2..]);
        // 0.98 s is just short of the one second delay and 1.02 s just past it.
        w.Seconds(0.98);
        Assert.Null(GameManager.Instance.GameStatus);
        w.Seconds(0.04);
        Assert.Equal("Loose", GameManager.Instance.GameStatus);
        Assert.Equal(1, Failures(w));
        w.Seconds(2.05);
        Assert.True(w.Active("LevelFailed"));
    }

    [Theory]
    // Seconds from the player's entry to the rival's: after it, then before it.
    [InlineData(0.3, "LevelComplete")]
    [InlineData(1.4, "LevelComplete")]
    [InlineData(1.0 / 60, "LevelComplete")]   // a near tie, the player first by one frame
    [InlineData(0.0, "LevelComplete")]        // a dead heat, both in the same step: the player's
    [InlineData(-1.0 / 60, "LevelFailed")]    // a near tie, the rival first by one frame
    [InlineData(-0.4, "LevelFailed")]         // the rival first; the player in before its loss lands
    public void FinishZone_BothArrive_FirstToTheLineWins(double rivalAfter, string panel)
    {
        var w = Playing();
        var zone = Finish(w);
        var truck = PhysicsEvents.Body(w.Engine, "Truck", "MyCar");
        var rival = PhysicsEvents.Body(w.Engine, "Rival", "AICar");
        // The sign picks who enters first. With -0.4 the rival enters, 0.4 s pass, then the player
        // enters 0.6 s before the rival's loss lands and still loses. Zero counts as the player
        // first, with both entries delivered in the same step.
        PhysicsEvents.Enter(zone, rivalAfter < 0 ? rival : truck);
        w.Seconds(Math.Abs(rivalAfter));
        PhysicsEvents.Enter(zone, rivalAfter < 0 ? truck : rival);
        // Longer than the slower outcome, which takes one second to the loss and about two more to
        // the panel.
        w.Seconds(3.5);
        bool won = panel == "LevelComplete";
        Assert.True(w.Active(panel));
        Assert.False(w.Active(won ? "LevelFailed" : "LevelComplete"));
        Assert.Equal(won ? null : "Loose", GameManager.Instance.GameStatus);
        // Winning level 1 moves the saved level on to 2; a loss leaves it at 1.
        Assert.Equal(won ? 2 : 1, Preferences.Instance.Level);
        // One outcome, told once: its own clip, never the other's.
        Assert.Equal(won ? 1 : 0, Completions(w));
        Assert.Equal(won ? 0 : 1, Failures(w));
        // The word is logged when a rival's arrival counts, so it must be absent even when the
        // rival comes in after the player.
        Assert.Equal(won ? 0 : 1, w.Engine.Log.Lines.Count(l => l == "failed"));
    }

    [Theory]
    [InlineData("Untagged")]
    [InlineData("Player")]
    [InlineData("mycar")]
    public void FinishZone_OtherTags_OnlyLogTheName(string tag)
    {
        var w = Playing();
        var zone = Finish(w);
        PhysicsEvents.Enter(zone, PhysicsEvents.Body(w.Engine, "Visitor", tag));
        Assert.Equal("Visitor", w.Engine.Log.Lines[^1]);
        // Checks that no delayed call is pending right after the entry, which the later state
        // alone would not tell apart from one cancelled in time.
        Assert.False(zone.GetComponent<IndicatorLevelComplete>()!.IsInvoking());
        w.Seconds(3);
        Assert.Equal(1, w.Level.Objectives);
        Assert.Null(GameManager.Instance.GameStatus);
    }

    private static GameObject Car(GameWorld w, AudioClip? impact = null)
    {
        var car = PhysicsEvents.Body(w.Engine, "Truck", "MyCar");
        // Playing on awake is off so that the source makes no sound of its own.
        car.AddComponent<AudioSource>().playOnAwake = false;
        car.AddComponent<CarController>().impact = impact;
        return car;
    }

    [Theory]
    [InlineData("Water", true)]
    [InlineData("Cliff", true)]
    [InlineData("water", false)]
    [InlineData("CliffEdge", false)]
    [InlineData("Untagged", false)]
    public void CarController_WaterAndCliffZones_LoseTheLevel(string zoneTag, bool loses)
    {
        var w = Playing();
        var zone = PhysicsEvents.Body(w.Engine, "Zone", zoneTag);
        // The car is the receiver here: its controller reads the tag of the zone it enters, the
        // reverse of the finish zone, which reads the tag of its visitor.
        PhysicsEvents.Enter(Car(w), zone);
        // No time has passed since the event, so the loss is immediate and just the panel waits.
        Assert.Equal(loses ? "Loose" : null, GameManager.Instance.GameStatus);
        Assert.Equal(loses ? 1 : 0, Failures(w));
        // A water or cliff zone stays in the scene, unlike a checkpoint.
        Assert.False(zone.IsDestroyed);
        w.Seconds(2.1);
        Assert.Equal(loses, w.Active("LevelFailed"));
    }

    [Fact]
    public void CarController_Checkpoint_IsRemovedAndPlaysTheClipOnce()
    {
        var w = Playing();
        var impact = new AudioClip { Name = "impact", Length = 0.3f };
        var car = Car(w, impact);
        var checkpoint = PhysicsEvents.Body(w.Engine, "TestCheckpoint", "checkpoint");
        PhysicsEvents.Enter(car, checkpoint);
        // One frame lets the destruction take effect before it is checked.
        w.Frames(1);
        Assert.True(checkpoint.IsDestroyed);
        Assert.Null(w.Engine.Find("TestCheckpoint"));
        var shots = w.Engine.Audio.History.Where(h => h.e == AudioEvent.OneShot && h.clip == "impact").ToList();
        Assert.Single(shots);
        Assert.Equal("Truck", shots[0].source);
        // Read while the 0.3 s clip is still running, so the source still lists it.
        Assert.Equal(1f, car.GetComponent<AudioSource>()!.OneShots.Single().volume);

        // Driving through the same place again: the zone is gone, nothing reports it.
        w.Seconds(1);
        Assert.Equal(1, w.OneShots("impact"));
        Assert.Null(GameManager.Instance.GameStatus);
        Assert.Equal(1, w.Level.Objectives);
    }

    [Theory]
    [InlineData("Terrain_x0_y0", true)]
    [InlineData("Terrain_x1_y0", true)]
    [InlineData("Terrain_x0_y1", true)]
    [InlineData("Terrain_x1_y1", true)]
    [InlineData("Terrain_x2_y2", false)]
    [InlineData("terrain_x1_y1", false)]
    [InlineData("Terrain", false)]
    [InlineData("flatbed(Clone)", false)]
    [InlineData("Rock(Clone)", false)]
    public void LoadedCarFall_OnlyTheFourTerrainPieces_LoseTheLevel(string touched, bool loses)
    {
        var w = Playing();
        var load = PhysicsEvents.Body(w.Engine, "Load");
        load.AddComponent<LoadedCarFall>();
        // The load receives the collision and judges the other object by its exact name; case and
        // the rest of the name count.
        PhysicsEvents.Collide(load, PhysicsEvents.Body(w.Engine, touched));
        Assert.Equal(loses ? "Loose" : null, GameManager.Instance.GameStatus);
        Assert.Equal(loses ? 1 : 0, Failures(w));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(25_000f)]
    [InlineData(float.PositiveInfinity)]
    public void SUVJointBreak_AnyBreakForce_LosesTheLevel(float force)
    {
        // The force varies from zero to infinity to show that its size has no part in the outcome.
        var w = Playing();
        var towed = PhysicsEvents.Body(w.Engine, "TowedCar");
        towed.AddComponent<SUVJointBreak>();
        PhysicsEvents.JointBreak(towed, force);
        Assert.Equal("Loose", GameManager.Instance.GameStatus);
        w.Seconds(2.1);
        Assert.True(w.Active("LevelFailed"));
    }

    [Fact]
    public void LossAfterCompletion_StillSetsLooseAndReachesTheController()
    {
        var w = Playing();
        PhysicsEvents.Enter(Finish(w), PhysicsEvents.Body(w.Engine, "Truck", "MyCar"));
        // Just past the half second, so the level is completed but its panel has not appeared yet.
        w.Seconds(0.6);
        var load = PhysicsEvents.Body(w.Engine, "Load");
        load.AddComponent<LoadedCarFall>();
        PhysicsEvents.Collide(load, PhysicsEvents.Body(w.Engine, "Terrain_x0_y0"));
        // The earlier completion does not shield the player: the loss still sets the status, and
        // the failed panel comes up after its own delay.
        Assert.Equal("Loose", GameManager.Instance.GameStatus);
        Assert.Equal(2, Completions(w));   // objectives are 0, so the check finds the completion again
        w.Seconds(2);
        Assert.True(w.Active("LevelFailed"));
    }
}
