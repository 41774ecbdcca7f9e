using System.Diagnostics;
using Anvil;
using LevelForge;
using Zarvek;

public class PositionAdvisorTests
{
    // What is tested is the answer, not its time (the benchmarks time it): a slow or busy machine must not make it Unknown.
    private static readonly TimeSpan Generous = TimeSpan.FromMinutes(1);

    private static string ShippedText(string folder, int number) =>
        File.ReadAllText(Path.Combine(AssetsLocator.Find(), folder, $"Level {number}.json"));

    private static LevelTemplate Parse(string text) =>
        System.Text.Json.JsonSerializer.Deserialize(text, LevelTemplateJson.Default.LevelTemplate)!;

    private static AdviceRequest Answer(AdviceRequest request)
    {
        var clock = Stopwatch.StartNew();
        while (!request.Done && clock.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(1);
        Assert.True(request.Done, "no answer within a minute");
        return request;
    }

    /// <summary>Plays the move by tapping the screw and the hole, as a player does, then waits for the plates to come to rest.</summary>
    private static void Play(PuzzleGame game, LevelTemplate template, LevelMove move)
    {
        var screw = game.Screw(move.Screw);
        var from = screw.BoardScrewHole;
        game.Move(move.Screw, move.Hole);
        Assert.True(from != screw.BoardScrewHole, $"{move} was refused");
        game.Host.StepUntil(() => game.State == TypeManager.GameState.Win || BoardSnapshot.Read(game.Board, template, out _) is { Moving: false }, 3600);
    }

    /// <summary>
    /// The fewest moves to a win from the board as it is, by a breadth-first search over every reachable
    /// position (a search of its own, apart from the advisor's); -1 when none wins.
    /// </summary>
    private static int ShortestWin(LevelTemplate template, ScrewBoard board)
    {
        var snapshot = BoardSnapshot.Read(board, template, out var error)!;
        Assert.True(snapshot is not null, error);
        int moves = 0;
        // Its own engine on its own thread, as the advisor's: the test's game stays current here.
        var thread = new Thread(() =>
        {
            using var world = SolverWorld.Open(template, out _)!;
            world.ApplyLocks(snapshot.Locks);
            var outcomes = new MoveOutcomes(world, 30f);
            var r = new LevelSolver.Search(world, outcomes, snapshot.Position, new SolveOptions { MaxPositions = 100_000, ConfirmSolution = false }).Run();
            moves = r.Status == SolveStatus.Solved ? r.MinMoves : r.Status == SolveStatus.Unsolvable ? -1 : -2;
        });
        thread.Start();
        thread.Join();
        Assert.NotEqual(-2, moves);
        return moves;
    }

    /// <summary>The first legal move from the board that is not <paramref name="not"/>.</summary>
    private static LevelMove OtherMove(PuzzleGame game, LevelMove not) => LegalMoves(game).First(m => m != not);

    [Theory]
    // Small levels: from along and off the recorded line, checked against a breadth-first search.
    [InlineData("ScrewNewLevelPrefab", 6, 0, false)]
    [InlineData("ScrewNewLevelPrefab", 10, 2, true)]
    [InlineData("ScrewNewLevelPrefab", 22, 3, true)]
    [InlineData("ScrewNewLevelPrefab", 14, 1, true)]
    // The largest levels, from along the line (its length is the proved minimum) and off it.
    [InlineData("ScrewNewLevelPrefab", 85, 10, true)]
    [InlineData("HardLevels", 28, 5, false)]
    // Plates lying loose on others, which the advisor leaves where they lie unless a plate on the move touches them.
    [InlineData("ScrewNewLevelPrefab", 80, 9, true)]
    public void Every_advised_move_leaves_a_shortest_win_one_move_shorter(string folder, int number, int recorded, bool off)
    {
        var text = ShippedText(folder, number);
        var template = Parse(text);
        using var game = PuzzleGame.FromJson(text);
        using var advisor = PositionAdvisor.Open(template, game.Engine.Log, Generous)!;
        // The long levels take longer than their clock at this pace.
        Zarvek.GameManager.Instance.TimerPaused = true;
        for (int m = 0; m < recorded; m++) Play(game, template, game.Level.solution[m]);
        if (off) Play(game, template, OtherMove(game, game.Level.solution[recorded]));
        bool small = template.screws.Count <= 12;
        int left = small ? ShortestWin(template, game.Board) : off ? -1 : template.solution.Count - recorded;

        for (int asked = 0; asked < 60; asked++)
        {
            var advice = Answer(advisor.Ask(game.Board));
            if (advice.Kind == AdviceKind.Won) break;
            Assert.True(advice.Kind == AdviceKind.NextMove, $"{advice.Kind}: {advice.Detail}");
            if (left >= 0) Assert.Equal(left, advice.MovesLeft);
            left = advice.MovesLeft - 1;
            Play(game, template, advice.Move);
        }
        Assert.True(game.Host.StepUntil(() => game.State == TypeManager.GameState.Win, 120));
        Assert.Equal(0, left);
    }

    /// <summary>Every move the real game's pin rule allows from the board, in screw and hole order.</summary>
    private static List<LevelMove> LegalMoves(PuzzleGame game)
    {
        var moves = new List<LevelMove>();
        for (int s = 0; s < game.Board.screws.Count; s++)
            for (int h = 0; h < game.Board.boardScrewHoles.Count; h++)
            {
                var screw = game.Screw(s);
                if (screw.BoardScrewHole == game.Hole(h) || !ScrewPlayerInput.CanLift(screw)) continue;
                if (game.Input.CheckPin(screw, game.Hole(h), out _) == PinOutcome.Commit) moves.Add(new LevelMove(s, h));
            }
        return moves;
    }

    // Careless moves on the level with dead ends (a seeded walk that walks into one): the advisor says so,
    // and an exhaustive search of every position still reachable finds no win either.
    [Fact]
    public void A_dead_end_is_said_only_where_no_position_reachable_wins()
    {
        var text = ShippedText("ScrewNewLevelPrefab", 22);
        var template = Parse(text);
        using var game = PuzzleGame.FromJson(text);
        // With items in hand a board of held plates is no dead end: the claim is tested on screws alone.
        game.HoldNoItems();
        using var advisor = PositionAdvisor.ForLevel(game.Level, Generous)!;
        var random = new Random(2);
        AdviceRequest advice;
        for (int step = 0; ; step++)
        {
            advice = Answer(advisor.Ask(game.Board));
            if (advice.Kind != AdviceKind.NextMove || step == 12) break;
            var moves = LegalMoves(game);
            Play(game, template, moves[random.Next(moves.Count)]);
        }

        Assert.True(advice.Kind == AdviceKind.DeadEnd, $"{advice.Kind}: {advice.Detail}");
        Assert.Equal(-1, ShortestWin(template, game.Board));
        Assert.NotEmpty(LegalMoves(game));
    }

    [Fact]
    public void Where_nothing_can_move_the_position_is_a_dead_end_and_the_players_files_stay_as_they_were()
    {
        // The only free hole lies under the plate, which has no hole there.
        var template = Parse(ShippedText("ScrewNewLevelPrefab", 1));
        template.holes = [new() { pos = [-1.5f, 0f] }, new() { pos = [1.5f, 0f] }, new() { pos = [0f, 0f] }];
        var text = System.Text.Json.JsonSerializer.Serialize(template, LevelTemplateJson.Default.LevelTemplate);
        using var game = PuzzleGame.FromJson(text);
        game.HoldNoItems();
        var files = PlayerFiles(game);
        int errors = game.Game.Lines(LogLevel.Error).Count;
        using (var advisor = PositionAdvisor.Open(template, game.Engine.Log, Generous)!)
            Assert.Equal(AdviceKind.DeadEnd, Answer(advisor.Ask(game.Board)).Kind);

        // Its own engine wrote nothing of the player's: save, preferences, analytics, log.
        Assert.Equal(files, PlayerFiles(game));
        Assert.Equal(errors, game.Game.Lines(LogLevel.Error).Count);
    }

    private static List<string> PlayerFiles(PuzzleGame game) =>
        Directory.GetFiles(game.Host.DataFolder, "*", SearchOption.AllDirectories)
            .Select(f => $"{Path.GetFileName(f)} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f):O}").Order().ToList();

    // Asked while the plates still fall and swing, the advisor plays them on with their speeds: the answer is
    // the one for the board once it has come to rest (here a dead end, not the win a copy at rest would promise).
    [Fact]
    public void Asked_while_plates_still_move_the_answer_is_for_where_they_come_to_rest()
    {
        var text = ShippedText("ScrewNewLevelPrefab", 22);
        var template = Parse(text);
        using var game = PuzzleGame.FromJson(text);
        game.HoldNoItems();
        using var advisor = PositionAdvisor.Open(template, game.Engine.Log, Generous)!;
        foreach (var (screw, hole) in ((int, int)[])[(0, 0), (1, 2), (2, 6)])
        {
            game.Host.Step(200);
            game.Move(screw, hole);
        }
        game.Host.Step();
        Assert.True(BoardSnapshot.Read(game.Board, template, out _)!.Moving);

        var moving = Answer(advisor.Ask(game.Board));
        game.Host.StepUntil(() => BoardSnapshot.Read(game.Board, template, out _) is { Moving: false }, 3600);
        var still = Answer(advisor.Ask(game.Board));

        Assert.Equal(AdviceKind.DeadEnd, still.Kind);
        Assert.Equal(still.Kind, moving.Kind);
    }

    // A level change closes its advisor without waiting for it: the thread finishes the move it plays, then
    // ends and frees its engine on its own. Advisors closed at every stage of their work (staging, warming
    // up, mid-question) all end, and every question asked of them is answered.
    [Fact]
    public void Closed_advisors_end_their_threads_on_their_own()
    {
        var text = ShippedText("ScrewNewLevelPrefab", 85);
        var template = Parse(text);
        using var game = PuzzleGame.FromJson(text);
        var advisors = new List<(PositionAdvisor Advisor, AdviceRequest Asked)>();
        for (int i = 0; i < 8; i++)
        {
            var advisor = PositionAdvisor.Open(template, game.Engine.Log, Generous)!;
            if (i % 4 == 3) advisor.WaitReady(Generous);
            var asked = advisor.Ask(game.Board);
            Thread.Sleep(40 * (i % 4));
            advisor.Dispose();
            advisor.Dispose();
            advisors.Add((advisor, asked));
        }
        var closed = advisors[0].Advisor.Ask(game.Board);
        Assert.True(closed.Done && closed.Kind == AdviceKind.Unknown, closed.Detail);

        var clock = Stopwatch.StartNew();
        while (advisors.Any(a => a.Advisor.Running) && clock.Elapsed < Generous) Thread.Sleep(10);
        Assert.All(advisors, a => Assert.False(a.Advisor.Running));
        Assert.All(advisors, a => Assert.True(a.Asked.Done));
    }
}
