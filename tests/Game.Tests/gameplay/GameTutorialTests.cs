/*
 * Checks the tutorial's messages, first alone and then inside level 1. Fixture wires a tutorial to
 * a hand-set level record, and State sums up what is visible; a message is dismissed with
 * ShowInstruction and its own number, a gap of three game seconds follows, and then the next
 * appears. When the gap after the last message ends, the level loses one objective and may
 * complete. The level 1 tests use the real scene to check focus, input and layout.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

public class GameTutorialTests
{
    /// <summary>A level controller (not started: its record is set by hand) and a tutorial of
    /// <paramref name="messages"/> plain messages under a panel, both inactive at first as in a scene.</summary>
    private sealed class Fixture
    {
        public readonly GameWorld W = new();
        public readonly LevelManager Level;
        public readonly GameTutorial Tutorial;
        public readonly GameObject Panel;
        public readonly GameObject[] Messages;
        public readonly GameObject Complete;

        public Fixture(int messages, int objectives)
        {
            W.Engine.Add(BridgeFixture.Build());
            var controller = new GameObject("GameController") { Tag = "GameController" };
            Level = controller.AddComponent<LevelManager>();
            // Disabled so that the controller does not start and replace the values set by hand
            // below.
            Level.Enabled = false;
            Level.Levels = [new Level_Data(), new Level_Data()];
            Level.Current = 1;
            Level.Objectives = objectives;
            Complete = Child(controller, "LevelComplete");
            Complete.SetActive(false);
            Level.Game_Elements.LevelComplete = Complete;
            W.Engine.Add(controller);

            var root = new GameObject("Tutorial");
            Tutorial = root.AddComponent<GameTutorial>();
            Panel = Child(root, "MsgPanel");
            // Panel and messages begin hidden, so whatever shows after the first frame was
            // switched on by the tutorial.
            Panel.SetActive(false);
            Messages = Enumerable.Range(1, messages).Select(k => Child(Panel, "Message" + k)).ToArray();
            foreach (var m in Messages) m.SetActive(false);
            Tutorial.Instruction = Messages;
            Tutorial.MsgPanel = Panel;
            // Added once all its references are set, and after the controller; the frame that
            // follows starts the tutorial.
            W.Engine.Add(root);
            W.Frames(1);
        }

        /// <summary>Which message shows (0: none), whether the panel is up, and the component's own state.</summary>
        public (int shown, bool panel, bool nextMsg, int x) State()
        {
            // Turns the active messages into numbers counted from 1. With none active the list is
            // empty and FirstOrDefault gives 0; two active ones fail the assertion below.
            var on = Messages.Select((m, i) => m.ActiveSelf ? i + 1 : 0).Where(k => k > 0).ToArray();
            Assert.True(on.Length <= 1, "more than one message on show");
            return (on.FirstOrDefault(), Panel.ActiveSelf, Tutorial.nextMsg, Tutorial.x);
        }

        private static GameObject Child(GameObject parent, string name)
        {
            var o = new GameObject(name);
            o.Transform.SetParent(parent.Transform, worldPositionStays: false);
            return o;
        }
    }

    [Fact]
    public void Messages_ShowDismissGap_WrongRepeatedAndGapDismissalsIgnored_FrozenGapWaits()
    {
        var f = new Fixture(messages: 3, objectives: 5);
        // x is the number of the message whose turn it is, and nextMsg is true while that message
        // can be dismissed.
        Assert.Equal((1, true, true, 1), f.State());

        // Wrong numbers while message 1 is on show do nothing.
        foreach (int wrong in new[] { 2, 0, 3, -1 }) f.Tutorial.ShowInstruction(wrong);
        Assert.Equal((1, true, true, 1), f.State());

        f.W.Engine.Time.TimeScale = 0f;   // the level's instruction freezes the game
        f.W.Engine.Audio.ListenerPaused = true;
        f.Tutorial.ShowInstruction(1);
        // Dismissing moves x on to 2 at once, although message 2 does not appear until the gap is
        // over. It also sets time running again, as the gap is counted in game time.
        Assert.Equal((0, false, false, 2), f.State());
        Assert.Equal(1f, f.W.Engine.Time.TimeScale);
        Assert.True(f.W.Engine.Audio.ListenerPaused, "dismissing a message leaves the listener alone");

        // During the gap neither a repeat nor the next message's number has any effect.
        f.Tutorial.ShowInstruction(1);
        // The number 2 already equals x here, so what rejects it is nextMsg being false.
        f.Tutorial.ShowInstruction(2);
        // 2.9 and then 0.2 more seconds bracket the gap of 3.
        f.W.Seconds(2.9);
        Assert.Equal((0, false, false, 2), f.State());
        f.W.Seconds(0.2);
        Assert.Equal((2, true, true, 2), f.State());

        f.Tutorial.ShowInstruction(1);   // an old message
        Assert.Equal((2, true, true, 2), f.State());
        f.Tutorial.ShowInstruction(2);
        f.W.Seconds(1);
        // One second of the gap has passed. The 30 frozen seconds add nothing, 1.9 more make 2.9
        // with the panel still down, and the last 0.2 pass 3 and bring up message 3.
        f.W.Engine.Time.TimeScale = 0f;   // paused in the gap: the gap stands still
        f.W.Seconds(30);
        Assert.Equal((0, false, false, 3), f.State());
        f.W.Engine.Time.TimeScale = 1f;
        f.W.Seconds(1.9);
        Assert.Equal((0, false, false, 3), f.State());
        f.W.Seconds(0.2);
        Assert.Equal((3, true, true, 3), f.State());
        // Two dismissals have not touched the objectives: they are lowered after the last message,
        // and that one is still on show.
        Assert.Equal(5, f.Level.Objectives);
    }

    [Theory]
    [InlineData(1, 1)]   // the tutorial was the last objective: the level completes
    [InlineData(1, 2)]
    [InlineData(3, 1)]
    [InlineData(2, 2)]   // the finish is still to reach: the level stays undecided
    public void LastGap_LowersObjectivesAndChecks_CompletingOnlyWhenNoneLeft(int messages, int objectives)
    {
        var f = new Fixture(messages, objectives);
        for (int k = 1; k <= messages; k++)
        {
            Assert.Equal((k, true, true, k), f.State());
            f.Tutorial.ShowInstruction(k);
            // Skips the gap after the last message, so the lines below can check both sides of the
            // moment it ends.
            if (k < messages) f.W.Seconds(3.05);
        }
        f.W.Seconds(2.9);
        Assert.Equal(objectives, f.Level.Objectives);
        f.W.Seconds(0.2);
        Assert.Equal(objectives - 1, f.Level.Objectives);
        // After the last message x stays one past the end, which matches no message.
        Assert.Equal((0, false, false, messages + 1), f.State());

        f.W.Seconds(2.1);   // the result sequence's wait
        bool completed = objectives == 1;
        Assert.Equal(completed, f.Complete.ActiveSelf);
        Assert.Null(GameManager.Instance.GameStatus);
        // A completed level stops time, while an undecided one keeps running.
        Assert.Equal(completed ? 0f : 1f, f.W.Engine.Time.TimeScale);

        // Finished: nothing brings a message back, and nothing is lowered again.
        for (int k = 0; k <= messages + 1; k++) f.Tutorial.ShowInstruction(k);
        // A completed level has stopped time, so it is set running again; otherwise a leftover gap
        // could never end and the check would prove nothing.
        f.W.Engine.Time.TimeScale = 1f;
        f.W.Seconds(10);
        Assert.Equal((0, false, false, messages + 1), f.State());
        Assert.Equal(objectives - 1, f.Level.Objectives);
    }

    [Fact]
    public void LevelOne_TutorialWaitsBehindTheInstruction_ThenEachMessageTakesTheFocusAndEnterDismissesIt()
    {
        var w = new GameWorld();
        var lm = w.StartLevel(1);
        w.Frames(1);
        // Two objectives are open, and the tutorial accounts for one of them; the count is 1 after
        // the last gap.
        Assert.Equal(2, lm.Objectives);
        var tutorial = lm.Levels[0].LevelObject!.GetComponentInChildren<GameTutorial>()!;
        Assert.Equal(1, tutorial.x);
        // The first message is already active behind the instruction panel, which is why the focus
        // has to be checked.
        Assert.True(tutorial.Instruction[0].ActiveInHierarchy);
        var ui = UiSystem.For(w.Engine);
        // The instruction panel keeps the focus: Enter dismisses it, not the message behind it.
        Assert.Equal("OkButton", ui.Focused?.Name);
        Assert.Equal("Instruction_Panel", ui.Focused!.Transform.Parent!.GameObject.Name);
        w.Engine.Input.TapKey(Key.Enter);
        w.Frames(2);
        Assert.False(w.Active("Instruction_Panel"));
        // Still true, so the Enter that closed the instruction did not also dismiss message 1.
        Assert.True(tutorial.nextMsg);

        for (int k = 1; k <= tutorial.Instruction.Length; k++)
        {
            Assert.True(tutorial.Instruction[k - 1].ActiveInHierarchy);
            Assert.Same(tutorial.Instruction[k - 1], ui.Focused?.Transform.Parent?.GameObject);
            // A click or tap reaches it too: it is the topmost control at its centre.
            var centre = ui.RectOf(ui.Focused!.GameObject)!.Value.Center;
            // HitTest takes screen coordinates and RectOf gives canvas ones, hence the conversion.
            Assert.Same(ui.Focused, ui.HitTest(ui.CanvasToScreen(centre)));
            // Driving with the arrows leaves the focus on the message (Enter must not press a HUD button).
            var focused = ui.Focused;
            foreach (var arrow in new[] { Key.Up, Key.Left, Key.Down, Key.Right })
            {
                w.Engine.Input.TapKey(arrow);
                w.Frames(1);
            }
            Assert.Same(focused, ui.Focused);
            // Odd messages are dismissed with Enter and even ones with the gamepad, so both ways
            // in are covered.
            if (k % 2 == 1) w.Engine.Input.TapKey(Key.Enter);
            else w.Engine.Input.TapButton(GamepadButton.A);
            w.Frames(1);
            Assert.False(tutorial.nextMsg);
            // Slightly longer than the three-second gap, so the next message is up, or the
            // objective lowered after the last one.
            w.Seconds(3.05);
        }
        Assert.Equal(1, lm.Objectives);
        Assert.False(w.Active("LevelComplete"));
    }

    [Fact]
    public void LevelOne_MessagesShowTheirControlsAsShippedPictures_InsideTheirPanel()
    {
        var w = new GameWorld();
        var lm = w.StartLevel(1);
        var tutorial = lm.Levels[0].LevelObject!.GetComponentInChildren<GameTutorial>()!;
        var ui = UiSystem.For(w.Engine);
        var panel = ui.RectOf(tutorial.MsgPanel!)!.Value;
        // Drawn under the level's own panels: the instruction stays whole in front of the first message.
        var ok = UiSystem.For(w.Engine).FindButton("OkButton")!;
        // The hit test at the button's own centre returns the button, so nothing lies over it
        // there.
        Assert.Same(ok, ui.HitTest(ui.CanvasToScreen(ui.RectOf(ok.GameObject)!.Value.Center)));
        Assert.False(ui.IsUncovered(tutorial.Instruction[0].GetComponentInChildren<Button>()!));
        Assert.True(panel.x + panel.width < ui.CanvasRect.width / 2, "the message panel reaches the middle of the view");
        // Reaches the HUD through the timer's parent and compares every image below it with the
        // message panel.
        foreach (var hud in lm.Game_Elements.Timer!.Transform.Parent!.GameObject.GetComponentsInChildren<Image>())
            Assert.False(Overlaps(panel, ui.RectOf(hud.GameObject)!.Value), $"the message panel covers the HUD's {hud.Name}");
        foreach (var message in tutorial.Instruction)
        {
            // Shows the message while it is measured and hides it again afterwards, so the next
            // one is measured on its own.
            message.SetActive(true);
            // An image without a sprite does not count as a picture; each message needs at least
            // three that do.
            var pictures = message.GetComponentsInChildren<Image>().Where(i => i.sprite != null).ToList();
            Assert.True(pictures.Count >= 3, $"{message.Name} shows {pictures.Count} pictures");
            foreach (var p in pictures)
            {
                Assert.True(File.Exists(w.Engine.Resources.FullPath(p.sprite!.Path)), $"{message.Name}: no picture file {p.sprite.Path}");
                Assert.True(Inside(ui.RectOf(p.GameObject)!.Value, panel), $"{message.Name}/{p.Name} sticks out of the panel");
            }
            foreach (var t in message.GetComponentsInChildren<Text>())
                Assert.True(Inside(ui.RectOf(t.GameObject)!.Value, panel), $"{message.Name}/{t.Name} sticks out of the panel");
            message.SetActive(false);
        }
    }

    /// <summary>
    /// Strict comparisons, so rectangles that share an edge do not overlap: one from 0 to 10 and
    /// one from 10 to 20 are apart.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) => a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    /// <summary>
    /// Allows half a unit on each side for rounding: with a box starting at 100, a left edge at
    /// 99.5 is still inside and 99.4 is not.
    /// </summary>
    private static bool Inside(Rect r, Rect box) => r.x >= box.x - 0.5f && r.y >= box.y - 0.5f && r.x + r.width <= box.x + box.width + 0.5f && r.y + r.height <= box.y + box.height + 0.5f;
}
