using Engine;

/// <summary>Marks an object that the mountain world puts on its ground at load: its world height
/// becomes the ground's height under it plus <see cref="height"/>. Its X and Z stay as the scene has them.</summary>
public sealed class OnGround : Behaviour
{
    public float height;
}
