/*
 * Checks what game code sees of keys, pad buttons, pointer and axes, both through a running engine
 * and on a bare InputState. Sources are polled at the start of a frame, behaviours read the state
 * in Update, and the press and release edges are cleared when the frame ends. Held states last
 * until they are changed or reset. Tests without an engine must call EndFrame themselves to move
 * on a frame.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Input;

public class InputStateTests
{
    /// <summary>Records what one key, one pad button and the pointer look like in each frame's Update.</summary>
    private sealed class Reader : Behaviour
    {
        /// <summary>
        /// One line per Update, in three groups for W, pad A and the pointer. Each group shows
        /// held, pressed and released as H, D and U, or a dash.
        /// </summary>
        public readonly List<string> Frames = new();
        protected internal override void Update()
        {
            var i = Input;
            Frames.Add($"{(i.GetKey(Key.W) ? "H" : "-")}{(i.GetKeyDown(Key.W) ? "D" : "-")}{(i.GetKeyUp(Key.W) ? "U" : "-")} " +
                       $"{(i.GetButton(GamepadButton.A) ? "H" : "-")}{(i.GetButtonDown(GamepadButton.A) ? "D" : "-")}{(i.GetButtonUp(GamepadButton.A) ? "U" : "-")} " +
                       $"{(i.PointerHeld ? "H" : "-")}{(i.PointerPressed ? "D" : "-")}{(i.PointerReleased ? "U" : "-")}");
        }
    }

    /// <summary>A scripted source: holds W in frames 2-3, taps A in frame 5, clicks in frame 6.</summary>
    private sealed class Script : IInputSource
    {
        public readonly List<long> Polled = new();
        public void Poll(InputState input, GameClock clock)
        {
            long f = clock.FrameCount;
            Polled.Add(f);
            // Set in each frame, changed or not. Only a change makes an edge: true again in frame
            // 3 gives no second press, and false in frame 4 gives the release.
            input.SetKey(Key.W, f is 2 or 3);
            if (f == 5) input.TapButton(GamepadButton.A);
            if (f == 6) input.Click(new Vector2(640, 360));
        }
    }

    [Fact]
    public void ScriptedSource_EdgesLastOneFrame_HoldLastsWhileHeld()
    {
        var engine = new GameEngine { RethrowComponentExceptions = true };
        var reader = engine.CreateObject("Reader").AddComponent<Reader>();
        var script = new Script();
        engine.Input.AddSource(script);
        // FrameCount is 1 in the first frame, so the script's frame numbers match the rows below.
        engine.RunFrames(7);
        Assert.Equal(
        [
            "--- --- ---",
            "HD- --- ---",   // frame 2: pressed
            "H-- --- ---",   // frame 3: held
            "--U --- ---",   // frame 4: released
            "--- -DU ---",   // frame 5: a tap is a press and a release, never held
            "--- --- -DU",   // frame 6: a click
            "--- --- ---",
        ], reader.Frames);
        Assert.Equal([1L, 2, 3, 4, 5, 6, 7], script.Polled);   // once a frame, before Update
        // The position outlives the click: it was set in frame 6 and still holds after frame 7.
        Assert.Equal(new Vector2(640, 360), engine.Input.PointerPosition);
    }

    [Fact]
    public void InputWrittenBetweenFrames_IsSeenInTheNextFrame()
    {
        var engine = new GameEngine { RethrowComponentExceptions = true };
        var reader = engine.CreateObject("Reader").AddComponent<Reader>();
        // Written before a frame begins, so edges must not be cleared at the frame's start or
        // these would be lost. The tap shows press and release together, while the button and
        // pointer show a press and a hold.
        engine.Input.TapKey(Key.W);
        engine.Input.SetButton(GamepadButton.A, true);
        engine.Input.SetPointer(new Vector2(1, 2), true);
        engine.Frame(1f / 60);
        engine.Input.SetButton(GamepadButton.A, false);
        engine.Input.SetPointer(new Vector2(1, 2), false);
        engine.Frame(1f / 60);
        // A third frame with no new input shows that the releases lasted just one frame.
        engine.Frame(1f / 60);
        Assert.Equal(["-DU HD- HD-", "--- --U --U", "--- --- ---"], reader.Frames);
    }

    [Fact]
    public void AnyKeyDown_SeesKeysPadButtonsAndThePointer()
    {
        var input = new InputState();
        Assert.False(input.AnyKeyDown);
        input.SetKey(Key.Enter, true);
        Assert.True(input.AnyKeyDown);
        input.EndFrame();
        Assert.False(input.AnyKeyDown);
        input.TapButton(GamepadButton.Start);
        Assert.True(input.AnyKeyDown);
        input.EndFrame();
        input.Click(Vector2.Zero);
        Assert.True(input.AnyKeyDown);
        // A click counts for AnyKeyDown but not here, which looks at keys and pad buttons only.
        Assert.False(input.KeyOrButtonDown);

        // A key held on is no new press; a tap, a pad press and a release of nothing held are told apart.
        input.EndFrame();
        Assert.False(input.AnyKeyDown);
        // Enter has been held since the start of the test, so setting it again is no change and
        // makes no press.
        input.SetKey(Key.Enter, true);
        Assert.False(input.KeyOrButtonDown);
        input.SetKey(Key.Enter, false);
        // A was never held on this state, so letting it go changes nothing.
        input.SetButton(GamepadButton.A, false);
        Assert.False(input.KeyOrButtonDown);
        input.TapKey(Key.Space);
        Assert.True(input.KeyOrButtonDown);
        input.EndFrame();
        input.SetButton(GamepadButton.A, true);
        Assert.True(input.KeyOrButtonDown);
        // Reset also drops a press made in the current frame, without waiting for EndFrame.
        input.Reset();
        Assert.False(input.KeyOrButtonDown);
    }

    [Fact]
    public void AxesVirtualControlsAndReset()
    {
        var input = new InputState();
        input.SetAxis(GamepadAxis.LeftX, 3f);
        // A negative value on a trigger is kept, so the clamp is the same [-1, 1] for it as for a
        // stick.
        input.SetAxis(GamepadAxis.LeftTrigger, -0.25f);
        input.SetVirtual("Throttle", 0.75f);
        input.SetKey(Key.W, true);
        Assert.Equal(1f, input.GetAxis(GamepadAxis.LeftX));      // clamped to [-1, 1]
        Assert.Equal(-0.25f, input.GetAxis(GamepadAxis.LeftTrigger));
        Assert.Equal(0.75f, input.GetVirtual("Throttle"));
        // A virtual control that was never set reads as zero and does not throw.
        Assert.Equal(0f, input.GetVirtual("Brake"));
        input.Reset();
        Assert.Equal(0f, input.GetAxis(GamepadAxis.LeftX));
        Assert.Equal(0f, input.GetVirtual("Throttle"));
        Assert.False(input.GetKey(Key.W));
    }
}
