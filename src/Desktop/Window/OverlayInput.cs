using System.Numerics;

namespace Desktop;

/// <summary>What the player did while the simulated host's overlay had the screen: where they
/// clicked (window pixels), and whether they pressed Enter or Escape.</summary>
public readonly record struct OverlayInput(Vector2? Click, bool Confirm);
