using System.Globalization;
using Anvil;
using Zarvek;

/// <summary>
/// Turns what happens on a challenge's board into the controller's reports: the current objective is
/// done (<see cref="GameManager.TaskComplete"/>) when its plates have fallen, or the whole board for a
/// clearing objective; a plate that a later objective names falling first loses the level for reason 1.
/// A tutorial objective is done by the tutorial's own report.
/// </summary>
public sealed class ChallengeObjectives : Component
{
    public const int WrongOrderReason = 1;

    public TPK_GameController? controller;

    public ScrewBoard? board;

    public List<ChallengeObjective> objectives = new();

    /// <summary>The board's plates in template order, taken when the level was built.</summary>
    public List<Plate> plates = new();

    private bool[] fallen = [];
    private int shownSeen = -1;
    private bool subscribed;

    protected override void Start()
    {
        fallen = new bool[plates.Count];
        if (board is not null)
        {
            board.PlateFell += OnPlateFell;
            subscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed && board is not null) board.PlateFell -= OnPlateFell;
    }

    protected override void Update()
    {
        // An objective that becomes current already done (its plates fell during the tutorial) is done at once.
        if (controller is null || controller.ObjectivesShown == shownSeen) return;
        shownSeen = controller.ObjectivesShown;
        CompleteDone();
    }

    private void OnPlateFell(Plate plate)
    {
        if (controller is null || controller.IsDecided) return;
        int index = plates.IndexOf(plate);
        if (index >= 0) fallen[index] = true;
        int current = controller.ObjectivesShown - 1;
        if (index >= 0 && FallsTooEarly(index, current, out var later))
        {
            if (controller.States.Length > WrongOrderReason)
                controller.States[WrongOrderReason].Reason = "Wrong order: the " + Named(later) + " fell too early";
            GameManager.Instance.GameLoose(WrongOrderReason);
            return;
        }
        CompleteDone();
    }

    /// <summary>The plate is named by an objective after the current one and by none up to it.</summary>
    private bool FallsTooEarly(int plate, int current, out ChallengeObjective later)
    {
        later = null!;
        for (int k = 0; k < objectives.Count; k++)
        {
            if (!objectives[k].plates.Contains(plate)) continue;
            if (k <= current) return false;
            later = objectives[k];
            return true;
        }
        return false;
    }

    private static string Named(ChallengeObjective objective) => objective.target.Length > 0 ? objective.target : "plate";

    private void CompleteDone()
    {
        while (controller is { IsDecided: false })
        {
            int current = controller.ObjectivesShown - 1;
            if (current < 0 || current >= objectives.Count || !IsDone(objectives[current])) return;
            GameManager.Instance.TaskComplete();
            if (controller.ObjectivesShown - 1 == current) return;
        }
    }

    private bool IsDone(ChallengeObjective objective)
    {
        if (objective.tutorial) return false;
        if (objective.clear) return board is not null && board.plates.Count == 0;
        if (objective.plates.Count == 0) return false;
        foreach (int p in objective.plates)
            if ((uint)p >= (uint)fallen.Length || !fallen[p]) return false;
        return true;
    }

    /// <summary>The log line of an objective whose plate index is not a plate of the board.</summary>
    public static string MissingTarget(int level, int objective, int plate) =>
        "Challenge " + level.ToString(CultureInfo.InvariantCulture) + " objective " + objective.ToString(CultureInfo.InvariantCulture) +
        " names plate " + plate.ToString(CultureInfo.InvariantCulture) + ", which the board does not have; it cannot be done.";
}
