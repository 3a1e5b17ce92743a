namespace Desktop;

/// <summary>
/// What the renderer spends a frame on. Medium, the default, keeps the frame inside 16.7 ms on
/// software GL (our test machines); low drops the shadows and draws less far for slower ones;
/// high is for real GPUs (a finer shadow map, a longer view). Chosen by the setting
/// <see cref="SettingKey"/> ("low", "medium" or "high"). Distances in metres: how far the ground
/// is drawn, how far small props (stones, bushes, grass, posts) and other props (trees) are, and
/// from where each is drawn in its far form.
/// </summary>
public sealed record QualityPreset(string Name, bool Shadows, int ShadowMapSize, float ViewDistance, float SmallPropDistance, float PropDistance,
    float SmallPropFarDistance, float PropFarDistance)
{
    public const string SettingKey = "graphics.quality";

    public static readonly QualityPreset Low = new("low", Shadows: false, ShadowMapSize: 0, ViewDistance: 350f, SmallPropDistance: 90f, PropDistance: 220f,
        SmallPropFarDistance: 40f, PropFarDistance: 100f);
    public static readonly QualityPreset Medium = new("medium", Shadows: true, ShadowMapSize: 1024, ViewDistance: 600f, SmallPropDistance: 110f, PropDistance: 280f,
        SmallPropFarDistance: 40f, PropFarDistance: 100f);
    public static readonly QualityPreset High = new("high", Shadows: true, ShadowMapSize: 2048, ViewDistance: 900f, SmallPropDistance: 260f, PropDistance: 900f,
        SmallPropFarDistance: 120f, PropFarDistance: 300f);

    public static QualityPreset Default => Medium;

    public static readonly QualityPreset[] All = [Low, Medium, High];

    /// <summary>The fog's share of a colour past which a prop is left out: what it would still add is under a shade of grey.</summary>
    public const float FogHidesAt = 0.95f;

    /// <summary>
    /// How a prop whose nearest point is <paramref name="distance"/> away is drawn: not at all past
    /// its kind's distance or where the fog (the light's exponential-squared density) all but
    /// hides it, in its far form from its kind's far distance, else whole.
    /// </summary>
    public PropDetail DetailAt(float distance, bool small, float fogDensity)
    {
        if (distance > MathF.Min(small ? SmallPropDistance : PropDistance, FogHidden(fogDensity))) return PropDetail.Hidden;
        return distance > (small ? SmallPropFarDistance : PropFarDistance) ? PropDetail.Far : PropDetail.Near;
    }

    /// <summary>The distance past which the fog of <paramref name="fogDensity"/> (exponential-squared) holds <see cref="FogHidesAt"/> of a colour.</summary>
    public static float FogHidden(float fogDensity) =>
        fogDensity > 0 ? MathF.Sqrt(-MathF.Log(1 - FogHidesAt)) / fogDensity : float.PositiveInfinity;

    /// <summary>The preset of a setting's value; an empty value is the default, an unknown one the default with a one-line reason.</summary>
    public static QualityPreset FromSetting(string? value, Action<string>? warn = null)
    {
        if (string.IsNullOrWhiteSpace(value)) return Default;
        foreach (var p in All)
            if (string.Equals(p.Name, value.Trim(), StringComparison.OrdinalIgnoreCase)) return p;
        warn?.Invoke($"Settings: {SettingKey} '{value}' is not low, medium or high; using {Default.Name}.");
        return Default;
    }
}
