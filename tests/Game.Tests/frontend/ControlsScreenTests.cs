/*
 * Drives the key and gamepad binding grid in a running game world and checks it from two sides:
 * the text the cells and the warning show, and what ControlBindings and DrivingControls return
 * afterwards. Each test gets its world from Open, then alternates input with stepped frames, since
 * the screen reacts to input only as frames run. The small lookups find cells, the warning and the
 * screen by object path. Steps inside a test build on one another: a binding made early is still
 * in force in the later assertions, so their order matters.
 */
using Engine;
using Vehicles;

namespace Game.Tests;

public class ControlsScreenTests
{
    /// <summary>
    /// Walks the same route a player takes: menu, settings, controls. A frame runs after each press
    /// so that the panel it opens is up before the next button inside it is looked up.
    /// </summary>
    private static GameWorld Open()
    {
        var w = new GameWorld();
        w.Engine.Scenes.LoadSceneNow(GameBootstrap.MainMenuScene);
        w.Frames(1);
        w.Press("SettingsButton");
        w.Frames(1);
        w.Press("ControlsButton");
        w.Frames(1);
        return w;
    }

    private static string Box => $"Settings/{ControlsScreen.PanelName}/Box";

    /// <summary>
    /// The path is built from the row's name and the slot's name: "Throttle" with "Key1" reads
    /// ThrottleRow/Key1/Text under Box. Renaming a row or slot object in the screen makes the
    /// lookup return null and the test stop here.
    /// </summary>
    private static string Cell(GameWorld w, string action, string cell) =>
        w.Engine.Find($"{Box}/{action}Row/{cell}/Text")!.GetComponent<Text>()!.text;

    private static string Warning(GameWorld w) => w.Engine.Find($"{Box}/Warning")!.GetComponent<Text>()!.text;

    private static ControlsScreen Screen(GameWorld w) => w.Engine.Find("Settings")!.GetComponent<ControlsScreen>()!;

    [Fact]
    public void Keyboard_BindsTheNextKey_WarnsOfAConflict_ClearsCancelsAndResets()
    {
        var w = Open();
        Assert.Equal("W", Cell(w, "Throttle", "Key1"));
        w.Tap(Key.Enter);                      // the focus starts on throttle's first key
        Assert.True(Screen(w).Waiting);
        w.Tap(Key.Down);                       // taken as the binding, not as a focus move
        Assert.False(Screen(w).Waiting);
        Assert.Equal("Down", Cell(w, "Throttle", "Key1"));
        // Only the first slot changed; Up stays in the second. Down also remains bound to braking,
        // because a conflict is reported and not refused.
        Assert.Equal([Key.Down, Key.Up], ControlBindings.Keys(ControlBindings.Throttle));
        Assert.Contains("Down is bound to both Throttle and Brake / reverse", Warning(w));

        w.Tap(Key.Right);                      // the focus moves again: throttle's second key
        w.Tap(Key.Enter);
        w.Tap(Key.Escape);                     // cancels the wait; the screen stays
        Assert.False(Screen(w).Waiting);
        Assert.True(w.Active(ControlsScreen.PanelName));
        Assert.Equal("Up", Cell(w, "Throttle", "Key2"));
        // Cancelling left the focus on the second slot, so Enter starts a new wait on that same
        // slot.
        w.Tap(Key.Enter);
        w.Tap(Key.Backspace);                  // empties the slot
        Assert.Equal("-", Cell(w, "Throttle", "Key2"));
        // An emptied slot drops out of the list the driving code reads, so one key remains and no
        // placeholder stands in for the other.
        Assert.Equal([Key.Down], DrivingControls.KeysOf(w.Engine.Input).Accelerate);

        w.Press("ResetButton");
        w.Frames(1);
        Assert.Equal("W", Cell(w, "Throttle", "Key1"));
        Assert.Equal("", Warning(w));

        w.Tap(Key.Escape);                     // back to the settings, which stay open
        Assert.False(w.Active(ControlsScreen.PanelName));
        Assert.True(w.Active(SettingsScreen.PanelName));
        w.Tap(Key.Escape);
        Assert.False(w.Active(SettingsScreen.PanelName));
    }

    [Fact]
    public void Gamepad_BindsAButtonOrAFreshPush_AStickAlreadyHeldBindsNothing()
    {
        var w = Open();
        var throttlePad2 = w.Engine.Find($"{Box}/ThrottleRow/Pad2")!.GetComponent<Button>()!;
        throttlePad2.Select();
        var input = w.Engine.Input;
        // The stick is deflected before A starts the wait, so it counts as already held. It has to
        // return to rest and be pushed afresh before it binds, which the three idle frames and the
        // 0 followed by -0.8 check in turn.
        input.SetAxis(GamepadAxis.LeftY, -1f);  // pushed as the wait begins
        w.Tap(GamepadButton.A);
        Assert.True(Screen(w).Waiting);
        Assert.Same(throttlePad2, UiSystem.For(w.Engine).Focused);
        w.Frames(3);
        Assert.True(Screen(w).Waiting);
        input.SetAxis(GamepadAxis.LeftY, 0f);
        w.Frames(1);
        input.SetAxis(GamepadAxis.LeftY, -0.8f); // pushed again: the stick's up half
        w.Frames(1);
        input.SetAxis(GamepadAxis.LeftY, 0f);
        Assert.False(Screen(w).Waiting);
        Assert.Equal([PadControl.RightTrigger, PadControl.LeftStickUp], ControlBindings.Pad(ControlBindings.Throttle));
        // Reads the new binding through the driving code: Y at -1 is the stick fully up, which
        // gives a throttle of 1.
        input.SetAxis(GamepadAxis.LeftY, -1f);
        Assert.Equal(1f, DrivingControls.Read(input).Throttle);
        input.SetAxis(GamepadAxis.LeftY, 0f);

        var camera = w.Engine.Find($"{Box}/CameraRow/Pad1")!.GetComponent<Button>()!;
        camera.Select();
        w.Tap(GamepadButton.A);
        input.SetAxis(GamepadAxis.RightTrigger, 1f);   // a shortcut takes buttons only
        w.Frames(1);
        input.SetAxis(GamepadAxis.RightTrigger, 0f);
        Assert.True(Screen(w).Waiting);
        w.Tap(GamepadButton.B);                       // B binds here; it is not the back key while waiting
        Assert.Equal("B", Cell(w, "Camera", "Pad1"));
        Assert.Contains("B is bound to both Handbrake and Camera", Warning(w));
        Assert.True(w.Active(ControlsScreen.PanelName));

        w.Tap(GamepadButton.DpadDown);                // the d-pad walks the grid
        Assert.Same(w.Engine.Find($"{Box}/RespawnRow/Pad1")!.GetComponent<Button>(), UiSystem.For(w.Engine).Focused);
        w.Tap(GamepadButton.A);
        // B can itself be bound while the screen waits, so the gamepad cancels with Back; the slot
        // keeps its X.
        w.Tap(GamepadButton.Back);                    // cancels
        Assert.False(Screen(w).Waiting);
        Assert.Equal("X", Cell(w, "Respawn", "Pad1"));
    }
}
