using Anvil;
using LevelForge;
using Zarvek;

// Screws that pin nothing, in holes no plate comes over again, are searched as one class: the figures must be
// those of the search over every position.
public class OpenHoleClassTests
{
    private static LevelTemplate Shipped(string folder, int number, params int[] dropHoles)
    {
        var template = TemplateFiles.Read(Path.Combine(AssetsLocator.Find(), folder, $"Level {number}.json"), out _)!;
        if (dropHoles.Length == 0) return template;
        // Fewer free holes: fewer ways out, so some positions become dead ends.
        var keep = new List<int>();
        for (int h = 0; h < template.holes.Count; h++)
            if (Array.IndexOf(dropHoles, h) < 0) keep.Add(h);
        template.holes = keep.ConvertAll(h => template.holes[h]);
        foreach (var screw in template.screws) screw.hole = keep.IndexOf(screw.hole);
        template.solution = [];
        template.metrics = null;
        return template;
    }

    [Theory]
    // One dead end among 4,544 positions.
    [InlineData("ScrewNewLevelPrefab", 14, new int[0])]
    // Two free holes fewer: more dead ends, and won positions reached from many classes.
    [InlineData("ScrewNewLevelPrefab", 14, new[] { 8, 11 })]
    // One free hole fewer: nothing wins, every position is a dead end.
    [InlineData("ScrewNewLevelPrefab", 21, new[] { 1 })]
    [InlineData("HardLevels", 2, new int[0])]
    public void Classes_give_the_figures_of_every_position(string folder, int level, int[] dropHoles)
    {
        var template = Shipped(folder, level, dropHoles);

        var classes = LevelSolver.Solve(template, new SolveOptions { Workers = 2 });
        var every = LevelSolver.Solve(template, new SolveOptions { Workers = 2, OpenHoleClasses = false });

        Assert.True(every.Status is SolveStatus.Solved or SolveStatus.Unsolvable, every.Detail);
        Assert.Equal(
            (every.Status, every.MinMoves, every.FirstMoves, every.WinningFirstMoves, every.MinimalFirstMoves, every.ReachablePositions),
            (classes.Status, classes.MinMoves, classes.FirstMoves, classes.WinningFirstMoves, classes.MinimalFirstMoves, classes.ReachablePositions));
        Assert.Equal(every.DeadEndShare, classes.DeadEndShare, 12);
        Assert.Equal(every.ReachablePositions, every.SearchedClasses);
        Assert.True(classes.SearchedClasses < every.SearchedClasses / 2, $"{classes.SearchedClasses} classes for {every.ReachablePositions} positions");
    }
}

public class HoleSetUnionTests
{
    // Against counting every set of holes one by one, over seeded families that overlap, nest and repeat.
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 12)]
    [InlineData(3, 40)]
    public void The_union_of_families_counts_each_set_once(int seed, int families)
    {
        var random = new Random(seed);
        const int holes = 11;
        ulong all = (1UL << holes) - 1;
        for (int size = 0; size <= holes; size++)
        {
            var list = new List<(ulong Fixed, ulong Free)>();
            for (int i = 0; i < families; i++)
            {
                ulong f = (ulong)random.Next(1 << holes) & (ulong)random.Next(1 << holes);
                ulong u = (ulong)random.Next(1 << holes) & ~f & all;
                list.Add((f, u));
            }
            int expected = 0;
            for (ulong set = 0; set <= all; set++)
            {
                if (System.Numerics.BitOperations.PopCount(set) != size) continue;
                foreach (var (f, u) in list)
                    if ((set & f) == f && (set & ~(f | u)) == 0)
                    {
                        expected++;
                        break;
                    }
            }

            // Listed set by set, and split hole by hole.
            Assert.Equal(expected, Zarvek.Solving.HoleSetUnion.Count(list, all, size)!.Value);
            Assert.Equal(expected, Zarvek.Solving.HoleSetUnion.Count(list, all, size, mostListed: 0)!.Value);
        }
    }
}
