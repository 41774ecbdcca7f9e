/*
 * Checks LevelLint and ContrastRule on small templates built in memory, without starting the game.
 * Many tests begin with Clean, a board with nothing to report, spoil one thing and expect the
 * rule, and often the message, that belongs to it. Check returns the findings of its rules
 * together, so a test aimed at one rule has to keep the others satisfied or a second finding
 * appears. In the messages plates, holes and screws count from zero, moves from one.
 */
using LevelForge;
using Zarvek;

public class LevelLintTests
{
    /// <summary>One plate with one screw through its hole, both at the origin: nothing to find.</summary>
    private static LevelTemplate Clean(PlateRecord plate, float[]? holeAt = null)
    {
        // The screw sits in board hole 0 and passes through hole 0 of plate 0; board hole 1 at (3,
        // 3) stays free. A plate hole away from the origin needs its place passed as holeAt,
        // unless the test wants the screw reported as not lined up.
        var t = new LevelTemplate();
        t.holes.Add(new HoleRecord { pos = holeAt ?? [0f, 0f] });
        t.holes.Add(new HoleRecord { pos = [3f, 3f] });
        t.plates.Add(plate);
        t.screws.Add(new ScrewRecord { hole = 0, through = { new[] { 0, 0 } } });
        return t;
    }

    private static PlateRecord Box(float w, float h, float[] hole, float rotation = 0f, float[]? pos = null, float[]? scale = null) => new()
    {
        shape = "box", size = [w, h], corner = 0.3f, holes = { hole }, rotation = rotation, pos = pos ?? [0f, 0f], scale = scale ?? [1f, 1f],
    };

    private static string[] Rules(LevelTemplate t) => LevelLint.Check(t).ConvertAll(f => f.Rule).ToArray();

    /// <summary>
    /// Each row is a label, a plate and whether its hole counts as inside. The rim must fit, not
    /// only the centre: a box 2 wide has its edge at 1, so a centre at 0.7 leaves 0.3 and passes,
    /// while 0.8 leaves 0.2 and fails. Scale moves the centre but does not enlarge the hole: 0.3 ×
    /// 2 = 0.6 leaves 0.4 and passes, 0.4 × 2 = 0.8 leaves 0.2 and fails.
    /// </summary>
    public static TheoryData<string, PlateRecord, bool> HolePlacements => new()
    {
        { "centred in a box", Box(2f, 1f, [0f, 0f]), true },
        { "0.3 from a box's edge", Box(2f, 1f, [0.7f, 0f]), true },
        { "0.1 past a box's edge", Box(2f, 1f, [0.8f, 0f]), false },
        // Inside the bounding box but cut off by the rounded corner.
        { "in a rounded corner", Box(2f, 2f, [0.7f, 0.7f]), false },
        { "outside a box", Box(2f, 1f, [0f, 1f]), false },
        { "in a stretched box", Box(1f, 1f, [0.3f, 0f], scale: [2f, 1f]), true },
        { "past a stretched box's edge", Box(1f, 1f, [0.4f, 0f], scale: [2f, 1f]), false },
        { "along a rotated box", Box(2f, 1f, [0.7f, 0f], rotation: 90f), true },
        { "on a circle's rim", new PlateRecord { shape = "circle", radius = 1f, holes = { new[] { 0.8f, 0f } } }, false },
        { "inside a circle", new PlateRecord { shape = "circle", radius = 1f, holes = { new[] { 0.7f, 0f } } }, true },
        // The old triangle of catalogue level 9: holes above its top edge.
        { "above a triangle", new PlateRecord { shape = "polygon", points = { new[] { -2.4f, 0.3f }, new[] { 2.4f, 0.3f }, new[] { 0f, -2.1f } }, holes = { new[] { -1.6f, 0.8f } } }, false },
        { "in an L's arm", new PlateRecord { shape = "polygon", points = { new[] { 0f, 0f }, new[] { 3f, 0f }, new[] { 3f, 1f }, new[] { 1f, 1f }, new[] { 1f, 3f }, new[] { 0f, 3f } }, holes = { new[] { 0.5f, 2.5f } } }, true },
        { "in an L's notch", new PlateRecord { shape = "polygon", points = { new[] { 0f, 0f }, new[] { 3f, 0f }, new[] { 3f, 1f }, new[] { 1f, 1f }, new[] { 1f, 3f }, new[] { 0f, 3f } }, holes = { new[] { 2f, 2f } } }, false },
    };

    [Theory]
    [MemberData(nameof(HolePlacements))]
    public void A_plate_hole_must_lie_wholly_inside_its_plate(string what, PlateRecord plate, bool inside)
    {
        // Puts the board hole where the plate hole ends up after scale and rotation, so the screw
        // lines up and only the placement rule can report.
        var hole = PlateShapes.HoleCentre(plate, 0)!.Value;
        var t = Clean(plate, [hole.X, hole.Y]);

        var findings = LevelLint.Check(t);

        if (inside)
        {
            Assert.True(findings.Count == 0, what + ": " + string.Join("; ", findings));
            return;
        }
        var finding = Assert.Single(findings);
        Assert.Equal(LevelLint.HoleOutsidePlate, finding.Rule);
        Assert.Contains("plate 0 hole 0", finding.Message);
    }

    [Theory]
    [InlineData(0.06f, false)]
    [InlineData(0.07f, true)]
    public void A_screw_must_pass_through_plate_holes_within_the_pin_tolerance(float offBoardUnits, bool flagged)
    {
        // 0.05 world units is 0.0625 board units on the 0.8-scaled board.
        var t = Clean(Box(2f, 1f, [offBoardUnits, 0f]));

        // The board hole stays at the origin while the plate's hole moves: 0.06 × 0.8 = 0.048
        // stays within 0.05, and 0.07 × 0.8 = 0.056 goes past it.
        Assert.Equal(flagged ? [LevelLint.ScrewNotLinedUp] : [], Rules(t));
    }

    [Fact]
    public void A_screw_through_a_hole_that_does_not_exist_is_flagged()
    {
        var t = Clean(Box(2f, 1f, [0f, 0f]));
        // Screw 1 sits in a real board hole but names plate hole 5 where plate 0 has only hole 0;
        // screw 2 names board hole 9 where there are two. Each gives one finding, in screw order.
        t.screws.Add(new ScrewRecord { hole = 1, through = { new[] { 0, 5 } } });
        t.screws.Add(new ScrewRecord { hole = 9 });

        var findings = LevelLint.Check(t);

        Assert.Equal(2, findings.Count);
        Assert.Contains("plate 0 hole 5, which does not exist", findings[0].Message);
        Assert.Contains("screw 2 sits in hole 9", findings[1].Message);
    }

    [Theory]
    [InlineData("two boxes of one layer crossing", 1, 1.0f, true)]
    [InlineData("the same boxes on two layers", 2, 1.0f, false)]
    [InlineData("two boxes of one layer edge to edge", 1, 2.0f, false)]
    public void Plates_of_one_layer_must_not_overlap_at_the_start(string what, int secondLayer, float apart, bool flagged)
    {
        var t = Clean(Box(2f, 1f, [0f, 0f]));
        // The first box spans x from -1 to 1. At 1.0 apart the second spans 0 to 2 and crosses it;
        // at 2.0 it spans 1 to 3 and only touches, which is allowed.
        var second = Box(2f, 1f, [0f, 0f], pos: [apart, 0f]);
        second.layer = secondLayer;
        second.holes.Clear();
        t.plates.Add(second);

        Assert.True(flagged == Rules(t).Contains(LevelLint.PlatesOverlap), what);
    }

    [Fact]
    public void A_circle_and_a_concave_plate_overlap_only_where_their_shapes_do()
    {
        var t = new LevelTemplate();
        // An L with its notch at the upper right; a circle sitting in the notch touches nothing.
        t.plates.Add(new PlateRecord { shape = "polygon", points = { new[] { 0f, 0f }, new[] { 3f, 0f }, new[] { 3f, 1f }, new[] { 1f, 1f }, new[] { 1f, 3f }, new[] { 0f, 3f } } });
        // The circle reaches left and down to 1.25, clear of the arms that end at 1, though the
        // bounding boxes overlap. Moved to 1.5 below, it reaches 0.7 and cuts into both arms.
        t.plates.Add(new PlateRecord { shape = "circle", radius = 0.8f, pos = [2.05f, 2.05f] });
        Assert.Empty(LevelLint.Check(t));

        t.plates[1].pos = [1.5f, 1.5f];
        var finding = Assert.Single(LevelLint.Check(t));
        Assert.Equal(LevelLint.PlatesOverlap, finding.Rule);
        Assert.Contains("plates 0 and 1 on layer 1", finding.Message);
    }

    [Fact]
    public void A_solution_must_not_need_a_hole_only_an_ad_opens()
    {
        var t = Clean(Box(2f, 1f, [0f, 0f]));
        t.holes[1].adsLocked = true;
        t.adHoles.Add(new HoleRecord { pos = [-3f, 3f] });
        // Solutions number the extra ad holes after the board's own: with two board holes, hole 2
        // is extra hole 0. The entry that is no move adds no finding.
        t.solution.AddRange(["screw 0 -> hole 1", "screw 0 -> hole 2", "not a move"]);

        var findings = LevelLint.Check(t);

        Assert.Equal([LevelLint.SolutionNeedsAd, LevelLint.SolutionNeedsAd], findings.ConvertAll(f => f.Rule));
        Assert.Contains("move 1 (screw 0 -> hole 1) pins into hole 1, which is ad-locked", findings[0].Message);
        Assert.Contains("move 2 (screw 0 -> hole 2) pins into extra hole 0", findings[1].Message);
    }

    [Fact]
    public void Every_palette_colour_stands_out_from_the_wood_on_a_top_layer_and_only_wood_like_ones_fade_below()
    {
        string[] palette = ["#E5534B", "#4A90E2", "#5CB85C", "#F5C542", "#9B59B6", "#F39C3D", "#2EC4B6", "#F06292"];
        const string wood = "#B98A5A";
        var faded = new List<string>();
        foreach (var colour in palette)
            for (int top = 1; top <= 8; top++)
                for (int depth = 1; depth <= top; depth++)
                    if (ContrastRule.Difference(colour, depth, top, wood) < ContrastRule.MinDifference)
                    {
                        // Depth equal to top is the level's top layer, where no colour may fade;
                        // one that fades lower down is noted once, in palette order.
                        Assert.True(depth < top, $"{colour} on its level's top layer");
                        if (!faded.Contains(colour)) faded.Add(colour);
                    }

        Assert.Equal(["#F5C542", "#F39C3D"], faded);
    }

    [Fact]
    public void A_plate_shaded_to_the_boards_brown_is_flagged()
    {
        // Catalogue level 9's orange bottom plate under two more layers.
        var t = Clean(Box(2f, 1f, [0f, 0f]));
        t.plates[0].color = "#F39C3D";
        // This plate raises the top layer to 3, so that plate 0 is shaded as layer 1 of 3.
        t.plates.Add(new PlateRecord { layer = 3, pos = [0f, 3f], color = "#4A90E2" });

        var finding = Assert.Single(LevelLint.Check(t));
        Assert.Equal(LevelLint.LowContrast, finding.Rule);
        Assert.StartsWith("plate 0 (#F39C3D on layer 1 of 3) differs from the board (#B98A5A) by 14.7", finding.Message);
    }
}
