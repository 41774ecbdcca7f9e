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
            File.WriteAllText(blocked, PinFixture.Json.Replace("screw 2 -> hole 4", "screw 2 -> hole 5"));
            var unfinished = Path.Combine(folder, "unfinished.json");
            File.WriteAllText(unfinished, PinFixture.Json);
            var output = new StringWriter();

            int exit = Cli.Verify([good, blocked, unfinished], output);

            var lines = output.ToString().Trim().Split('\n');
            Assert.Equal(1, exit);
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
        Assert.True(Pace.TryParse("rest+2", out var patient) && patient == new Pace(2f, true));
        Assert.True(Pace.TryParse("2.5", out var gap) && gap == new Pace(2.5f, false));
    }
}
