using System.Numerics;

namespace Engine;

/// <summary>
/// Plays an <see cref="InputScript"/> into the engine's input, on the run's real clock
/// (<see cref="GameClock.UnscaledTime"/>), so a script times the same whatever the time scale.
/// An action fires in the first frame whose real time has reached its time. A key or pad line is
/// down in that frame and released in the next (so both "went down" and "is held" see it); a
/// hold keeps the key down until its time is over. It only writes changes, so it mixes with a
/// keyboard source polled before it. Clicks and buttons go to <see cref="Ui"/> when there is one.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private static readonly Vector2 Reference = new(1280, 720);

    private readonly InputScript script;
    private readonly Log? log;
    private readonly int[] keyDowns = new int[(int)Key.Count];
    private readonly List<Key> releaseKeysNextFrame = new();
    private readonly List<GamepadButton> releasePadsNextFrame = new();
    private readonly List<(Key key, double until)> holds = new();
    private int next;

    public ScriptedInput(InputScript script, Log? log = null)
    {
        this.script = script;
        this.log = log;
    }

    /// <summary>Plays <paramref name="script"/> into <paramref name="engine"/>'s input, with its UI
    /// resolving clicks and buttons and its log taking the script's complaints.</summary>
    public static ScriptedInput Attach(GameEngine engine, InputScript script)
    {
        var input = new ScriptedInput(script, engine.Log) { Ui = new UiScriptTarget(UiSystem.For(engine)) };
        engine.Input.AddSource(input);
        return input;
    }

    /// <summary>What resolves clicks and button lines; without it a click goes to the pointer.</summary>
    public IScriptUi? Ui { get; set; }

    /// <summary>Every action has fired and every key is released again.</summary>
    public bool IsFinished => next >= script.Actions.Count && holds.Count == 0
        && releaseKeysNextFrame.Count == 0 && releasePadsNextFrame.Count == 0;

    public void Poll(InputState input, GameClock clock)
    {
        double now = clock.UnscaledTime + 1e-9;

        foreach (var k in releaseKeysNextFrame) Release(input, k);
        releaseKeysNextFrame.Clear();
        foreach (var b in releasePadsNextFrame) input.SetButton(b, false);
        releasePadsNextFrame.Clear();

        for (int i = holds.Count - 1; i >= 0; i--)
        {
            if (holds[i].until > now) continue;
            Release(input, holds[i].key);
            holds.RemoveAt(i);
        }

        var actions = script.Actions;
        while (next < actions.Count && actions[next].Time <= now)
        {
            if (actions[next].Kind == ScriptActionKind.AwaitButton && Ui?.ClickButton(actions[next].Button) == false) break;
            Fire(actions[next++], input, now);
        }
    }

    private void Fire(ScriptAction a, InputState input, double now)
    {
        switch (a.Kind)
        {
            case ScriptActionKind.Key:
                Press(input, a.Key);
                releaseKeysNextFrame.Add(a.Key);
                break;
            case ScriptActionKind.Hold:
                Press(input, a.Key);
                // A zero-length hold still lasts one frame, like a tap.
                if (a.Time + a.Duration <= now) releaseKeysNextFrame.Add(a.Key);
                else holds.Add((a.Key, a.Time + a.Duration));
                break;
            case ScriptActionKind.Pad:
                input.SetButton(a.Pad, true);
                releasePadsNextFrame.Add(a.Pad);
                break;
            case ScriptActionKind.Click:
                if (Ui != null) Ui.Click(a.Point);
                else input.Click(a.Point * input.ScreenSize / Reference);
                break;
            case ScriptActionKind.AwaitButton:
                // Clicked in Poll once the button is there.
                if (Ui is null) log?.Error($"{script.FileName}:{a.Line}: no UI to find the button '{a.Button}' in.");
                break;
            case ScriptActionKind.Button:
                if (Ui is null)
                    log?.Error($"{script.FileName}:{a.Line}: no UI to find the button '{a.Button}' in.");
                else if (!Ui.ClickButton(a.Button))
                    log?.Error($"{script.FileName}:{a.Line}: no active button named or showing '{a.Button}'.");
                break;
        }
    }

    private void Press(InputState input, Key key)
    {
        if (keyDowns[(int)key]++ == 0) input.SetKey(key, true);
    }

    private void Release(InputState input, Key key)
    {
        if (keyDowns[(int)key] > 0 && --keyDowns[(int)key] == 0) input.SetKey(key, false);
    }
}
