using Engine;

/// <summary>The level's panels and texts, set in the scene.</summary>
[Serializable]
public sealed class Game_Dialogues
{
    public GameObject? LevelComplete;
    public GameObject? FinalComplete;
    public GameObject? LevelFailed;
    public GameObject? GameExit;
    public GameObject? Instruction_Panel;
    public GameObject? LoadingScreen;
    /// <summary>The countdown display; active only in timed levels.</summary>
    public GameObject? Timer;
    public Text? Timer_txt;
    public Text? InstructionText;
}
