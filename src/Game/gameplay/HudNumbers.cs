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
        for (int k = 0; k < SpeedsMph.Length; k++) SpeedMph(k);
        foreach (var cache in DistanceTexts)
            for (int slot = 0; slot < cache.Length; slot++) Distance(cache, slot);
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

    // The objective pointer's readings, by what it points at, each cached by its reading's slot.
    private static readonly string?[] ToCheckpoint = new string?[Slots], ToFinish = new string?[Slots], ToPickup = new string?[Slots];
    private static readonly string?[][] DistanceTexts = [ToCheckpoint, ToFinish, ToPickup];

    private const float FeetPerMetre = 3.28084f, MetresPerMile = 1609.344f;
    /// <summary>Slots of the cache: tens of metres first (up to 10 km), then fifties of feet under
    /// 1,000 ft, then tenths of a mile (up to 10 mi).</summary>
    private const int MetricSlots = 1000, FeetSlots = 20, MileSlots = 100, Slots = MetricSlots + FeetSlots + MileSlots;

    /// <summary>
    /// What the objective pointer shows for <paramref name="metres"/>, as a slot: whole tens of
    /// metres, or with <paramref name="imperial"/> (the speed shown in mph) feet in fifties under
    /// 1,000 ft and tenths of a mile beyond, as a road sign reads. The same slot is the same text.
    /// </summary>
    public static int DistanceSlot(float metres, bool imperial)
    {
        if (!imperial) return Math.Min((int)MathF.Round(metres / 10f), MetricSlots - 1);
        int fifties = (int)MathF.Round(metres * FeetPerMetre / 50f);
        if (fifties < FeetSlots) return MetricSlots + fifties;
        return MetricSlots + FeetSlots + Math.Min((int)MathF.Round(metres / MetresPerMile * 10f), MileSlots - 1);
    }

    /// <summary>"Finish 120 m" or "Checkpoint 350 ft" or "Finish 0.4 mi", for a <see cref="DistanceSlot"/>.</summary>
    public static string Distance(bool finish, int slot) => Distance(finish ? ToFinish : ToCheckpoint, slot);

    /// <summary>"Mechanic 120 m": the one waiting to be picked up, for a <see cref="DistanceSlot"/>.</summary>
    public static string PickupDistance(int slot) => Distance(ToPickup, slot);

    private static string Distance(string?[] cache, int slot)
    {
        slot = Math.Clamp(slot, 0, Slots - 1);
        return cache[slot] ??= Make();

        string Make()
        {
            string what = cache == ToFinish ? "Finish " : cache == ToPickup ? "Mechanic " : "Checkpoint ";
            var inv = CultureInfo.InvariantCulture;
            if (slot < MetricSlots) return what + (slot * 10).ToString(inv) + " m";
            if (slot < MetricSlots + FeetSlots) return what + ((slot - MetricSlots) * 50).ToString(inv) + " ft";
            int tenths = slot - MetricSlots - FeetSlots;
            return what + (tenths / 10).ToString(inv) + "." + (tenths % 10).ToString(inv) + " mi";
        }
    }

    private static string Format(int s) => string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", s / 60, s % 60);
}
