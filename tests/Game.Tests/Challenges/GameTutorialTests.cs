/*
 * Covers the tutorial twice, once on a hand-built scene and once in real play. The first class
 * loads three panels and a frame, reports steps through ShowInstruction and compares what Showing
 * returns. The second loads the gameplay scene and taps the recorded solution on screen, so the
 * steps come from the moves themselves. Frames run only when a test steps the host, so each pause
 * has to be stepped explicitly.
 */
using Anvil;

namespace Game.Tests.Challenges;

public sealed class GameTutorialTests : IDisposable
{
    private readonly GameTestHost game = new();
    private GameTutorial tutorial = null!;
    private readonly SceneObject[] panels = new SceneObject[3];

    public GameTutorialTests()
    {
        // The callback runs during LoadScene, so tutorial and the panels array are filled only
        // after that call.
        game.Host.Register("TutorialTest", _ =>
        {
            var root = new SceneObject(game.Engine, "Tutorial");
            // Kept inactive until the panels and the frame are assigned, so the tutorial becomes
            // active with its references in place.
            root.SetActive(false);
            for (int i = 0; i < panels.Length; i++) panels[i] = new SceneObject(game.Engine, "Panel " + (i + 1));
            tutorial = root.AddComponent<GameTutorial>();
            tutorial.Instruction = panels;
            tutorial.MsgPanel = new SceneObject(game.Engine, "Frame");
            root.SetActive(true);
        });
        game.Host.LoadScene("TutorialTest");
        game.Host.Step();
        // No controller in this scene: a completed task shows as one objective fewer.
        GameManager.Instance.Objectives = 5;
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Names what is visible in a fixed order, the frame first and then the panels by index; an
    /// empty string means nothing is shown.
    /// </summary>
    private string Showing()
    {
        var shown = new List<string>();
        if (game.Find("Frame").ActiveSelf) shown.Add("frame");
        foreach (var panel in panels) if (panel.ActiveSelf) shown.Add(panel.Name);
        return string.Join(", ", shown);
    }

    [Fact]
    public void Each_step_hides_its_panel_and_the_next_shows_three_seconds_later_until_one_task_is_reported()
    {
        Assert.Equal("frame, Panel 1", Showing());
        tutorial.ShowInstruction(1);
        Assert.Equal("", Showing());
        // The two waits bracket the pause: nothing yet at 2.9 seconds, the next panel at 3.1.
        game.Host.StepSeconds(2.9f);
        Assert.Equal("", Showing());
        game.Host.StepSeconds(0.2f);
        Assert.Equal("frame, Panel 2", Showing());

        tutorial.ShowInstruction(2);
        game.Host.StepSeconds(3.1f);
        tutorial.ShowInstruction(3);
        game.Host.StepSeconds(3.1f);
        Assert.Equal("", Showing());
        Assert.Equal(4, GameManager.Instance.Objectives);
        // A long extra wait shows that the finished task lowers the count once, from 5 to 4, and
        // not again.
        game.Host.StepSeconds(10f);
        Assert.Equal(4, GameManager.Instance.Objectives);
    }

    [Fact]
    public void Steps_out_of_order_repeated_or_during_the_pause_are_ignored()
    {
        tutorial.ShowInstruction(2);
        Assert.Equal("frame, Panel 1", Showing());
        tutorial.ShowInstruction(1);
        tutorial.ShowInstruction(1);
        // Even the step the next panel will ask for, reported during the pause.
        tutorial.ShowInstruction(2);
        game.Host.StepSeconds(3.1f);
        Assert.Equal("frame, Panel 2", Showing());
        // Still 2: had the report made during the pause counted, the tutorial would have moved
        // past this step.
        Assert.Equal(2, tutorial.WaitingForStep);
    }

    [Fact]
    public void The_pause_runs_on_scaled_time_and_an_accepted_step_sets_the_time_scale_back_to_one()
    {
        game.Engine.Time.TimeScale = 0f;
        tutorial.ShowInstruction(1);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        // Stopped again after the accepted step restored it, so the five seconds stepped next add
        // nothing to the pause.
        game.Engine.Time.TimeScale = 0f;
        game.Host.StepSeconds(5f);
        Assert.Equal("", Showing());
        game.Engine.Time.TimeScale = 1f;
        game.Host.StepSeconds(3.1f);
        Assert.Equal("frame, Panel 2", Showing());
    }
}

public sealed class FirstLevelTutorialTests
{
    [Fact]
    public void The_first_catalogue_level_runs_the_tutorial_from_the_player_s_own_moves_and_later_levels_do_not()
    {
        using var game = new GameTestHost();
        game.InitializeSave().Mode = 1;
        game.LoadGamePlay();
        ExplainerCard.CloseAll(game.Engine);
        var tutorial = game.Engine.FindObjectOfType<GameTutorial>()!;
        Assert.Equal(1, tutorial.WaitingForStep);

        var info = game.Engine.FindObjectOfType<Zarvek.LevelInfo>()!;
        var board = info.board!;
        foreach (var move in info.solution)
        {
            // A move takes two taps, the screw and then its target hole, with each position read
            // just before its tap.
            foreach (var at in (Anvil.Transform[])[board.screws[move.Screw].Transform, board.boardScrewHoles[move.Hole].Transform])
            {
                game.Host.TapWorld(new System.Numerics.Vector2(at.Position.X, at.Position.Y));
                game.Host.Step(3);
            }
            // Outlasts the three-second pause; a step reported within it would be ignored and the
            // tutorial would stall.
            game.Host.StepSeconds(3.5f);
        }
        game.Host.StepSeconds(10f);

        Assert.Equal(0, tutorial.WaitingForStep);
        Assert.Contains("No objective controller in this scene; the completed task is not checked.", game.Lines(Anvil.LogLevel.Info));

        Zarvek.DataManager.indexLevel_ZV = 4;
        game.LoadGamePlay();
        Assert.Null(game.Engine.FindObjectOfType<GameTutorial>());
    }
}
