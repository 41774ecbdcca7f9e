using Anvil;
using Zarvek;

/// <summary>
/// Reports the puzzle tutorial's steps from what the player does on the board: 1 a screw lifted, 2 a
/// screw driven into a new hole, 3 a plate freed. A step done before its panel showed counts when it shows,
/// so a quick player never waits on a panel for an action already done.
/// </summary>
public sealed class TutorialSteps : Component
{
    public const int Lift = 1;
    public const int Drive = 2;
    public const int FreePlate = 3;

    public GameTutorial? tutorial;

    public ScrewPlayerInput? input;

    /// <summary>The level whose board is watched; a later level ends the tutorial.</summary>
    public LevelManager? levels;

    /// <summary>The board, when the scene builds it itself.</summary>
    public ScrewBoard? board;

    private readonly bool[] done = new bool[FreePlate + 1];
    private SceneObject? watchedLevel;
    private bool subscribed;

    protected override void Update()
    {
        if (!subscribed && input is not null)
        {
            subscribed = true;
            input.ScrewLifted += OnLifted;
            input.ScrewDriven += OnDriven;
        }
        WatchBoard();
        if (tutorial is null) return;
        int step = tutorial.WaitingForStep;
        if (step > 0 && step < done.Length && done[step]) tutorial.ShowInstruction(step);
    }

    protected override void OnDestroy()
    {
        if (input is not null)
        {
            input.ScrewLifted -= OnLifted;
            input.ScrewDriven -= OnDriven;
        }
        if (board is not null) board.PlateFell -= OnPlateFell;
    }

    private void WatchBoard()
    {
        if (levels is null)
        {
            if (board is not null && watchedLevel is null)
            {
                watchedLevel = board.SceneObject;
                board.PlateFell += OnPlateFell;
            }
            return;
        }
        var live = levels.CurrentLevel;
        if (ReferenceEquals(live, watchedLevel) || live is null) return;
        if (watchedLevel is not null)
        {
            // The tutorial belongs to the level it started with.
            tutorial?.SceneObject.SetActive(false);
            tutorial = null;
        }
        watchedLevel = live;
        if (board is not null) board.PlateFell -= OnPlateFell;
        board = live.GetComponent<LevelInfo>()?.board;
        if (board is not null) board.PlateFell += OnPlateFell;
    }

    private void OnLifted(Screw screw) => Done(Lift);

    private void OnDriven(Screw screw) => Done(Drive);

    private void OnPlateFell(Plate plate) => Done(FreePlate);

    private void Done(int step)
    {
        done[step] = true;
        if (tutorial is not null && tutorial.WaitingForStep == step) tutorial.ShowInstruction(step);
    }
}
