/*
 * Pins what the solver reports for shipped levels and altered copies of them: status, fewest
 * moves, counts of first moves and positions, dead-end share and the wording of details. Tests
 * take a template from Shipped, change it or the SolveOptions, and read the result of
 * LevelSolver.Solve; one plays the found solution back through LevelVerifier. SolveCommand is
 * tested for its comparison with recorded data, its resume journal and its daily sample. The
 * figures depend on the level files and the physics, so a change to either can move them.
 */
using Anvil;
using LevelForge;
using Zarvek;

public class LevelSolverTests
{
    /// <summary>
    /// Reads the file anew at each call, so a test may alter the template it gets.
    /// </summary>
    private static LevelTemplate Shipped(string folder, int number) =>
        TemplateFiles.Read(Path.Combine(AssetsLocator.Find(), folder, $"Level {number}.json"), out _)!;

    /// <summary>
    /// The columns are level, fewest moves, first moves after which a win is still possible, first
    /// moves that begin a shortest solution, and reachable positions. Level 10 has 30 first moves
    /// that can still win, but only 18 of them keep to the minimum of 6.
    /// </summary>
    [Theory]
    // A plate swings, then falls: every first move starts a minimal solution.
    [InlineData(1, 2, 4, 4, 12)]
    // Pinned at its foot and freed at its head, the yellow plate balances upright: the physics says so, once.
    [InlineData(3, 3, 9, 9, 60)]
    // A minimal solution shorter than the one first recorded (8 moves).
    [InlineData(10, 6, 30, 18, 14301)]
    // The bomb plate falls onto the plate below and blasts it: played by the physics.
    [InlineData(11, 1, 2, 2, 3)]
    public void Shipped_levels_are_solved_with_their_metrics(int level, int moves, int winningFirst, int minimalFirst, int positions)
    {
        var template = Shipped("ScrewNewLevelPrefab", level);

        var r = LevelSolver.Solve(template);

        Assert.True(r.Status == SolveStatus.Solved, r.Detail);
        Assert.Equal((moves, winningFirst, minimalFirst, positions, 0.0), (r.MinMoves, r.WinningFirstMoves, r.MinimalFirstMoves, r.ReachablePositions, r.DeadEndShare));
        Assert.Equal(moves, r.Solution.Count);
        Assert.Equal("", r.RecordedFault);
        // Compares two conditions, simulated moves above zero and level being 3, 10 or 11: level 1
        // must be solved without a simulated move, the others with at least one.
        Assert.True(r.SimulatedMoves > 0 == level is 3 or 10 or 11, $"{r.SimulatedMoves} moves simulated");
    }

    // Workers expand positions on engines of their own; what the physics decides is still decided in order.
    [Fact]
    public void Any_number_of_workers_finds_the_same_figures_and_the_same_solution()
    {
        var template = Shipped("ScrewNewLevelPrefab", 10);

        var alone = LevelSolver.Solve(template);
        var shared = LevelSolver.Solve(template, new SolveOptions { Workers = 3 });

        Assert.Equal(SolveStatus.Solved, shared.Status);
        // The simulated and modelled counts are compared too, so sharing the work must not change
        // how many moves are worked out either way.
        Assert.Equal((alone.MinMoves, alone.ReachablePositions, alone.DeadEndShare, alone.WinningFirstMoves, alone.SimulatedMoves, alone.ModelledMoves),
            (shared.MinMoves, shared.ReachablePositions, shared.DeadEndShare, shared.WinningFirstMoves, shared.SimulatedMoves, shared.ModelledMoves));
        Assert.Equal(alone.Solution, shared.Solution);
    }

    [Fact]
    public void The_solution_found_wins_in_the_real_game()
    {
        var template = Shipped("ScrewNewLevelPrefab", 9);
        var r = LevelSolver.Solve(template);
        // The verifier reads a file, so the found moves replace the recorded ones as text and the
        // template goes to a temporary file; the random name keeps parallel runs apart.
        template.solution = r.Solution.ConvertAll(m => m.ToString());
        var file = Path.Combine(Path.GetTempPath(), $"solver-{Guid.NewGuid():N}.json");
        try
        {
            File.WriteAllText(file, System.Text.Json.JsonSerializer.Serialize(template, LevelTemplateJson.Default.LevelTemplate));

            var verdict = LevelVerifier.Verify(file);

            Assert.True(verdict.Won, verdict.Reason);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_board_where_nothing_can_move_is_unsolvable()
    {
        // The only free hole lies under the plate, which has no hole there.
        var template = Shipped("ScrewNewLevelPrefab", 1);
        template.holes = [new() { pos = [-1.5f, 0f] }, new() { pos = [1.5f, 0f] }, new() { pos = [0f, 0f] }];
        template.solution = ["screw 0 -> hole 2"];

        var r = LevelSolver.Solve(template);

        Assert.Equal(SolveStatus.Unsolvable, r.Status);
        // The start is the one position reached, has no first move and is itself a dead end: 1 of
        // 1 gives a share of 1.0.
        Assert.Equal((1, 0, 1.0), (r.ReachablePositions, r.FirstMoves, r.DeadEndShare));
        Assert.Equal("move 1 (screw 0 -> hole 2) cannot be made there", r.RecordedFault);
    }

    [Theory]
    // Past the bound, deepening proves the minimum (five screws hold plates: five moves at least) ...
    [InlineData(30, true, "minimum 5 moves, proved by deepening")]
    // ... unless its own budget, as many positions, runs out first.
    [InlineData(3, false, "minimum at least ")]
    public void A_search_over_its_bound_stops_with_the_best_bound_found(int bound, bool proved, string says)
    {
        var r = LevelSolver.Solve(Shipped("ScrewNewLevelPrefab", 6), new SolveOptions { MaxPositions = bound });

        Assert.Equal(SolveStatus.BoundExceeded, r.Status);
        Assert.Equal(proved, r.MinMovesExact);
        Assert.Equal(proved ? 5 : 0, r.Solution.Count);
        // With bound 30 the range is 5 to 5, an exact minimum with its five-move solution; with
        // bound 3 only a lower bound between 1 and 5 is known and no solution is returned.
        Assert.InRange(r.MinMoves, proved ? 5 : 1, 5);
        // NaN stands for unknown; 0 would claim that there are no dead ends.
        Assert.True(double.IsNaN(r.DeadEndShare));
        Assert.StartsWith($"more than {bound} positions; {says}", r.Detail);
        Assert.EndsWith("dead-end share unknown", r.Detail);
    }

    [Fact]
    public void Plates_still_moving_at_the_settle_cap_are_reported_not_solved()
    {
        var r = LevelSolver.Solve(Shipped("ScrewNewLevelPrefab", 10), new SolveOptions { SettleSeconds = 0.2f });

        Assert.Equal(SolveStatus.Unsettled, r.Status);
        Assert.Equal("the start: plates still moving after 0.2 s", r.Detail);
    }

    [Fact]
    public void A_template_the_game_cannot_build_is_invalid_with_the_builders_error()
    {
        var template = Shipped("ScrewNewLevelPrefab", 1);
        template.screws[1].hole = 9;

        var r = LevelSolver.Solve(template);

        Assert.Equal(SolveStatus.Invalid, r.Status);
        Assert.Contains("screw 1 sits in hole 9, which does not exist", r.Detail);
    }

    [Fact]
    public void Check_refuses_a_recorded_solution_longer_than_the_minimum_and_metrics_that_differ()
    {
        var template = Shipped("ScrewNewLevelPrefab", 4);
        // A detour through hole 7 before the four moves it needs.
        template.solution.Insert(0, "screw 0 -> hole 7");
        // Only reachablePositions is off, 100 against 103; the other three agree with the solver,
        // so the metrics add one fault to the one for the five-move solution.
        template.metrics = new LevelMetrics { minMoves = 4, winningFirstMoves = 8, reachablePositions = 100, deadEndShare = 0 };

        var faults = SolveCommand.Faults(template, LevelSolver.Solve(template));

        Assert.Equal(2, faults.Count);
        Assert.StartsWith("the recorded solution takes 5 moves, the minimum is 4: screw ", faults[0]);
        Assert.Equal("metrics: reachablePositions 100, found 103", faults[1]);
    }
}

public class SolveCommandTests
{
    [Fact]
    public void A_stopped_solve_resumes_from_its_journal_and_solves_again_what_changed()
    {
        var folder = Directory.CreateTempSubdirectory("solve-journal-").FullName;
        try
        {
            var level = Path.Combine(folder, "Level 1.json");
            File.Copy(Path.Combine(AssetsLocator.Find(), "ScrewNewLevelPrefab", "Level 1.json"), level);
            var journal = Path.Combine(folder, "journal.jsonl");
            // The three runs share these arguments, so only the journal and the level file differ
            // between them.
            string[] args = ["--check", "--quiet", "--resume", journal, level];
            Assert.Equal(0, SolveCommand.FromArgs(args, TextWriter.Null, TextWriter.Null));
            // A journal line stands for the level's result as long as the level is unchanged.
            File.WriteAllText(journal, File.ReadAllText(journal).Replace("2 moves", "remembered"));

            var again = new StringWriter();
            SolveCommand.FromArgs(args, again, TextWriter.Null);
            // A trailing space leaves the level's meaning alone but changes the file, which is
            // enough to make its journal line stale.
            File.AppendAllText(level, " ");
            var changed = new StringWriter();
            SolveCommand.FromArgs(args, changed, TextWriter.Null);

            // Solving would print 2 moves, so the altered word can only come from the journal.
            Assert.Contains("remembered", again.ToString());
            Assert.DoesNotContain("remembered", changed.ToString());
            Assert.Contains("2 moves", changed.ToString());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_daily_sample_spreads_over_the_files_and_gives_each_its_turn()
    {
        var files = new List<string>();
        for (int i = 0; i < 10; i++) files.Add($"f{i}");

        var seen = new HashSet<string>();
        // Three picks a day over ten files need four days to reach each one, as 3 × 3 = 9 is one
        // short.
        for (int day = 0; day < 4; day++)
        {
            var picked = SolveCommand.Sample(files, 3, day);
            Assert.Equal(3, picked.Distinct().Count());
            seen.UnionWith(picked);
        }

        Assert.Equal(["f0", "f3", "f6"], SolveCommand.Sample(files, 3, 0));
        Assert.Equal(10, seen.Count);
        // A sample larger than the list returns the whole list in its own order.
        Assert.Equal(files, SolveCommand.Sample(files, 20, 5));
    }
}
