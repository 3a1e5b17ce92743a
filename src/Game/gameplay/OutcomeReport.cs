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

    public static void Lose(GameEngine engine)
    {
        GameManager.Instance.GameStatus = LevelManager.LooseStatus;
        Controller(engine).OnLevelCheck();
    }

    /// <summary>The <see cref="LevelManager"/> of the active object tagged "GameController".</summary>
    public static LevelManager Controller(GameEngine engine) =>
        engine.FindWithTag("GameController")?.GetComponent<LevelManager>()
        ?? throw new InvalidOperationException("no active object tagged \"GameController\" with a LevelManager");
}
