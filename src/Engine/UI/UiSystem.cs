using System.Numerics;

namespace Engine;

/// <summary>
/// The UI's layout, pointer and focus handling. Layout: the canvas is the window in reference
/// units, <see cref="Scale"/> reference pixels to one window pixel, the reference 1280x720 fitted
/// inside and the canvas widened or heightened to fill the window. Pointer: a press and a release
/// over the same interactable element click it; the topmost raycast target under the pointer
/// takes it. Focus: Tab or a navigation key moves a keyboard/gamepad focus between interactable
/// elements, Enter or gamepad A presses the focused one. One highlight at a time: the pointer
/// moving over an element (or pressing it) highlights it and gives it the focus; the focus moved
/// by a key takes the highlight from the element under a pointer that stays still, and a panel
/// opening under a still pointer leaves its own focus where it put it. Left and right move within
/// a row (to elements level with the focus), up and down to the nearest element above or below.
/// </summary>
public sealed class UiSystem : IEngineSystem
{
    private readonly GameEngine engine;
    private readonly List<Canvas> canvases = new();
    private readonly List<UiDrawItem> items = new();
    private Selectable? hovered, pressed;
    private Vector2? lastPointer;

    internal UiSystem(GameEngine engine) => this.engine = engine;

    public static UiSystem For(GameEngine engine) => engine.Ui;

    public Vector2 ReferenceSize { get; set; } = Canvas.DefaultReference;
    public Selectable? Focused { get; private set; }

    /// <summary>The player's text size: every text is drawn this many times its font size (a text that
    /// would then overflow its rectangle is shrunk to fit by the drawing).</summary>
    public float TextScale { get; set; } = 1f;
    public IReadOnlyList<Canvas> Canvases => canvases;

    public Vector2 ScreenSize => engine.Input.ScreenSize;

    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale => MathF.Max(1e-6f, MathF.Min(ScreenSize.X / ReferenceSize.X, ScreenSize.Y / ReferenceSize.Y));

    /// <summary>The canvas rectangle in reference units (at least the reference size on both axes).</summary>
    public Rect CanvasRect => new(0, 0, ScreenSize.X / Scale, ScreenSize.Y / Scale);

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / Scale;
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * Scale;
    public Rect CanvasToScreen(Rect r) => new(r.x * Scale, r.y * Scale, r.width * Scale, r.height * Scale);

    /// <summary>A point of the 1280x720 reference layout to window pixels, following the canvas's stretch.</summary>
    public Vector2 ReferenceToScreen(Vector2 reference)
    {
        var c = CanvasRect;
        return CanvasToScreen(new Vector2(reference.X * c.width / ReferenceSize.X, reference.Y * c.height / ReferenceSize.Y));
    }

    internal void Register(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void Unregister(Canvas c) => canvases.Remove(c);

    /// <summary>Every element to draw, back to front: canvases by sorting order (ties in the order they
    /// started), each depth first.</summary>
    public void BuildDrawList(List<UiDrawItem> into)
    {
        into.Clear();
        sorted.Clear();
        foreach (var c in canvases)
        {
            int i = sorted.Count;
            while (i > 0 && sorted[i - 1].sortingOrder > c.sortingOrder) i--;
            sorted.Insert(i, c);
        }
        var root = CanvasRect;
        foreach (var c in sorted)
            if (c.IsActiveAndEnabled) Collect(c.GameObject, root, c, into);
    }

    private readonly List<Canvas> sorted = new();

    private static void Collect(GameObject o, Rect parent, Canvas canvas, List<UiDrawItem> into)
    {
        if (!o.ActiveInHierarchy) return;
        var rt = o.GetComponent<RectTransform>();
        var rect = rt is null || o.GetComponent<Canvas>() != null ? parent : rt.Place(parent);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsActiveAndEnabled) into.Add(new UiDrawItem(g, rect, canvas));
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Collect(children[i].GameObject, rect, canvas, into);
    }

    /// <summary>The rectangle of a UI object in canvas units (null if it is not under an active canvas).</summary>
    public Rect? RectOf(GameObject target)
    {
        BuildDrawList(items);
        foreach (var it in items)
            if (it.Graphic.GameObject == target) return it.Rect;
        return null;
    }

    /// <summary>The interactable element a point (window pixels) would click, or null.</summary>
    public Selectable? HitTest(Vector2 screen)
    {
        BuildDrawList(items);
        var p = ScreenToCanvas(screen);
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (!it.Graphic.raycastTarget || !it.Rect.Contains(p)) continue;
            var s = it.Graphic.GetComponentInParent<Selectable>();
            return s is { IsSelectable: true } ? s : null;   // the topmost target blocks what is behind it
        }
        return null;
    }

    /// <summary>Clicks at a point of the 1280x720 reference layout now. Returns what it pressed.</summary>
    public Selectable? Click(Vector2 referencePoint)
    {
        var screen = ReferenceToScreen(referencePoint);
        var s = HitTest(screen);
        if (s != null) PointerSubmit(s, screen);
        return s;
    }

    /// <summary>The active, interactable button named <paramref name="nameOrText"/>, else the one showing that text; the topmost wins.</summary>
    public Button? FindButton(string nameOrText)
    {
        BuildDrawList(items);
        Button? byText = null;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var b = items[i].Graphic.GetComponentInParent<Button>();
            if (b is null || !b.IsSelectable) continue;
            if (b.Name == nameOrText) return b;
            if (byText is null && b.Label == nameOrText) byText = b;
        }
        if (byText != null) return byText;
        // A button with no graphic of its own still counts.
        foreach (var b in engine.FindObjectsOfType<Button>())
            if (b.IsSelectable && (b.Name == nameOrText || b.Label == nameOrText)) return b;
        return null;
    }

    public void SetFocus(Selectable? s) => Focused = s;

    internal void OnSelectableDisabled(Selectable s)
    {
        if (Focused == s) Focused = null;
        if (hovered == s) hovered = null;
        if (pressed == s) pressed = null;
    }

    /// <summary>While set (a control being rebound waits for its key), the pointer, the focus keys and
    /// the pad leave the UI alone: the next press belongs to whoever set it.</summary>
    public bool Capturing { get; set; }

    void IEngineSystem.FrameStart()
    {
        var input = engine.Input;
        // The first position a source reports is where the pointer rests, not a move.
        bool moved = lastPointer is { } last && last != input.PointerPosition;
        lastPointer = input.PointerPosition;
        if (Capturing) return;
        if (input.PointerPressed || input.PointerReleased || input.PointerHeld || hovered != null || moved) HandlePointer(input, moved);
        HandleFocus(input);
    }

    private void HandlePointer(InputState input, bool moved)
    {
        var over = HitTest(input.PointerPosition);
        bool pointed = moved || input.PointerPressed;
        if (hovered != over)
        {
            if (hovered != null) hovered.Hovered = false;
            hovered = over;
        }
        if (over != null && pointed)
        {
            over.Hovered = true;
            if (over.Navigable) Focused = over;
        }
        if (input.PointerPressed && over != null)
        {
            pressed = over;
            over.Held = true;
            DragSlider(over, input.PointerPosition);
        }
        else if (input.PointerHeld && pressed != null) DragSlider(pressed, input.PointerPosition);
        if (input.PointerReleased && pressed != null)
        {
            var p = pressed;
            pressed = null;
            p.Held = false;
            if (p == over && p.IsSelectable && p is not Slider) PointerSubmit(p, input.PointerPosition);
        }
    }

    /// <summary>A click on a choice button (one that steps a value, its arrows at its two ends) steps
    /// back on its left half and forward on its right; any other selectable is submitted.</summary>
    private void PointerSubmit(Selectable s, Vector2 screen)
    {
        if (s is Button { StepValue: { } step } && RectOf(s.GameObject) is { width: > 0 } r
            && step((ScreenToCanvas(screen).X - r.x) / r.width < 0.5f ? -1 : 1)) return;
        s.Submit();
    }

    private void DragSlider(Selectable s, Vector2 screen)
    {
        if (s is not Slider) return;
        var rect = RectOf(s.GameObject);
        if (rect is { } r && r.width > 0) s.PointerDrag((ScreenToCanvas(screen).X - r.x) / r.width);
    }

    private void HandleFocus(InputState input)
    {
        if (Focused is { IsSelectable: false }) Focused = null;
        bool submit = input.GetKeyDown(Key.Enter) || input.GetButtonDown(GamepadButton.A);
        if (submit && Focused != null)
        {
            Focused.Submit();
            return;
        }
        var (sx, sy) = StickSteps(input);
        int dx = (input.GetKeyDown(Key.Right) || input.GetButtonDown(GamepadButton.DpadRight) || sx > 0 ? 1 : 0)
                 - (input.GetKeyDown(Key.Left) || input.GetButtonDown(GamepadButton.DpadLeft) || sx < 0 ? 1 : 0);
        int dy = (input.GetKeyDown(Key.Down) || input.GetButtonDown(GamepadButton.DpadDown) || sy > 0 ? 1 : 0)
                 - (input.GetKeyDown(Key.Up) || input.GetButtonDown(GamepadButton.DpadUp) || sy < 0 ? 1 : 0);
        if (input.GetKeyDown(Key.Tab))
        {
            KeyTakesHighlight();
            Focused = NextInOrder(Focused, input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1);
            return;
        }
        // Arrows also drive the vehicle: they only move a focus that a panel (or Tab) has placed.
        if (Focused is null || (dx == 0 && dy == 0) || Focused.navigation == Navigation.None) return;
        if (dx != 0 && dy == 0 && Focused.Move(dx)) return;
        var next = Nearest(Focused, new Vector2(dx, dy));
        if (next is null) return;
        KeyTakesHighlight();
        Focused = next;
    }

    /// <summary>The element under a still pointer loses its highlight to the focus a key moved.</summary>
    private void KeyTakesHighlight()
    {
        if (hovered != null) hovered.Hovered = false;
    }

    /// <summary>Past this the left stick counts as pushed; it must come back under the lower mark first.</summary>
    public const float StickPush = 0.5f, StickRelease = 0.3f;

    private int stickX, stickY;

    /// <summary>The left stick as a d-pad: one step each time it is pushed out of the centre.</summary>
    private (int x, int y) StickSteps(InputState input)
    {
        static int Side(float v, ref int held)
        {
            int now = v > StickPush ? 1 : v < -StickPush ? -1 : MathF.Abs(v) < StickRelease ? 0 : held;
            int step = now != 0 && now != held ? now : 0;
            held = now;
            return step;
        }
        return (Side(input.GetAxis(GamepadAxis.LeftX), ref stickX), Side(input.GetAxis(GamepadAxis.LeftY), ref stickY));
    }

    /// <summary>
    /// The elements the focus can move to, in drawing order, each with the rectangle of its own
    /// first graphic: interactable, navigable, and not covered at their centre by something drawn
    /// over them, so the focus cannot leave an open panel for the controls hidden behind it.
    /// </summary>
    private List<(Selectable s, Rect r)> FocusTargets()
    {
        BuildDrawList(items);
        var list = new List<(Selectable s, Rect r)>();
        foreach (var it in items)
        {
            var s = it.Graphic.GetComponent<Selectable>();
            if (s is not { IsSelectable: true, Navigable: true } || list.Exists(x => x.s == s)) continue;
            if (TopmostAt(it.Rect.Center) == s) list.Add((s, it.Rect));
        }
        return list;
    }

    /// <summary>Whether nothing is drawn over the centre of <paramref name="s"/>, so a click there would reach it.</summary>
    public bool IsUncovered(Selectable s)
    {
        BuildDrawList(items);
        foreach (var it in items)
            if (it.Graphic.GameObject == s.GameObject) return TopmostAt(it.Rect.Center) == s;
        return false;
    }

    private Selectable? TopmostAt(Vector2 canvasPoint)
    {
        for (int i = items.Count - 1; i >= 0; i--)
            if (items[i].Graphic.raycastTarget && items[i].Rect.Contains(canvasPoint))
                return items[i].Graphic.GetComponentInParent<Selectable>();
        return null;
    }

    private Selectable? NextInOrder(Selectable? from, int step)
    {
        var list = FocusTargets();
        if (list.Count == 0) return null;
        int i = from is null ? (step > 0 ? -1 : 0) : list.FindIndex(x => x.s == from);
        return list[((i + step) % list.Count + list.Count) % list.Count].s;
    }

    private Selectable? Nearest(Selectable from, Vector2 dir)
    {
        var targets = FocusTargets();
        int at = targets.FindIndex(x => x.s == from);
        if (at < 0) return null;
        var fromCentre = targets[at].r.Center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var (s, r) in targets)
        {
            if (s == from) continue;
            var d = r.Center - fromCentre;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            // Sideways only along the row: an element not level with the focus is up or down from it.
            if (dir.X != 0 && across > MathF.Max(targets[at].r.height, r.height) / 2f) continue;
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    /// <summary>Runs one button or slider operation by name.</summary>
    internal static void Run(GameEngine engine, ButtonCall call, Selectable sender)
    {
        var target = call.target ?? sender.GameObject;
        if (target.IsDestroyed)
        {
            engine.Log.Warning($"{sender.GetType().Name} '{sender.Name}': the target of '{call.method}' is destroyed.");
            return;
        }
        var arg = call.Argument;
        if (call.component.Length == 0)
        {
            engine.SendMessage(target, call.method, arg);
            return;
        }
        foreach (var c in target.Components)
        {
            if (c.GetType().Name != call.component || c.IsDestroyed) continue;
            var m = MethodLookup.Find(c.GetType(), call.method, arg);
            if (m is null) break;
            engine.SafeCall(c, call.method, m, MethodLookup.Arguments(m, arg));
            return;
        }
        engine.Log.Warning($"{sender.GetType().Name} '{sender.Name}': no operation {call.component}.{call.method} on {target}.");
    }

    void IEngineSystem.Reset()
    {
        canvases.Clear();
        Focused = hovered = pressed = null;
        lastPointer = null;
        Capturing = false;
    }
}
