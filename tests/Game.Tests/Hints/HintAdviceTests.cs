using Anvil;
using Zarvek;

/// <summary>The advice in play: hints that are moves of a shortest win, and the dead-end banner only where no win is left.</summary>
public class HintAdviceTests
{
    private static MoveAdvice Advice(PuzzleGame game) => game.Engine.FindObjectOfType<MoveAdvice>()!;

    /// <summary>Steps frames until the position in play has its answer (the search runs on its own thread, in real time).</summary>
    internal static PositionVerdict Await(PuzzleGame game, out LevelMove move)
    {
        var advice = Advice(game);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        PositionVerdict verdict;
        while ((verdict = advice.VerdictNow(out move)) == PositionVerdict.Pending)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "no answer in 20 s");
            game.Host.Step();
            Thread.Sleep(2);
        }
        return verdict;
    }

    [Fact]
    public void Only_an_engine_that_asks_for_advice_opens_an_advisor_so_the_advisors_own_staged_scenes_open_none()
    {
        using (var plain = PuzzleGame.Catalogue(3))
        {
            Assert.False(Advice(plain).Available);
            plain.Game.TapUi(plain.Game.Find("HintButton"));
            Assert.Equal(HintButton.NoAdvice, Toast.For(plain.Engine)?.Showing);
        }
        using var game = PuzzleGame.Catalogue(3, advice: true);
        Assert.True(Advice(game).Available);
    }

    public static TheoryData<int, int> Positions => new()
    {
        { 3, 0 }, { 8, 0 }, { 8, 3 }, { 12, 2 }, { 16, 4 }, { 22, 5 }, { 24, 3 }, { 31, 0 },
        // A saw still to cut, a key still to fire, and both.
        { 15, 0 }, { 19, 1 }, { 26, 2 },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void A_hint_is_a_move_after_which_the_shortest_win_is_one_move_shorter(int level, int movesIn)
    {
        using var game = PuzzleGame.Catalogue(level, advice: true);
        var solution = game.Level.solution;
        // Played as recorded, each move left to settle: the rest of the recording is then a win, so no hint is longer.
        for (int i = 0; i < movesIn; i++)
        {
            game.Move(solution[i].Screw, solution[i].Hole);
            game.Host.Step(200);
        }
        var advice = Advice(game);
        Assert.Equal(PositionVerdict.Move, Await(game, out var hinted));
        int left = advice.MovesLeft;
        Assert.True(left >= 1 && left <= solution.Count - movesIn, $"{left} moves left");
        Assert.True(game.Engine.FindObjectOfType<HintButton>()!.Show(hinted));

        game.Move(hinted.Screw, hinted.Hole);
        Assert.Equal(movesIn + 1, UndoHistory.Current!.Count);
        var after = Await(game, out _);
        if (left == 1) Assert.Equal(PositionVerdict.Won, after);
        else
        {
            Assert.Equal(PositionVerdict.Move, after);
            Assert.Equal(left - 1, advice.MovesLeft);
        }
        Assert.False(game.Engine.FindObjectOfType<HintButton>()!.banner!.Showing);
    }

    // The bomb level's recorded pins leave two plates whose screws no player can lift: only the bomb item wins.
    [Fact]
    public void Where_only_an_item_wins_the_hint_names_it_when_the_player_holds_one_and_spending_it_as_shown_wins()
    {
        using var game = PuzzleGame.Catalogue(17, advice: true);
        var hint = game.Engine.FindObjectOfType<HintButton>()!;
        var solution = game.Level.solution;
        game.HoldNoItems();
        for (int i = 0; i < 2; i++)
        {
            game.Move(solution[i].Screw, solution[i].Hole);
            game.Host.Step(200);
        }
        Assert.True(solution[2].IsItem);

        // With no item in hand it is lost, and said so; a bomb bought then makes it a one-move win.
        Assert.Equal(PositionVerdict.Lost, Await(game, out _));
        Assert.True(hint.banner!.Showing);
        ItemManager.AddItem(Item.ItemType.Bomb, 1);
        game.Host.Step();
        Assert.Equal(PositionVerdict.Move, Await(game, out var hinted));
        Assert.Equal(solution[2], hinted);
        Assert.Equal(1, Advice(game).MovesLeft);
        Assert.True(hint.Show(hinted));

        // The player does what the pulse shows: the bomb's button, then the plate.
        game.Game.TapUi(game.Game.Find("BombItemButton"));
        game.Tap(game.Board.plates.Find(p => p.levelIndex == hinted.Target)!.Transform.Position);
        Assert.Equal(0, ItemManager.ItemCount(Item.ItemType.Bomb));
        game.Host.StepUntil(() => game.State == TypeManager.GameState.Win, 600);
        Assert.Equal(TypeManager.GameState.Win, game.State);
    }

    // Followed in play as a player follows them (each hinted move tapped once its answer is in, while swings
    // may still run), the hints on the largest levels never promise a move too few: after each, the next
    // says one move fewer, or that the level is won. Where the physics cannot tell, Unknown ends the walk;
    // a hint refused while a plate still swings over its hole ends it too.
    [Theory]
    [InlineData(true, 29, 28, 1)]
    [InlineData(true, 27, 28, 0)]
    [InlineData(false, 85, 18, 1)]
    public void Hints_followed_in_play_count_down_one_move_at_a_time(bool hard, int level, int movesIn, int offMoves)
    {
        // What is checked is the count, not the speed: a roomy budget keeps a busy machine from ending the walk early.
        var budget = TimeSpan.FromSeconds(10);
        using var game = hard ? PuzzleGame.Hard(level, advice: true, budget) : PuzzleGame.Catalogue(level, advice: true, budget);
        Zarvek.GameManager.Instance.TimerPaused = true;
        var solution = game.Level.solution;
        for (int i = 0; i < movesIn; i++)
        {
            game.Move(solution[i].Screw, solution[i].Hole);
            game.Host.Step(200);
        }
        for (int i = 0; i < offMoves; i++)
        {
            var other = Await(game, out var hinted) == PositionVerdict.Move ? OtherMove(game, hinted) : solution[movesIn];
            game.Move(other.Screw, other.Hole);
            game.Host.Step(200);
        }
        var advice = Advice(game);
        int left = -1, followed = 0;
        while (true)
        {
            // The last plate may still be falling: the level is won once it has.
            game.Host.StepUntil(() => game.State != TypeManager.GameState.Playing || advice.VerdictNow(out _) != PositionVerdict.Pending, 1200);
            if (game.State != TypeManager.GameState.Playing) break;
            var verdict = Await(game, out var move);
            if (verdict == PositionVerdict.Unknown) break;
            Assert.Equal(PositionVerdict.Move, verdict);
            if (left >= 0) Assert.Equal(left, advice.MovesLeft);
            left = advice.MovesLeft - 1;
            // A hint is for where the board comes to rest: while a plate still swings over its hole, it is refused.
            var screw = game.Screw(move.Screw);
            var from = screw.BoardScrewHole;
            for (int tries = 0; tries < 20 && screw.BoardScrewHole == from; tries++)
            {
                game.Move(move.Screw, move.Hole);
                if (screw.BoardScrewHole == from) game.Host.Step(30);
            }
            if (screw.BoardScrewHole == from)
            {
                Assert.True(BoardSnapshot.Read(game.Board, Template(game), out _)!.Moving, $"hint {followed + 1} ({move}) refused on a board at rest;{Describe(game)}");
                break;
            }
            followed++;
        }
        Assert.True(followed >= 4, $"{followed} hints followed");
        if (game.State == TypeManager.GameState.Playing) return;
        Assert.True(game.Host.StepUntil(() => game.State == TypeManager.GameState.Win, 600));
        Assert.Equal(0, left);
    }

    private static LevelTemplate Template(PuzzleGame game) =>
        System.Text.Json.JsonSerializer.Deserialize(File.ReadAllText(Path.Combine(AssetsLocator.Find(), game.Level.assetPath + ".json")), LevelTemplateJson.Default.LevelTemplate)!;

    private static string Describe(PuzzleGame game)
    {
        var b = new System.Text.StringBuilder();
        foreach (var p in game.Board.plates)
            if (p.rigidbody2D is { } rb) b.Append($" p{p.levelIndex} {p.Transform.Position.X:0.00},{p.Transform.Position.Y:0.00},{p.Transform.Rotation:0.0} v{rb.Velocity.Length():0.000} w{rb.AngularVelocity:0.0} {(rb.IsAwake ? "awake" : "asleep")};");
        return b.ToString();
    }

    private static LevelMove OtherMove(PuzzleGame game, LevelMove not)
    {
        for (int s = 0; s < game.Board.screws.Count; s++)
            for (int h = 0; h < game.Board.boardScrewHoles.Count; h++)
            {
                var screw = game.Screw(s);
                if (new LevelMove(s, h) == not || screw.BoardScrewHole == game.Hole(h) || !ScrewPlayerInput.CanLift(screw)) continue;
                if (game.Input.CheckPin(screw, game.Hole(h), out _) == PinOutcome.Commit) return new LevelMove(s, h);
            }
        throw new InvalidOperationException("no other move");
    }
}


public class DeadEndBannerTests
{
    private static void Play(PuzzleGame game, int screw, int hole)
    {
        game.Move(screw, hole);
        game.Host.Step(200);
    }

    [Fact]
    public void A_proved_dead_end_is_said_once_with_undo_and_restart_and_never_on_a_winnable_position()
    {
        using var game = PuzzleGame.Catalogue(22, advice: true);
        // Items in hand could still win it: the banner is tested where screws alone are left.
        game.HoldNoItems();
        var hint = game.Engine.FindObjectOfType<HintButton>()!;
        var banner = hint.banner!;
        // The green plate's three screws into the three open holes: every plate stays held for good.
        foreach (var (screw, hole) in (ReadOnlySpan<(int, int)>)[(0, 0), (1, 2)])
        {
            Play(game, screw, hole);
            Assert.Equal(PositionVerdict.Move, HintAdviceTests.Await(game, out _));
            Assert.False(banner.Showing);
        }
        Play(game, 2, 6);
        Assert.Equal(PositionVerdict.Lost, HintAdviceTests.Await(game, out _));
        Assert.True(banner.Showing);

        game.Game.TapUi(banner.undoButton!.SceneObject);
        Assert.Equal(2, UndoHistory.Current!.Count);
        Assert.False(banner.Showing);
        Assert.Equal(PositionVerdict.Move, HintAdviceTests.Await(game, out _));
        Assert.False(banner.Showing);

        // Closed, it stays away while the game stays lost; HINT says it again, and asks for no video.
        Play(game, 2, 6);
        HintAdviceTests.Await(game, out _);
        Assert.True(banner.Showing);
        game.Game.TapUi(banner.closeButton!.SceneObject);
        Assert.False(banner.Showing);
        Play(game, 0, 7);
        Assert.Equal(PositionVerdict.Lost, HintAdviceTests.Await(game, out _));
        Assert.False(banner.Showing);
        game.Host.PressKey(Key.H);
        game.Host.Step(2);
        Assert.True(banner.Showing);
        Assert.False(AdStandIns.AdPlatform.For(game.Engine).Overlay.IsShowing);

        game.Game.TapUi(banner.restartButton!.SceneObject);
        Assert.Equal(0, UndoHistory.Current!.Count);
        Assert.False(banner.Showing);
        Assert.Equal(PositionVerdict.Move, HintAdviceTests.Await(game, out _));
    }
}
