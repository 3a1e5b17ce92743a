using Engine;

/// <summary>The shared state of the play in progress: the level chosen and whether it is lost. It
/// lives from its first use to the end of the run, untouched by scene loads.</summary>
public sealed class GameManager
{
    private static readonly RunSlot<GameManager> instance = new(static () => new GameManager());

    /// <summary>The level number to play, counted from 1.</summary>
    public int CurrentLevel = 1;

    /// <summary>Null while the level is undecided, "Loose" once it is lost.</summary>
    public string? GameStatus;

    public static GameManager Instance => instance.Value;
}
