/// <summary>The one choice between a code-made text's English and Chinese, by the process's language type.</summary>
public static class Translated
{
    public static bool Chinese => LanguageManager.getLanguageType() == 1;

    public static string Text(string english, string chinese) => Chinese ? chinese : english;
}
