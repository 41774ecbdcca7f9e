using Anvil;
using LevelForge;
using LevelForge.Generation;
using Zarvek;
using Zarvek.Solving;

/// <summary>The trap wheel of the hard series' last boards: the careless order swings it over the hole its centre left.</summary>
public class TrapWheelTests
{
    /// <summary>
    /// A corner wheel on its centre and rim screws beside an upright bar whose top hole holds a screw and whose
    /// lower half hides a hole; one hole is free. Holes read top to bottom, left to right: the wheel's two, then
    /// the bar's 2, the hidden 3 and the free 4.
    /// </summary>
    private static LevelTemplate Board(int rimSide = 1)
    {
        var board = new StillBoard
        {
            Bars = [new StillBar(true, 2, 1, 3, 1)],
            Wheels = [new TrapWheel(-2, 3, rimSide)],
            Screws = [(2, 1), (-2, 3)],
            Hidden = [(2, 0)],
            Open = [(2, -3)],
        };
        return board.ToTemplate()!;
    }

    [Fact]
    public void The_rim_screw_first_wins_and_the_wheel_is_a_lint_clean_plate_the_pin_rule_and_the_solver_agree_on()
    {
        var template = Board();
        Assert.Empty(LevelLint.Check(template));

        var r = LevelSolver.Solve(template);

        // The bar's screw drops it into the free hole, then the rim screw and the centre screw take the bar's two holes.
        Assert.Equal(SolveStatus.Solved, r.Status);
        Assert.Equal(3, r.MinMoves);
        Assert.True(r.Confirmed);
        Assert.Equal(3, PinGraphSearch.Explore(PinGraph.Of(template)!, 1000).MinMoves);
        Assert.True(r.DeadEndShare > 0, "the pin rule alone knows no dead end; the swing makes them");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void The_centre_screw_first_swings_the_wheel_over_its_hole_for_the_whole_swing_and_leaves_no_move(int rimSide)
    {
        var template = Board(rimSide);
        using var session = LevelSession.Open(template);
        var host = session.Host;
        ExplainerCard.CloseAll(host.Engine);
        var board = session.Board!;
        var input = session.Input!;
        int centreHole = template.holes.FindIndex(h => h.pos[0] == -2 && h.pos[1] == 3);
        var centre = board.screws.First(s => s.BoardScrewHole == board.boardScrewHoles[centreHole]);

        LevelVerifier.Tap(host, centre.Transform.Position);
        LevelVerifier.Tap(host, board.boardScrewHoles[4].Transform.Position);

        Assert.Same(board.boardScrewHoles[4], centre.BoardScrewHole);
        // While it swings and once it hangs, no screw has a hole to go to: the one the centre left stays covered.
        for (int step = 0; step < 60; step++)
        {
            host.StepSeconds(0.25f);
            foreach (var screw in board.screws)
                foreach (var hole in board.boardScrewHoles)
                    Assert.False(hole.CanPin && input.CheckPin(screw, hole, out _) == PinOutcome.Commit, $"a move into hole {board.boardScrewHoles.IndexOf(hole)} at {step * 0.25f} s");
        }
        Assert.Equal(2, board.plates.Count);

        // The solver, from that position as a level, knows it for lost.
        template.screws.First(s => s.hole == centreHole).hole = 4;
        template.screws.First(s => s.hole == 4).through.Clear();
        Assert.Equal(SolveStatus.Unsolvable, LevelSolver.Solve(template).Status);
    }
}
