using Engine;

/// <summary>The finish zone: the player's vehicle entering it completes the level half a second
/// later; a computer-driven rival entering it loses the level a second later.</summary>
public sealed class IndicatorLevelComplete : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info(other.GameObject.Name);
        if (other.GameObject.CompareTag("MyCar")) Invoke(nameof(complete), 0.5f);
        else if (other.GameObject.CompareTag("AICar"))
        {
            Log.Info("failed");
            Invoke(nameof(failed), 1f);
        }
    }

    public void complete()
    {
        var level = Controller();
        level.Objectives -= 1;
        level.OnLevelCheck();
    }

    public void failed()
    {
        GameManager.Instance.GameStatus = LevelManager.LooseStatus;
        Controller().OnLevelCheck();
    }

    private LevelManager Controller() =>
        Engine.FindWithTag("GameController")?.GetComponent<LevelManager>()
        ?? throw new InvalidOperationException("no active object tagged \"GameController\" with a LevelManager");
}
