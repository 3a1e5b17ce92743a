using Engine;

/// <summary>
/// The Chinese of a text that code sets while the game runs (a level's instruction, the HUD's
/// objective distance): whenever the language type is 1 and the element on this object shows one
/// of <see cref="english"/>, it shows the <see cref="chinese"/> at the same index instead. An entry
/// may hold "{0}" for a whole number or a clock reading ("01:23.4"), which the Chinese then carries
/// over ("Finish {0} m"); an entry naming a speed in km/h also matches the text with its speeds in
/// the player's unit (<see cref="SpeedInText"/>), and gives its Chinese in that unit too.
/// </summary>
[Presentation(EveryFrame = true)]
public sealed class LocalisedText : Behaviour
{
    public string[] english = [];
    public string[] chinese = [];

    private Text? text;
    private string? seen;

    protected override void Awake() => text = GetComponent<Text>();

    // A text set just before its object is shown is in Chinese from the first frame it is drawn.
    protected override void OnEnable() => LateUpdate();

    protected override void LateUpdate()
    {
        // The same string object as last frame: nothing was set since (no work in a steady frame).
        if (text is null || ReferenceEquals(text.text, seen)) return;
        if (LanguageManager.getLanguageType() == 1 && Translate(text.text) is { } zh) text.text = zh;
        seen = text.text;
    }

    /// <summary>The Chinese for <paramref name="s"/>, or null when no entry matches.</summary>
    public string? Translate(string s)
    {
        for (int i = 0; i < english.Length && i < chinese.Length; i++)
        {
            string e = english[i];
            if (e == s) return chinese[i];
            // A speed it names may have been given in the player's unit.
            if (e.Contains("km/h", StringComparison.Ordinal) && SpeedInText.InChosenUnit(e) == s) return SpeedInText.InChosenUnit(chinese[i]);
            int hole = e.IndexOf("{0}", StringComparison.Ordinal);
            if (hole < 0 || s.Length <= e.Length - 3) continue;
            string before = e[..hole], after = e[(hole + 3)..];
            if (!s.StartsWith(before, StringComparison.Ordinal) || !s.EndsWith(after, StringComparison.Ordinal)) continue;
            string number = s[before.Length..(s.Length - after.Length)];
            if (IsNumber(number)) return chinese[i].Replace("{0}", number, StringComparison.Ordinal);
        }
        return null;
    }

    private static bool IsNumber(string s) =>
        s.Length > 0 && char.IsAsciiDigit(s[0]) && char.IsAsciiDigit(s[^1]) && s.All(c => char.IsAsciiDigit(c) || c is ':' or '.');
}
