namespace Engine;

/// <summary>
/// The sun: a directional light shining along its object's forward (-Z). Ambient light, fog, the
/// sky's colours and the weather live here too, since a scene has one sun and they belong to the
/// same mood.
/// </summary>
public sealed class Light : Behaviour
{
    public Color color = new(1f, 0.96f, 0.88f);
    public float intensity = 1f;
    public Color ambientColor = new(0.50f, 0.54f, 0.62f);
    public bool shadows = true;

    public Color skyTopColor = new(0.25f, 0.45f, 0.78f);
    public Color skyHorizonColor = new(0.70f, 0.80f, 0.90f);
    /// <summary>Exponential-squared fog density per metre; 0 turns fog off.</summary>
    public float fogDensity = 0.0028f;
    /// <summary>The fog's colour; with alpha 0 (the default) the fog takes the horizon colour.</summary>
    public Color fogColor = new(0f, 0f, 0f, 0f);

    /// <summary>Rain or snow falling round the view.</summary>
    public Precipitation precipitation;
    /// <summary>How much of it: 0 none, 1 a downpour or a thick snowfall.</summary>
    [ValueRange(0, 1)] public float precipitationAmount = 0.5f;

    /// <summary>Snow lying on the ground and on what faces up: 0 none, 1 all white.</summary>
    [ValueRange(0, 1)] public float snowCover;
    /// <summary>Rain on the ground: 0 dry, 1 soaked (darker, and roads that shine).</summary>
    [ValueRange(0, 1)] public float wetness;

    /// <summary>The colour the fog fades to.</summary>
    public Color FogColor => fogColor.a > 0 ? fogColor with { a = 1 } : skyHorizonColor;
}
