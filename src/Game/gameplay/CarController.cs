using Engine;

/// <summary>On the player's vehicle: driving into water or over a cliff loses the level, and
/// driving through a checkpoint collects it (the checkpoint goes, the vehicle's source plays
/// <see cref="impact"/>).</summary>
public sealed class CarController : Behaviour
{
    public AudioClip? impact;

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.GameObject;
        if (o.CompareTag("Water")) OutcomeReport.Lose(Engine);
        if (o.CompareTag("Cliff")) OutcomeReport.Lose(Engine);
        if (o.CompareTag("checkpoint"))
        {
            Engine.Destroy(o);
            GetComponent<AudioSource>()?.PlayOneShot(impact, 1f);
        }
    }
}
