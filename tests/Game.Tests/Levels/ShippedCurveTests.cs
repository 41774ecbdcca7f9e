/*
 * Checks the shipped level files as two whole series, the catalogue and the hard levels, without
 * playing or solving them. Series loads a folder in number order, and the tests take the length of
 * a level's recorded solution as its difficulty, so they rely on those lines being kept up to
 * date. The dead-end test reads stored report figures instead of sampling afresh. Layout turns a
 * template into a text key by which repeated boards are found across both folders.
 */
using System.Globalization;
using Anvil;
using LevelForge.Generation;
using LevelForge.Report;
using Zarvek;

/// <summary>The shipped series as a player meets them: complete, rising, winnable in time, each level its own.</summary>
public class ShippedCurveTests
{
    /// <summary>The series' levels from 1 up to the first number with no file.</summary>
    private static List<LevelTemplate> Series(string folder)
    {
        var assets = AssetsLocator.Find();
        var levels = new List<LevelTemplate>();
        // Stops at the first gap, so one missing file hides all the later ones, and a missing
        // Level 1 gives an empty list. The exact counts asserted in the climb tests catch a series
        // cut short.
        for (int n = 1; File.Exists(Path.Combine(assets, folder, $"Level {n}.json")); n++)
            levels.Add(TemplateWriter.Read(Path.Combine(assets, folder, $"Level {n}.json")));
        return levels;
    }

    [Fact]
    public void The_catalogue_climbs_to_30_moves_without_the_ten_level_mean_falling_by_more_than_2()
    {
        var moves = Series("ScrewNewLevelPrefab").Select(t => (double)t.solution.Count).ToList();
        Assert.Equal(85, moves.Count);
        var means = DifficultyPlot.RollingMean(moves, 10);

        // Compares neighbouring windows that do not overlap: at i = 10, levels 11-20 against
        // levels 1-10. A single easier level passes as long as the mean drops by no more than 2
        // moves.
        for (int i = 10; i < means.Count; i++)
            Assert.True(means[i - 10] - means[i] <= 2.0, $"levels {i + 1}-{i + 10} average {means[i]:0.0} after {means[i - 10]:0.0}");
        Assert.True(moves.TakeLast(10).Average() >= 4 * moves.Take(10).Average());
        Assert.True(moves.Max() >= 30);
        Assert.Equal(2, moves[0]);
    }

    [Fact]
    public void The_hard_series_climbs_past_the_catalogues_end_without_the_five_level_mean_falling_by_more_than_2()
    {
        var moves = Series("HardLevels").Select(t => (double)t.solution.Count).ToList();
        Assert.Equal(40, moves.Count);
        // The first three hard levels are left out of the curve, so index i stands for hard level
        // i + 4: at i = 5, levels 9-13 are compared with levels 4-8.
        var means = DifficultyPlot.RollingMean(moves.Skip(3).ToList(), 5);

        for (int i = 5; i < means.Count; i++)
            Assert.True(means[i - 5] - means[i] <= 2.0, $"hard levels {i + 4}-{i + 8} average {means[i]:0.0} after {means[i - 5]:0.0}");
        Assert.True(moves.Skip(3).First() >= 15);
        Assert.True(moves.TakeLast(5).Average() >= 1.8 * moves.Skip(3).Take(5).Average());
        Assert.True(moves.Max() > Series("ScrewNewLevelPrefab").Max(t => t.solution.Count));
    }

    [Fact]
    public void Later_hard_levels_punish_a_careless_move_more_by_their_dead_ends_sampled_alike()
    {
        // The figures come from a stored report found from the folder above the assets, so they
        // have to be refreshed when a hard level changes.
        var figures = ReportFiles.ReadSolved(ReportFiles.SolvedFigures(Path.GetDirectoryName(AssetsLocator.Find())!));
        var shares = new List<(int Number, double Share)>();
        var sizes = new HashSet<int>();
        for (int n = 1; n <= 40; n++)
        {
            // A negative share counts as not sampled, and fails just as a missing entry does.
            Assert.True(figures.TryGetValue($"HardLevels/Level {n}", out var f) && f.sampledShare >= 0, $"hard {n} has no sampled dead-end share");
            shares.Add((n, f!.sampledShare));
            sizes.Add(f.sampleSize);
        }
        // Both ends are included. Average throws on an empty range, so the bounds must stay within
        // the 40 levels loaded.
        double Mean(int from, int to) => shares.Where(s => s.Number >= from && s.Number <= to).Average(s => s.Share);

        Assert.True(sizes.Min() >= 16, "samples of at least 16 positions");
        // The margin is ten percentage points: a mean of 30% for levels 14-26 calls for at least
        // 40% for 27-40. Levels 1-13 count only in the trend below.
        Assert.True(Mean(27, 40) >= Mean(14, 26) + 0.1, $"hard 27-40 {Mean(27, 40):P0} against hard 14-26 {Mean(14, 26):P0}");
        Assert.True(DeadEndPlot.Trend(shares).Slope > 0);
    }

    [Fact]
    public void Every_catalogue_level_is_won_well_within_its_clock_at_one_move_every_three_seconds()
    {
        var levels = Series("ScrewNewLevelPrefab");
        // The clock is asked for by zero-based index, hence n - 1. A line of 30 moves takes 90
        // seconds at this pace, and the clock must be strictly longer.
        for (int n = 1; n <= levels.Count; n++)
            Assert.True(levels[n - 1].solution.Count * 3 < Zarvek.GameManager.LevelTimeFor(1, n - 1), $"level {n}");
    }

    [Fact]
    public void No_two_shipped_levels_share_a_layout_even_mirrored()
    {
        var seen = new Dictionary<string, string>();
        foreach (var folder in new[] { "ScrewNewLevelPrefab", "HardLevels" })
        {
            var levels = Series(folder);
            for (int n = 1; n <= levels.Count; n++)
            {
                string name = $"{folder} {n}";
                foreach (float mirror in new[] { 1f, -1f })
                {
                    var key = Layout(levels[n - 1], mirror);
                    // A symmetric board can give the same key for both values of mirror, so a
                    // match with the level's own name is allowed.
                    Assert.False(seen.TryGetValue(key, out var other) && other != name, $"{name} repeats {other}");
                    seen[key] = name;
                }
            }
        }
    }

    /// <summary>Where the holes and screws are, left to right or mirrored.</summary>
    private static string Layout(LevelTemplate t, float mirror)
    {
        // Screws refer to holes by index, so this set must be tested against the template's own
        // hole order, before the sorting below.
        var screwed = t.screws.Select(s => s.hole).ToHashSet();
        // A screwed hole at (2, 1) becomes "2.0,1.0,1", or "-2.0,1.0,1" mirrored. Sorting makes
        // the key independent of the order holes are listed in, and rounding to one decimal
        // ignores tiny shifts. Plates are not in the key, so boards that differ only in plates
        // count as repeats.
        return string.Join(";", t.holes
            .Select((h, i) => string.Create(CultureInfo.InvariantCulture, $"{mirror * h.pos[0]:0.0},{h.pos[1]:0.0},{(screwed.Contains(i) ? 1 : 0)}"))
            .Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Every_shipped_level_has_a_note_and_its_name()
    {
        foreach (var folder in new[] { "ScrewNewLevelPrefab", "HardLevels" })
        {
            var levels = Series(folder);
            for (int n = 1; n <= levels.Count; n++)
            {
                // Both folders use the same names, so a level's name must match its file number
                // but does not tell which series it belongs to.
                Assert.Equal($"Level {n}", levels[n - 1].name);
                Assert.False(string.IsNullOrWhiteSpace(levels[n - 1].note), $"{folder} {n}");
            }
        }
    }
}
