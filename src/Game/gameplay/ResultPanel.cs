using Engine;

/// <summary>
/// The lines of a result panel under its title, filled by the level controller as the panel opens:
/// on the failure panel, in one line, what lost the level; on a completion panel, the time taken
/// and, on a timed level, the time left (the best time's line, under them, fills itself:
/// <see cref="BestTimeLine"/>). The texts are English; each line's own <see cref="LocalisedText"/>
/// shows the Chinese.
/// </summary>
public sealed class ResultPanel : Behaviour
{
    public Text? reason;
    public Text? timeTaken;
    public Text? timeLeft;

    /// <summary>The failure panel's line for each reason; empty for none.</summary>
    public static string ReasonText(LossReason r) => r switch
    {
        LossReason.Water => "You drove into the water",
        LossReason.Cliff => "You went over the edge",
        LossReason.LoadFell => "The load fell off",
        LossReason.TowBroke => "The tow broke",
        LossReason.Rival => "The rival got there first",
        LossReason.TimeUp => "Time is up",
        _ => "",
    };

    public void ShowLoss(LossReason why)
    {
        if (reason is null) return;
        reason.text = ReasonText(why);
        reason.GameObject.SetActive(why != LossReason.None);
    }

    /// <summary>The time taken, and the time left when the level has a countdown (else that line is hidden and the time taken stands centred).</summary>
    public void ShowTimes(int takenMilliseconds, int? left)
    {
        if (timeTaken != null) timeTaken.text = "Time taken " + BestTimes.Format(takenMilliseconds);
        if (timeLeft != null)
        {
            timeLeft.GameObject.SetActive(left.HasValue);
            if (left is int l) timeLeft.text = "Time left " + HudNumbers.Clock(Math.Max(0, l));
        }
        if (timeTaken?.GetComponent<RectTransform>() is { } rt)
        {
            var at = rt.anchoredPosition;
            if (left.HasValue && timeLeft?.GetComponent<RectTransform>() is { } other) rt.anchoredPosition = at with { X = -other.anchoredPosition.X };
            else rt.anchoredPosition = at with { X = 0 };
        }
    }
}
