/*
 * Tests the level generator from single boards up to the slot search that saves finished levels.
 * Stacked and Parking give two parameter sets that differ by seed; the boards made from them are
 * compared as JSON, opened in a game session, linted or measured by their outlines. Generate can
 * return null for a seed, so the loops over seeds skip those. The last tests cover colours,
 * outline distance, saved search progress and the command line's refusals.
 */
using System.Numerics;
using LevelForge;
using LevelForge.Generation;
using Zarvek;

public class GeneratorTests
{
    /// <summary>
    /// The load test relies on the three lock settings of one: it expects exactly one hole of each
    /// kind.
    /// </summary>
    private static CandidateParameters Stacked(int seed) => new()
    {
        Seed = seed, Columns = 6, Rows = 8, Spacing = 1.1f, Plates = 10, Layers = 4, Kinds = PlateKinds.All,
        SpareHoles = 3, LockedHoles = 1, LockAllHoles = 1, AdLockedHoles = 1, Bombs = 1, Stacking = 1f,
    };

    [Fact]
    public void The_same_parameters_and_seed_give_the_same_board_and_another_seed_another()
    {
        // Comparing the written JSON covers all that TemplateWriter saves, without comparing
        // records field by field.
        var a = TemplateWriter.ToJson(BoardGenerator.Generate(Stacked(7))!);
        var b = TemplateWriter.ToJson(BoardGenerator.Generate(Stacked(7))!);
        var c = TemplateWriter.ToJson(BoardGenerator.Generate(Stacked(8))!);

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Candidates_load_into_the_game_with_every_plate_held_and_the_holes_asked_for(int seed)
    {
        var p = Stacked(seed);
        var template = BoardGenerator.Generate(p)!;

        using var session = LevelSession.Open(template);
        var board = session.Board!;
        Assert.DoesNotContain(session.Host.Log, line => line.Level == Anvil.LogLevel.Error && line.Text.StartsWith("Level '", StringComparison.Ordinal));
        // Equal counts show that the loader left out no plate or screw.
        Assert.Equal(template.plates.Count, board.plates.Count);
        Assert.Equal(template.screws.Count, board.screws.Count);
        // Every screw's plate holes sit on its board hole, and every plate hangs from at least one screw.
        foreach (var screw in board.screws)
            foreach (var hole in screw.PlateScrewHoles)
                Assert.True(Vector3.Distance(hole!.Transform.Position, screw.BoardScrewHole!.Transform.Position) < ScrewPlayerInput.AlignTolerance);
        foreach (var plate in board.plates) Assert.Contains(plate.listScrewHole, h => h.hasCrew);
        Assert.Equal(1, template.holes.Count(h => h.isLocked));
        Assert.Equal(1, template.holes.Count(h => h.isLockAll));
        Assert.Equal(1, template.holes.Count(h => h.adsLocked));
        // Nothing moves before the first tap: no plate swings or drops as the level opens.
        var before = board.plates.Select(x => x.Transform.Position).ToList();
        session.Host.StepSeconds(2f);
        // Small settling under 0.05 is allowed; a plate held badly would drift much further in two
        // seconds.
        for (int i = 0; i < before.Count; i++) Assert.True(Vector3.Distance(before[i], board.plates[i].Transform.Position) < 0.05f, $"plate {i} moved");
    }

    [Fact]
    public void Candidates_pass_the_lint_and_keep_board_holes_off_plate_edges()
    {
        for (int seed = 0; seed < 20; seed++)
        {
            var template = BoardGenerator.Generate(Stacked(seed));
            if (template is null) continue;
            Assert.Empty(LevelLint.Check(template));
            foreach (var plate in template.plates)
            {
                var outline = new Outline(PlateShapes.DrawnOutline(plate));
                foreach (var hole in template.holes)
                {
                    float d = outline.SignedDistance(new Vector2(hole.pos[0], hole.pos[1]));
                    // Signed distance is negative inside the outline. A board hole must be at
                    // least CoverDepth inside a plate or at least Clearance outside it; the band
                    // between would leave the hole half covered.
                    Assert.False(d > -BoardGenerator.CoverDepth && d < BoardGenerator.Clearance, $"seed {seed}: a board hole on a plate's edge");
                }
            }
        }
    }

    /// <summary>
    /// SpareHoles is zero and ParkingHoles is four, so the empty places for screws must lie under
    /// plates. The test below checks both sides of that.
    /// </summary>
    private static CandidateParameters Parking(int seed) => new()
    {
        Seed = seed, Columns = 7, Rows = 9, Spacing = 1f, Plates = 30, Layers = 8, Kinds = PlateKinds.All, MaxScrewsPerPlate = 5,
        MinScrewsPerPlate = 2, SpareHoles = 0, ParkingHoles = 4, HiddenHoleShare = 0.1f, IsolatedLayers = true, Stacking = 0.6f,
    };

    [Fact]
    public void Parking_boards_leave_lined_up_holes_empty_keep_every_plate_held_and_keep_a_layers_plates_out_of_each_others_swing()
    {
        int boards = 0;
        for (int seed = 0; seed < 6; seed++)
        {
            var template = BoardGenerator.Generate(Parking(seed));
            if (template is null) continue;
            // Counted so that the test cannot pass with nothing checked when seeds yield no board;
            // at least two of the six must.
            boards++;
            Assert.Empty(LevelLint.Check(template));
            var outlines = template.plates.Select(pl => new Outline(PlateShapes.DrawnOutline(pl))).ToList();
            var screwed = template.screws.Select(s => s.hole).ToHashSet();
            // A parking hole: no screw, and every plate over it has a hole lined up there.
            int parking = 0;
            for (int h = 0; h < template.holes.Count; h++)
            {
                var at = new Vector2(template.holes[h].pos[0], template.holes[h].pos[1]);
                var over = Enumerable.Range(0, outlines.Count).Where(i => outlines[i].SignedDistance(at) < 0).ToList();
                // The check for an empty list is needed because All is true on one: without it, a
                // hole under no plate would count as parking.
                if (screwed.Contains(h) || over.Count == 0) continue;
                if (over.All(i => HoleAt(template.plates[i], at))) parking++;
            }
            Assert.True(parking >= 4, $"seed {seed}: {parking} parking holes");
            // No empty hole may lie outside all the plates, since that would be a spare hole.
            Assert.DoesNotContain(template.holes, h => !screwed.Contains(template.holes.IndexOf(h))
                && outlines.All(o => o.SignedDistance(new Vector2(h.pos[0], h.pos[1])) > 0));
            for (int p = 0; p < template.plates.Count; p++)
            {
                // A through entry is a plate index followed by a hole index, so this counts the
                // screws that pass through plate p.
                Assert.True(template.screws.Count(s => s.through.Any(t => t[0] == p)) >= 2, $"seed {seed}: plate {p} held by fewer than two screws");
                for (int q = p + 1; q < template.plates.Count; q++)
                    if (template.plates[p].layer == template.plates[q].layer)
                        Assert.True(SweepsApart(template.plates[p], outlines[p], template.plates[q], outlines[q]), $"seed {seed}: plates {p} and {q} can swing into each other");
            }
        }
        Assert.True(boards >= 2);
    }

    /// <summary>
    /// True if one of the plate's holes lies within 0.05 of the point, which allows for rounding in
    /// the rotated positions.
    /// </summary>
    private static bool HoleAt(PlateRecord plate, Vector2 at) =>
        PlateHoles(plate).Any(h => Vector2.Distance(h, at) < 0.05f);

    /// <summary>
    /// Turns the plate's own hole positions into board positions: rotate by the plate's angle, then
    /// add its position. A hole at (1, 0) in a plate at (2, 3) turned 90 degrees lands at (2, 4).
    /// </summary>
    private static IEnumerable<Vector2> PlateHoles(PlateRecord plate)
    {
        var (sin, cos) = MathF.SinCos(plate.rotation * MathF.PI / 180f);
        foreach (var h in plate.holes)
            yield return new Vector2(plate.pos[0] + h[0] * cos - h[1] * sin, plate.pos[1] + h[0] * sin + h[1] * cos);
    }

    /// <summary>
    /// A plate hanging from one hole stays within a circle around it that reaches its farthest
    /// outline point. Two plates pass if no pair of such circles overlaps: with reaches 2 and 1.5,
    /// holes 3 apart fail because 3 &lt; 3.5. Touching circles pass.
    /// </summary>
    private static bool SweepsApart(PlateRecord a, Outline oa, PlateRecord b, Outline ob)
    {
        foreach (var pa in PlateHoles(a))
            foreach (var pb in PlateHoles(b))
            {
                float ra = oa.Points.Max(c => Vector2.Distance(c, pa)), rb = ob.Points.Max(c => Vector2.Distance(c, pb));
                if (Vector2.Distance(pa, pb) < ra + rb) return false;
            }
        return true;
    }

    [Fact]
    public void Colours_are_spread_so_small_levels_repeat_none_and_touching_plates_never_share_one()
    {
        var small = BoardGenerator.Generate(Stacked(3) with { Plates = 5 })!;
        // Starting from one shared colour makes the spreading do all the work, whatever Generate
        // chose.
        foreach (var plate in small.plates) plate.color = BoardGenerator.Palette[0];

        BoardGenerator.SpreadColours(small);

        Assert.Equal(small.plates.Count, small.plates.Select(p => p.color).Distinct().Count());
        var once = small.plates.Select(p => p.color).ToList();
        // A second run must change nothing, so the result is stable on a level already spread.
        BoardGenerator.SpreadColours(small);
        Assert.Equal(once, small.plates.Select(p => p.color));
    }

    [Fact]
    public void An_L_outline_leaves_its_notch_outside()
    {
        // Both arms are 1 wide and run from -0.5 to 2.5. The point (1.5, 1.5) lies in the notch, 1
        // away from the edges at x 0.5 and y 0.5, so the distance is +1, although it is inside the
        // bounding box.
        var l = new Outline([new(0.5f, 0.5f), new(0.5f, 2.5f), new(-0.5f, 2.5f), new(-0.5f, -0.5f), new(2.5f, -0.5f), new(2.5f, 0.5f)]);

        Assert.True(l.SignedDistance(new Vector2(0, 2)) < 0);
        Assert.True(l.SignedDistance(new Vector2(2, 0)) < 0);
        Assert.Equal(1.0f, l.SignedDistance(new Vector2(1.5f, 1.5f)), 3);
    }

    [Fact]
    public void A_slot_search_keeps_a_verified_level_and_a_second_run_resumes_instead_of_searching_again()
    {
        var root = Directory.CreateTempSubdirectory("levelforge-gen-").FullName;
        try
        {
            var assets = Path.Combine(root, "assets");
            var progress = Path.Combine(root, "progress");
            // TryNext reports whether a level was kept; the loop's assertion stops a search that
            // reaches 50 attempts without one.
            var search = new SlotSearch(Series.Catalogue, 12, assets, progress);
            while (!search.TryNext()) Assert.True(search.Progress.attempts < 50);
            var file = Path.Combine(assets, "ScrewNewLevelPrefab", "Level 12.json");

            Assert.Equal(0, Cli.Verify([file], TextWriter.Null));
            var kept = TemplateWriter.Read(file);
            Assert.Equal("Level 12", kept.name);
            // The progress record and the saved solution must agree on the number of moves.
            Assert.Equal(search.Progress.moves, kept.solution.Count);
            Assert.True(SlotPlan.Band(Series.Catalogue, 12).Holds(kept.solution.Count, 0));

            // A new object on the same folders knows only what is on disk, so the equal attempt
            // count shows that Load restored the progress without searching.
            var again = new SlotSearch(Series.Catalogue, 12, assets, progress);
            again.Load();
            Assert.True(again.Progress.kept);
            Assert.Equal(search.Progress.attempts, again.Progress.attempts);

            // A kept slot whose file is gone is searched again, from the next seed on.
            File.Delete(file);
            again.Load();
            Assert.False(again.Progress.kept);
        }
        finally
        {
            // In finally, so the temporary folder goes even when an assertion fails.
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Generate_refuses_unknown_options_and_slots_outside_the_series()
    {
        var errors = new StringWriter();
        // The range ends inside the series but starts at 3, below the first slot, and that alone
        // refuses it with exit code 2.
        Assert.Equal(2, Cli.Run(["generate", "--slots", "3-12"], TextWriter.Null, errors));
        Assert.Contains("from 12 to 85", errors.ToString());
        Assert.Equal(2, Cli.Run(["generate", "--frobnicate"], TextWriter.Null, TextWriter.Null));
    }
}
