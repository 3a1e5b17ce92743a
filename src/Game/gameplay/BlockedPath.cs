using Engine;
using Vehicles;

/// <summary>On a barrier: its collider does the blocking; the player's vehicle running into it is only logged.</summary>
public sealed class BlockedPath : Behaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag(VehicleTags.Player)) Log.Info("this path is blocked");
    }
}
