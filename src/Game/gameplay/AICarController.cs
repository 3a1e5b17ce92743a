using Engine;

/// <summary>On a computer-driven vehicle: logs every zone it enters. What drives it is the vehicle package's.</summary>
public sealed class AICarController : Behaviour
{
    protected override void OnTriggerEnter(Collider other) => Log.Info(other.GameObject.Name);
}
