/*
 * Exercises the periodic check that takes plates below ScrewBoard.FallenLine off the board's list
 * and wins the level once that list is empty. Tests start a catalogue level or a small JSON level,
 * step the headless host by frames or seconds, then read the plate list and the game state. The
 * check runs on a countdown in scaled game time, so a plate can be under the line for some frames
 * while still listed, and waits are written as a period plus a margin. The last tests turn to hole
 * scaling and to a plate created without a body.
 */
using System.Numerics;
using Anvil;
using Zarvek;

public class DropCheckTests
{
    [Fact]
    public void A_plate_whose_last_screw_moves_away_falls_and_the_level_is_won_at_the_next_check()
    {
        using var game = PuzzleGame.Catalogue(1);
        var plate = game.Board.plates[0];
        // With screw 0 gone to hole 2 the plate still hangs on screw 1, so after a second it must
        // be listed and above the line.
        game.Move(0, 2);
        game.Host.StepSeconds(1f);
        Assert.Same(plate, Assert.Single(game.Board.plates));
        Assert.True(plate.Transform.Position.Y > ScrewBoard.FallenLine);

        game.Move(1, 3);
        Assert.True(game.Host.StepUntil(() => plate.Transform.Position.Y < ScrewBoard.FallenLine, 300));
        // Crossing the line wins nothing by itself: the plate is already under it here, and the
        // win waits for the next check.
        Assert.NotEqual(TypeManager.GameState.Win, game.State);
        // The check comes at most one period later.
        Assert.True(game.Host.StepUntil(() => game.State == TypeManager.GameState.Win, 14));
        Assert.Empty(game.Board.plates);
        Assert.Equal(1, DataManager.indexLevel_ZV);
    }

    [Fact]
    public void Time_scale_zero_holds_the_drop_check()
    {
        using var game = PuzzleGame.Catalogue(1);
        var plate = game.Board.plates[0];
        game.Engine.Time.TimeScale = 0f;
        game.Screw(0).ClearScrew();
        game.Screw(1).ClearScrew();
        // The plate is put under the line by hand, because with time stopped it would not fall
        // there.
        plate.Transform.Position = new Vector3(0f, -6.5f, 0f);

        game.Host.Step(60);
        Assert.Same(plate, Assert.Single(game.Board.plates));
        Assert.Equal(TypeManager.GameState.Playing, game.State);

        game.Engine.Time.TimeScale = 1f;
        Assert.True(game.Host.StepUntil(() => game.State == TypeManager.GameState.Win, 14));
    }

    /// <summary>
    /// No screws hold these plates. They sit half a unit apart on separate layers, so they do not
    /// touch.
    /// </summary>
    private const string ThreeLoosePlates = """
    {
      "holes": [ { "pos": [0, 3] } ],
      "plates": [
        { "layer": 1, "pos": [-1.5, 0], "size": [1, 1] },
        { "layer": 2, "pos": [0, 0], "size": [1, 1] },
        { "layer": 3, "pos": [1.5, 0], "size": [1, 1] }
      ]
    }
    """;

    [Fact]
    public void One_check_takes_out_adjacent_plates_below_the_line_and_keeps_one_resting_on_it()
    {
        using var game = PuzzleGame.FromJson(ThreeLoosePlates);
        var plates = new List<Plate>(game.Board.plates);
        // The first plate lies exactly on the line and must stay, so the comparison is strict. The
        // other two are neighbours in the list: a forward walk that removed index 1 and went on to
        // index 2 would skip the plate that had just slid down to index 1.
        float[] heights = [ScrewBoard.FallenLine, ScrewBoard.FallenLine - 0.001f, ScrewBoard.FallenLine - 0.001f];
        for (int i = 0; i < plates.Count; i++)
        {
            // A static body does not fall, so the plate keeps its exact height until the check.
            plates[i].rigidbody2D!.BodyType = RigidbodyType2D.Static;
            plates[i].Transform.Position = new Vector3(plates[i].Transform.Position.X, heights[i], 0f);
        }

        // One period and a little more brings a check wherever the countdown stood.
        game.Host.StepSeconds(ScrewBoard.DropCheckPeriod + 0.05f);

        Assert.Same(plates[0], Assert.Single(game.Board.plates));
        // Leaving the board's list does not destroy the plate's object.
        Assert.True(plates[1].SceneObject.IsAlive() && plates[2].SceneObject.IsAlive());
        Assert.Equal(TypeManager.GameState.Playing, game.State);
    }

    [Fact]
    public void A_board_that_has_long_been_still_still_sees_a_plate_put_below_the_line()
    {
        using var game = PuzzleGame.FromJson(ThreeLoosePlates);
        var plates = new List<Plate>(game.Board.plates);
        foreach (var p in plates) p.rigidbody2D!.BodyType = RigidbodyType2D.Static;
        // Checks pass meanwhile with nothing moving, so they skip the walk of the plates.
        game.Host.StepSeconds(5 * ScrewBoard.DropCheckPeriod);
        Assert.Equal(3, game.Board.plates.Count);

        var moved = plates[1].Transform;
        // Only the transform is written and the body stays static, so this write alone must make
        // the next check walk the plates again.
        moved.Position = moved.Position with { Y = ScrewBoard.FallenLine - 1f };
        game.Host.StepSeconds(ScrewBoard.DropCheckPeriod + 0.05f);

        Assert.Equal(new[] { plates[0], plates[2] }, game.Board.plates);
    }

    /// <summary>
    /// Zero frames must return the countdown unchanged, and in the last row one frame takes more
    /// than is left, so the first frame already restarts it.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0L, 1f / 60)]
    [InlineData(0.2f, 1L, 1f / 60)]
    [InlineData(0.05f, 7L, 1f / 60)]
    [InlineData(0f, 12L, 1f / 60)]
    [InlineData(0.13f, 13L, 1f / 60)]
    [InlineData(0.2f, 100_000L, 1f / 60)]
    [InlineData(0.011f, 9_999L, 1f / 144)]
    [InlineData(0.19f, 5_000L, 0.02f)]
    [InlineData(-0.01f, 3L, 1f / 30)]
    [InlineData(0.1f, 777L, 0.25f)]
    public void The_countdown_caught_up_after_a_sleep_lands_where_counting_every_frame_would(float left, long frames, float dt)
    {
        // The reference counts frame by frame and drops the overshoot at a restart. From -0.01
        // with three frames of 1/30, the first gives about -0.043 and so a full period, and the
        // other two count down from there.
        float expected = left;
        for (long i = 0; i < frames; i++)
        {
            expected -= dt;
            if (expected < 0f) expected = ScrewBoard.DropCheckPeriod;
        }
        // Bits are compared because each subtraction rounds: a result off by the last bit could
        // move a later check to another frame.
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(ScrewBoard.CountDown(left, frames, dt)));
    }

    [Theory]
    [InlineData(60)]
    [InlineData(607)]
    [InlineData(1_000)]
    public void A_board_still_for_a_while_finds_a_fall_on_the_frame_it_would_have_kept_awake(int stillFrames)
    {
        // A body far from the board that falls for ever keeps something moving, so the board never sleeps.
        int WinFrame(bool keptAwake)
        {
            using var game = PuzzleGame.Catalogue(1);
            if (keptAwake) new SceneObject(game.Engine, "Faller").AddComponent<Rigidbody2D>();
            game.Move(0, 2);
            game.Host.Step(stillFrames);
            game.Move(1, 3);
            Assert.True(game.Host.StepUntil(() => game.State == TypeManager.GameState.Win, 600));
            // Both runs start from a new game and take the same steps, so their absolute frame
            // counts can be compared.
            return game.Engine.Time.FrameCount;
        }
        Assert.Equal(WinFrame(keptAwake: true), WinFrame(keptAwake: false));
    }

    [Fact]
    public void A_level_without_plates_is_won_in_the_boards_first_frame()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zarvek-level-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "ScrewNewLevelPrefab"));
        File.WriteAllText(Path.Combine(folder, "ScrewNewLevelPrefab", "Level 1.json"), """{ "holes": [ { "pos": [0, 0] } ] }""");
        try
        {
            using var game = new GameTestHost(folder);
            game.Host.LoadScene(nameof(Scenes.GamePlay));
            Assert.True(game.Host.StepUntil(() => game.Engine.FindObjectOfType<ScrewBoard>() is not null, 10));
            // One frame after the board appears is enough, so an empty board does not wait for the
            // countdown.
            game.Host.Step();
            Assert.Equal(TypeManager.GameState.Win, Zarvek.GameManager.Instance.gameState);
        }
        finally
        {
            // The game is declared inside the try block, so it is disposed before its folder is
            // deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_stretched_plate_sizes_its_holes_to_one_size()
    {
        using var game = PuzzleGame.Catalogue(1);
        var plate = game.Board.plates[0];
        var hole = plate.listScrewHole[0];
        plate.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);

        plate.SetGlobalScale(PlateScrewHole.HoleSize, hole.Transform);
        // The local scale is the wanted size divided by the plate's scale: 0.6 x 2 and 2.4 x 0.5
        // both give 1.2 on the board.
        Assert.Equal(new Vector3(0.6f, 2.4f, 1.2f), hole.Transform.LocalScale);

        // Resetting the scale makes sure the next assertion sees the work of ResizeHoleInPlates
        // and not the earlier call.
        hole.Transform.LocalScale = Vector3.One;
        game.Board.ResizeHoleInPlates();
        Assert.All(plate.listScrewHole, h => Assert.Equal(new Vector3(0.6f, 2.4f, 1.2f), h.Transform.LocalScale));
    }

    [Fact]
    public void A_plate_without_a_body_says_so_when_created()
    {
        using var game = PuzzleGame.Catalogue(1);
        Assert.All(game.Board.plates, p => Assert.Equal((0.75f, 0.125f), (p.rigidbody2D!.GravityScale, p.rigidbody2D.AngularDrag)));

        // A missing body is reported as a warning and does not throw, so the component can still
        // be added.
        new SceneObject(game.Engine, "Bare plate").AddComponent<Plate>();

        Assert.Contains("Plate 'Bare plate' has no rigid body; its gravity scale and angular drag are not set.", game.Game.Lines(LogLevel.Warning));
    }
}
