using System.Globalization;

namespace Desktop.Host;

/// <summary>
/// The language code the simulated host answers: 1 for Chinese, 0 for English, as a phone host
/// would. --lang takes that number or a locale name (zh, zh-CN, en_US.UTF-8...); without it the
/// settings decide, and without them the system locale.
/// </summary>
public static partial class HostLanguage
{
    public const int Chinese = 1;
    public const int English = 0;

    /// <summary>The highest code a host answers; the game knows codes 0 to 13.</summary>
    public const int HighestCode = 13;

    /// <summary>What --lang takes, as the error, --help and the README say it.</summary>
    public static readonly string Expected =
        $"a host language code from 0 to {HighestCode} or an English or Chinese locale name (en, zh, zh-CN, zh_TW.UTF-8, en_US.UTF-8...)";

    /// <summary>Reads a --lang value: exactly a code 0 to <see cref="HighestCode"/> written plainly,
    /// or a locale name of one of the two languages the host has texts for; false (with
    /// <paramref name="error"/>) for anything else, so a typo never quietly runs as English.</summary>
    public static bool TryParse(string value, out int code, out string? error)
    {
        error = null;
        code = English;
        if (value.Length is > 0 and <= 2 && value.All(char.IsAsciiDigit) && (value.Length == 1 || value[0] != '0')
            && int.Parse(value, CultureInfo.InvariantCulture) <= HighestCode)
        {
            code = int.Parse(value, CultureInfo.InvariantCulture);
            return true;
        }
        if (LocaleName().IsMatch(value))
        {
            code = FromLanguage(LanguageOf(value)!);
            return true;
        }
        error = $"--lang: expected {Expected}, got '{value}'";
        return false;
    }

    // language, then a territory (US, 419) or script (Hans) and territory, a codeset, a modifier
    [System.Text.RegularExpressions.GeneratedRegex(@"^(?i:en|zh)(?:[-_](?:[A-Za-z]{2}|[0-9]{3}|(?i:hans|hant)(?:[-_][A-Za-z]{2})?))?(?:\.[A-Za-z0-9-]+)?(?:@[A-Za-z0-9]+)?$")]
    private static partial System.Text.RegularExpressions.Regex LocaleName();

    /// <summary>The code for a two- or three-letter language name: Chinese 1, anything else English 0,
    /// since the host has texts only for those two.</summary>
    public static int FromLanguage(string language) => language == "zh" ? Chinese : English;

    /// <summary>The language of the system locale (LC_ALL, LC_MESSAGES, LANG, then .NET's culture).</summary>
    public static int FromSystem()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = Environment.GetEnvironmentVariable(name);
            if (string.IsNullOrEmpty(v)) continue;
            if (LanguageOf(v) is string l) return FromLanguage(l);
        }
        return FromLanguage(CultureInfo.CurrentUICulture.TwoLetterISOLanguageName.ToLowerInvariant());
    }

    /// <summary>"zh" from "zh", "zh-CN", "zh_TW.UTF-8", "ZH"; null when it is not a locale name.</summary>
    public static string? LanguageOf(string locale)
    {
        int end = 0;
        while (end < locale.Length && char.IsAsciiLetter(locale[end])) end++;
        if (end is < 2 or > 3) return null;
        if (end < locale.Length && locale[end] is not ('-' or '_' or '.' or '@')) return null;
        foreach (var c in locale)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '@')) return null;
        return locale[..end].ToLowerInvariant();
    }
}
