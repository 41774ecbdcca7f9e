/*
 * Runs the template verifier over the shipped levels and over templates spoilt on purpose, and
 * pins its report text, exit codes and argument parsing. Tests that need files write them to a
 * temporary folder, pass the paths to Cli.Verify or Cli.Run with a StringWriter, and compare the
 * text collected there. Exit 0 means that the templates were all won, 1 that at least one failed,
 * 2 that the arguments were refused. Several spoilt templates are PinFixture.Json with one edit,
 * so these tests depend on that fixture's exact wording.
 */
using Anvil;
using LevelForge;

public class LevelForgeTests
{
    [Fact]
    public void Every_shipped_level_is_won_by_its_recorded_solution()
    {
        var output = new StringWriter();
        var files = TemplateFiles.Collect([], AssetsLocator.Find(), TextWriter.Null)!;
        // Catalogue levels 1 to 10 and hard levels 1 to 3 at least.
        Assert.True(files.Count >= 13, $"{files.Count} templates");

        int exit = Cli.Verify(files, output);

        // The report doubles as the assertion message, so a failing run shows which levels were
        // lost and why.
        Assert.True(exit == 0, output.ToString());
        Assert.Equal($"{files.Count} passed, 0 failed", output.ToString().Trim());
    }

    [Fact]
    public void A_solution_that_does_not_win_is_reported_with_its_reason_and_a_failing_exit()
    {
        var folder = Directory.CreateTempSubdirectory("levelforge-test-").FullName;
        try
        {
            var good = Path.Combine(folder, "good.json");
            File.Copy(Path.Combine(AssetsLocator.Find(), "ScrewNewLevelPrefab", "Level 1.json"), good);
            var blocked = Path.Combine(folder, "blocked.json");
            // Hole 5 in place of hole 4 spoils the first move. Replace changes nothing when the
            // text is absent, so if the fixture's wording changes, this file becomes a copy of the
            // unfinished one and the check on lines[0] fails.
            File.WriteAllText(blocked, PinFixture.Json.Replace("screw 2 -> hole 4", "screw 2 -> hole 5"));
            var unfinished = Path.Combine(folder, "unfinished.json");
            File.WriteAllText(unfinished, PinFixture.Json);
            var output = new StringWriter();

            int exit = Cli.Verify([good, blocked, unfinished], output);

            var lines = output.ToString().Trim().Split('\n');
            Assert.Equal(1, exit);
            // The won template prints no line of its own: two FAIL lines and the summary make
            // three.
            Assert.Equal(3, lines.Length);
            Assert.Equal($"FAIL {blocked} at pace 1.5 s between moves: move 1 (screw 2 -> hole 5): the screw could not be pinned there", lines[0].TrimEnd());
            Assert.StartsWith($"FAIL {unfinished} at pace 1.5 s between moves: not won within 60 s: 2 plate(s) still on the board", lines[1]);
            Assert.Equal("1 passed, 2 failed", lines[2].TrimEnd());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_line_that_one_pace_loses_fails_naming_the_pace_and_the_move()
    {
        // Catalogue 80's earlier line: won at 1.5 s between moves, but a plate left swinging by move 2 hangs on at 1.3 s
        // and at 4 s, over the hole move 6 needs.
        const string earlier = "screw 0 -> hole 1, screw 1 -> hole 10, screw 2 -> hole 2, screw 3 -> hole 3, screw 4 -> hole 0, screw 5 -> hole 12, " +
            "screw 6 -> hole 30, screw 7 -> hole 31, screw 8 -> hole 32, screw 9 -> hole 7, screw 11 -> hole 9, screw 14 -> hole 6, screw 10 -> hole 4, " +
            "screw 12 -> hole 5, screw 15 -> hole 13, screw 16 -> hole 11, screw 19 -> hole 23, screw 13 -> hole 8, screw 17 -> hole 15, " +
            "screw 18 -> hole 14, screw 20 -> hole 18, screw 21 -> hole 16, screw 22 -> hole 17, screw 23 -> hole 19, screw 24 -> hole 20, " +
            "screw 25 -> hole 21, screw 26 -> hole 22, screw 27 -> hole 24";
        var folder = Directory.CreateTempSubdirectory("levelforge-test-").FullName;
        try
        {
            var shipped = Path.Combine(AssetsLocator.Find(), "ScrewNewLevelPrefab", "Level 80.json");
            var template = TemplateFiles.Read(shipped, out _)!;
            var file = Path.Combine(folder, "Level 80.json");
            // Only the copy in the temporary folder gets the losing line; the shipped file is read
            // again below for its current solution.
            template.solution = [.. earlier.Split(", ")];
            LevelForge.Generation.TemplateWriter.Write(template, file);
            var output = new StringWriter();

            Assert.Equal(0, Cli.Run(["verify", "--pace", "1.5", file], output, TextWriter.Null));
            // Each pace is a separate play of the same line, and one loss is enough for exit 1.
            // Both runs write to the same output, but the first has passed, so the FAIL line
            // checked below comes from this one.
            Assert.Equal(1, Cli.Run(["verify", "--pace", "1.5", "--pace", "1.3", file], output, TextWriter.Null));

            Assert.Contains($"FAIL {file} at pace 1.3 s between moves: move 6 (screw 5 -> hole 12): the screw could not be pinned there", output.ToString());
            // LostAt counts moves from zero while the report counts from one, so 5 here is the
            // report's move 6; -1 means that no move was lost.
            Assert.Equal(5, SolutionRecorder.LostAt(template, file, Moves(template.solution)));
            var now = TemplateFiles.Read(shipped, out _)!;
            Assert.Equal(-1, SolutionRecorder.LostAt(now, file, Moves(now.solution)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Throws on text that does not parse, so a misspelt move stops the test instead of silently
    /// shortening the line.
    /// </summary>
    private static List<Zarvek.LevelMove> Moves(List<string> solution) =>
        solution.ConvertAll(text => Zarvek.LevelMove.TryParse(text, out var move) ? move : throw new FormatException(text));

    [Fact]
    public void A_damaged_or_faulty_template_is_refused_with_its_own_first_fault()
    {
        var folder = Directory.CreateTempSubdirectory("levelforge-test-").FullName;
        try
        {
            var wrongType = Path.Combine(folder, "wrong-type.json");
            File.WriteAllText(wrongType, """{ "plates": [ { "layer": "one" } ] }""");
            var truncated = Path.Combine(folder, "truncated.json");
            File.WriteAllText(truncated, PinFixture.Json[..40]);
            var floating = Path.Combine(folder, "floating.json");
            // Narrowing from 5 to 3 brings each end from 2.5 to 1.5 from the plate's middle, which
            // leaves a hole outside it.
            File.WriteAllText(floating, PinFixture.Json.Replace("\"size\": [5, 1.2], \"color\": \"#E5534B\"", "\"size\": [3, 1.2], \"color\": \"#E5534B\""));
            var output = new StringWriter();

            int exit = Cli.Verify([wrongType, truncated, floating], output);

            var text = output.ToString();
            Assert.Equal(1, exit);
            Assert.Contains($"FAIL {wrongType}: not a valid template at line 1, position ", text);
            Assert.Contains("Path: $.plates[0].layer", text);
            Assert.Contains($"FAIL {truncated}: not a valid template at line ", text);
            Assert.Contains($"FAIL {floating}: hole outside plate: plate ", text);
            Assert.DoesNotContain("Audio", text);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_command_line_wants_verify_and_existing_paths()
    {
        Assert.Equal(2, Cli.Run([], TextWriter.Null, TextWriter.Null));
        var errors = new StringWriter();
        Assert.Equal(2, Cli.Run(["verify", "/no/such/level.json"], TextWriter.Null, errors));
        Assert.Contains("No such template or folder: /no/such/level.json", errors.ToString());
        foreach (var bad in new[] { "fast", "0", "-2", "rest+x" })
            Assert.Equal(2, Cli.Run(["verify", "--pace", bad], TextWriter.Null, TextWriter.Null));
        // The prefix rest+ sets the flag and the number after it sets the gap: rest+2 gives 2 and
        // true, plain 2.5 gives 2.5 and false.
        Assert.True(Pace.TryParse("rest+2", out var patient) && patient == new Pace(2f, true));
        Assert.True(Pace.TryParse("2.5", out var gap) && gap == new Pace(2.5f, false));
    }
}
