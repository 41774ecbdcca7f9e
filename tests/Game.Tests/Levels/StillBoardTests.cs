using System.Numerics;
using LevelForge;
using LevelForge.Generation;
using Zarvek;
using Zarvek.Solving;

/// <summary>The pin rule without physics, and the still boards the generator climbs with it.</summary>
public class StillBoardTests
{
    /// <summary>Three flat bars over three upright ones, a hole at each crossing through both: six screws, three crossings empty.</summary>
    private static LevelTemplate Crossings()
    {
        var t = new LevelTemplate();
        for (int y = 1; y >= -1; y--)
            for (int x = -1; x <= 1; x++)
                t.holes.Add(new HoleRecord { pos = [x * 2, y * 2] });
        for (int c = 0; c < 3; c++)
            t.plates.Add(new PlateRecord { layer = 1, pos = [c * 2 - 2, 0], rotation = 90, size = [5, 0.9f], holes = [[2, 0], [0, 0], [-2, 0]] });
        for (int r = 0; r < 3; r++)
            t.plates.Add(new PlateRecord { layer = 2 + r, pos = [0, 2 - r * 2], size = [5, 0.9f], holes = [[-2, 0], [0, 0], [2, 0]] });
        int[] empty = [2, 3, 7];
        for (int h = 0; h < 9; h++)
            if (!empty.Contains(h))
                t.screws.Add(new ScrewRecord { hole = h, through = [[h % 3, h / 3], [3 + h / 3, h % 3]] });
        return t;
    }

    [Fact]
    public void Crossing_bars_make_every_screw_park_once_and_the_deepening_agrees_with_the_whole_search()
    {
        var graph = PinGraph.Of(Crossings())!;

        var all = PinGraphSearch.Explore(graph, 100_000);

        // Every emptied crossing still pins the other bar, so screws park until two crossing bars are down.
        Assert.True(all.Complete);
        Assert.Equal(12, all.MinMoves);
        Assert.Equal(12, all.Line.Count);
        Assert.Equal(0, all.DeadEndShare);
        Assert.Equal(12, PinGraphDeepening.MinMoves(graph, 10_000_000));
        Assert.False(PinGraphSearch.Explore(graph, 100).Complete);
    }

    [Fact]
    public void A_bar_over_a_hole_without_a_hole_of_its_own_blocks_it_and_a_screw_outside_the_rule_is_refused()
    {
        var t = new LevelTemplate();
        t.holes.Add(new HoleRecord { pos = [0, 1] });
        t.holes.Add(new HoleRecord { pos = [0, 0] });
        t.holes.Add(new HoleRecord { pos = [2, 0] });
        // An upright bar with its hole at the top and its lower half over hole 1.
        t.plates.Add(new PlateRecord { layer = 1, pos = [0, 0.5f], rotation = 90, size = [2, 0.9f], holes = [[0.5f, 0]] });
        t.screws.Add(new ScrewRecord { hole = 0, through = [[0, 0]] });

        var graph = PinGraph.Of(t)!;
        Assert.Equal(1UL, graph.Pins[0]);
        Assert.Equal(2UL, graph.Blocks[0]);
        // The one move: into the open hole 2 (hole 1 is blocked), and the bar falls.
        var r = PinGraphSearch.Explore(graph, 100);
        Assert.Equal(1, r.MinMoves);
        Assert.Equal((0, 2), r.Line[0]);

        t.screws[0].hole = 1;
        Assert.Null(PinGraph.Of(t));
    }

    [Fact]
    public void Still_boards_are_seeded_lint_clean_and_hang_still_and_the_solver_proves_the_pin_rules_minimum()
    {
        var a = new StillBoardSearch(3) { MaxScrews = 7, Steps = 40 }.Climb()!;
        var b = new StillBoardSearch(3) { MaxScrews = 7, Steps = 40 }.Climb()!;
        Assert.Equal(TemplateWriter.ToJson(a.Template), TemplateWriter.ToJson(b.Template));
        Assert.Empty(LevelLint.Check(a.Template));

        using (var session = LevelSession.Open(a.Template))
        {
            var plates = session.Board!.plates;
            var before = plates.Select(x => (x.Transform.Position, x.Transform.EulerAngles.Z)).ToList();
            session.Host.StepSeconds(2f);
            for (int i = 0; i < plates.Count; i++)
            {
                Assert.True(Vector3.Distance(before[i].Position, plates[i].Transform.Position) < 0.02f, $"plate {i} moved");
                Assert.True(MathF.Abs(before[i].Z - plates[i].Transform.EulerAngles.Z) < 0.5f, $"plate {i} turned");
            }
        }

        var solved = LevelSolver.Solve(a.Template);
        Assert.Equal(SolveStatus.Solved, solved.Status);
        Assert.Equal(a.Measure.MinMoves, solved.MinMoves);
        Assert.True(solved.Confirmed);
    }
}
