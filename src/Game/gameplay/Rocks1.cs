using Engine;
using Vehicles;

/// <summary>
/// A rock trigger zone: the player's vehicle (or another object tagged "Player") entering it sets
/// off waves of falling rocks, the first a second later and then every three seconds, until ten
/// seconds after the entry. The zone's own name picks the markers the rocks drop from.
/// </summary>
// Spelling kept on purpose: scene files and callers use this name.
public sealed class Rocks1 : Behaviour
{
    public GameObject? rock;
    public GameObject? pos1;
    public GameObject? pos2;
    public GameObject? pos3;
    public GameObject? pos4;
    public GameObject? pos5;
    public GameObject? pos6;
    public GameObject? pos7;
    public GameObject? pos8;
    public GameObject? pos9;
    public GameObject? pos10;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(VehicleTags.Player) && !other.GameObject.CompareTag("Player")) return;
        InvokeRepeating(nameof(rocks), 1f, 3f);
        Invoke(nameof(stopRocks), 10f);
    }

    /// <summary>One wave: a rock under each marker of this zone.</summary>
    public void rocks()
    {
        GameObject?[] markers = Name switch
        {
            "RockActivator1" => [pos1, pos2],
            "RockActivator2" => [pos3, pos4, pos5],
            "RockActivator3" => [pos6, pos7, pos8],
            "RockActivator4" => [pos9, pos10],
            _ => [],
        };
        foreach (var marker in markers)
        {
            if (rock is null || marker is null)
            {
                Log.Error($"Rocks1 on '{Transform.Path}': {(rock is null ? "rock" : "a drop marker")} is not set; no rock dropped.");
                continue;
            }
            Engine.Instantiate(rock, marker.Transform);
        }
    }

    public void stopRocks() => CancelInvoke();
}
