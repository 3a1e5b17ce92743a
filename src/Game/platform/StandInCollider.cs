using Engine;

/// <summary>Marks an object that stand-in trigger zones notice, until the physics colliders land.</summary>
public sealed class StandInCollider : Collider
{
}
