using System.Globalization;
using Engine;

/// <summary>
/// The best finishing time of each level, in whole milliseconds, kept in the settings store under
/// "best.levelN". A time only replaces a slower one, and a save keeps the lower of this game's
/// time and one another game saved meanwhile, so a best time never gets worse.
/// </summary>
public static class BestTimes
{
    public const string KeyPrefix = "best.level";

    public static string Key(int level) => KeyPrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The level's best time in milliseconds, or null before it was first finished (or when
    /// the stored entry is no time: zero, negative or not a number).</summary>
    public static int? Of(int level)
    {
        var store = GameServices.Engine.Settings;
        var key = Key(level);
        if (!store.HasKey(key)) return null;
        int ms = store.GetInt(key, 0);
        return ms > 0 ? ms : null;
    }

    /// <summary>Offers a finishing time; true when it beats the best (or is the first). The caller
    /// saves the store (the level's completion saves it with the unlocked level, in one write).</summary>
    public static bool Offer(int level, int milliseconds)
    {
        if (milliseconds <= 0) return false;
        if (Of(level) is int best && best <= milliseconds) return false;
        var store = GameServices.Engine.Settings;
        var key = Key(level);
        store.KeepLowest(key);
        store.SetInt(key, milliseconds);
        return true;
    }

    /// <summary>"1:23.45" (minutes, seconds, hundredths) for a time in milliseconds.</summary>
    public static string Format(int milliseconds)
    {
        int hundredths = Math.Max(0, milliseconds) / 10;
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}.{2:00}", hundredths / 6000, hundredths / 100 % 60, hundredths % 100);
    }
}
