using Engine;

/// <summary>One level's record, set in the scene: its course, spawn point, objectives, countdown and instruction.</summary>
[Serializable]
public sealed class Level_Data
{
    /// <summary>Root of the level's course; the scene keeps it inactive until the level starts.</summary>
    public GameObject? LevelObject;
    public Transform? SpawnPoint;
    /// <summary>How many objectives must be reached to complete the level.</summary>
    [ValueRange(0, 10000)] public int Objective;
    public bool isTimeBased;
    /// <summary>The countdown's start in seconds, a whole number.</summary>
    [ValueRange(0, 1e6)] public float LevelTime;
    public string Instruction = "";
}
