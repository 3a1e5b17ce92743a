using Engine;

/// <summary>On the player's vehicle: driving into water or over a cliff loses the level, and
/// driving through a checkpoint collects it (the checkpoint goes, the vehicle's source plays
/// <see cref="impact"/>). A hard hit (at least <see cref="hardHit"/> m/s against anything) plays
/// <see cref="crash"/>, louder the harder it is, and shakes the follow camera.</summary>
public sealed class CarController : Behaviour
{
    public AudioClip? impact;
    public AudioClip? crash;
    public float hardHit = 6f;

    protected override void OnCollisionEnter(Collision collision)
    {
        float speed = collision.RelativeVelocity.Length();
        if (speed < hardHit) return;
        float hard = Math.Clamp((speed - hardHit) / 10f, 0f, 1f);
        GetComponent<AudioSource>()?.PlayOneShot(crash, 0.5f + 0.5f * hard);
        VehiclePackage.ShakeCamera(Engine, 0.12f + 0.35f * hard);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.GameObject;
        if (o.CompareTag("Water")) OutcomeReport.Lose(Engine, LossReason.Water);
        if (o.CompareTag("Cliff")) OutcomeReport.Lose(Engine, LossReason.Cliff);
        if (o.CompareTag("checkpoint"))
        {
            Engine.Destroy(o);
            GetComponent<AudioSource>()?.PlayOneShot(impact, 1f);
        }
    }
}
