using System.Numerics;
using Engine;

/// <summary>
/// Stands in for a physics trigger collider until the physics lands: a box of <see cref="size"/>
/// around its object; when the position of an object carrying a <see cref="StandInCollider"/>
/// comes inside, the zone's object receives the trigger-enter event with that collider.
/// </summary>
public sealed class StandInTriggerZone : Behaviour
{
    public Vector3 size = new(8, 6, 8);

    private readonly HashSet<StandInCollider> inside = new();

    protected override void FixedUpdate()
    {
        var centre = Transform.Position;
        var half = size / 2;
        foreach (var c in Engine.FindObjectsOfType<StandInCollider>())
        {
            if (c.GameObject == GameObject) continue;
            var d = Vector3.Abs(c.Transform.Position - centre);
            bool now = d.X <= half.X && d.Y <= half.Y && d.Z <= half.Z;
            if (now && inside.Add(c)) Engine.SendMessage(GameObject, "OnTriggerEnter", c);
            else if (!now) inside.Remove(c);
        }
    }
}
