using Engine;
using Vehicles;

/// <summary>On a carried load: the load touching the ground (one of the four terrain pieces)
/// loses the level, with <see cref="fallSound"/> from the player's vehicle. The truck's bed, rocks
/// and road objects of other names do not count.</summary>
public sealed class LoadedCarFall : Behaviour
{
    public AudioClip? fallSound;

    private static readonly string[] TerrainNames = ["Terrain_x0_y0", "Terrain_x1_y0", "Terrain_x0_y1", "Terrain_x1_y1"];

    protected override void OnCollisionEnter(Collision collision)
    {
        string name = collision.GameObject.Name;
        foreach (var terrain in TerrainNames)
            if (name == terrain)
            {
                Engine.FindWithTag(VehicleTags.Player)?.GetComponent<AudioSource>()?.PlayOneShot(fallSound, 1f);
                OutcomeReport.Lose(Engine, LossReason.LoadFell);
                return;
            }
    }
}
