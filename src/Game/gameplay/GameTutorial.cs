using System.Collections;
using Engine;

/// <summary>
/// Walks the player through a fixed series of messages: the first shows when the component
/// starts; dismissing the one on show (its own control passes its number, counted from 1) resumes
/// game time, and three seconds of play later the next one shows. Three seconds after the last is
/// dismissed the tutorial counts as one objective reached on the level controller. Placed under a
/// level's course object, it runs only in that level.
/// </summary>
public sealed class GameTutorial : Behaviour
{
    /// <summary>The messages in order; messages 2 and later start inactive in the scene.</summary>
    public GameObject[] Instruction = [];
    /// <summary>The panel framing every message.</summary>
    public GameObject? MsgPanel;
    /// <summary>True while a message is on show and may be dismissed.</summary>
    public bool nextMsg;
    /// <summary>The number of the message on show, or between messages the number of the next one.</summary>
    public int x;

    public const float Gap = 3f;

    protected override void Start()
    {
        Need(MsgPanel, nameof(MsgPanel)).SetActive(true);
        Message(1).SetActive(true);
        nextMsg = true;
        x += 1;
    }

    public void ShowInstruction(int count)
    {
        // A wrong or repeated dismissal, or one during a gap, is ignored.
        if (!nextMsg || x != count) return;
        x = count + 1;
        Time.TimeScale = 1f;
        Need(MsgPanel, nameof(MsgPanel)).SetActive(false);
        Message(count).SetActive(false);
        nextMsg = false;
        StartCoroutine(ShowNextMsg(count));
    }

    public IEnumerator ShowNextMsg(int x)
    {
        yield return new WaitForSeconds(Gap);
        if (x == Instruction.Length)
        {
            var level = OutcomeReport.Controller(Engine);
            level.Objectives -= 1;
            level.OnLevelCheck();
            yield break;
        }
        Need(MsgPanel, nameof(MsgPanel)).SetActive(true);
        Message(x + 1).SetActive(true);
        nextMsg = true;
    }

    private GameObject Message(int number) =>
        number >= 1 && number <= Instruction.Length && Instruction[number - 1] != null
            ? Instruction[number - 1]
            : throw new InvalidOperationException($"GameTutorial on '{Transform.Path}': message {number} is not set ({Instruction.Length} message(s))");

    private T Need<T>(T? value, string what) where T : class =>
        value ?? throw new InvalidOperationException($"GameTutorial on '{Transform.Path}': {what} is not set");
}
