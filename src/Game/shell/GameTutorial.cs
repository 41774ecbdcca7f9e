using System.Collections;
using Anvil;

/// <summary>
/// Walks the player through message panels, one action each: game code reports each action by its
/// step number, the panel goes, and 3 seconds later the next one shows; after the last step the
/// tutorial reports one completed task to the shell.
/// </summary>
public sealed class GameTutorial : Component
{
    public const float PauseSeconds = 3f;

    /// <summary>The message panels in step order.</summary>
    public SceneObject[] Instruction = [];

    /// <summary>The frame shown with a message.</summary>
    public SceneObject? MsgPanel;

    private bool nextMsg;
    private int x;

    /// <summary>The step a shown panel waits for, or 0 while none does (the pause, or finished).</summary>
    public int WaitingForStep => nextMsg ? x : 0;

    protected override void Start()
    {
        if (Instruction.Length == 0)
        {
            Log.Error("The tutorial has no message panels; it reports nothing.");
            return;
        }
        foreach (var panel in Instruction) panel?.SetActive(false);
        MsgPanel?.SetActive(true);
        Instruction[0]?.SetActive(true);
        nextMsg = true;
        x += 1;
    }

    /// <summary>The player has done step <paramref name="count"/> (1-based); any other step than the awaited one is ignored.</summary>
    public void ShowInstruction(int count)
    {
        if (!nextMsg || count != x) return;
        x = count + 1;
        Engine.Time.TimeScale = 1f;
        MsgPanel?.SetActive(false);
        Instruction[count - 1]?.SetActive(false);
        nextMsg = false;
        StartRoutine(FollowUp(count));
    }

    private IEnumerator FollowUp(int step)
    {
        yield return new WaitForSeconds(PauseSeconds);
        if (step == Instruction.Length)
        {
            GameManager.Instance.TaskComplete();
            yield break;
        }
        MsgPanel?.SetActive(true);
        Instruction[step]?.SetActive(true);
        nextMsg = true;
    }
}
