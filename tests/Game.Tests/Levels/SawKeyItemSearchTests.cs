using Anvil;
using LevelForge;
using Zarvek;

/// <summary>The search over levels with saws, keys and items: their state is part of a position, item uses are moves.</summary>
public class SawKeyItemSearchTests
{
    private static LevelTemplate Shipped(int number) =>
        TemplateFiles.Read(Path.Combine(AssetsLocator.Find(), "ScrewNewLevelPrefab", $"Level {number}.json"), out _)!;

    [Theory]
    // The saw lets its plate go once the plate over it has fallen.
    [InlineData(15, 3, 36, 0.0)]
    // The key opens the locked hole once a swinging plate touches it.
    [InlineData(19, 4, 119, 0.252)]
    // The screwdriver takes the screw of a locked hole; spent, it is gone.
    [InlineData(13, 4, 83, 0.277)]
    // The bomb blasts the plate whose screws cannot be lifted.
    [InlineData(17, 3, 31, 0.161)]
    public void Saw_key_and_item_levels_are_searched_whole_and_their_solution_confirmed_in_play(int level, int moves, int positions, double deadEnds)
    {
        var template = Shipped(level);

        var r = LevelSolver.Solve(template);

        Assert.True(r.Status == SolveStatus.Solved, r.Detail);
        Assert.True(r.Confirmed, "the game's physics played the solution out as the search said");
        Assert.Equal("", r.RecordedFault);
        Assert.Equal((moves, positions), (r.MinMoves, r.ReachablePositions));
        Assert.Equal(deadEnds, r.DeadEndShare, 3);
        Assert.Empty(SolveCommand.Faults(template, r));
    }

    [Fact]
    public void Without_its_key_the_locked_hole_stays_shut_and_the_key_level_cannot_be_won()
    {
        var template = Shipped(19);
        template.keys.Clear();

        var r = LevelSolver.Solve(template, new SolveOptions { ConfirmSolution = false });

        Assert.Equal(SolveStatus.Unsolvable, r.Status);
    }

    // With three of each item, two uses win outright: a search spends what it is given.
    public static TheoryData<int, string, int> OnlyWithItem => new()
    {
        { 13, "item screwdrivers -> screw 0", 2 },
        { 17, "item bomb -> plate 0", 2 },
    };

    [Theory]
    [MemberData(nameof(OnlyWithItem))]
    public void Where_only_an_item_wins_the_search_finds_its_move_and_without_the_item_proves_no_win(int level, string itemMove, int withPlenty)
    {
        var template = Shipped(level);
        Assert.True(LevelMove.TryParse(itemMove, out var item));

        var with = LevelSolver.Solve(template);
        var without = LevelSolver.Solve(template, new SolveOptions { Items = new ItemStock(0, 0) });
        var plenty = LevelSolver.Solve(template, new SolveOptions { Items = new ItemStock(3, 3), ConfirmSolution = false });

        Assert.Equal(SolveStatus.Solved, with.Status);
        Assert.Contains(item, with.Solution);
        Assert.Single(with.Solution, m => m.IsItem);
        Assert.Equal(SolveStatus.Unsolvable, without.Status);
        Assert.Equal(1.0, without.DeadEndShare);
        Assert.Equal(SolveStatus.Solved, plenty.Status);
        Assert.Equal(withPlenty, plenty.MinMoves);
    }
}
