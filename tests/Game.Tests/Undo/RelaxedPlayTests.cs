/*
 * Plays a catalogue level with the timer setting off for longer than its clock holds, then
 * switches it on from the pause panel and checks that the countdown resumes.
 */
using Anvil;
using Zarvek;

public class RelaxedPlayTests
{
    [Fact]
    public void With_the_timer_off_the_clock_is_hidden_never_runs_out_and_shows_no_time_up_panel()
    {
        using var game = PuzzleGame.Catalogue(1);
        var manager = Zarvek.GameManager.Instance;
        var timerBox = manager.timerText!.Transform.Parent!.SceneObject;
        float start = manager.LevelTime;
        GameSettings.SetTimerOn(game.Engine.Prefs, false);

        // Steps are sixtieths of a second, so this outlasts the clock: a start of 90.5 gives 60 *
        // 95 = 5700 frames, and a running countdown would have hit zero.
        game.Host.Step(60 * ((int)start + 5));
        Assert.Equal(TypeManager.GameState.Playing, game.State);
        Assert.False(manager.getMoreTimePanel!.ActiveSelf);
        Assert.False(timerBox.ActiveSelf);
        Assert.True(manager.LevelTime >= start - 2, $"the clock stood ({manager.LevelTime} of {start})");

        // Switched on again (the pause panel's button), the countdown shows and runs from where it stood.
        manager.ChangeGameState(TypeManager.GameState.Pause);
        game.Host.Step();
        Assert.True(manager.popupPause!.ActiveInHierarchy);
        var button = manager.popupPause.GetComponentInChildren<TimerSettingButton>()!;
        Assert.Equal("TIMER: OFF", button.label!.Text);
        button.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal("TIMER: ON", button.label.Text);
        Assert.True(GameSettings.TimerOn(game.Engine.Prefs));
        manager.ChangeGameState(TypeManager.GameState.Playing);
        // Read after play resumes, so the three seconds below are measured from the held value,
        // not from the level's full time.
        float resumed = manager.LevelTime;
        game.Host.Step(60 * 3);
        Assert.True(timerBox.ActiveSelf);
        Assert.True(manager.LevelTime < resumed);
    }
}
