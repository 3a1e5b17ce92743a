using Engine;

/// <summary>On an object held by a breakable joint (the towed car): the joint giving way, at
/// whatever force, loses the level.</summary>
public sealed class SUVJointBreak : Behaviour
{
    protected override void OnJointBreak(float breakForce) => OutcomeReport.Lose(Engine);
}
