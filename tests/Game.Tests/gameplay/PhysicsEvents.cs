using Engine;

namespace Game.Tests;

/// <summary>A plain collider for fixtures: what a trigger or a collision hands over about the other object.</summary>
public sealed class FixtureCollider : Collider
{
}

/// <summary>Delivers the physics events to an object's behaviours, as the physics does after a step.</summary>
public static class PhysicsEvents
{
    public static void Enter(GameObject zone, GameObject other) =>
        zone.Engine!.SendMessage(zone, "OnTriggerEnter", ColliderOf(other));

    public static void Collide(GameObject obj, GameObject other) =>
        obj.Engine!.SendMessage(obj, "OnCollisionEnter", new Collision(other, other.GetComponent<Collider>(), default, default, default));

    public static void JointBreak(GameObject obj, float force) => obj.Engine!.SendMessage(obj, "OnJointBreak", force);

    private static Collider ColliderOf(GameObject o) => o.GetComponent<Collider>() ?? o.AddComponent<FixtureCollider>();

    /// <summary>An object with a collider, a name and a tag, in the running scene.</summary>
    public static GameObject Body(GameEngine engine, string name, string tag = GameObject.Untagged)
    {
        var o = engine.CreateObject(name);
        o.Tag = tag;
        o.AddComponent<FixtureCollider>();
        return o;
    }
}
