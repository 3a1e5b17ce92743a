namespace Desktop;

/// <summary>How much of a prop a frame draws (<see cref="QualityPreset.DetailAt"/>).</summary>
public enum PropDetail
{
    Hidden,
    Far,
    Near,
}
