using Engine;
using Vehicles;

/// <summary>On a carried load: the load touching the ground (one of the four terrain pieces)
/// loses the level, with <see cref="fallSound"/> from the player's vehicle. The truck's bed, rocks
/// and road objects of other names do not count. Before that, the load creaks (<see cref="creakSound"/>)
/// while it shifts on the vehicle: a warning heard.</summary>
public sealed class LoadedCarFall : Behaviour
{
    public AudioClip? fallSound;
    public AudioClip? creakSound;

    /// <summary>Speed of the load against the vehicle under it (m/s) that counts as its whole strain.</summary>
    public const float ShiftSpeed = 2f;

    [NonSerialized] private Rigidbody? body, vehicle;
    [NonSerialized] private float sinceCreak = Creaks.Gap;

    protected override void Start() => body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        sinceCreak += Time.FixedDeltaTime;
        if (creakSound is null || body is null) return;
        if (vehicle is null || vehicle.IsDestroyed) vehicle = Engine.FindWithTag(VehicleTags.Player)?.GetComponent<Rigidbody>();
        if (vehicle is null) return;
        float shift = (body.Velocity - vehicle.GetPointVelocity(Transform.Position)).Length();
        var (creak, volume) = Creaks.At(shift / ShiftSpeed, sinceCreak);
        if (!creak) return;
        sinceCreak = 0;
        vehicle.GetComponent<AudioSource>()?.PlayOneShot(creakSound, volume);
    }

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
