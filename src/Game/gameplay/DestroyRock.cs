using Engine;

/// <summary>On the rock template: every rock is removed eight seconds after it starts.</summary>
public sealed class DestroyRock : Behaviour
{
    public const float Life = 8f;

    protected override void Start() => Engine.Destroy(GameObject, Life);
}
