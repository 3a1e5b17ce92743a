using Engine;

/// <summary>
/// On a completion panel's text: when the panel shows, the level's best time, with "New best!" when
/// the run just finished set it.
/// </summary>
public sealed class BestTimeLine : Behaviour
{
    public const string NewBestText = "New best!";

    protected override void OnEnable()
    {
        var text = GetComponent<Text>();
        var level = Engine.FindWithTag("GameController")?.GetComponent<LevelManager>();
        if (text is null || level is null) return;
        var best = BestTimes.Of(level.Current);
        if (best is not int ms)
        {
            text.text = "";
            return;
        }
        string time = BestTimes.Format(ms);
        text.text = level.NewBest
            ? Translated.Text(NewBestText + "  " + time, "新纪录！ " + time)
            : Translated.Text("Best " + time, "最佳 " + time);
    }
}
