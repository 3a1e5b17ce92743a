/// <summary>What a finishing time earns on a level: bronze for finishing, silver and gold under the level's thresholds.</summary>
public enum Medal
{
    None,
    Bronze,
    Silver,
    Gold,
}
