/// <summary>What lost a level: the trigger or rule that decided it, named on the failure panel.</summary>
public enum LossReason
{
    /// <summary>Lost by a report that named no reason (the panel then shows only its title).</summary>
    None,
    Water,
    Cliff,
    LoadFell,
    TowBroke,
    Rival,
    TimeUp,
}
