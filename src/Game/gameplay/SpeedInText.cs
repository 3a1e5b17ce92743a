using System.Globalization;
using System.Text.RegularExpressions;

/// <summary>
/// The speeds a text names ("40 km/h", "40公里/小时") in the unit the player chose for the
/// speedometer: a player who reads mph is told the limit in mph, in either language.
/// </summary>
public static partial class SpeedInText
{
    private const float MphPerKmh = SpeedDisplay.MetresPerSecondToMph / 3.6f;

    /// <summary><paramref name="text"/> with its speeds in the chosen unit (the same string when that is km/h or it names none).</summary>
    public static string InChosenUnit(string text) => GameSettings.SpeedInMph ? InMph(text) : text;

    /// <summary><paramref name="text"/> with every speed in km/h given in whole mph.</summary>
    public static string InMph(string text) =>
        !text.Contains("km/h", StringComparison.Ordinal) && !text.Contains("公里/小时", StringComparison.Ordinal)
            ? text
            : Kmh().Replace(text, m =>
            {
                int mph = (int)MathF.Round(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) * MphPerKmh);
                return mph.ToString(CultureInfo.InvariantCulture) + (m.Groups[2].Value == "km/h" ? " mph" : "英里/小时");
            });

    [GeneratedRegex(@"(\d{1,4}) ?(km/h|公里/小时)")]
    private static partial Regex Kmh();
}
