using Engine;

/// <summary>The rate-us bookkeeping: counts the starts of its scene, restarts the count when a prompt is
/// due under the player's last answer, and stores the answer.</summary>
public sealed class RatingDialog : Behaviour
{
    public const string PREF_NO_OF_TIMES_PLAYED = "NO_OF_TIMES_PLAYED";
    public const string PREF_RATING_RESPONSE = "RATING_RESPONSE";
    public const int RATING_RESPONSE_RATEUS = 1;
    public const int RATING_RESPONSE_LATER = 2;
    public const int RATING_RESPONSE_NO = 3;

    protected override void Start()
    {
        var store = Engine.Settings;
        // Two games started at once both count: a save adds this game's starts to the file's.
        store.SetRule(PREF_NO_OF_TIMES_PLAYED, MergeRule.Adds);
        int n = store.GetInt(PREF_NO_OF_TIMES_PLAYED, 0) + 1;
        store.SetInt(PREF_NO_OF_TIMES_PLAYED, n);
        int r = store.GetInt(PREF_RATING_RESPONSE, RATING_RESPONSE_LATER);
        // Equality only: a counter that went past its threshold under another answer is never due again.
        bool due = (n == 10 && r == RATING_RESPONSE_RATEUS) || (n == 3 && r == RATING_RESPONSE_LATER) || (n == 6 && r == RATING_RESPONSE_NO);
        if (due) store.SetInt(PREF_NO_OF_TIMES_PLAYED, 0);
    }

    public void eventHandler(string btnTag)
    {
        int? answer = btnTag switch
        {
            "no" => RATING_RESPONSE_NO,
            "yes" => RATING_RESPONSE_RATEUS,
            "later" => RATING_RESPONSE_LATER,
            _ => null,
        };
        if (answer is int a) Engine.Settings.SetInt(PREF_RATING_RESPONSE, a);
    }

    public static string MyEscapeURL(string url) => UrlEscape.Escape(url).Replace("+", "%20", StringComparison.Ordinal);
}
