/*
 * Plays the challenge scene as a player would, by taps and elapsed time, and checks objectives,
 * countdown, rewards, tutorial, screwdriver and challenge selection. Most tests build a
 * ChallengeGame, often with the two-plate OrderFixture, call Start to load the scene and step one
 * frame, then use Move to free plates. Freed plates drive the objectives, which decide a win or
 * loss; the panels follow after a delay. Two tests also pass challenge files to the command-line
 * verifier.
 */
using Anvil;
using Game.Tests.Shell;
using LevelForge;

namespace Game.Tests.Challenges;

public sealed class ChallengeSceneTests
{
    [Fact]
    public void Objectives_met_in_order_win_credit_the_bracket_coins_and_unlock_only_the_next_challenge()
    {
        using var game = new ChallengeGame(ChallengeGame.OrderFixture).Start(1);
        var save = SaveData.Instance!;
        int coins = save.Coins;
        var instruction = game.Controller.Game_Elements.InstructionText!;
        Assert.Equal("Free the red plate", instruction.Text);
        // The first second is taken on the opening frame, so a 40-second challenge already reads
        // 39.
        Assert.Equal("00:39", game.Controller.Game_Elements.Timer_txt!.Text);
        Assert.True(game.Find("FinishPoint 1").ActiveSelf);
        Assert.False(game.Find("FinishPoint 2").ActiveSelf);

        // Lifting screw 0 out frees the red plate, the target of objective 1, so the instruction
        // and the finish point pass to objective 2.
        game.Move(0, 2);
        Assert.Equal("Free the blue plate", instruction.Text);
        Assert.False(game.Find("FinishPoint 1").ActiveSelf);
        Assert.True(game.Find("FinishPoint 2").ActiveSelf);
        game.Move(1, 3);
        Assert.True(game.Controller.IsDecided);
        // The decision falls at once, but the panel appears about a second later.
        game.Host.StepSeconds(1.1f);

        Assert.True(game.Find("LevelComplete").ActiveSelf);
        // About 34 of 40 seconds left: the upper bracket only.
        Assert.Equal(coins + 30, save.Coins);
        // The coins must also have reached the save file, not just the object in memory.
        Assert.Contains("\"Coins\": " + save.Coins, File.ReadAllText(game.Game.SavePath));
        Assert.Equal("+30 COINS", game.Engine.FindObjectOfType<ChallengeCoins>()!.earnedLabels[0].Text);
        // The series keeps its progress in its own key, where an absent value reads as 1; the
        // Level in the save data must stay at 1.
        Assert.Equal(2, game.Engine.Prefs.GetInt("keyChallengeLevel", 1));
        Assert.Equal(1, save.Level);
        Assert.Empty(game.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_lock_met_first_in_a_challenge_is_explained_once_with_the_countdown_held_while_the_card_shows()
    {
        // The locked hole is added as the fifth, so holes 0 to 3 and the screws that refer to them
        // keep their indexes.
        var locked = ChallengeGame.OrderFixture.Replace("{ \"pos\": [1.5, -3.5] } ]", "{ \"pos\": [1.5, -3.5] }, { \"pos\": [0, 3.5], \"isLocked\": true } ]");
        using var game = new ChallengeGame(locked).Start(1);
        var card = game.Find("LockTipPanel");
        var timer = game.Controller.Game_Elements.Timer_txt!;
        Assert.True(card.ActiveSelf);
        Assert.Equal(LockTips.LockText, game.Engine.FindObjectOfType<LockTips>()!.message!.Text);
        // The whole time shows while the card holds it.
        Assert.Equal("00:40", timer.Text);
        // Three seconds would visibly move a running countdown, so an unchanged 00:40 shows that
        // it is held.
        game.Host.StepSeconds(3f);
        Assert.Equal("00:40", timer.Text);
        string held = timer.Text;

        game.Game.TapUi(card.Transform.GetChild(0).Find("CloseButton")!.SceneObject);
        Assert.False(card.ActiveSelf);
        game.Host.StepSeconds(3f);
        Assert.NotEqual(held, timer.Text);

        // Explained once: the challenge played again shows no card.
        game.Start(1);
        Assert.False(game.Find("LockTipPanel").ActiveSelf);
    }

    [Fact]
    public void A_target_of_a_later_objective_falling_first_loses_for_the_wrong_order()
    {
        using var game = new ChallengeGame(ChallengeGame.OrderFixture).Start(1);
        int coins = SaveData.Instance!.Coins;

        // The blue plate belongs to objective 2 while objective 1 is still open. Move also runs
        // 2.5 seconds after its taps, enough for the failure panel to show without another wait.
        game.Move(1, 3);

        Assert.Equal(GameManager.Loose, GameManager.Instance.GameStatus);
        Assert.True(game.Find("LevelFailed").ActiveSelf);
        Assert.True(game.Find("ReasonObject").ActiveSelf);
        Assert.Equal("Wrong order: the blue plate fell too early", game.Controller.Game_Elements.GameOverText!.Text);
        // The board takes no more moves, and the loss pays and unlocks nothing.
        Assert.Equal(Zarvek.TypeManager.GameState.Lose, Zarvek.GameManager.Instance.gameState);
        Assert.Equal(coins, SaveData.Instance.Coins);
        // No progress was written, or it is still 1: the default makes both read the same.
        Assert.Equal(1, game.Engine.Prefs.GetInt("keyChallengeLevel", 1));
    }

    [Fact]
    public void Running_out_of_time_is_reason_0()
    {
        using var game = new ChallengeGame(ChallengeGame.OrderFixture).Start(1);
        // One second more than the 40 allowed, so that the panel's delay has passed too.
        game.Host.StepSeconds(41f);

        Assert.Equal("Time is up", game.Controller.Game_Elements.GameOverText!.Text);
        Assert.True(game.Find("LevelFailed").ActiveSelf);
    }

    [Fact]
    public void The_first_challenge_teaches_lift_drive_and_free_and_counts_the_tutorial_as_its_first_objective()
    {
        using var game = new ChallengeGame().Start(1);
        var tutorial = game.Engine.FindObjectOfType<GameTutorial>()!;
        // The tutorial waits at step 1 and drops to 0 once its lessons are done. It is counted
        // among the 2 open objectives, so the win below needs it finished as well.
        Assert.Equal(1, tutorial.WaitingForStep);
        Assert.Equal(2, GameManager.Instance.Objectives);

        // The recorded solution of challenge 1: the lessons are done along the way.
        var info = game.Engine.FindObjectOfType<Zarvek.LevelInfo>()!;
        foreach (var move in info.solution) game.Move(move.Screw, move.Hole);
        // The last plates may still be falling after the final move, so the wait ends on the
        // decision, with 1200 as its limit.
        game.Host.StepUntil(() => game.Controller.IsDecided, 1200);

        Assert.True(game.Controller.IsDecided);
        // A win leaves GameStatus null while a loss sets it to Loose, so a decided level with a
        // null status is a won one.
        Assert.Null(GameManager.Instance.GameStatus);
        Assert.Equal(0, GameManager.Instance.Objectives);
        Assert.Equal(0, tutorial.WaitingForStep);
    }

    [Fact]
    public void The_chosen_screwdriver_stands_at_its_spawn_point_and_follows_the_taps()
    {
        var game = new ChallengeGame(ChallengeGame.OrderFixture);
        using (game)
        {
            // Players are counted from 0 but their objects from 1, so 2 shows "Player 3". The
            // choice must be made before Start, because the scene places the player as it loads.
            GameManager.Instance.CurrentPlayer = 2;
            game.Start(1);
            var player = game.Find("Player 3");
            Assert.True(player.ActiveSelf);
            Assert.False(game.Find("Player 1").ActiveSelf);
            Assert.Equal(new System.Numerics.Vector2(0, -4.6f), new System.Numerics.Vector2(player.Transform.Position.X, player.Transform.Position.Y));
            var hole = game.Board.boardScrewHoles[2].Transform.Position;
            game.Host.TapWorld(new System.Numerics.Vector2(hole.X, hole.Y));
            game.Host.Step(2);
            // The tool must stand over the tapped hole, compared to three decimals.
            Assert.Equal(hole.X, player.Transform.Position.X, 3);
            Assert.Equal(hole.Y, player.Transform.Position.Y, 3);
        }
    }

    [Fact]
    public void The_waiting_screwdriver_stands_on_the_screen_clear_of_the_board_and_the_lesson_strip_in_every_challenge()
    {
        // Taken from challenge 1 and kept for the others, so the loop has to begin at 1. The
        // rectangle is a value and outlives the game it was measured in.
        Rect? strip = null;
        for (int level = 1; level <= 12; level++)
        {
            using var game = new ChallengeGame();
            // The first screwdriver has the longest shaft.
            GameManager.Instance.CurrentPlayer = 0;
            game.Start(level);
            // Only the first challenge shows the lesson strip; every challenge keeps the same spot clear of it.
            strip ??= game.Find("MsgPanel").GetComponent<UiRect>()!.ScreenRect;
            var camera = Camera.Main!;
            var wood = (ShapeRenderer)game.Board.boardRender!;
            var woodCentre = camera.WorldToScreen(new System.Numerics.Vector2(wood.Transform.Position.X, wood.Transform.Position.Y));
            // World size times the object's scale, divided by world units per screen unit, gives
            // the size on screen. The next line moves from the centre to a corner by half that
            // size.
            var woodSize = wood.Size * wood.Transform.LossyScale.X / camera.WorldPerScreenUnit;
            var board = new Rect(woodCentre.X - woodSize.X / 2, woodCentre.Y - woodSize.Y / 2, woodSize.X, woodSize.Y);

            var tool = ToolBounds(game.Find("Player 1").GetComponent<LiftedScrewdriverLook>()!, camera);
            var screen = new Rect(0, 0, game.Engine.Display.Width, game.Engine.Display.Height);
            // Touching the screen edge still counts as inside, since the comparisons include
            // equality.
            Assert.True(tool.X >= screen.X && tool.Y >= screen.Y && tool.XMax <= screen.XMax && tool.YMax <= screen.YMax, $"challenge {level}: {tool} leaves the screen");
            Assert.False(Overlap(tool, board), $"challenge {level}: {tool} touches the board {board}");
            Assert.False(Overlap(tool, strip.Value), $"challenge {level}: {tool} touches the lesson strip {strip}");
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap: one
    /// ending at x 10 and one starting at 10 are apart.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>The screen rectangle round every corner of every part the look draws.</summary>
    private static Rect ToolBounds(LiftedScrewdriverLook look, Camera camera)
    {
        // Collect fills a list with the draw commands, so the drawn shape can be measured without
        // rendering it.
        var list = new DrawList();
        look.Collect(list);
        // Without commands the extremes below would keep their starting values and the rectangle
        // would mean nothing.
        Assert.NotEmpty(list.Commands);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in list.Commands)
        {
            // Command rotations are in degrees, while MathF works in radians.
            float r = c.Rotation * MathF.PI / 180f, cos = MathF.Cos(r), sin = MathF.Sin(r);
            for (int corner = 0; corner < 4; corner++)
            {
                // The corner number picks the signs: its low bit chooses left or right, and
                // corners 0 and 1 take the negative y half, 2 and 3 the positive. Corner 1 is (+x,
                // -y).
                float hx = (corner & 1) == 0 ? -c.Size.X / 2 : c.Size.X / 2, hy = corner < 2 ? -c.Size.Y / 2 : c.Size.Y / 2;
                // The corner is turned about the part's centre, moved to its place and then
                // projected. Minimum and maximum are taken after projection, so the result holds
                // whichever way the screen's y axis runs.
                var p = camera.WorldToScreen(c.Position + new System.Numerics.Vector2(hx * cos - hy * sin, hx * sin + hy * cos));
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            }
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    [Fact]
    public void A_challenge_with_a_missing_target_no_instruction_and_no_rewards_logs_each_and_still_plays()
    {
        // Replace leaves the text as it is when nothing matches, so these strings must follow the
        // fixture letter by letter, or the faults are not planted.
        var broken = ChallengeGame.OrderFixture
            .Replace("\"plates\": [1]", "\"plates\": [5]")
            .Replace("\"instruction\": \"Free the red plate\"", "\"instruction\": \"\"")
            .Replace("\"rewards\": [ { \"min\": 50, \"max\": 100, \"coins\": 30 }, { \"min\": 0, \"max\": 49, \"coins\": 10 } ]", "\"rewards\": []");
        using var game = new ChallengeGame(broken).Start(1);

        // The message counts objectives from 1 but gives the plate index as written in the file;
        // the fixture has plates 0 and 1.
        Assert.Contains("Challenge 1 objective 2 names plate 5, which the board does not have; it cannot be done.", game.Lines(LogLevel.Error));
        Assert.Contains("Please write insctruction for Level->1 Objective->1 in the inspector !", game.Lines(LogLevel.Warning));
        Assert.Contains("No Rewards have been defined in the inspector !", game.Lines(LogLevel.Error));
        // Objective 1 can still be met, and the impossible objective 2 is then shown all the same.
        game.Move(0, 2);
        Assert.Equal(2, game.Controller.ObjectivesShown);

        // The same text, which the game merely logs, must make the verifier fail with exit code 1.
        // The folder is deleted in the finally block, so a failed assertion leaves nothing behind.
        var folder = Directory.CreateTempSubdirectory("challenge-test-").FullName;
        try
        {
            var file = Path.Combine(folder, "broken.json");
            File.WriteAllText(file, broken);
            var output = new StringWriter();
            Assert.Equal(1, Cli.Verify([file], output));
            Assert.StartsWith($"FAIL {file}: it defines no rewards", output.ToString());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Challenge_selection_opens_by_the_series_own_progress_and_plays_the_chosen_challenge()
    {
        using var shell = new ShellGame().Start(Scenes.MainMenu);
        shell.CloseAdIfShowing();
        // Progress 3 opens challenges 1 to 3. The save's Level of 10 would open the fourth button
        // as well if the screen went by it.
        shell.Engine.Prefs.SetInt("keyChallengeLevel", 3);
        // Hard progress opens no challenge.
        SaveData.Instance!.Level = 10;
        shell.Tap("Mode3Button");
        shell.StepUntilScene(Scenes.PlayerSelection);
        shell.CloseAdIfShowing();
        shell.Tap("PlayBtn");
        shell.StepUntilScene(Scenes.LevelSelection);
        shell.CloseAdIfShowing();

        var buttons = shell.Engine.FindObjectOfType<TPK_LevelSelection>()!.Buttons;
        Assert.Equal(12, buttons.Count);
        Assert.Equal([true, true, true, false], buttons.Take(4).Select(b => b.Interactable));
        shell.Tap("3");
        shell.StepUntilScene(Scenes.Challenge);
        shell.Host.Step();

        var controller = shell.Engine.FindObjectOfType<TPK_GameController>()!;
        Assert.Equal(3, controller.CurrentLevel);
        Assert.Equal("Free the red plate", controller.Game_Elements.InstructionText!.Text);
    }

    [Fact]
    public void Every_shipped_challenge_wins_with_its_objectives_in_order()
    {
        // These are the real asset files, not the stub folder used by the other games here.
        var files = TemplateFiles.Collect([Path.Combine(AssetsLocator.Find(), "Challenges")], AssetsLocator.Find(), TextWriter.Null)!;
        // Guards against a wrong folder or lost files, where verifying a short list would prove
        // little.
        Assert.True(files.Count >= 12, $"{files.Count} challenges");
        var output = new StringWriter();

        // The verifier's output becomes the assertion message, so a failure names the challenge at
        // fault.
        Assert.True(Cli.Verify(files, output) == 0, output.ToString());
    }
}
