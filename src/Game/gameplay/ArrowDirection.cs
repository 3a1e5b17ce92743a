using System.Numerics;
using Engine;

/// <summary>A direction arrow: keeps its forward axis on the object tagged "Indicator" (the level's
/// finish), found when the arrow starts; with none it stays as it is.</summary>
public sealed class ArrowDirection : Behaviour
{
    public GameObject? target;

    protected override void Start() => target = Engine.FindWithTag("Indicator");

    protected override void Update()
    {
        if (target is null || target.IsDestroyed) return;
        Transform.LookAt(target.Transform.Position, Vector3.UnitY);
    }
}
