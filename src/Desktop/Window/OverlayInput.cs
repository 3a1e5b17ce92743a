using System.Numerics;

namespace Desktop;

/// <summary>What the player did while the simulated host's overlay had the screen: where the pointer
/// is (window pixels), whether the left button is held now and whether a press of it began since
/// the last frame (with <paramref name="Down"/> false, a whole click made between two frames), and
/// whether they pressed Enter or Escape (pad A or B).</summary>
public readonly record struct OverlayInput(Vector2 Pointer, bool Down, bool Pressed, bool Confirm);
