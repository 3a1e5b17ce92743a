using Engine;

/// <summary>The level's sounds, set in the scene.</summary>
[Serializable]
public sealed class SFX_Objects
{
    /// <summary>The background music object; made inactive when the level ends.</summary>
    public GameObject? Background_SFX;
    /// <summary>Plays the outcome clips; the one source left enabled when the others are silenced.</summary>
    public AudioSource? FXAudioSource;
    public AudioClip? LevelCompleteSFX;
    public AudioClip? LevelFailedSFX;
    /// <summary>The countdown warning sound object; active while 0 &lt; time left &lt;= 15 s.</summary>
    // Spelling kept on purpose: scene files and callers use this name.
    public GameObject? CoundDownSFX;
}
