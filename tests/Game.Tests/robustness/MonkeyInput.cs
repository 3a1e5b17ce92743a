/*
 * Each Poll first counts down the keys being held, then makes one random draw that starts at most
 * one new input, so the same seed and the same pattern of Enabled polls give the same inputs.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>Random keys, clicks and gamepad presses, some held for a while, from a seed.</summary>
public sealed class MonkeyInput(int seed) : IInputSource
{
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.Count)).ToArray();
    private static readonly GamepadButton[] Pads = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.Count).ToArray();
    private static readonly Key[] Driving = [Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.Space];

    private readonly Random rng = new(seed);
    private readonly List<(Key key, int frames)> held = new();

    /// <summary>
    /// Counts taps, holds, clicks and pad buttons; axis moves are left out.
    /// </summary>
    public long Presses { get; private set; }

    /// <summary>Off, it lets go of what it holds and presses nothing.</summary>
    public bool Enabled { get; set; } = true;

    public void Poll(InputState input, GameClock clock)
    {
        // Runs backwards because RemoveAt shifts only entries already visited. A key stored with 5
        // frames is released on the fifth Poll after its press.
        for (int i = held.Count - 1; i >= 0; i--)
        {
            var (key, frames) = held[i];
            if (frames <= 1 || !Enabled) { input.SetKey(key, false); held.RemoveAt(i); }
            else held[i] = (key, frames - 1);
        }
        // Returning before the draw leaves the random sequence where it was while disabled.
        if (!Enabled) return;
        // One draw picks by range: for example 0.12 holds a driving key, and 0.30 or more starts
        // nothing.
        double r = rng.NextDouble();
        if (r < 0.10) { input.TapKey(Keys[rng.Next(Keys.Length)]); Presses++; }
        else if (r < 0.16)
        {
            var key = Driving[rng.Next(Driving.Length)];
            input.SetKey(key, true);
            held.Add((key, rng.Next(5, 120)));
            Presses++;
        }
        else if (r < 0.24) { input.Click(new Vector2(rng.Next(1280), rng.Next(720))); Presses++; }
        else if (r < 0.28) { input.TapButton(Pads[rng.Next(Pads.Length)]); Presses++; }
        else if (r < 0.30) input.SetAxis((GamepadAxis)rng.Next(2), (float)(rng.NextDouble() * 2 - 1));
    }
}
