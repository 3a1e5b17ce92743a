/// <summary>Asks for an interstitial one real second after it starts.</summary>
public sealed class showad : Engine.Behaviour
{
    protected override void Start() => ADManager._instance!.insertdelay1 = 1f;
}
