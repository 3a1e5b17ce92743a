using System.Numerics;

namespace Engine;

/// <summary>What a collision-enter event tells: the other object and collider, and how hard they met.</summary>
public sealed class Collision
{
    public Collision(GameObject other, Collider? collider, Vector3 relativeVelocity, Vector3 point, Vector3 normal)
    {
        GameObject = other;
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        Point = point;
        Normal = normal;
    }

    public GameObject GameObject { get; }
    public Collider? Collider { get; }
    public Transform Transform => GameObject.Transform;
    public Vector3 RelativeVelocity { get; }
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
}
