/*
 * Checks that a changed key or pad binding reaches everything that reads it: the vehicle's input,
 * the keyboard driver's key list, the shortcuts in a level and the hint text. ControlBindings is
 * called statically and follows the settings of the GameWorld made last, so a test builds its
 * world first and binds afterwards. A second world on the same folder stands for a restart, and
 * one on other settings must show the defaults. The remaining tests cover one control on two
 * actions, and stored text that cannot be read as a binding.
 */
using Engine;
using Vehicles;

namespace Game.Tests;

public class ControlBindingsTests
{
    [Fact]
    public void ARebinding_DrivesTheVehicleAndTheKeyboardDriver_AndHoldsAfterARestart()
    {
        using var dir = new TempDir();
        var w = new GameWorld(SettingsStore.Open(dir.Path));
        var input = w.Engine.Input;
        ControlBindings.SetKey(ControlBindings.Throttle, 0, Key.I);
        ControlBindings.SetKey(ControlBindings.Throttle, 1, Key.None);
        ControlBindings.SetPad(ControlBindings.Handbrake, 1, PadControl.RightBumper);

        input.SetKey(Key.W, true);
        input.SetKey(Key.I, false);
        Assert.Equal(0f, DrivingControls.Read(input).Throttle);
        input.SetKey(Key.W, false);
        input.SetKey(Key.I, true);
        Assert.Equal(1f, DrivingControls.Read(input).Throttle);
        input.SetKey(Key.I, false);
        input.SetButton(GamepadButton.RightBumper, true);
        Assert.Equal(1f, DrivingControls.Read(input).Handbrake);
        Assert.Equal([Key.I], DrivingControls.KeysOf(input).Accelerate);   // what the keyboard driver presses

        // Nothing in the test saves or closes the first store, so the new one on the same folder
        // has to find the bindings without that.
        var again = new GameWorld(SettingsStore.Open(dir.Path));
        // Keys gives both slots, the empty one as Key.None, while KeysOf leaves empty slots out:
        // two entries here, one on the next line.
        Assert.Equal([Key.I, Key.None], ControlBindings.Keys(ControlBindings.Throttle));
        Assert.Equal([Key.I], DrivingControls.KeysOf(again.Engine.Input).Accelerate);
        Assert.Equal([PadControl.B, PadControl.RightBumper], DrivingControls.PadOf(again.Engine.Input).Handbrake);

        ControlBindings.Reset();
        Assert.Equal(DrivingKeys.Default.Accelerate, DrivingControls.KeysOf(again.Engine.Input).Accelerate);
        Assert.Null(ControlBindings.Conflict(pad: false));
        Assert.Null(ControlBindings.Conflict(pad: true));
    }

    /// <summary>A shortcut keeps its bindings between frames (asked every frame, it must not read
    /// the store each time) and still follows every rebinding, a reset and another store.</summary>
    [Fact]
    public void AShortcut_FollowsEachRebinding_AResetAndAnotherStore()
    {
        var w = new GameWorld();
        // Asks for the shortcut while the key is down and before a frame runs. The frame after the
        // release lets the input settle, so one key's press cannot count for the next.
        bool Pressed(GameWorld world, Key k)
        {
            world.Engine.Input.SetKey(k, true);
            bool down = ControlBindings.Down(world.Engine.Input, ControlBindings.Camera);
            world.Engine.Input.SetKey(k, false);
            world.Engine.RunFrames(1);
            return down;
        }
        Assert.Equal((true, false), (Pressed(w, Key.C), Pressed(w, Key.V)));
        ControlBindings.SetKey(ControlBindings.Camera, 0, Key.V);
        Assert.Equal((false, true), (Pressed(w, Key.C), Pressed(w, Key.V)));
        ControlBindings.Reset();
        Assert.Equal((true, false), (Pressed(w, Key.C), Pressed(w, Key.V)));
        ControlBindings.SetKey(ControlBindings.Camera, 0, Key.V);
        // V was bound in the first world only; the new world has its own settings, so C must work
        // again although nothing was reset.
        var other = new GameWorld();
        Assert.Equal((true, false), (Pressed(other, Key.C), Pressed(other, Key.V)));
    }

    /// <summary>
    /// Each row puts a control on a slot while another action holds it by default: R on the
    /// throttle's second slot meets respawn. Two rows are for keys and two for the pad.
    /// </summary>
    [Theory]
    // pad, action, slot, the control bound there, the action it meets
    [InlineData(false, ControlBindings.Throttle, 1, "R", ControlBindings.Respawn)]
    [InlineData(false, ControlBindings.Pause, 1, "Space", ControlBindings.Handbrake)]
    [InlineData(true, ControlBindings.Handbrake, 1, "Y", ControlBindings.Camera)]
    [InlineData(true, ControlBindings.SteerRight, 0, "LeftTrigger", ControlBindings.BrakeReverse)]
    public void OneKeyOnTwoActions_IsAConflict_OnBothRows(bool pad, string action, int slot, string control, string other)
    {
        // The world itself is not needed, but making it gives the static bindings fresh settings,
        // so one row's rebinding does not reach the next.
        _ = new GameWorld();
        if (pad) ControlBindings.SetPad(action, slot, Enum.Parse<PadControl>(control));
        else ControlBindings.SetKey(action, slot, Enum.Parse<Key>(control));
        var c = ControlBindings.Conflict(pad)!.Value;
        Assert.Equal(control, c.control);
        // Both pairs are sorted because the test does not fix which of the two actions is reported
        // first.
        Assert.Equal(new[] { action, other }.Order(), new[] { c.first, c.second }.Order());
        Assert.True(ControlBindings.InConflict(action, slot, pad));
        // With two slots, 1 - slot is the action's other one. It must stay unmarked, so a conflict
        // belongs to a slot and not to the whole action.
        Assert.False(ControlBindings.InConflict(action, 1 - slot, pad));
        Assert.Null(ControlBindings.Conflict(!pad));
    }

    /// <summary>
    /// Each text fails in its own way: "Banana" names no key, "7" is a number that a plain enum
    /// parse would accept, "W Up Q" has three names for two slots, and Escape is a real key that
    /// may not be bound.
    /// </summary>
    [Theory]
    [InlineData("Banana")]
    [InlineData("7")]
    [InlineData("W Up Q")]
    [InlineData("Escape")]
    [InlineData("")]
    public void AStoredBindingThatCannotBeRead_KeepsTheDefaults_WithOneLogLine(string stored)
    {
        var store = SettingsStore.InMemory();
        store.SetString(ControlBindings.KeysPrefix + ControlBindings.SteerLeft, stored);
        store.SetString(ControlBindings.PadPrefix + ControlBindings.Camera, "LeftTrigger");   // a shortcut takes buttons only
        var w = new GameWorld(store);
        Assert.Equal([Key.A, Key.Left], ControlBindings.Keys(ControlBindings.SteerLeft));
        // The second read is deliberate: it gives the same defaults, and the single log line
        // expected below shows that the complaint is not repeated with each read.
        Assert.Equal([Key.A, Key.Left], ControlBindings.Keys(ControlBindings.SteerLeft));
        Assert.Equal([PadControl.Y, PadControl.None], ControlBindings.Pad(ControlBindings.Camera));
        // The filter names the steer-left entry, so a line about the camera's bad pad value would
        // not be counted.
        Assert.Single(w.Engine.Log.Lines, l => l.Contains("'controls.keys.SteerLeft'", StringComparison.Ordinal));
    }

    [Fact]
    public void InALevel_TheShortcutsAndTheHint_FollowTheBindings()
    {
        var w = new GameWorld(mountains: false);
        ControlBindings.SetKey(ControlBindings.Respawn, 0, Key.K);
        ControlBindings.SetKey(ControlBindings.Pause, 1, Key.Alpha9);
        ControlBindings.SetPad(ControlBindings.Camera, 0, PadControl.LeftBumper);
        w.StartLevel(2);
        // The HUD's buttons cannot be clicked under the instruction panel, and the shortcuts
        // depend on them, so the panel has to go first.
        w.Press("OkButton");
        w.Frames(1);
        int respawns = 0, cameras = 0;
        // Counting the buttons' own clicks shows that a shortcut works by pressing its button.
        UiSystem.For(w.Engine).FindButton("RespawnButton")!.Clicked += () => respawns++;
        UiSystem.For(w.Engine).FindButton("CameraButton")!.Clicked += () => cameras++;

        w.Tap(Key.R);
        w.Tap(Key.K);
        // Two taps and one respawn: the old key R did nothing and K did it all.
        Assert.Equal(1, respawns);
        w.Engine.Input.SetButton(GamepadButton.Y, true);
        w.Frames(1);
        w.Engine.Input.SetButton(GamepadButton.Y, false);
        w.Engine.Input.SetButton(GamepadButton.LeftBumper, true);
        w.Frames(1);
        w.Engine.Input.SetButton(GamepadButton.LeftBumper, false);
        w.Frames(1);
        Assert.Equal(1, cameras);

        w.Tap(Key.Alpha9);                     // the second pause key opens the pause panel and closes it
        Assert.True(w.Active("PausePanel"));
        w.Tap(Key.P);
        Assert.False(w.Active("PausePanel"));

        var hint = w.Engine.Find("Canvas/HUD/KeyHint/Text")!.GetComponent<Text>()!.text;
        // The hint gives only the first slot of an action: pause has P and 9 here, and P is shown.
        Assert.Equal("W/S: drive   A/D: steer   Space: handbrake\nP: pause   C: camera   K: respawn", hint);
        ControlBindings.Reset();                // the defaults again: the scene's own words
        w.Frames(1);
        Assert.StartsWith("W/S or arrows: drive", w.Engine.Find("Canvas/HUD/KeyHint/Text")!.GetComponent<Text>()!.text);
    }
}
