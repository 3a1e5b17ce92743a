namespace ContentTools;

/// <summary>
/// Each level's time of day and weather, as the LevelWeather component on its course's "Weather"
/// object holds them. Sun rotations are the sun object's: pitch (negative is below the horizontal),
/// then the turn about Y; yaw 90 shines west, so the sun stands in the east.
/// </summary>
public static class LevelWeathers
{
    private static Map Weather(string mood, Num[] sun, Num[] sunColor, Num intensity, Num[] ambient, Num[] top, Num[] horizon, Num fog,
        Num[]? fogColor = null, bool shadows = true, string? fall = null, double amount = 0, double grip = 1, double snow = 0, double wet = 0)
    {
        var f = new Map
        {
            ["mood"] = mood, ["sunRotation"] = Course.List(sun), ["sunColor"] = Course.List(sunColor), ["sunIntensity"] = intensity,
            ["ambientColor"] = Course.List(ambient), ["skyTopColor"] = Course.List(top), ["skyHorizonColor"] = Course.List(horizon), ["fogDensity"] = fog,
        };
        if (fogColor != null) f["fogColor"] = Course.List(fogColor);
        if (!shadows) f["shadows"] = false;
        if (fall != null)
        {
            f["precipitation"] = fall;
            f["precipitationAmount"] = amount;
        }
        if (grip != 1) f["roadGrip"] = grip;
        if (snow != 0) f["snowCover"] = snow;
        if (wet != 0) f["wetness"] = wet;
        return f;
    }

    /// <summary>Level <paramref name="n"/>'s weather fields.</summary>
    public static Map Of(int n) => n switch
    {
        1 => Weather("clear morning", [-24, 118, 0], [1.0, 0.9, 0.76], 1.05, [0.47, 0.52, 0.62], [0.30, 0.52, 0.86], [0.83, 0.85, 0.88], 0.0022),
        2 => Weather("hazy noon", [-68, 20, 0], [1.0, 0.97, 0.9], 1.08, [0.56, 0.58, 0.62], [0.44, 0.59, 0.80], [0.84, 0.85, 0.84], 0.0040, [0.82, 0.83, 0.82]),
        3 => Weather("overcast, light rain", [-55, -30, 0], [0.80, 0.82, 0.86], 0.55, [0.60, 0.63, 0.68], [0.46, 0.50, 0.56], [0.66, 0.69, 0.72], 0.0048,
            shadows: false, fall: "Rain", amount: 0.5, grip: 0.88, wet: 0.6),
        4 => Weather("golden evening", [-13, -96, 0], [1.0, 0.72, 0.44], 1.15, [0.46, 0.43, 0.50], [0.27, 0.37, 0.62], [0.96, 0.74, 0.52], 0.0026),
        5 => Weather("fog in the valley", [-35, 60, 0], [0.95, 0.93, 0.88], 0.62, [0.64, 0.66, 0.69], [0.60, 0.65, 0.71], [0.79, 0.81, 0.83], 0.0095,
            [0.79, 0.81, 0.83], shadows: false),
        6 => Weather("snow on the pass", [-30, 150, 0], [0.92, 0.94, 1.0], 0.78, [0.66, 0.70, 0.78], [0.55, 0.62, 0.72], [0.85, 0.88, 0.93], 0.0060,
            [0.86, 0.88, 0.92], fall: "Snow", amount: 0.7, grip: 0.85, snow: 0.7),
        7 => Weather("bright afternoon", [-42, -45, 0], [1.0, 0.94, 0.82], 1.1, [0.50, 0.54, 0.62], [0.21, 0.43, 0.80], [0.72, 0.82, 0.93], 0.0020),
        8 => Weather("stormy dusk, rain", [-11, -80, 0], [0.88, 0.62, 0.46], 0.55, [0.40, 0.42, 0.50], [0.22, 0.25, 0.32], [0.52, 0.50, 0.53], 0.0055,
            shadows: false, fall: "Rain", amount: 0.8, grip: 0.86, wet: 0.85),
        _ => throw new ArgumentOutOfRangeException(nameof(n), n, "levels are 1 to 8"),
    };

    /// <summary>What falls on level <paramref name="n"/> ("Rain", "Snow"), or null: its instruction then
    /// ends with the weather's sentence.</summary>
    public static string? Precipitation(int n) => Of(n).Has("precipitation") ? (string)Of(n)["precipitation"]! : null;
}
