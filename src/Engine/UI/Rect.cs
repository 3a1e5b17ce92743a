/*
 * Supplies the rectangle arithmetic for layout and hit tests, deriving far edges from position and
 * size.
 */
using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned rectangle, top-left origin, y down (UI and screen space).</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public Vector2 Position => new(x, y);
    public Vector2 Size => new(width, height);
    public Vector2 Center => new(x + width / 2, y + height / 2);
    public float xMax => x + width;
    public float yMax => y + height;

    /// <summary>
    /// The right and bottom edges are outside, so a point on an edge shared by two neighbours hits
    /// one.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    public bool Overlaps(Rect o) => x < o.xMax && o.x < xMax && y < o.yMax && o.y < yMax;
}
