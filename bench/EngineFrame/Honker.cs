using Engine;

namespace Bench.EngineFrame;

/// <summary>Plays a one-shot over its object's looping sound once a second.</summary>
public sealed class Honker : Behaviour
{
    public AudioClip? horn;
    private AudioSource? source;

    protected override void Start()
    {
        source = GetComponent<AudioSource>();
        InvokeRepeating(nameof(Honk), 0.3f, 1f);
    }

    private void Honk() => source?.PlayOneShot(horn, 0.8f);
}
