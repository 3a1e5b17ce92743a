using Engine;

/// <summary>
/// How the triggers and hazards report to the level controller: a completion lowers its
/// objectives by one, a loss sets the status word; either way the controller then decides.
/// The controller is looked up at the moment of the report, as the scene may have changed since.
/// </summary>
public static class OutcomeReport
{
    public static void Complete(GameEngine engine)
    {
        var level = Controller(engine);
        level.Objectives -= 1;
        level.OnLevelCheck();
    }

    /// <summary>Loses the level; the first loss reported decides it, and its <paramref name="reason"/> is the one the failure panel names.</summary>
    public static void Lose(GameEngine engine, LossReason reason = LossReason.None)
    {
        var level = Controller(engine);
        if (GameManager.Instance.GameStatus != LevelManager.LooseStatus) level.Reason = reason;
        GameManager.Instance.GameStatus = LevelManager.LooseStatus;
        level.OnLevelCheck();
    }

    /// <summary>The <see cref="LevelManager"/> of the active object tagged "GameController".</summary>
    public static LevelManager Controller(GameEngine engine) =>
        engine.FindWithTag("GameController")?.GetComponent<LevelManager>()
        ?? throw new InvalidOperationException("no active object tagged \"GameController\" with a LevelManager");
}
