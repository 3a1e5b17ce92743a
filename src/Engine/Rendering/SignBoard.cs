using System.Numerics;

namespace Engine;

/// <summary>
/// Lines of text on a board, drawn with the UI's font on the face towards the object's -Z: each
/// line may start with an arrow ('&lt;' left, '&gt;' right, '^' ahead), drawn as one before the
/// rest. The face is <see cref="size"/> metres across and high, its middle at <see cref="center"/>
/// (local).
/// </summary>
public sealed class SignBoard : Behaviour
{
    [MaxCount(8)] public string[] lines = [];
    [ValueRange(0.01, 100)] public Vector2 size = new(2.2f, 1.0f);
    public Vector3 center = new(0, 2f, -0.07f);
    public Color background = new(0.09f, 0.36f, 0.2f);
    public Color textColor = new(0.96f, 0.96f, 0.94f);
}
