/*
 * Drives the solve command in-process on level files in temporary folders, and calls its fault
 * check and the dead-end sampler directly on templates read from the shipped assets. The recording
 * tests work on a copy, run the command with --check and --record, then read the file back to see
 * whether it was changed. The fault test builds its solver result by hand, so no search runs
 * there. The sampler tests use fixed seeds. The expected figures hold only for the shipped levels
 * named, so editing one of those levels can break a test here.
 */
using Anvil;
using LevelForge;
using LevelForge.Generation;
using Zarvek;
using Zarvek.Solving;

/// <summary>What solve --record writes into a level file, and the dead-end sample's positions.</summary>
public class RecordAndSampleTests
{
    private static string ShippedFile(int number) => Path.Combine(AssetsLocator.Find(), "ScrewNewLevelPrefab", $"Level {number}.json");

    [Fact]
    public void Record_puts_in_the_solvers_line_for_a_recorded_one_that_detours_and_check_then_passes()
    {
        var folder = Directory.CreateTempSubdirectory("solve-record-").FullName;
        try
        {
            var file = Path.Combine(folder, "Level 4.json");
            var template = TemplateWriter.Read(ShippedFile(4));
            // A detour through hole 7 before the four moves it needs.
            template.solution.Insert(0, "screw 0 -> hole 7");
            // The figure is raised with the line, 4 moves plus the detour, so that the two agree.
            template.metrics = new LevelMetrics { minMoves = 5 };
            TemplateWriter.Write(template, file);

            var output = new StringWriter();
            int code = SolveCommand.FromArgs(["--check", "--record", "--quiet", file], output, TextWriter.Null);

            // The command's output is the failure message, so a non-zero code shows what was
            // reported.
            Assert.True(code == 0, output.ToString());
            Assert.Contains("record: recorded the solver's 4 moves in place of 5", output.ToString());
            // Read back from disk, because the command changes the file and not the template held
            // here.
            var kept = TemplateWriter.Read(file);
            Assert.Equal(4, kept.solution.Count);
            Assert.Equal(4, kept.metrics!.minMoves);
            Assert.Equal(0, Cli.Verify([file], TextWriter.Null));
            // Run again, nothing is left to change.
            output = new StringWriter();
            // The output goes to a new writer: the first run's text contains "record:" and would
            // fail the assertion that follows.
            SolveCommand.FromArgs(["--check", "--record", "--quiet", file], output, TextWriter.Null);
            Assert.DoesNotContain("record:", output.ToString());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Record_leaves_a_hand_written_file_without_figures_as_it_is_when_its_line_is_minimal()
    {
        var folder = Directory.CreateTempSubdirectory("solve-record-").FullName;
        try
        {
            var file = Path.Combine(folder, "Level 1.json");
            File.Copy(ShippedFile(1), file);
            // The whole text is compared, so a rewrite that only changed the formatting would fail
            // too. For the same reason the level is copied as a file and not passed through
            // TemplateWriter.
            var before = File.ReadAllText(file);

            SolveCommand.FromArgs(["--check", "--record", "--quiet", file], TextWriter.Null, TextWriter.Null);

            Assert.Equal(before, File.ReadAllText(file));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    // The recorded line wins and moves each of the four screws once: the minimum, whatever the replay said.
    [InlineData(4, "", true)]
    // A line of five moves is no proof; nor is one that does not win.
    [InlineData(5, "", false)]
    [InlineData(4, "move 2 (screw 1 -> hole 3) cannot be made there", false)]
    public void Check_takes_a_recorded_line_that_moves_each_screw_once_as_the_minimum_when_the_physics_would_not_confirm_the_solvers(
        int recordedMoves, string recordedFault, bool accepted)
    {
        var template = TemplateWriter.Read(ShippedFile(4));
        var unconfirmed = new SolveResult
        {
            Status = SolveStatus.Solved, MinMoves = 4, MinMovesExact = true, Confirmed = false, RecordedMoves = recordedMoves, RecordedFault = recordedFault,
            Detail = "the game's physics still disagrees with the search after move 2 (screw 1 -> hole 3)",
        };

        // The result claims an exact minimum of 4 with Confirmed false, so the verdict turns on
        // the recorded line: 4 moves without a fault are accepted, while 5 moves, or 4 with a
        // fault, are not.
        var faults = SolveCommand.Faults(template, unconfirmed);

        // Looks only for a fault that starts like the Detail set above, so other faults do not
        // matter here; the prefix and that text must change together.
        Assert.Equal(accepted, !faults.Exists(f => f.StartsWith("the game's physics", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(6, 1)]
    [InlineData(6, 3)]
    [InlineData(8, 2)]
    public void A_walked_position_loads_whole_and_stays_winnable_in_a_level_without_dead_ends(int level, int moves)
    {
        var template = TemplateWriter.Read(ShippedFile(level));
        // The recorded line's length stands for the level's minimum, and the range asserted below
        // reaches the walked moves to either side of it.
        int min = template.solution.Count;

        var at = DeadEndSampler.Walk(template, moves, new Random(level * 10 + moves), out bool won, out bool stuck);

        // Checked before the position is used, since a walk that won or got stuck is not the case
        // under test.
        Assert.False(won || stuck);
        var r = LevelSolver.Solve(at!, new SolveOptions { ConfirmSolution = false });
        Assert.True(r.Status == SolveStatus.Solved, r.Detail);
        // A move can bring the win no more than one move closer.
        Assert.InRange(r.MinMoves, min - moves, min + moves);
        // The walked position must keep the full set of holes, while plates may be fewer because
        // some can have fallen on the way.
        Assert.Equal(template.holes.Count, at!.holes.Count);
        Assert.True(at.plates.Count <= template.plates.Count);
    }

    [Fact]
    public void The_sample_of_a_level_without_dead_ends_finds_none()
    {
        var sample = DeadEndSampler.Run(TemplateWriter.Read(ShippedFile(8)), 6, 4, seed: 3);

        // The three figures are compared together: the 6 passed in must come back, and the other
        // two must be zero.
        Assert.Equal(new DeadEndSampler.Sample(6, 0, 0), sample);
    }
}
