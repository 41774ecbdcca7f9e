/*
 * Tests the objective controller apart from any screw board, on a small stage built by
 * ObjectiveStage. Tests shape the level through the configure callback, report progress through
 * Shell (TaskComplete, GameLoose) and read the outcome from the Controller, the scene objects, the
 * log and the gameplay events. The decision is made inside the reporting call, while panels and
 * the stop of time come later, so tests step the host between the two kinds of check.
 */
using Anvil;

namespace Game.Tests.Challenges;

public sealed class GameControllerTests
{
    [Fact]
    public void A_minute_and_a_half_counts_down_from_01_29_turns_red_at_15_and_loses_with_reason_0_at_0()
    {
        using var stage = ObjectiveStage.Start();
        var timer = stage.Controller.Game_Elements.Timer_txt!;
        // The level has 90 seconds and the opening frame takes the first, hence 01:29.
        Assert.Equal("01:29", timer.Text);
        Assert.True(stage.Find("Timer").ActiveSelf);

        // Going from 89 to 16 takes 73 seconds; the extra half lands between two ticks, so
        // rounding of frame times cannot shift the reading.
        stage.Host.StepSeconds(89 - 16 + 0.5f);
        Assert.Equal("00:16", timer.Text);
        Assert.NotEqual(new Color(1, 0, 0, 1), timer.Color);
        stage.Host.StepSeconds(1f);
        // The warning range includes 15 itself: at 16 the text was not yet red.
        Assert.Equal("00:15", timer.Text);
        Assert.Equal(new Color(1, 0, 0, 1), timer.Color);
        Assert.True(stage.Find("CountDown").ActiveSelf);

        stage.Host.StepSeconds(15f);
        Assert.Equal("00:00", timer.Text);
        // The loss is set as soon as the timer reaches 0; the panel needs the further 1.1 seconds.
        Assert.Equal(GameManager.Loose, stage.Shell.GameStatus);
        Assert.False(stage.Find("CountDown").ActiveSelf);
        stage.Host.StepSeconds(1.1f);
        Assert.True(stage.Find("LevelFailed").ActiveSelf);
        Assert.True(stage.Find("ReasonObject").ActiveSelf);
        Assert.Equal("Time is up", stage.Controller.Game_Elements.GameOverText!.Text);
        Assert.Equal(["gameplay_1_started=1", "gameplay_1_failed=1"], stage.GameplayEvents());
        // The countdown stopped with the decision.
        stage.Host.StepSeconds(3f);
        Assert.Equal(0f, stage.Controller.LevelTime);
    }

    [Fact]
    public void Objectives_show_one_at_a_time_and_the_third_completed_wins_after_the_delay()
    {
        using var stage = ObjectiveStage.Start(level: 2);
        // Looks the marker up anew on each call, so it reports the present state.
        bool Shown(int k) => stage.Find("Finish 2." + k).ActiveSelf;
        var instruction = stage.Controller.Game_Elements.InstructionText!;
        Assert.Equal((true, false, false), (Shown(1), Shown(2), Shown(3)));
        Assert.Equal("Objective 1", instruction.Text);
        // This counts the objectives still open, so it falls from 3 to 0 as tasks complete.
        Assert.Equal(3, stage.Shell.Objectives);
        // The other levels are gone, the chosen one shown.
        stage.Host.Step();
        // The unused levels are gone only after a step, and Find throws for a name that is no
        // longer in the scene.
        Assert.Throws<InvalidOperationException>(() => stage.Find("Level 1"));
        Assert.True(stage.Find("Level 2").ActiveSelf);

        // No frame is stepped between the calls: marker, instruction and decision must change
        // within TaskComplete itself.
        stage.Shell.TaskComplete();
        Assert.Equal((false, true, false), (Shown(1), Shown(2), Shown(3)));
        Assert.Equal("Objective 2", instruction.Text);
        stage.Shell.TaskComplete();
        Assert.Equal((false, false, true), (Shown(1), Shown(2), Shown(3)));
        Assert.Equal("Objective 3", instruction.Text);
        stage.Shell.TaskComplete();
        Assert.Equal((false, false, false), (Shown(1), Shown(2), Shown(3)));
        Assert.True(stage.Controller.IsDecided);
        Assert.Equal(0, stage.Controller.ObjectivesLeft);

        Assert.False(stage.Find("LevelComplete").ActiveSelf);
        stage.Host.StepSeconds(1.1f);
        Assert.True(stage.Find("LevelComplete").ActiveSelf);
        Assert.False(stage.Find("FinalComplete").ActiveSelf);
        Assert.Equal(["gameplay_2_started=2", "gameplay_2_completed=2"], stage.GameplayEvents());
        // Together with the 1.1 seconds above this makes 3.2 after the win, by when the game's
        // time scale has been set to 0.
        stage.Host.StepSeconds(2.1f);
        Assert.Equal(0f, stage.Engine.Time.TimeScale);
    }

    /// <summary>
    /// In the second case 30 of 60 seconds is 50 percent, which meets 50..50 but neither 0..49 nor
    /// 51..100. In the third, no time left is 0 percent and still earns the lowest bracket.
    /// </summary>
    [Theory]
    // 45 of 60 seconds left: 75 percent, inside 50..80 and 70..100, outside 76..100.
    [InlineData(45, 60, new[] { 50, 80, 70, 100, 76, 100 }, new[] { 1, 2 })]
    // Bounds are inclusive.
    [InlineData(30, 60, new[] { 50, 50, 0, 49, 51, 100 }, new[] { 1 })]
    [InlineData(0, 60, new[] { 0, 33, 34, 66, 67, 100 }, new[] { 1 })]
    public void Rewards_come_from_every_bracket_the_time_left_falls_in(int left, int total, int[] bounds, int[] expected)
    {
        using var stage = ObjectiveStage.Start(objectives: 1, minutes: 0, seconds: total, configure: c =>
        {
            var brackets = new Reward_Data[bounds.Length / 2];
            // The bounds come as a flat list of min and max pairs. Bracket b takes entries 2b and
            // 2b + 1 and pays b + 1, so the expected amounts name the brackets counted from 1:
            // 70..100 is the second and pays 2.
            for (int b = 0; b < brackets.Length; b++) brackets[b] = ObjectiveStage.Bracket(bounds[2 * b], bounds[2 * b + 1], b + 1);
            c.Levels[0].RewardLevels = brackets;
        });
        var earned = new List<int>();
        // Rewards are raised during TaskComplete, so the handler has to be attached before it.
        stage.Controller.Rewarded += r => earned.Add(r.RewardAmount);
        // Sets the remaining time directly instead of playing it down, which keeps the percentage
        // exact.
        stage.Controller.LevelTime = left;

        stage.Shell.TaskComplete();

        Assert.Equal(expected, earned);
        Assert.Equal(left * 100f / total, stage.Controller.TimeLeftPercent, 3);
        Assert.Contains($"Reward # 0-> {expected[0]} Coins", stage.Lines(LogLevel.Info));
    }

    [Fact]
    public void A_level_that_is_not_timed_keeps_its_time_and_earns_the_top_bracket()
    {
        using var stage = ObjectiveStage.Start(objectives: 1, configure: c =>
        {
            c.Levels[0].isTimeBased = false;
            // This bracket pays at exactly 100 percent. A single lost second would leave 89 of 90,
            // about 98.9, and earn nothing.
            c.Levels[0].RewardLevels = [ObjectiveStage.Bracket(100, 100, 7)];
        });
        var earned = new List<int>();
        stage.Controller.Rewarded += r => earned.Add(r.RewardAmount);
        Assert.False(stage.Find("Timer").ActiveSelf);
        stage.Host.StepSeconds(5f);
        Assert.Equal(90f, stage.Controller.LevelTime);

        stage.Shell.TaskComplete();

        Assert.Equal([7], earned);
    }

    [Fact]
    public void Only_a_win_of_the_frontier_level_unlocks_the_next()
    {
        using (var stage = ObjectiveStage.Start(objectives: 1, level: 3))
        {
            // Level 3 equals the saved progress, so winning it raises that to 4, in memory and in
            // the save file. In the second stage level 2 lies below the saved 4, and a win must
            // not change it.
            SaveData.Instance!.Level = 3;
            stage.Shell.TaskComplete();
            stage.Host.Step();
            Assert.Equal(4, SaveData.Instance.Level);
            Assert.Contains("\"Level\": 4", File.ReadAllText(stage.Game.SavePath));
        }
        using (var stage = ObjectiveStage.Start(objectives: 1, level: 2))
        {
            SaveData.Instance!.Level = 4;
            stage.Shell.TaskComplete();
            stage.Host.Step();
            Assert.Equal(4, SaveData.Instance.Level);
        }
    }

    [Fact]
    public void Winning_the_last_playable_level_shows_the_final_panel_and_next_level_then_does_nothing()
    {
        using var stage = ObjectiveStage.Start(objectives: 1, level: 6, levels: 6);
        stage.Shell.TaskComplete();
        stage.Host.StepSeconds(1.1f);

        Assert.True(stage.Find("FinalComplete").ActiveSelf);
        Assert.False(stage.Find("LevelComplete").ActiveSelf);
        // The last level reports gameplay_completed without its number in the name, unlike the
        // event of an ordinary win.
        Assert.Equal(["gameplay_6_started=6", "gameplay_completed=6"], stage.GameplayEvents());

        // With no level after 6, the call must leave the level, the scene and the number of events
        // as they were.
        stage.Controller.NextLevel();
        stage.Host.Step();
        Assert.Equal(6, stage.Shell.CurrentLevel);
        Assert.Equal(ObjectiveStage.SceneName, stage.Engine.Scenes.Active.Name);
        Assert.Equal(2, stage.GameplayEvents().Count);
    }

    [Fact]
    public void Switching_the_player_moves_the_controls_and_hides_the_former_player_only_when_asked()
    {
        using var stage = ObjectiveStage.Start();
        bool Shown(string name) => stage.Find(name).ActiveSelf;
        Assert.Equal((true, true, false, false), (Shown("Player 0"), Shown("Controls 0"), Shown("Player 1"), Shown("Controls 1")));

        // The second argument decides whether the former player is hidden. The controls follow the
        // new player either way, so here Player 0 stays visible while Controls 0 goes.
        stage.Shell.SwitchPlayer(1, false);
        Assert.Equal((true, false, true, true), (Shown("Player 0"), Shown("Controls 0"), Shown("Player 1"), Shown("Controls 1")));

        stage.Shell.SwitchPlayer(0, true);
        Assert.Equal((true, true, false, false), (Shown("Player 0"), Shown("Controls 0"), Shown("Player 1"), Shown("Controls 1")));

        // An index beyond the players, passed on by the demo component, is logged and leaves
        // player 0 in charge.
        stage.Engine.FindObjectOfType<TPK_GameController>()!.SceneObject.AddComponent<TPKDemo>().SwitchPlayer(5);
        Assert.Contains("Player at index-> 5 does not exist !", stage.Lines(LogLevel.Error));
        Assert.Equal(0, stage.Controller.CurrentPlayer);
    }

    [Fact]
    public void The_chosen_player_starts_at_the_level_spawn_point_and_a_missing_player_is_logged()
    {
        // The callback runs before the controller places the player, so a spawn point moved here
        // is the one used.
        using (var stage = ObjectiveStage.Start(configure: c => c.Levels[0].PrimaryPlayer.SpawnPoint!.Position = new System.Numerics.Vector3(2, -3, 0)))
            Assert.Equal(new System.Numerics.Vector3(2, -3, 0), stage.Find("Player 0").Transform.Position);

        // Nothing in the level is changed; the callback merely serves as a moment to choose the
        // player before the controller reads the choice.
        using (var stage = ObjectiveStage.Start(configure: _ => GameManager.Instance.CurrentPlayer = 4))
            Assert.Contains("Player->4 has not been assigned in the inspector !", stage.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_loss_reason_beyond_the_list_is_logged_and_the_loss_goes_on_without_a_reason_panel()
    {
        using var stage = ObjectiveStage.Start();
        // The index is past the list of reasons, so there is no text to show, yet the loss itself
        // must still reach its panel.
        stage.Shell.GameLoose(7);
        stage.Host.StepSeconds(1.1f);

        Assert.Contains("Game over reason for index 7 does not exist !", stage.Lines(LogLevel.Error));
        Assert.False(stage.Find("ReasonObject").ActiveSelf);
        Assert.True(stage.Find("LevelFailed").ActiveSelf);
    }

    [Fact]
    public void A_second_loss_only_warns_and_a_task_at_zero_objectives_stays_at_zero()
    {
        using (var stage = ObjectiveStage.Start())
        {
            stage.Shell.GameLoose(1);
            stage.Shell.GameLoose(1);
            // Single with an expected value wants exactly one matching line, so the first loss
            // must not warn.
            Assert.Single(stage.Lines(LogLevel.Warning), "Game loose being called multiple times !");
        }
        using (var stage = ObjectiveStage.Start(objectives: 0))
        {
            // The missing objectives are reported when the level starts, before any task is.
            Assert.Contains("No Objectives have been defined in the inspector !", stage.Lines(LogLevel.Error));
            stage.Shell.TaskComplete();
            Assert.Equal(0, stage.Shell.Objectives);
            // With nothing open the check decides: the level is won.
            Assert.True(stage.Controller.IsDecided);
        }
    }

    [Fact]
    public void A_decided_level_ignores_later_reports()
    {
        using (var stage = ObjectiveStage.Start(objectives: 1))
        {
            stage.Shell.TaskComplete();
            stage.Shell.GameLoose(0);
            stage.Shell.TaskComplete();
            // Waits out both the panel delay and the later stop of time, so a late effect of the
            // ignored reports would show.
            stage.Host.StepSeconds(3.5f);

            Assert.Null(stage.Shell.GameStatus);
            Assert.True(stage.Find("LevelComplete").ActiveSelf);
            Assert.False(stage.Find("LevelFailed").ActiveSelf);
            Assert.Equal(["gameplay_1_started=1", "gameplay_1_completed=1"], stage.GameplayEvents());
            // One warning for the loss and one for the extra task, both reported after the win.
            Assert.Equal(2, stage.Lines(LogLevel.Warning).Count(l => l.StartsWith("The level is already decided", StringComparison.Ordinal)));
        }
        using (var stage = ObjectiveStage.Start(objectives: 2))
        {
            stage.Shell.GameLoose(1);
            stage.Shell.TaskComplete();
            stage.Shell.TaskComplete();
            stage.Host.StepSeconds(3.5f);

            Assert.False(stage.Find("LevelComplete").ActiveSelf);
            Assert.True(stage.Find("LevelFailed").ActiveSelf);
            // After a loss, tasks no longer count down: both objectives stay open, and the saved
            // progress stays at 1.
            Assert.Equal(2, stage.Shell.Objectives);
            Assert.Equal(1, SaveData.Instance!.Level);
        }
    }

    [Fact]
    public void Configuration_faults_are_logged_and_the_level_still_plays()
    {
        using var stage = ObjectiveStage.Start(configure: c =>
        {
            // Three faults at once: the second objective, index 1, has no instruction, and the
            // level has neither rewards nor players. The log counts levels and objectives from 1.
            c.Levels[0].Objectives[1].Instruction = "";
            c.Levels[0].RewardLevels = [];
            c.Players = [];
        });

        Assert.Contains("Please write insctruction for Level->1 Objective->2 in the inspector !", stage.Lines(LogLevel.Warning));
        Assert.Contains("No Rewards have been defined in the inspector !", stage.Lines(LogLevel.Error));
        Assert.Contains("No Players have been assigned in the inspector !", stage.Lines(LogLevel.Error));
        stage.Shell.TaskComplete();
        stage.Shell.TaskComplete();
        stage.Shell.TaskComplete();
        // This line differs from the one above in its small "rewards" and comes with the win, when
        // there is nothing to pay; the other is logged at the start.
        Assert.Contains("No rewards have been defined in the inspector !", stage.Lines(LogLevel.Error));
        stage.Host.StepSeconds(1.1f);
        Assert.True(stage.Find("LevelComplete").ActiveSelf);
    }

    [Fact]
    public void Pausing_stops_the_countdown_and_retry_next_and_menu_report_and_load()
    {
        using var stage = ObjectiveStage.Start(objectives: 1, level: 2);
        // There are two separate ways to hold the countdown: the controller's pause and the
        // shell's timer pause. Each is given three seconds in which 89 must not move.
        stage.Controller.PauseGame();
        stage.Host.StepSeconds(3f);
        Assert.Equal(89f, stage.Controller.LevelTime);
        stage.Controller.ResumeGame();
        stage.Shell.PauseTimer();
        stage.Host.StepSeconds(3f);
        Assert.Equal(89f, stage.Controller.LevelTime);
        stage.Shell.ResumeTimer();
        stage.Host.StepSeconds(2f);
        // Two seconds after resuming, 89 has become 87, so the held time is not caught up
        // afterwards.
        Assert.Equal(87f, stage.Controller.LevelTime);

        stage.Controller.RetryLevel();
        // The reload needs these steps to finish, and the replayed level then reports its start a
        // second time.
        stage.Host.Step(2);
        stage.Controller.NextLevel();
        // The level number moves on within the call; the scene changes in the steps after it.
        Assert.Equal(3, stage.Shell.CurrentLevel);
        stage.Host.Step(2);
        Assert.Equal(nameof(Scenes.MainMenu), stage.Engine.Scenes.Active.Name);
        // The next-level event carries the level being left, 2, and not the new number 3.
        Assert.Equal(["gameplay_2_started=2", "gameplay_to_replay_level=2", "gameplay_2_started=2", "gameplay_to_next_level=2"], stage.GameplayEvents());
    }
}
