/*
 * Polls the keys each frame and passes them to the controller, taking the pause menu's active flag
 * as the paused state that Escape toggles.
 */
using Anvil;

/// <summary>The challenge's keys: Escape pauses and resumes, R retries.</summary>
public sealed class ChallengeKeys : Component
{
    public TPK_GameController? controller;

    public SceneObject? pauseMenu;

    protected override void Update()
    {
        if (controller is null) return;
        var input = Engine.Input;
        // R skips the IsDecided test, so it still retries once the level is decided.
        if (input.GetKeyDown(Key.R)) controller.RetryLevel();
        else if (input.GetKeyDown(Key.Escape) && !controller.IsDecided) TogglePause();
    }

    public void TogglePause()
    {
        // Without a menu there is no state to toggle, so Escape does nothing.
        if (controller is null || pauseMenu is null) return;
        if (pauseMenu.ActiveSelf) Resume();
        else Pause();
    }

    public void Pause()
    {
        if (controller is null || controller.IsDecided) return;
        pauseMenu?.SetActive(true);
        controller.PauseGame();
    }

    public void Resume()
    {
        pauseMenu?.SetActive(false);
        controller?.ResumeGame();
    }
}
