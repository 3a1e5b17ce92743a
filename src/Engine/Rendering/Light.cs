namespace Engine;

/// <summary>
/// The sun: a directional light shining along its object's forward (-Z). Ambient light, fog and
/// the sky's colours live here too, since a scene has one sun and they belong to the same mood.
/// </summary>
public sealed class Light : Behaviour
{
    public Color color = new(1f, 0.96f, 0.88f);
    public float intensity = 1f;
    public Color ambientColor = new(0.50f, 0.54f, 0.62f);
    public bool shadows = true;

    public Color skyTopColor = new(0.25f, 0.45f, 0.78f);
    public Color skyHorizonColor = new(0.70f, 0.80f, 0.90f);
    /// <summary>Exponential-squared fog density per metre; 0 turns fog off. The fog takes the horizon colour.</summary>
    public float fogDensity = 0.0028f;
}
