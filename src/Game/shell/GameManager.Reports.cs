using Anvil;

// The reports game code makes to the objective controller of the scene, found by its tag at each call.
public partial class GameManager
{
    /// <summary>The value of <see cref="GameStatus"/> once the level is lost.</summary>
    public const string Loose = "Loose";

    /// <summary>An objective is done: one fewer open, then the controller checks the level.</summary>
    public void TaskComplete()
    {
        var controller = Controller();
        if (controller is { IsDecided: true })
        {
            Log().Warning("The level is already decided; the completed task is ignored.");
            return;
        }
        if (Objectives > 0) Objectives--;
        if (controller is null)
        {
            Log().Info("No objective controller in this scene; the completed task is not checked.");
            return;
        }
        controller.OnLevelCheck(0);
    }

    /// <summary>The level is lost for the reason of <paramref name="reasonIndex"/>; a second report only warns.</summary>
    public void GameLoose(int reasonIndex)
    {
        if (GameStatus == Loose)
        {
            Log().Warning("Game loose being called multiple times !");
            return;
        }
        var controller = Controller();
        if (controller is { IsDecided: true })
        {
            // A level already won stays won.
            Log().Warning("The level is already decided; the loss is ignored.");
            return;
        }
        GameStatus = Loose;
        if (controller is null)
        {
            Log().Info("No objective controller in this scene; the loss is not checked.");
            return;
        }
        controller.OnLevelCheck(reasonIndex);
    }

    public void SwitchPlayer(int index, bool active) => Controller()?.SwitchPlayer(index, active);

    public void PauseTimer()
    {
        if (Controller() is { } controller) controller.TimerPaused = true;
    }

    public void ResumeTimer()
    {
        if (Controller() is { } controller) controller.TimerPaused = false;
    }

    private static TPK_GameController? Controller() =>
        Engine.Current?.FindWithTag(TPK_GameController.ControllerTag)?.GetComponent<TPK_GameController>();

    private static Logger Log() => (Engine.Current ?? throw new InvalidOperationException("No engine is running.")).Log;
}
