using System.Numerics;
using Engine;

/// <summary>A direction arrow: keeps its forward axis on the object tagged "Indicator" (the level's
/// finish), found when the arrow starts; with none it stays as it is. It turns again only when it
/// or the finish moved or something else turned it.</summary>
[Presentation]
public sealed class ArrowDirection : Behaviour
{
    public GameObject? target;

    private Vector3 aimedFrom = new(float.NaN), aimedAt;
    private Quaternion aimed;

    protected override void Start() => target = Engine.FindWithTag("Indicator");

    protected override void Update()
    {
        if (target is null || target.IsDestroyed) return;
        var from = Transform.Position;
        var at = target.Transform.Position;
        if (from == aimedFrom && at == aimedAt && Transform.Rotation == aimed) return;
        aimedFrom = from;
        aimedAt = at;
        Transform.LookAt(at, Vector3.UnitY);
        aimed = Transform.Rotation;
    }
}
