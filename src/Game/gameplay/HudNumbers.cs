using System.Globalization;

/// <summary>
/// The HUD's number texts, each made once and kept: the timer and the speedometer change every
/// second or so, and a steady frame must not allocate a new string for them.
/// </summary>
public static class HudNumbers
{
    private static readonly string?[] Clocks = new string?[100 * 60];
    private static readonly string?[] Speeds = new string?[1000];
    private static readonly string?[] SpeedsMph = new string?[1000];

    /// <summary>"mm:ss" for a number of seconds.</summary>
    public static string Clock(int seconds)
    {
        if ((uint)seconds >= (uint)Clocks.Length) return Format(seconds);
        return Clocks[seconds] ??= Format(seconds);
    }

    /// <summary>Makes the clock texts up to <paramref name="seconds"/> now (at a level's load, not during its play).</summary>
    public static void WarmClock(int seconds)
    {
        for (int s = Math.Min(seconds, Clocks.Length - 1); s >= 0; s--) Clock(s);
    }

    /// <summary>Makes the speedometer's and the objective pointer's texts now, at a level's load, so
    /// the drive never meets a number for the first time.</summary>
    public static void WarmDrive()
    {
        for (int k = 0; k < Speeds.Length; k++) Speed(k);
        for (int m = 0; m < ToFinish.Length * 10; m += 10)
        {
            Distance(true, m);
            Distance(false, m);
        }
    }

    public static string Speed(int kmh)
    {
        if ((uint)kmh >= (uint)Speeds.Length) return kmh.ToString(CultureInfo.InvariantCulture) + " km/h";
        return Speeds[kmh] ??= kmh.ToString(CultureInfo.InvariantCulture) + " km/h";
    }

    public static string SpeedMph(int mph)
    {
        if ((uint)mph >= (uint)SpeedsMph.Length) return mph.ToString(CultureInfo.InvariantCulture) + " mph";
        return SpeedsMph[mph] ??= mph.ToString(CultureInfo.InvariantCulture) + " mph";
    }

    private static readonly string?[] ToFinish = new string?[1000], ToCheckpoint = new string?[1000];

    /// <summary>"Finish 120 m" or "Checkpoint 120 m", for a distance in whole tens of metres.</summary>
    public static string Distance(bool finish, int metres)
    {
        var cache = finish ? ToFinish : ToCheckpoint;
        int slot = metres / 10;
        string Make() => (finish ? "Finish " : "Checkpoint ") + metres.ToString(CultureInfo.InvariantCulture) + " m";
        if (metres % 10 != 0 || (uint)slot >= (uint)cache.Length) return Make();
        return cache[slot] ??= Make();
    }

    private static readonly string?[] ToPickup = new string?[1000];

    /// <summary>"Mechanic 120 m": the one waiting to be picked up, for a distance in whole tens of metres.</summary>
    public static string PickupDistance(int metres)
    {
        int slot = metres / 10;
        string Make() => "Mechanic " + metres.ToString(CultureInfo.InvariantCulture) + " m";
        if (metres % 10 != 0 || (uint)slot >= (uint)ToPickup.Length) return Make();
        return ToPickup[slot] ??= Make();
    }

    private static string Format(int s) => string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", s / 60, s % 60);
}
