using System.Numerics;

namespace Engine;

/// <summary>The shape of a <see cref="VectorGraphic"/> mark.</summary>
public enum MarkShape { Dot, Arrow, Square, Box, Ring }

/// <summary>
/// Lines and marks that a component sets from code, drawn in the element's rectangle and clipped
/// to it: points run from (0, 0) at its top-left corner to (1, 1) at its bottom-right, widths and
/// sizes are in reference pixels. The arrays grow only when a frame needs more than they hold, so
/// a component that redraws every frame allocates nothing once they have grown.
/// </summary>
public sealed class VectorGraphic : Graphic
{
    /// <summary>A run of <see cref="Count"/> points from <see cref="First"/>, joined by a line.</summary>
    public struct Stroke
    {
        public int First, Count;
        public float Width;
        public Color Color;
    }

    /// <summary>A mark at a point: its extent (a box's width and height; a dot's diameter in X), turned clockwise by <see cref="Turn"/> radians (0 points an arrow up).</summary>
    public struct Mark
    {
        public Vector2 At, Size;
        public float Turn;
        public MarkShape Shape;
        public Color Color;
    }

    [NonSerialized] private Vector2[] points = new Vector2[64];
    [NonSerialized] private Stroke[] strokes = new Stroke[8];
    [NonSerialized] private Mark[] marks = new Mark[16];

    public int PointCount { get; private set; }
    public int StrokeCount { get; private set; }
    public int MarkCount { get; private set; }
    public ReadOnlySpan<Vector2> Points => points.AsSpan(0, PointCount);
    public ReadOnlySpan<Stroke> Strokes => strokes.AsSpan(0, StrokeCount);
    public ReadOnlySpan<Mark> Marks => marks.AsSpan(0, MarkCount);

    /// <summary>Makes room for this many points, lines and marks at once (a component that knows its most), so no frame grows the arrays.</summary>
    public void Reserve(int pointCount, int strokeCount, int markCount)
    {
        if (points.Length < pointCount) Array.Resize(ref points, pointCount);
        if (strokes.Length < strokeCount) Array.Resize(ref strokes, strokeCount);
        if (marks.Length < markCount) Array.Resize(ref marks, markCount);
    }

    /// <summary>Forgets every line and mark (the arrays stay).</summary>
    public void Clear()
    {
        PointCount = 0;
        StrokeCount = 0;
        MarkCount = 0;
    }

    /// <summary>Starts a line; the points added until the next call belong to it.</summary>
    public void BeginStroke(float width, Color color)
    {
        if (StrokeCount == strokes.Length) Array.Resize(ref strokes, strokes.Length * 2);
        strokes[StrokeCount++] = new Stroke { First = PointCount, Count = 0, Width = width, Color = color };
    }

    /// <summary>Adds a point to the line begun last.</summary>
    public void AddPoint(Vector2 p)
    {
        if (StrokeCount == 0) throw new InvalidOperationException("AddPoint before BeginStroke");
        if (PointCount == points.Length) Array.Resize(ref points, points.Length * 2);
        points[PointCount++] = p;
        strokes[StrokeCount - 1].Count++;
    }

    public void AddMark(MarkShape shape, Vector2 at, Vector2 size, Color color, float turn = 0f)
    {
        if (MarkCount == marks.Length) Array.Resize(ref marks, marks.Length * 2);
        marks[MarkCount++] = new Mark { At = at, Size = size, Turn = turn, Shape = shape, Color = color };
    }
}
