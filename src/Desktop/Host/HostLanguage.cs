using System.Globalization;

namespace Desktop.Host;

/// <summary>
/// The language code the simulated host answers: 1 for Chinese, 0 for English, as a phone host
/// would. --lang takes that number or a locale name (zh, zh-CN, en_US.UTF-8...); without it the
/// settings decide, and without them the system locale.
/// </summary>
public static class HostLanguage
{
    public const int Chinese = 1;
    public const int English = 0;

    /// <summary>The highest code a host answers; the game knows codes 0 to 13.</summary>
    public const int HighestCode = 13;

    /// <summary>Reads a --lang value; false (with <paramref name="error"/>) for something that is neither.</summary>
    public static bool TryParse(string value, out int code, out string? error)
    {
        error = null;
        code = English;
        if (value.Length > 0 && (char.IsAsciiDigit(value[0]) || value[0] is '-' or '+'))
        {
            if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out code) && code is >= 0 and <= HighestCode) return true;
            error = $"--lang: expected a host language code from 0 to {HighestCode} or a locale name such as zh or en_US.UTF-8, got '{value}'";
            return false;
        }
        var language = LanguageOf(value);
        if (language is null)
        {
            error = $"--lang: expected a host language code from 0 to {HighestCode} or a locale name such as zh or en_US.UTF-8, got '{value}'";
            return false;
        }
        code = FromLanguage(language);
        return true;
    }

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
