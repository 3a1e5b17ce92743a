/*
 * Runs whole levels through the scene's own controller and checks the countdown, win and loss,
 * unlocking, spawning, and the buttons and keys around them. StartLevel opens the scene, lets a
 * test change the level's data, and runs one frame; the level then stands frozen under its
 * instruction until OkButton is pressed. Complete and Lose stand for the zones on the map, and the
 * result panel follows two seconds of game time later. GameManager and Preferences are reached
 * through shared instances, so a test makes its GameWorld before it looks at them.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

public class LevelManagerTests
{
    private static string TimerText(GameWorld w) => w.Level.Game_Elements.Timer_txt!.text;

    [Fact]
    public void Countdown_From125_TurnsRedAtFifteenThenLosesAtZero()
    {
        var w = new GameWorld(mountains: false);
        // Levels are numbered from 1 and their records from 0, so level 7 is Levels[6]. The time
        // has to be changed here, because the countdown is set up in the first frame.
        var lm = w.StartLevel(7, l => l.Levels[6].LevelTime = 125);
        var timerText = lm.Game_Elements.Timer_txt!;
        var countdown = lm.SFX_Elements.CoundDownSFX!;
        Assert.True(w.Active("Timer"));
        // The first second comes off as the level starts, even though time is frozen: 125 becomes
        // 124, which is 2 * 60 + 4.
        Assert.Equal("02:04", timerText.text);
        w.Press("OkButton");

        // 124 -> 16 left: 108 ticks, one a second of game time.
        w.Seconds(108);
        Assert.Equal(16, lm.LevelTime);
        Assert.Equal("00:16", timerText.text);
        Assert.Equal(Color.White, timerText.color);
        Assert.False(countdown.ActiveSelf);
        w.Seconds(1);
        Assert.Equal("00:15", timerText.text);
        // The warning starts at 15 exactly: at 16 the text was still white and the sound off.
        Assert.Equal(new Color(1, 0, 0, 1), timerText.color);
        Assert.True(countdown.ActiveSelf);

        w.Seconds(15);
        Assert.Equal("00:00", timerText.text);
        Assert.Equal("Loose", GameManager.Instance.GameStatus);
        Assert.False(countdown.ActiveSelf);
        Assert.Equal(1, w.OneShots("fail"));
        Assert.False(w.Active("LevelFailed"));
        // The panel waits two seconds after the loss; the extra 0.05 covers the frame on which the
        // wait ends.
        w.Seconds(2.05);
        Assert.True(w.Active("LevelFailed"));
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        Assert.Equal(1, Preferences.Instance.Level);
        // Nothing moves after the loss.
        w.Seconds(5);
        Assert.Equal("00:00", timerText.text);
        Assert.Equal(new Color(1, 0, 0, 1), timerText.color);
    }

    [Fact]
    public void UntimedLevel_HidesTimerAndTimeNeverLoses()
    {
        var w = new GameWorld(mountains: false);
        var lm = w.StartLevel(1);
        Assert.False(lm.isTimerEnabled);
        Assert.False(w.Active("Timer"));
        // No countdown is even scheduled, which says more than a hidden timer.
        Assert.False(lm.IsInvoking());
        w.Press("OkButton");
        w.Seconds(400);
        // A null status means that the level is neither won nor lost.
        Assert.Null(GameManager.Instance.GameStatus);
        Assert.False(w.Active("LevelFailed"));
        Assert.Equal("00:00", TimerText(w));
    }

    [Fact]
    public void FrozenTime_InstructionAndPause_HoldCountdownAndResultSequence()
    {
        var w = new GameWorld(mountains: false);
        var lm = w.StartLevel(2, l => l.Levels[1].LevelTime = 150);
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        Assert.True(w.Engine.Audio.ListenerPaused);
        // Ten seconds of frames at time scale 0: the countdown keeps the 149 it had after the
        // first tick.
        w.Seconds(10);
        Assert.Equal(149, lm.LevelTime);

        w.Press("OkButton");
        Assert.False(w.Active("Instruction_Panel"));
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        Assert.False(w.Engine.Audio.ListenerPaused);
        w.Seconds(3);
        Assert.Equal(146, lm.LevelTime);

        w.Press("PauseButton");
        Assert.True(w.Active("PausePanel"));
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        Assert.True(w.Engine.Audio.ListenerPaused);
        // The level is finished while paused. The wait for the result also runs on game time, so
        // ten seconds of frames bring neither a tick nor the panel.
        w.Complete();
        w.Seconds(10);
        Assert.Equal(146, lm.LevelTime);
        Assert.False(w.Active("LevelComplete"));

        w.Press("ResumeButton");
        Assert.False(w.Active("PausePanel"));
        // The two seconds begin to count only now, after the resume.
        w.Seconds(2.05);
        Assert.True(w.Active("LevelComplete"));
        Assert.False(lm.IsInvoking());
    }

    /// <summary>
    /// The columns are the level saved, the level played, the level saved afterwards and the panel
    /// expected. Playing 3 with 5 saved leaves 5, while playing 7 with 7 saved gives 8.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2, "LevelComplete")]   // the highest unlocked level opens the next
    [InlineData(5, 3, 5, "LevelComplete")]   // an older level changes nothing
    [InlineData(7, 7, 8, "LevelComplete")]
    [InlineData(8, 8, 8, "FinalComplete")]   // the last level has nothing to unlock
    public void Completion_UnlocksOnlyFromTheHighestLevel(int saved, int played, int savedAfter, string panel)
    {
        var store = SettingsStore.InMemory();
        // The saved level is written before the world is made, as if left by an earlier run.
        store.SetInt("level", saved);
        var w = new GameWorld(store, mountains: false);
        w.StartLevel(played);
        int savesBefore = store.SaveCount;   // the scene change saved the setup's own write
        w.Press("OkButton");
        w.Level.Objectives = 1;   // level 1's tutorial counted as done: the finish is the last objective
        w.Complete();
        Assert.Equal(1, w.OneShots("win"));
        // Nothing at 1.9 s and the panel at 2.1 s: the two checks enclose the wait of two seconds.
        w.Seconds(1.9);
        Assert.False(w.Active(panel));
        w.Seconds(0.2);
        Assert.True(w.Active(panel));
        Assert.False(w.Active(panel == "LevelComplete" ? "FinalComplete" : "LevelComplete"));
        Assert.Equal(savedAfter, store.GetInt("level"));
        Assert.Equal(savedAfter, Preferences.Instance.Level);
        Assert.Equal(1, store.SaveCount - savesBefore);   // the first finish's best time, with the unlock if any
        Assert.True(store.HasKey(BestTimes.Key(played)));
        Assert.Equal(0f, w.Engine.Time.TimeScale);
    }

    [Fact]
    public void NextLevel_MovesOnAndReloads_ButNotPastTheLast()
    {
        var w = new GameWorld(mountains: false);
        w.StartLevel(2);
        w.Level.NextLevel();
        Assert.True(w.Active("LoadingScreen"));
        w.Frames(2);   // the load at the end of one frame, the new level's start in the next
        Assert.Equal(3, GameManager.Instance.CurrentLevel);
        Assert.Equal(3, w.Level.Current);
        Assert.False(w.Active("LoadingScreen"));

        w.StartLevel(8);
        // The controller is kept for comparison: a reload would have made a new one, so the same
        // object shows that nothing was loaded.
        var before = w.Level;
        before.NextLevel();
        w.Frames(1);
        Assert.Same(before, w.Level);
        Assert.Equal(8, GameManager.Instance.CurrentLevel);
        Assert.False(w.Active("LoadingScreen"));
    }

    [Fact]
    public void RetryAfterLoss_RestartsSameLevelUndecided_AndMenuLoadsSceneOne()
    {
        var w = new GameWorld(mountains: false);
        w.StartLevel(4);
        w.Press("OkButton");
        w.Lose();
        w.Seconds(2.1);
        Assert.True(w.Active("LevelFailed"));
        w.Press("RetryButton");
        // The button only asks for the load, so the loss is still on record here; it is gone once
        // the level has started again two frames later.
        Assert.Equal("Loose", GameManager.Instance.GameStatus);
        w.Frames(2);
        Assert.Equal(GameBootstrap.GameplayScene, w.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(4, w.Level.Current);
        Assert.Null(GameManager.Instance.GameStatus);
        Assert.True(w.Active("Instruction_Panel"));

        w.Press("OkButton");
        w.Press("PauseButton");
        w.Press("MenuButton");
        w.Frames(1);
        Assert.Equal(GameBootstrap.MainMenuScene, w.Engine.Scenes.ActiveScene.BuildIndex);
    }

    /// <summary>
    /// The two flags tell whether the vehicle's first and second parts are switched on, and null
    /// means that it has no such part. The same template differs by level: the tow truck of level 2
    /// has both off, that of level 3 both on.
    /// </summary>
    [Theory]
    [InlineData(1, "suv", null, null)]
    [InlineData(2, "towTruck", false, false)]
    [InlineData(3, "towTruck", true, true)]
    [InlineData(4, "flatbed", false, false)]
    [InlineData(5, "passied", null, null)]
    [InlineData(6, "flatbed", true, false)]
    [InlineData(7, "suv", null, null)]
    [InlineData(8, "towTruck", true, true)]
    public void SpawnPlayer_CreatesTheLevelsVehicleAtItsSpawnPoint_WhereItsLoadSaidTheViewStarts(int level, string template, bool? first, bool? second)
    {
        var w = new GameWorld();
        var seen = new ViewStartSeen();
        // The host must be in place before the load, since the view's start is told while the
        // scene is being prepared.
        w.Engine.Scenes.Host = seen;
        // The spawn point gets a turn of 0.7 radians, so a vehicle that ignored its rotation would
        // fail the check below.
        var lm = w.StartLevel(level, l => l.Levels[level - 1].SpawnPoint!.GameObject.Transform.LocalRotation =
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f));
        var player = lm.PlayerMain!;
        var spawn = lm.Levels[level - 1].SpawnPoint!;
        Assert.Equal(template + "(Clone)", player.Name);
        // Said as the scene is prepared, before the spawn point is put on the ground: its place on the map.
        Assert.Equal(new Vector2(spawn.Position.X, spawn.Position.Z), new Vector2(seen.Start!.Value.X, seen.Start.Value.Z));
        Assert.Same(spawn, player.Transform.Parent);
        // Placed exactly at the spawn point; the first physics step may already have settled it a little on its wheels.
        Assert.True(Vector3.Distance(spawn.Position, player.Transform.Position) < 0.05f);
        // The dot product of two unit quaternions is 1 for the same turn, so this allows only a
        // very small difference.
        Assert.True(Quaternion.Dot(spawn.Rotation, player.Transform.Rotation) > 0.999f);
        // The off-road car and the small car have no switchable parts; the trucks' first two children are (the sounds are no part).
        var parts = player.Transform.Children.Where(c => c.GameObject.Name != "Sounds").ToList();
        Assert.Equal(first, parts.Count > 0 ? parts[0].GameObject.ActiveSelf : null);
        Assert.Equal(second, parts.Count > 1 ? parts[1].GameObject.ActiveSelf : null);
        Assert.Equal("MyCar", player.Tag);
        Assert.True(lm.Levels[level - 1].LevelObject!.ActiveSelf);
        Assert.Equal(level == 1 ? 2 : 1, lm.Objectives);   // level 1 counts its tutorial too
        Assert.Single(w.Engine.FindGameObjectsWithTag("MyCar"));
        Assert.Equal(level == 5, lm.flatbedIdle != null);
    }

    [Fact]
    public void Level5_ParksAFlatbedTaggedPlayerBesideTheDrivenCar()
    {
        var w = new GameWorld();
        var lm = w.StartLevel(5);
        var parked = lm.flatbedIdle!;
        Assert.Equal("flatbed(Clone)", parked.Name);
        // The parked truck has another tag than the driven car's MyCar, so a search for the
        // player's vehicle does not find it.
        Assert.Equal("Player", parked.Tag);
        Assert.Same(lm.flatbedIdlePos!.Transform, parked.Transform.Parent);
        Assert.True(parked.Transform.LocalPosition.Length() < 0.05f, $"parked at {parked.Transform.LocalPosition}");   // give or take the first physics step
        // Its controller is off, so the driving keys move only the small car.
        Assert.False(parked.GetComponent<Vehicles.VehicleController>()!.Enabled);
        Assert.False(parked.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.True(parked.Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.Equal("passied(Clone)", lm.PlayerMain!.Name);
        Assert.True(lm.PlayerMain.GetComponent<Vehicles.VehicleController>()!.Enabled);
    }

    [Fact]
    public void LevelAbove8_PlacesTheScenesOwnVehicleAndCreatesNone()
    {
        var w = new GameWorld();
        GameObject? own = null;
        var lm = w.StartLevel(9, l =>
        {
            var spawn = w.Engine.CreateObject("SpawnPoint9");
            spawn.Transform.Position = new Vector3(30, 2, -40);
            // The new record goes to index 8, where level 9 is looked up. The record, the spawn
            // point and the vehicle must all exist before the first frame places the player.
            l.Levels = [.. l.Levels, new Level_Data { SpawnPoint = spawn.Transform, Objective = 1, Instruction = "Ninth." }];
            own = w.Engine.CreateObject("SceneTruck");
            own.Tag = "MyCar";
            l.PlayerMain = own;
        });
        Assert.Equal(9, lm.Current);
        Assert.Same(own, lm.PlayerMain);
        Assert.Equal(new Vector3(30, 2, -40), own!.Transform.Position);
        // A vehicle created beside the scene's own would carry the same tag and make two.
        Assert.Single(w.Engine.FindGameObjectsWithTag("MyCar"));
        Assert.Equal("Ninth.", lm.Game_Elements.InstructionText!.text);
    }

    [Fact]
    public void LevelWithoutRecord_LogsAndPlaysLevelOne()
    {
        var w = new GameWorld();
        var lm = w.StartLevel(12);
        Assert.Equal(1, lm.Current);
        // The shared current level is corrected too, not just the controller's own, so a later
        // reload does not ask for level 12 again.
        Assert.Equal(1, GameManager.Instance.CurrentLevel);
        Assert.Equal("suv(Clone)", lm.PlayerMain!.Name);
        Assert.Contains(w.Engine.Log.Lines, l => l.Contains("level 12 has no record"));
    }

    [Fact]
    public void DoubleCompletion_PlaysTwiceRunsTwoSequences_UnlocksOnce()
    {
        var w = new GameWorld(mountains: false);
        w.StartLevel(1, l => l.Levels[0].Objective = 1);   // the finish alone, without the tutorial
        w.Press("OkButton");
        w.Complete();
        // The objectives go from 1 to 0 and then to -1, and the second call is not ignored: it
        // plays the clip and starts a wait of its own.
        w.Complete();
        Assert.Equal(2, w.OneShots("win"));
        Assert.Equal(2, w.Engine.Scheduler.RunningSequenceCount);
        w.Seconds(2.05);
        Assert.True(w.Active("LevelComplete"));
        // Both waits are over, yet the saved level is 2 and not 3.
        Assert.Equal(2, Preferences.Instance.Level);
    }

    [Fact]
    public void LossWithinTheWaitAfterCompletion_ShowsFailedAndUnlocksNothing()
    {
        var w = new GameWorld(mountains: false);
        w.StartLevel(1, l => l.Levels[0].Objective = 1);   // the finish alone, without the tutorial
        w.Press("OkButton");
        w.Complete();
        w.Seconds(1);
        // The loss comes halfway through the wait for the win. At 2.05 s the first wait ends and
        // shows the failed panel, so the panel is chosen at the end from the status of that
        // moment; the wait started by the loss still has almost a second to go.
        w.Lose();
        Assert.Equal(2, w.OneShots("win"));   // objectives are 0: the complete clip again
        w.Seconds(1.05);
        Assert.True(w.Active("LevelFailed"));
        Assert.False(w.Active("LevelComplete"));
        // The unlock did not happen at the finish either, or the saved level would be 2 by now.
        Assert.Equal(1, Preferences.Instance.Level);
    }

    [Fact]
    public void Outcome_SilencesEverySourceButTheOutcomeSource()
    {
        var w = new GameWorld(mountains: false);
        var lm = w.StartLevel(3, l => l.Levels[2].LevelTime = 180);   // a timed level with no rival to decide it early
        w.Press("OkButton");
        // 180 less the second taken at the start less 166 leaves 13, which is inside the last
        // fifteen.
        w.Seconds(166);   // 13 s left: the countdown sound is on
        Assert.True(lm.SFX_Elements.CoundDownSFX!.GetComponent<AudioSource>()!.Enabled);
        w.Complete();
        Assert.False(w.Active("Background_SFX"));
        Assert.All(lm.allAudioSource.Where(s => s != lm.SFX_Elements.FXAudioSource), s => Assert.False(s.Enabled));
        // The countdown's source must be in the list, or the check on the whole list above would
        // say nothing about it.
        Assert.Contains(lm.SFX_Elements.CoundDownSFX.GetComponent<AudioSource>(), lm.allAudioSource);
        Assert.True(lm.SFX_Elements.FXAudioSource!.Enabled);
        w.Seconds(2.05);
        Assert.False(lm.SFX_Elements.CoundDownSFX.ActiveSelf);
    }

    [Fact]
    public void RespawnVehicle_OnItsRoof_LiftsThreeUnitsAndStaysOnItsRoof()
    {
        var w = new GameWorld();
        var lm = w.StartLevel(1);
        var car = lm.PlayerMain!.Transform;
        // Half a turn about Z puts the car upside down.
        var roof = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        car.Rotation = roof;
        var before = car.Position;
        w.Press("OkButton");
        w.Press("RespawnButton");
        // No frame runs between the button and this check, so gravity has no part in it and the
        // lift can be measured closely.
        Assert.True(Vector3.Distance(before + new Vector3(0, 3, 0), car.Position) < 1e-4f);
        // A quaternion and its negative are the same turn, so only the size of the dot product
        // counts.
        Assert.True(MathF.Abs(Quaternion.Dot(roof, car.Rotation)) > 0.9999f);
    }

    [Fact]
    public void ChangeCamera_StepsThroughTheViewsAndWraps()
    {
        var w = new GameWorld();
        w.StartLevel(1);
        var cam = w.Engine.FindWithTag("TarvoCamera")!.GetComponent<Vehicles.FollowCamera>()!;
        w.Press("OkButton");
        var seen = new List<Vehicles.CameraView>();
        // One press more than there are views, to see the wrap and the step after it: with three
        // views the order would be 1, 2, 0, 1.
        for (int i = 0; i <= cam.views.Length; i++)
        {
            w.Press("CameraButton");
            seen.Add(cam.view);
        }
        Assert.Equal([.. cam.views.Skip(1), cam.views[0], cam.views[1]], seen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // the gamepad's Start, X and Y stand for P, R and C
    public void Keys_P_C_R_PressTheirButtons_OnlyWhileTheButtonsCanBeClicked(bool gamepad)
    {
        var w = new GameWorld();
        var lm = w.StartLevel(1);
        var cam = w.Engine.FindWithTag("TarvoCamera")!.GetComponent<Vehicles.FollowCamera>()!;
        var car = lm.PlayerMain!.Transform;
        void Tap(Key k)
        {
            if (gamepad) w.Engine.Input.TapButton(k switch { Key.P => GamepadButton.Start, Key.R => GamepadButton.X, _ => GamepadButton.Y });
            else w.Engine.Input.TapKey(k);
            w.Frames(1);
        }

        // Under the instruction panel the HUD's buttons cannot be clicked, so their keys do nothing.
        var view = cam.view;
        Tap(Key.C);
        // A key press is lost here, not kept for later: the next C, after the panel has gone,
        // moves on by a single view.
        Assert.Equal(view, cam.view);

        w.Press("OkButton");
        Tap(Key.C);
        Assert.Equal(cam.views[1], cam.view);
        float y = car.Position.Y;
        Tap(Key.R);
        // A respawn lifts the car by 3; the limit of 2.5 leaves room for what it falls in the
        // frame of the tap.
        Assert.True(car.Position.Y > y + 2.5f);

        Tap(Key.P);
        Assert.True(w.Active("PausePanel"));
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        Assert.True(w.Engine.Audio.ListenerPaused);
        // The pause panel blocks the HUD's buttons just as the instruction does, so C must not
        // change the view.
        Tap(Key.C);
        Assert.Equal(cam.views[1], cam.view);
        w.Press("ResumeButton");
        Assert.Equal(1f, w.Engine.Time.TimeScale);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.Desktop, false)]
    public void BackKey_OpensTheExitPanelOnlyOnAndroid(RuntimePlatform platform, bool opens)
    {
        var w = new GameWorld();
        w.Engine.Application.Platform = platform;
        w.StartLevel(1);
        w.Press("OkButton");
        w.Engine.Input.SetKey(Key.Escape, true);
        w.Frames(1);
        Assert.Equal(opens, w.Active("GameExit"));
        if (!opens) return;
        // The key is let go before the panel is closed, so a key still held cannot open it again.
        w.Engine.Input.SetKey(Key.Escape, false);
        w.Press("NoButton");
        Assert.False(w.Active("GameExit"));
    }

    [Fact]
    public void LevelStart_ClearsBannerAndLogsScreenTitle()
    {
        var w = new GameWorld();
        // A banner is asked for first, as from the menu, so that the level start has something to
        // clear.
        GameServices.Mediation.ShowBanner();
        w.StartLevel(3);
        Assert.False(GameServices.Mediation.BannerWanted);
        Assert.Equal(["Current Level3"], GameServices.Mediation.Screens);
    }

    /// <summary>The towing levels name the hitch's speed limit: a player who reads mph reads it in mph, in either language.</summary>
    [Fact]
    public void Instruction_NamesItsSpeedInTheChosenUnit_InEitherLanguage()
    {
        var w = new GameWorld(mountains: false);
        GameSettings.Set(GameSettings.SpeedUnitKey, 1);
        var lm = w.StartLevel(3);
        var text = lm.Game_Elements.InstructionText!;
        // 40 km/h is 24.9 mph, which is rounded to 25. The unit was set before the level started,
        // so the first text shown already has it.
        Assert.Contains("Above 25 mph a panic stop", text.text);
        Assert.DoesNotContain("km/h", text.text);
        var zh = text.GetComponent<LocalisedText>()!.Translate(text.text);
        Assert.True(zh is not null && zh.Contains("车速超过25英里/小时时", StringComparison.Ordinal) && !zh.Contains("公里", StringComparison.Ordinal), zh ?? "no Chinese for the mph text");
        GameSettings.Set(GameSettings.SpeedUnitKey, 0);
        // The test shows the instruction again after the change of unit, and only then reads the
        // text in km/h.
        lm.ShowInstruction();
        Assert.Contains("Above 40 km/h a panic stop", text.text);
        Assert.Contains("车速超过40公里/小时时", text.GetComponent<LocalisedText>()!.Translate(text.text));
        // Every speed in a text, each rounded to whole mph; a text naming none comes back as it was.
        Assert.Equal("25 mph, 62 mph or 31英里/小时", SpeedInText.InMph("40 km/h, 100 km/h or 50公里/小时"));
        const string none = "Brake gently and early.";
        // Asks for the same string object, not just equal text: without a speed in it, nothing is
        // rebuilt.
        Assert.Same(none, SpeedInText.InMph(none));
    }

    /// <summary>A window's part in a load, noting where the scene said its view starts.</summary>
    private sealed class ViewStartSeen : ISceneLoadHost
    {
        /// <summary>
        /// Stays null until Prepare is called, so a load that skipped the host would fail the spawn
        /// test instead of passing with a zero position.
        /// </summary>
        public Vector3? Start;

        /// <summary>
        /// An endless budget puts no limit on the upload time, so the load is not spread out on
        /// that account.
        /// </summary>
        public double UploadBudgetMs => double.PositiveInfinity;

        public void Prepare(SceneLoadContext load) => Start = load.ViewStart;

        public void Activate(SceneLoadContext load) { }
    }
}
