namespace Engine;

/// <summary>
/// The view the renderer draws from: its object's position, looking along the object's forward
/// (-Z), up along the object's up. A follow camera moves the object; this holds the lens.
/// The first enabled camera on an active object, by <see cref="depth"/> then scene order, is used.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    [ValueRange(1, 179)] public float fieldOfView = 60f;
    [ValueRange(0.0001, 100000)] public float nearClipPlane = 0.3f;
    [ValueRange(0.001, 1e7)] public float farClipPlane = 600f;
    /// <summary>Lower depth wins when several cameras are live.</summary>
    public float depth;
}
