using Anvil;
using LevelForge;
using Zarvek;
using Zarvek.Solving;

/// <summary>Where the solver's settles end and how far its deepening has to search.</summary>
public class SwingAndDeepeningTests
{
    private static LevelTemplate Shipped(string folder, int number) =>
        TemplateFiles.Read(Path.Combine(AssetsLocator.Find(), folder, $"Level {number}.json"), out _)!;

    /// <summary>
    /// Two square plates of one layer, each hanging from a screw a little off its middle and set off with its middle
    /// beside the screw, so that it swings wide and slowly, out of step with the other (one is smaller): each stays near
    /// the other's screw, but their swings never meet.
    /// </summary>
    private static LevelTemplate SideBySide()
    {
        PlateRecord Square(float x, float side, float off) => new()
        {
            layer = 1,
            pos = [x - off, 1f],
            size = [side, side],
            holes = [[off, 0f]],
        };
        return new LevelTemplate
        {
            name = "Side by side",
            board = new BoardRecord { size = [9f, 8f] },
            holes = [new() { pos = [-2.1f, 1f] }, new() { pos = [2.1f, 1f] }, new() { pos = [-2.1f, -3f] }, new() { pos = [2.1f, -3f] }],
            plates = [Square(-2.1f, 2f, 0.5f), Square(2.1f, 1.6f, 0.4f)],
            screws = [new() { hole = 0, through = [[0, 0]] }, new() { hole = 1, through = [[1, 0]] }],
            solution = ["screw 0 -> hole 2", "screw 1 -> hole 3"],
        };
    }

    [Fact]
    public void Two_plates_swinging_side_by_side_come_to_rest_where_their_swings_cannot_meet()
    {
        // Each swing was left to go on while the other moved near it: neither ended in the windows before the cap (only a
        // window where one happened to be at the turn of its swing let the other end), so the start was unsettled.
        var r = LevelSolver.Solve(SideBySide(), new SolveOptions { SettleSeconds = 12f });

        Assert.True(r.Status == SolveStatus.Solved, r.Detail);
        Assert.Equal(2, r.MinMoves);
        Assert.True(r.Confirmed, "play comes out as the search said");
    }

    [Fact]
    public void Screws_behind_locks_no_key_opens_make_the_bomb_go_to_their_plate_in_the_bound()
    {
        // Catalogue 46: two screws behind locks without a key hold one plate; the bomb that must free it saves one move,
        // not the two it would save on the plate with the most screws.
        var template = Shipped("ScrewNewLevelPrefab", 46);
        using var world = LevelSolver.OpenAtStart(template, new SolveOptions(), out var outcomes, out var start)!;
        var deep = new DepthSearch(world, outcomes, 20_000, default) { Pool = OpenHolePool.Eligible(world, start.HasItems(), shortestOnly: true) };

        Assert.Equal(11, deep.Bound(start));
        Assert.Equal(DeepeningEnd.Found, deep.Run(start, out int moves));
        Assert.Equal(11, moves);
        Assert.Equal("", LevelSolver.Follow(deep.Line.ConvertAll(m => m.Move.ToString()), world, outcomes, start, null));
    }

    // Levels the breadth-first search proves whole: plain, with a key, with the screwdriver, with the bomb item.
    [Theory]
    [InlineData("ScrewNewLevelPrefab", 14)]
    [InlineData("ScrewNewLevelPrefab", 19)]
    [InlineData("ScrewNewLevelPrefab", 13)]
    [InlineData("ScrewNewLevelPrefab", 17)]
    [InlineData("HardLevels", 2)]
    public void Deepening_over_open_hole_classes_finds_the_minimum_of_the_whole_search(string folder, int level)
    {
        var template = Shipped(folder, level);
        var whole = LevelSolver.Solve(template, new SolveOptions { ConfirmSolution = false });
        using var world = LevelSolver.OpenAtStart(template, new SolveOptions(), out var outcomes, out var start)!;
        var pooled = new DepthSearch(world, outcomes, 200_000, default) { Pool = OpenHolePool.Eligible(world, start.HasItems(), shortestOnly: true) };

        Assert.Equal(SolveStatus.Solved, whole.Status);
        Assert.Equal(DeepeningEnd.Found, pooled.Run(start, out int moves));
        Assert.Equal(whole.MinMoves, moves);
    }

    [Fact]
    public void A_line_recorded_is_one_the_proof_follows_through_settled_positions_and_play_wins_alike()
    {
        // Hard 28: the deepening's first shortest line leaves a plate leaning in the proof's settled position that tips
        // when the moves are played on one after another, which then cannot go on; the line kept avoids such moves.
        var template = Shipped("HardLevels", 28);
        var options = new SolveOptions();
        List<LevelMove> first;
        using (var world = LevelSolver.OpenAtStart(template, options, out var outcomes, out var start)!)
        {
            var deep = new DepthSearch(world, outcomes, options.MaxPositions, default) { Pool = OpenHolePool.Eligible(world, false, shortestOnly: true) };
            Assert.Equal(DeepeningEnd.Found, deep.Run(start, out _));
            first = deep.Line.ConvertAll(m => m.Move);
        }

        var kept = SteadyLine.Find(template, 36, options, out var why);

        Assert.True(kept is not null, why);
        Assert.Equal(36, kept.Count);
        Assert.False(PlayedOnWins(template, first), "the first line is won played on");
        Assert.True(PlayedOnWins(template, kept), "the line kept is won played on");
        Assert.True(PlayWins(template, kept), "the line kept is won in the game");
        using var proof = LevelSolver.OpenAtStart(template, options, out var proofOutcomes, out var proofStart)!;
        Assert.Equal("", LevelSolver.Follow(kept.ConvertAll(m => m.ToString()), proof, proofOutcomes, proofStart, null));
    }

    /// <summary>The line played on from move to move in a solver world, nothing put back between moves.</summary>
    private static bool PlayedOnWins(LevelTemplate template, List<LevelMove> line)
    {
        using var world = LevelSolver.OpenAtStart(template, new SolveOptions(), out _, out var start)!;
        world.Restore(start);
        Position? at = start;
        foreach (var move in line)
            if ((at = world.Continue(move.Screw, move.Hole, 120f)) is null) return false;
        return at.Won();
    }

    private static bool PlayWins(LevelTemplate template, List<LevelMove> line)
    {
        template.solution = line.ConvertAll(m => m.ToString());
        var file = Path.Combine(Path.GetTempPath(), $"steady-{Guid.NewGuid():N}.json");
        try
        {
            File.WriteAllText(file, System.Text.Json.JsonSerializer.Serialize(template, LevelTemplateJson.Default.LevelTemplate));
            return LevelVerifier.Verify(file).Won;
        }
        finally
        {
            File.Delete(file);
        }
    }
}
