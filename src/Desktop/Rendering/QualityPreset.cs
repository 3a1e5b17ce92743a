namespace Desktop;

/// <summary>
/// What the renderer spends a frame on. Medium, the default, keeps the frame inside 16.7 ms on
/// software GL (our test machines); low drops the shadows and draws less far for slower ones;
/// high is for real GPUs (a finer shadow map, a longer view). Chosen by the setting
/// <see cref="SettingKey"/> ("low", "medium" or "high"). Distances in metres: how far the ground
/// is drawn, how far small props (stones, bushes, grass, posts) and other props (trees) are.
/// </summary>
public sealed record QualityPreset(string Name, bool Shadows, int ShadowMapSize, float ViewDistance, float SmallPropDistance, float PropDistance)
{
    public const string SettingKey = "graphics.quality";

    public static readonly QualityPreset Low = new("low", Shadows: false, ShadowMapSize: 0, ViewDistance: 350f, SmallPropDistance: 90f, PropDistance: 220f);
    public static readonly QualityPreset Medium = new("medium", Shadows: true, ShadowMapSize: 1024, ViewDistance: 600f, SmallPropDistance: 110f, PropDistance: 280f);
    public static readonly QualityPreset High = new("high", Shadows: true, ShadowMapSize: 2048, ViewDistance: 900f, SmallPropDistance: 260f, PropDistance: 900f);

    public static QualityPreset Default => Medium;

    public static readonly QualityPreset[] All = [Low, Medium, High];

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
