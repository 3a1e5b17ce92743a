/// <summary>
/// The medal thresholds of each level, in whole seconds of driving: gold within about 1.1 times the
/// autodrive's finishing time, silver within about 1.4 times it, bronze for any finish. The
/// autodrive's times they come from: 21.1, 38.6, 43.7, 41.8, 44.1, 73.8, 46.3 and 92.4 s.
/// </summary>
public static class LevelMedals
{
    public static readonly int[] GoldSeconds = [24, 43, 49, 46, 49, 82, 51, 102];
    public static readonly int[] SilverSeconds = [30, 55, 62, 59, 62, 104, 65, 130];

    /// <summary>The medal a finishing time of <paramref name="milliseconds"/> earns on <paramref name="level"/>.</summary>
    public static Medal For(int level, int? milliseconds)
    {
        if (milliseconds is not int ms || ms <= 0) return Medal.None;
        if (level < 1 || level > GoldSeconds.Length) return Medal.Bronze;
        if (ms <= GoldSeconds[level - 1] * 1000) return Medal.Gold;
        if (ms <= SilverSeconds[level - 1] * 1000) return Medal.Silver;
        return Medal.Bronze;
    }
}
