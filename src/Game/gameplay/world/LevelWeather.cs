using System.Numerics;
using Engine;

/// <summary>
/// A level's time of day and weather, on its course object: when the course comes on it turns the
/// scene's sun and sets its colours, the sky, the ambient light, the fog and what falls from the
/// sky, and leaves the ground's grip at <see cref="roadGrip"/> of its dry figure (wet and snowy
/// roads grip a little less); where it rains, the rain is heard. Each level's values are written with its course.
/// </summary>
public sealed class LevelWeather : Behaviour
{
    /// <summary>A word or two for the log and the tools ("clear morning", "light rain").</summary>
    public string mood = "";

    /// <summary>The sun object's turn (degrees, as a scene rotation): pitch below the horizon is negative.</summary>
    public Vector3 sunRotation = new(-50, 35, 0);
    public Color sunColor = new(1f, 0.96f, 0.88f);
    [ValueRange(0, 4)] public float sunIntensity = 1f;
    public Color ambientColor = new(0.50f, 0.54f, 0.62f);
    public Color skyTopColor = new(0.25f, 0.45f, 0.78f);
    public Color skyHorizonColor = new(0.70f, 0.80f, 0.90f);
    [ValueRange(0, 0.1)] public float fogDensity = 0.0028f;
    /// <summary>With alpha 0 the fog takes the horizon colour.</summary>
    public Color fogColor = new(0f, 0f, 0f, 0f);
    public bool shadows = true;

    public Precipitation precipitation;
    [ValueRange(0, 1)] public float precipitationAmount;
    [ValueRange(0, 1)] public float snowCover;
    [ValueRange(0, 1)] public float wetness;

    /// <summary>Heard all round while it rains, louder the harder it falls.</summary>
    public AudioClip? rainClip;

    /// <summary>The share of the tyres' grip the ground keeps in this weather.</summary>
    [ValueRange(0.5, 1)] public float roadGrip = 1f;

    protected override void OnEnable() => Apply();

    /// <summary>Puts this weather on the scene's sun and ground.</summary>
    public void Apply()
    {
        if (Engine.FindObjectOfType<Light>() is { } sun)
        {
            sun.Transform.LocalEulerAngles = sunRotation;
            sun.color = sunColor;
            sun.intensity = sunIntensity;
            sun.ambientColor = ambientColor;
            sun.skyTopColor = skyTopColor;
            sun.skyHorizonColor = skyHorizonColor;
            sun.fogDensity = fogDensity;
            sun.fogColor = fogColor;
            sun.shadows = shadows;
            sun.precipitation = precipitation;
            sun.precipitationAmount = precipitationAmount;
            sun.snowCover = snowCover;
            sun.wetness = wetness;
        }
        foreach (var world in Engine.FindObjectsOfType<MountainWorld>()) world.GripScale = roadGrip;
        if (precipitation == Precipitation.Rain && rainClip != null)
        {
            var rain = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
            (rain.clip, rain.loop, rain.spatialBlend, rain.volume) = (rainClip, true, 0f, 0.15f + 0.35f * precipitationAmount);
            if (!rain.IsPlaying) rain.Play();
        }
        if (mood.Length > 0) Log.Info($"Weather: {mood}{(roadGrip < 1f ? $", grip {roadGrip:0.00}" : "")}");
    }
}
