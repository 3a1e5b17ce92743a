namespace Engine;

/// <summary>Base of every collider; a trigger collider reports overlaps instead of making contacts.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger;
}
