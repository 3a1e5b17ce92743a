/*
 * Runs short scripts through a real GameEngine and checks, frame by frame, what game code sees of
 * them. Make parses the script, adds it to the engine's input as a source and puts a Probe in the
 * scene; each test then steps frames of Dt seconds and compares the probe's record with the
 * expected one. Clicks and button lines go to a FakeUi where a test sets one, which must happen
 * before the frames run. Problems met while a script plays are read from the engine's log.
 */
using System.Numerics;
using Engine;

namespace Desktop.Tests.Input;

public class ScriptedInputTests
{
    private const float Dt = 0.1f;

    /// <summary>Records, frame by frame, what the game sees of a key, a pad button and the pointer.</summary>
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// One entry per Update, empty when nothing was seen, so index 0 is the frame ending at
        /// 0.1.
        /// </summary>
        public readonly List<string> Seen = new();
        public Key Key = Key.W;

        protected override void Update()
        {
            var s = "";
            if (Input.GetKeyDown(Key)) s += "down ";
            if (Input.GetKey(Key)) s += "held ";
            if (Input.GetKeyUp(Key)) s += "up ";
            if (Input.GetButtonDown(GamepadButton.A)) s += "pad-down ";
            if (Input.GetButton(GamepadButton.A)) s += "pad-held ";
            if (Input.PointerPressed) s += $"click({Input.PointerPosition.X},{Input.PointerPosition.Y}) ";
            Seen.Add(s.TrimEnd());
        }
    }

    /// <summary>
    /// Records every attempt, including those that fail, and finds only the button named in Shown.
    /// Tests change Shown between frames to make a button appear.
    /// </summary>
    private sealed class FakeUi : IScriptUi
    {
        public readonly List<string> Calls = new();
        public string Shown = "Play";
        public void Click(Vector2 p) => Calls.Add($"click {p.X} {p.Y}");
        public bool ClickButton(string name)
        {
            Calls.Add("button " + name);
            return name == Shown;
        }
    }

    private static (GameEngine engine, Probe probe, ScriptedInput input) Make(string script, Key key = Key.W)
    {
        // Lets an exception from a component reach the test instead of being kept inside the
        // engine.
        var engine = new GameEngine { RethrowComponentExceptions = true };
        var input = new ScriptedInput(InputScript.Parse(script, "s.txt"), engine.Log);
        engine.Input.AddSource(input);
        var probe = new GameObject("Probe").AddComponent<Probe>();
        probe.Key = key;
        engine.Add(probe.GameObject);
        return (engine, probe, input);
    }

    [Fact]
    public void Key_AtItsTime_IsDownAndHeldForOneFrameThenUp()
    {
        // Frames end at 0.1, 0.2, 0.3...: 0.2 fires in frame 2, not frame 1.
        var (engine, probe, input) = Make("0.2 key Enter", Key.Enter);
        engine.RunFrames(4, Dt);
        Assert.Equal(["", "down held", "up", ""], probe.Seen);
        Assert.True(input.IsFinished);
    }

    [Fact]
    public void Hold_KeepsKeyDownForItsDuration()
    {
        // Pressed in the frame ending at 0.1 and due to end at 0.1 + 0.3 = 0.4, so the fourth
        // frame sees the release.
        var (engine, probe, _) = Make("0.1 hold W 0.3");
        engine.RunFrames(6, Dt);
        Assert.Equal(["down held", "held", "held", "up", "", ""], probe.Seen);
    }

    [Fact]
    public void Hold_OverlappingSameKey_ReleasesWhenTheLastEnds()
    {
        // The holds end at 0.3 and 0.5, and the tap at 0.25 falls in the third frame. Neither the
        // first hold's end nor the tap's may release the key, and no second press shows: the only
        // release is in frame five.
        var (engine, probe, _) = Make("0.1 hold W 0.2\n0.2 hold W 0.3\n0.25 key W");
        engine.RunFrames(7, Dt);
        Assert.Equal(["down held", "held", "held", "held", "up", "", ""], probe.Seen);
    }

    [Fact]
    public void Script_RunsOnRealTime_EvenAtTimeScaleZero()
    {
        var (engine, probe, _) = Make("0.3 key W");
        engine.Time.TimeScale = 0;
        engine.RunFrames(3, Dt);
        Assert.Equal("down held", probe.Seen[2]);
    }

    [Fact]
    public void Pad_IsDownForOneFrame()
    {
        var (engine, probe, _) = Make("0.1 pad A");
        engine.RunFrames(3, Dt);
        Assert.Equal(["pad-down pad-held", "", ""], probe.Seen);
    }

    [Fact]
    public void Click_WithoutUi_ClicksThePointerScaledToTheScreen()
    {
        // Script coordinates span 1280 by 720 whatever the screen size: 640 / 1280 * 640 = 320 and
        // 360 / 720 * 480 = 240.
        var (engine, probe, _) = Make("0.1 click 640 360\n0.2 click 1280 720");
        engine.Input.ScreenSize = new Vector2(640, 480);
        engine.RunFrames(2, Dt);
        Assert.Equal(["click(320,240)", "click(640,480)"], probe.Seen);
    }

    [Fact]
    public void ClickAndButton_WithUi_GoToTheUi()
    {
        // The first two lines share a time and must reach the UI in file order. The probe sees no
        // pointer press, so a click isn't delivered twice, and only the button not found logs an
        // error.
        var (engine, probe, input) = Make("0.1 click 10 20\n0.1 button Play\n0.2 button Missing");
        var ui = new FakeUi();
        input.Ui = ui;
        engine.RunFrames(2, Dt);
        Assert.Equal(["click 10 20", "button Play", "button Missing"], ui.Calls);
        Assert.Equal(["", ""], probe.Seen);
        Assert.Equal(1, engine.Log.ErrorCount);
        Assert.Contains("s.txt:3: no active button named or showing 'Missing'.", engine.Log.Lines);
    }

    [Fact]
    public void Button_WithoutUi_LogsTheLine()
    {
        var (engine, _, _) = Make("0 button Play");
        engine.Frame(Dt);
        Assert.Contains("s.txt:1: no UI to find the button 'Play' in.", engine.Log.Lines);
    }

    /// <summary>An await line clicks its button in the first frame it is there, however late, and
    /// holds the lines after it back until then; it logs nothing while it waits.</summary>
    [Fact]
    public void AwaitButton_ClicksTheButtonOnceItIsThere_AndTheLinesAfterItWait()
    {
        // The await is tried once a frame from 0.1 on, giving three failed calls. In frame four it
        // succeeds, and the key line, overdue since 0.2, fires in that same frame; the call count
        // then stays at four because a found button isn't clicked again.
        var (engine, probe, input) = Make("0.1 await OkButton\n0.2 key W");
        var ui = new FakeUi { Shown = "" };
        input.Ui = ui;
        engine.RunFrames(3, Dt);
        Assert.Equal(["button OkButton", "button OkButton", "button OkButton"], ui.Calls);
        ui.Shown = "OkButton";
        engine.RunFrames(3, Dt);
        Assert.Equal(["", "", "", "down held", "up", ""], probe.Seen);
        Assert.Equal(4, ui.Calls.Count);
        Assert.Equal(0, engine.Log.ErrorCount);
        Assert.True(input.IsFinished);
    }
}
