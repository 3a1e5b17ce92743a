/*
 * Drives the UI through a real engine with simulated input and checks layout, clicks, focus, keys
 * and sprites. Most tests build an engine, a canvas and a recording receiver with Fixture, add
 * buttons with MakeButton, feed pointer or key input to engine.Input and then run a frame, because
 * that input acts during engine.Frame. Calls made directly on UiSystem or on a button take effect
 * at once, with no frame. What a press did is read from the receiver's list, in order. Positions
 * are canvas units with y growing downward, and the tests use the same numbers for the pointer.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class UiTests
{
    /// <summary>
    /// Target of the buttons' calls. ButtonCall names these methods by string, so renaming one here
    /// breaks the calls without a compile error. The entries keep call order and the argument,
    /// which lets a test check both at once.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public List<string> Got = new();
        public void Pause() => Got.Add("Pause");
        public void PlayLevel(int n) => Got.Add($"PlayLevel {n}");
        public void Answer(string s) => Got.Add($"Answer {s}");
    }

    /// <summary>
    /// Gives each test its own engine, so focus, input and log lines do not carry over. The
    /// receiver sits on its own object outside the canvas, so hiding or covering UI does not affect
    /// it.
    /// </summary>
    private static (GameEngine engine, GameObject canvas, Receiver receiver) Fixture()
    {
        var engine = new GameEngine { RethrowComponentExceptions = true };
        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var receiver = engine.CreateObject("GameController").AddComponent<Receiver>();
        return (engine, canvas, receiver);
    }

    /// <summary>
    /// Both anchors sit at the parent's zero corner, so center is a plain offset from that corner.
    /// With the 200 by 80 size, a button at (640, 300) spans x 540 to 740 and y 260 to 340; the
    /// click positions in the tests rely on this.
    /// </summary>
    private static Button MakeButton(GameEngine engine, GameObject parent, string name, Vector2 center, ButtonCall call, string? label = null)
    {
        var o = new GameObject(name);
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = center;
        rt.sizeDelta = new Vector2(200, 80);
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        b.onClick.Add(call);
        if (label != null)
        {
            var t = new GameObject("Text");
            t.AddComponent<RectTransform>().Stretch();
            t.AddComponent<Text>().text = label;
            t.Transform.SetParent(o.Transform);
        }
        // Added last, so the button enters the engine complete, with its call and label already
        // attached.
        engine.Add(o, parent.Transform);
        return b;
    }

    /// <summary>
    /// The expected corner is the anchor point plus anchoredPosition minus pivot times size; the
    /// size is the anchor span plus sizeDelta. Third row: 1280 - 10 - 1 * 100 = 1170. Fourth row,
    /// stretched: width 1280 - 40 = 1240, and x = 0 - 0.5 * -40 = 20.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect in a 1280x720 parent
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new(540, 310, 200, 100) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(50, 60), new(10, 20, 50, 60) },
        { new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(100, 50), new(1170, 10, 100, 50) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -20), new(20, 10, 1240, 700) },
        { new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 90), new(0, 630, 1280, 90) },
    };

    /// <summary>
    /// Place gets the parent rectangle as an argument, so this needs no engine or canvas.
    /// </summary>
    [Theory, MemberData(nameof(Layouts))]
    public void RectTransform_Place_FollowsAnchorsPivotAndSize(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        var rt = new GameObject().AddComponent<RectTransform>();
        (rt.anchorMin, rt.anchorMax, rt.pivot, rt.anchoredPosition, rt.sizeDelta) = (aMin, aMax, pivot, pos, size);
        Assert.Equal(expected, rt.Place(new Rect(0, 0, 1280, 720)));
    }

    /// <summary>
    /// In these rows the scale is the window width over 1280, and the canvas height is the window
    /// height over that scale: 800 / 1280 = 0.625, then 720 / 0.625 = 1152. No row is wider than
    /// 16:9.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 1280, 720)]
    [InlineData(640, 360, 0.5f, 1280, 720)]
    [InlineData(1920, 1200, 1.5f, 1280, 800)]   // taller window: the canvas grows in height, nothing is cut
    [InlineData(800, 720, 0.625f, 1280, 1152)]
    public void Canvas_WindowSize_KeepsAspectAndFillsWindow(int w, int h, float scale, float canvasW, float canvasH)
    {
        var (engine, _, _) = Fixture();
        // No frame runs after this, so Scale and CanvasRect must follow the new size without one.
        engine.Input.ScreenSize = new Vector2(w, h);
        var ui = UiSystem.For(engine);
        Assert.Equal(scale, ui.Scale, 4);
        Assert.Equal(canvasW, ui.CanvasRect.width, 2);
        Assert.Equal(canvasH, ui.CanvasRect.height, 2);
    }

    [Fact]
    public void Click_OnButton_RunsItsOperationWithArgument_AndTopmostBlocks()
    {
        var (engine, canvas, rec) = Fixture();
        // Leaves component unset, while the next button names it; both ways of finding the method
        // must work.
        MakeButton(engine, canvas, "Level3", new(300, 300), new ButtonCall { target = rec.GameObject, method = "PlayLevel", argument = CallArgument.Int, intArgument = 3 });
        MakeButton(engine, canvas, "Pause", new(900, 300), new ButtonCall { target = rec.GameObject, component = "Receiver", method = "Pause" });
        engine.Frame(0.01f);

        engine.Input.Click(new Vector2(300, 300));
        engine.Frame(0.01f);
        // Goes straight to the UI system, so the press is recorded before the assert without
        // another frame.
        UiSystem.For(engine).Click(new Vector2(900, 300));
        Assert.Equal(["PlayLevel 3", "Pause"], rec.Got);

        // A full-screen panel on top takes clicks meant for what is behind it.
        var panel = new GameObject("Panel");
        panel.AddComponent<RectTransform>().Stretch();
        panel.AddComponent<Image>();
        engine.Add(panel, canvas.Transform);
        engine.Input.Click(new Vector2(300, 300));
        engine.Frame(0.01f);
        // Still the two earlier entries: the panel has an image but no button, so it swallows the
        // click and runs nothing.
        Assert.Equal(2, rec.Got.Count);
    }

    [Fact]
    public void Focus_FromPanel_EnterPressesMainButton_AndClearsWhenHidden()
    {
        var (engine, canvas, rec) = Fixture();
        var panel = new GameObject("LevelComplete");
        panel.AddComponent<RectTransform>().Stretch();
        // Hidden before it is added, so FocusOnEnable has its target by the time the panel is
        // first shown.
        panel.SetActive(false);
        engine.Add(panel, canvas.Transform);
        var next = MakeButton(engine, panel, "Next", new(640, 500), new ButtonCall { target = rec.GameObject, method = "Answer", argument = CallArgument.String, stringArgument = "yes" }, label: "NEXT");
        panel.AddComponent<FocusOnEnable>().target = next;

        panel.SetActive(true);
        // Focus arrives during SetActive itself; no frame has run yet.
        Assert.Same(next, UiSystem.For(engine).Focused);
        engine.Input.AddSource(new OneTap(Key.Enter));
        engine.Frame(0.01f);
        Assert.Equal(["Answer yes"], rec.Got);
        Assert.Same(next, UiSystem.For(engine).FindButton("NEXT"));

        panel.SetActive(false);
        Assert.Null(UiSystem.For(engine).Focused);
        Assert.Null(UiSystem.For(engine).FindButton("Next"));
    }

    /// <summary>
    /// Presses the key on its first poll and stays silent afterwards, so it counts as one press
    /// however many frames follow. It also covers input that comes from a registered source instead
    /// of a direct TapKey.
    /// </summary>
    private sealed class OneTap(Key key) : IInputSource
    {
        private bool done;
        public void Poll(InputState input, GameClock clock)
        {
            if (done) return;
            done = true;
            input.TapKey(key);
        }
    }

    [Fact]
    public void Button_MissingOperation_IsLoggedNotThrown()
    {
        // Fixture asks for component exceptions to be rethrown, so a throw from the missing method
        // would surface here; the log line must be the sole result.
        var (engine, canvas, rec) = Fixture();
        var b = MakeButton(engine, canvas, "B", new(100, 100), new ButtonCall { target = rec.GameObject, method = "NoSuchThing" });
        engine.Frame(0.01f);
        b.Press();
        Assert.Contains(engine.Log.Lines, l => l.Contains("NoSuchThing"));
    }

    [Fact]
    public void HoldButton_WhilePointerHolds_SetsItsVirtualControl_AndClearsOnReleaseOrHide()
    {
        var (engine, canvas, _) = Fixture();
        var o = new GameObject("GasPedal");
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = new Vector2(100, 600);
        o.AddComponent<Image>();
        var pedal = o.AddComponent<HoldButton>();
        pedal.control = "Throttle";
        engine.Add(o, canvas.Transform);
        engine.Frame(0.01f);

        engine.Input.SetPointer(new Vector2(100, 600), down: true);
        engine.Frame(0.01f);
        Assert.Equal(1f, engine.Input.GetVirtual("Throttle"));
        // The pointer has not changed since the last frame: the control must hold its value for as
        // long as the press lasts, not just pulse when it starts.
        engine.Frame(0.01f);
        Assert.Equal(1f, engine.Input.GetVirtual("Throttle"));
        engine.Input.SetPointer(new Vector2(100, 600), down: false);
        engine.Frame(0.01f);
        Assert.Equal(0f, engine.Input.GetVirtual("Throttle"));

        engine.Input.SetPointer(new Vector2(100, 600), down: true);
        engine.Frame(0.01f);
        // The pointer is still down and no frame follows, so hiding has to clear the control by
        // itself.
        o.SetActive(false);   // a panel hiding the controls must not leave the throttle stuck
        Assert.Equal(0f, engine.Input.GetVirtual("Throttle"));
    }

    [Fact]
    public void Focus_ArrowKeys_MoveToTheNearestButtonInThatDirection_AndStopAtTheEdge()
    {
        var (engine, canvas, rec) = Fixture();
        var call = new ButtonCall { target = rec.GameObject, method = "Pause" };
        var top = MakeButton(engine, canvas, "Top", new(640, 200), call);
        var middle = MakeButton(engine, canvas, "Middle", new(640, 360), call);
        var bottom = MakeButton(engine, canvas, "Bottom", new(640, 520), call);
        // Lies slightly below Middle (20 units) but 360 to the side, while Bottom is 160 straight
        // down, so Down must choose Bottom.
        MakeButton(engine, canvas, "Aside", new(1000, 380), call);
        engine.Frame(0.01f);
        var ui = UiSystem.For(engine);
        middle.Select();

        void Tap(Key k) { engine.Input.TapKey(k); engine.Frame(0.01f); }
        Tap(Key.Down);
        Assert.Same(bottom, ui.Focused);
        Tap(Key.Up);
        Tap(Key.Up);
        Assert.Same(top, ui.Focused);
        // Top has nothing above it, so focus stays instead of wrapping round to Bottom.
        Tap(Key.Up);
        Assert.Same(top, ui.Focused);
        Assert.Empty(rec.Got);
    }

    /// <summary>A choice button shows "&lt;  value  &gt;": a click or a tap on its left half steps back,
    /// on its right half forward, by the pointer and by a script's click alike.</summary>
    [Fact]
    public void ChoiceButton_ClickOnTheLeftHalf_StepsBack_OnTheRightHalf_Forward()
    {
        var (engine, canvas, rec) = Fixture();
        var choice = MakeButton(engine, canvas, "Choice", new(640, 300), new ButtonCall { target = rec.GameObject, method = "Pause" });
        var steps = new List<int>();
        // Returning true means the step used up the click, so onClick must not run as well.
        choice.StepValue = by => { steps.Add(by); return true; };
        engine.Frame(0.01f);

        // The button spans 540 to 740 with its middle at 640, so 639 is the last whole unit that
        // steps back. Expected from this loop: -1, 1, -1.
        foreach (float x in new[] { 560f, 700f, 639f })
        {
            engine.Input.Click(new Vector2(x, 300));
            engine.Frame(0.01f);
        }
        UiSystem.For(engine).Click(new Vector2(545, 300));
        UiSystem.For(engine).Click(new Vector2(735, 300));
        Assert.Equal([-1, 1, -1, -1, 1], steps);
        Assert.Empty(rec.Got);

        // A button that does not step (answers false) is pressed as usual.
        choice.StepValue = _ => false;
        UiSystem.For(engine).Click(new Vector2(560, 300));
        Assert.Equal(["Pause"], rec.Got);
    }

    [Fact]
    public void KeyShortcut_PressesItsButtonOnce_OnlyWhileTheButtonCouldBeClicked()
    {
        var (engine, canvas, rec) = Fixture();
        var pause = MakeButton(engine, canvas, "PauseButton", new(640, 560), new ButtonCall { target = rec.GameObject, method = "Pause" });
        var shortcut = pause.GameObject.AddComponent<KeyShortcut>();
        shortcut.key = Key.P;
        shortcut.button = GamepadButton.Start;
        engine.Frame(0.01f);

        engine.Input.TapKey(Key.P);
        engine.Frame(0.01f);
        engine.Frame(0.01f);   // a held key is not a second press
        engine.Input.TapButton(GamepadButton.Start);
        engine.Frame(0.01f);
        // One entry from the key and one from the gamepad button; the extra frame added none.
        Assert.Equal(["Pause", "Pause"], rec.Got);

        pause.interactable = false;
        engine.Input.TapKey(Key.P);
        engine.Frame(0.01f);
        // Enabled again so that the panel alone can be what blocks the next key tap.
        pause.interactable = true;

        // A panel drawn over the button takes the key away from it, as it takes a click.
        var panel = new GameObject("PausePanel");
        panel.AddComponent<RectTransform>().Stretch();
        panel.AddComponent<Image>();
        engine.Add(panel, canvas.Transform);
        engine.Frame(0.01f);
        engine.Input.TapKey(Key.P);
        engine.Frame(0.01f);
        Assert.Equal(["Pause", "Pause"], rec.Got);
    }

    [Fact]
    public void Focus_InAnOpenPanel_DoesNotMoveToControlsCoveredByItOrToPedals()
    {
        var (engine, canvas, rec) = Fixture();
        var call = new ButtonCall { target = rec.GameObject, method = "Pause" };
        // Spans y 520 to 600, directly below Start, so it would be the natural target for Down if
        // the panel did not cover it.
        MakeButton(engine, canvas, "HudButton", new(640, 560), call);
        var pedal = new GameObject("GasPedal");
        var rt = pedal.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = new Vector2(1100, 650);
        pedal.AddComponent<Image>();
        // Not covered by the panel, so it must be passed over because it is a hold control and not
        // a button.
        pedal.AddComponent<HoldButton>().control = "Throttle";
        engine.Add(pedal, canvas.Transform);

        var panel = new GameObject("Instruction_Panel");
        var prt = panel.AddComponent<RectTransform>();
        prt.Stretch();
        prt.sizeDelta = new Vector2(0, -120);   // covers y 0..600: the HUD button, not the pedal below it
        prt.anchoredPosition = new Vector2(0, -60);
        panel.AddComponent<Image>();
        engine.Add(panel, canvas.Transform);
        var start = MakeButton(engine, panel, "Start", new(640, 450), call);
        engine.Frame(0.01f);
        start.Select();

        engine.Input.TapKey(Key.Down);
        engine.Frame(0.01f);
        // Both buttons share one call, so the receiver's list could not tell them apart; this
        // check is what proves focus did not move.
        Assert.Same(start, UiSystem.For(engine).Focused);
        engine.Input.TapKey(Key.Enter);
        engine.Frame(0.01f);
        Assert.Equal(["Pause"], rec.Got);
    }

    [Fact]
    public void SpriteSwap_ShowsTheStatesSprite_NoTransitionKeepsTheNormalOne()
    {
        var (engine, canvas, receiver) = Fixture();
        var b = MakeButton(engine, canvas, "Play", new Vector2(300, 300), new ButtonCall { target = receiver.GameObject, method = "Pause" });
        var normal = new Sprite { Name = "normal" };
        b.highlightedSprite = new Sprite { Name = "over" };
        b.disabledSprite = new Sprite { Name = "off" };
        engine.Frame(0.01f);
        Assert.Same(normal, b.CurrentSprite(normal));
        b.Select();
        Assert.Equal("over", b.CurrentSprite(normal)!.Name);   // selected falls back to highlighted
        b.interactable = false;
        // The disabled sprite wins over the highlighted one that was showing just before.
        Assert.Equal("off", b.CurrentSprite(normal)!.Name);
        // The button is still disabled here, so this shows that without a transition the state no
        // longer matters.
        b.transition = Transition.None;
        Assert.Same(normal, b.CurrentSprite(normal));
    }
}
