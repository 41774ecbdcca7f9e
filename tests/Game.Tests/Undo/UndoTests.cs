using Anvil;
using Zarvek;

public class UndoTests
{
    /// <summary>Hashes the pose and motion of every plate and screw at each physics step.</summary>
    private sealed class StepProbe : Component
    {
        public readonly List<Rigidbody2D> Bodies = new();
        public readonly List<ulong> Hashes = new();

        protected internal override void FixedUpdate()
        {
            ulong hash = 14695981039346656037UL;
            foreach (var rb in Bodies)
            {
                var m = Engine.Physics.CaptureMotion(rb);
                foreach (float v in (ReadOnlySpan<float>)[m.Position.X, m.Position.Y, m.Angle, m.Velocity.X, m.Velocity.Y, m.AngularVelocity])
                {
                    hash ^= BitConverter.SingleToUInt32Bits(v);
                    hash *= 1099511628211UL;
                }
            }
            Hashes.Add(hash);
        }
    }

    private static StepProbe Probe(PuzzleGame game)
    {
        var probe = new SceneObject(game.Engine, "Probe").AddComponent<StepProbe>();
        foreach (var p in game.Board.plates) probe.Bodies.Add(p.rigidbody2D!);
        foreach (var s in game.Board.screws) probe.Bodies.Add(s.GetComponent<Rigidbody2D>()!);
        return probe;
    }

    // The pin as the input commits it, in this very frame (a tap would let the world step first).
    private static void CommitNow(PuzzleGame game, LevelMove move)
    {
        var screw = game.Screw(move.Screw);
        Assert.Equal(PinOutcome.Commit, game.Input.CheckPin(screw, game.Hole(move.Hole), out var into));
        game.Input.Commit(screw, into!);
    }

    private static List<ulong> StepsAfter(PuzzleGame game, StepProbe probe, int frames)
    {
        probe.Hashes.Clear();
        game.Host.Step(frames);
        return new List<ulong>(probe.Hashes);
    }

    [Fact]
    public void A_move_taken_back_across_swinging_and_fallen_plates_puts_every_body_back_to_the_bit()
    {
        using var game = PuzzleGame.Catalogue(10);
        var solution = game.Level.solution;
        var probe = Probe(game);
        int plates = game.Board.plates.Count;
        // Far enough in that plates have fallen, and a move just made so the rest still swing.
        for (int i = 0; i < solution.Count - 3; i++)
        {
            game.Move(solution[i].Screw, solution[i].Hole);
            game.Host.Step(i == solution.Count - 4 ? 4 : 60);
        }
        Assert.True(game.Board.plates.Count < plates, "a plate has fallen before the move");
        Assert.Contains(game.Board.plates, p => MathF.Abs(p.rigidbody2D!.AngularVelocity) > 1f);

        var history = UndoHistory.Current!;
        var listed = new List<Plate>(game.Board.plates);
        var before = probe.Bodies.ConvertAll(b => game.Engine.Physics.CaptureMotion(b));
        var move = solution[^3];
        CommitNow(game, move);
        Assert.Equal(move, history.MoveAt(history.Count - 1));
        var first = StepsAfter(game, probe, 90);
        Assert.NotEqual(first[0], first[^1]);

        Assert.True(history.Undo());
        Assert.Equal(before, probe.Bodies.ConvertAll(b => game.Engine.Physics.CaptureMotion(b)));
        Assert.Equal(listed, game.Board.plates);
        // Played again, the move is taken and the level goes on to its win.
        CommitNow(game, move);
        for (int i = solution.Count - 2; i < solution.Count; i++)
        {
            game.Host.Step(60);
            game.Move(solution[i].Screw, solution[i].Hole);
        }
        Assert.True(game.Host.StepUntil(() => game.State == TypeManager.GameState.Win, 1200));
    }

    [Theory]
    [InlineData(false, 20)]
    [InlineData(false, 35)]
    [InlineData(true, 21)]
    [InlineData(true, 28)]
    public void Undone_moves_played_again_play_out_bit_for_bit_as_the_first_time(bool hard, int number)
    {
        using var game = hard ? PuzzleGame.Hard(number) : PuzzleGame.Catalogue(number);
        var solution = game.Level.solution;
        var probe = Probe(game);
        int plates = game.Board.plates.Count;
        // Into the level until a plate has fallen, the last move only a few frames ago so the rest still swing.
        int k = 0;
        for (; k < solution.Count - 3 && (game.Board.plates.Count == plates || k < 2); k++)
        {
            game.Move(solution[k].Screw, solution[k].Hole);
            game.Host.Step(40);
        }
        game.Move(solution[k].Screw, solution[k].Hole);
        game.Host.Step(4);
        k++;
        Assert.True(k + 2 < solution.Count, "two moves and the last are left to play");
        Assert.True(game.Board.plates.Count < plates, "a plate has fallen before the moves");
        Assert.Contains(game.Board.plates, p => MathF.Abs(p.rigidbody2D!.AngularVelocity) > 0.1f);
        var history = UndoHistory.Current!;

        // Two moves, each followed by the determinism hash of every body at every step. Spans of 6 frames
        // hold 5 steps each, so every move falls between the same two steps each time.
        CommitNow(game, solution[k]);
        var afterFirst = StepsAfter(game, probe, 60);
        CommitNow(game, solution[k + 1]);
        var afterSecond = StepsAfter(game, probe, 90);

        // The last one again, then both.
        Assert.True(history.Undo());
        CommitNow(game, solution[k + 1]);
        Assert.Equal(afterSecond, StepsAfter(game, probe, 90));
        Assert.True(history.Undo());
        Assert.True(history.Undo());
        CommitNow(game, solution[k]);
        Assert.Equal(afterFirst, StepsAfter(game, probe, 60));
        CommitNow(game, solution[k + 1]);
        Assert.Equal(afterSecond, StepsAfter(game, probe, 90));
    }

    [Theory]
    [InlineData(20)]
    [InlineData(50)]
    public void Undo_makes_the_screws_joints_at_once_so_a_plate_asleep_on_it_alone_falls_again_when_the_move_is_made_in_the_undos_frame(int number)
    {
        using var game = PuzzleGame.Catalogue(number);
        Zarvek.GameManager.Instance.TimerPaused = true;
        var solution = game.Level.solution;
        var probe = Probe(game);
        var history = UndoHistory.Current!;
        // Along the line at rest (as far as a player at rest can follow it); each move whose screw alone holds a
        // plate fallen asleep is taken back and made again at once.
        int checkedMoves = 0;
        for (int k = 0; k < solution.Count - 1 && game.Input.CheckPin(game.Screw(solution[k].Screw), game.Hole(solution[k].Hole), out _) == PinOutcome.Commit; k++)
        {
            if (!AloneHoldsASleepingPlate(game, solution[k].Screw))
            {
                CommitNow(game, solution[k]);
                game.Host.Step(600);
                continue;
            }
            checkedMoves++;
            var before = probe.Bodies.ConvertAll(b => game.Engine.Physics.CaptureMotion(b));
            CommitNow(game, solution[k]);
            game.Host.Step(600);
            var standing = new List<Plate>(game.Board.plates);
            Assert.True(history.Undo());
            // Its joints are made at once, and every plate sleeps or not as before the move.
            var screw = game.Screw(solution[k].Screw);
            Assert.All(screw.HingeJoints, j => Assert.True(j.IsConnected, $"move {k}: a joint of {solution[k]} is not made"));
            Assert.Equal(before, probe.Bodies.ConvertAll(b => game.Engine.Physics.CaptureMotion(b)));
            CommitNow(game, solution[k]);
            game.Host.Step(600);
            Assert.Equal(standing, game.Board.plates);
        }
        Assert.True(checkedMoves > 0, "no move lets go of a plate asleep");
    }

    private static bool AloneHoldsASleepingPlate(PuzzleGame game, int screwIndex)
    {
        var screw = game.Screw(screwIndex);
        foreach (var plate in game.Board.plates)
        {
            if (plate.rigidbody2D is not { IsAwake: false }) continue;
            bool held = false, others = false;
            foreach (var hole in plate.listScrewHole)
            {
                if (!hole.hasCrew || hole.currentScrew is not { } s) continue;
                if (ReferenceEquals(s, screw)) held = true;
                else others = true;
            }
            if (held && !others) return true;
        }
        return false;
    }

    [Fact]
    public void Undo_puts_the_lifted_screw_down_then_the_screw_back_through_its_holes_and_leaves_the_clock_running()
    {
        using var game = PuzzleGame.Catalogue(10);
        var solution = game.Level.solution;
        game.Move(solution[0].Screw, solution[0].Hole);
        game.Host.Step(120);
        var screw = game.Screw(solution[1].Screw);
        var from = screw.BoardScrewHole!;
        var holes = new List<PlateScrewHole?>(screw.PlateScrewHoles);
        game.Move(solution[1].Screw, solution[1].Hole);
        game.Host.Step(30);
        float clock = Zarvek.GameManager.Instance.LevelTime;

        // Lifted, then U: the lifted screw goes down first, then the move is taken back.
        game.TapScrew(solution[0].Screw);
        Assert.NotNull(game.Input.SelectedScrew);
        game.Host.PressKey(Key.U);
        game.Host.Step(2);
        Assert.Null(game.Input.SelectedScrew);
        Assert.Same(from, screw.BoardScrewHole);
        Assert.Equal(holes, screw.PlateScrewHoles);
        Assert.False(from.CanPin);
        Assert.True(game.Hole(solution[1].Hole).CanPin);
        Assert.True(Zarvek.GameManager.Instance.LevelTime <= clock);
        Assert.Equal(1, UndoHistory.Current!.Count);
        game.Host.Step(30);
        Assert.All(screw.PlateScrewHoles, h => Assert.Same(screw, h!.currentScrew));
        Assert.Equal(screw.PlateScrewHoles.Count, screw.HingeJoints.Count(j => j.IsAlive() && j.IsConnected));

        // The first move too, with Ctrl+Z; then nothing is left to take back.
        game.Host.HoldKey(Key.LeftControl);
        game.Host.PressKey(Key.Z);
        game.Host.ReleaseKey(Key.LeftControl);
        game.Host.Step(4);
        Assert.Equal(0, UndoHistory.Current.Count);
        Assert.False(UndoHistory.Current.Undo());
    }

    [Fact]
    public void An_item_move_and_a_won_level_cannot_be_taken_back()
    {
        using (var game = PuzzleGame.Catalogue(10))
        {
            var solution = game.Level.solution;
            var history = UndoHistory.Current!;
            game.Move(solution[0].Screw, solution[0].Hole);
            history.RecordItem(Item.ItemType.Bomb, game.Board.plates[0]);
            Assert.Equal("item bomb -> plate 0", history.MoveAt(1).ToString());
            Assert.False(history.Undo());
            Assert.Equal(2, history.Count);
        }

        using var won = PuzzleGame.Catalogue(10);
        foreach (var move in won.Level.solution)
        {
            won.Move(move.Screw, move.Hole);
            won.Host.Step(30);
        }
        Assert.True(won.Host.StepUntil(() => won.State == TypeManager.GameState.Win, 1200));
        Assert.False(UndoHistory.Current!.Undo());
        Assert.Equal(TypeManager.GameState.Win, won.State);
    }
}
