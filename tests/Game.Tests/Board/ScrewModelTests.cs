/*
 * Tests the links between screws, plate holes, joints and board holes when a screw is freed, and
 * the opening of extra holes. The fixture pins two stacked plates with the same two screws, so
 * freeing one screw has to clear several links at once. Links are cut at once, whereas joints
 * disappear only after a frame and a bombed screw is hidden after a delay, so the tests step the
 * host between checks.
 */
using Anvil;
using Zarvek;

public class ScrewModelTests
{
    /// <summary>Two plates stacked over holes 0 and 1; screws 0 and 1 each pass through both. Two extra ad holes.</summary>
    private const string Json = """
    {
      "holes": [ { "pos": [-1.5, 0] }, { "pos": [1.5, 0] }, { "pos": [0, 3] } ],
      "adHoles": [ { "pos": [-2, 3] }, { "pos": [2, 3] } ],
      "plates": [
        { "layer": 1, "pos": [0, 0], "size": [4.2, 1.2], "holes": [[-1.5, 0], [1.5, 0]] },
        { "layer": 2, "pos": [0, 0], "size": [4.2, 1.2], "holes": [[-1.5, 0], [1.5, 0]] }
      ],
      "screws": [ { "hole": 0, "through": [[0, 0], [1, 0]] }, { "hole": 1, "through": [[0, 1], [1, 1]] } ]
    }
    """;

    [Fact]
    public void A_bombed_hole_frees_its_screw_from_every_plate_and_hides_it_half_a_real_second_later()
    {
        using var game = PuzzleGame.FromJson(Json);
        var screw = game.Screw(0);
        var lower = game.Board.plates[0].listScrewHole[0];
        var upper = game.Board.plates[1].listScrewHole[0];
        // Copied before the screw is freed, so the same joints can be checked whatever happens to
        // the screw's own list.
        var joints = new List<HingeJoint2D>(screw.HingeJoints);
        // With game time stopped, the screw can be hidden only if its delay runs on real time.
        game.Engine.Time.TimeScale = 0f;

        // Called on the lower plate's hole alone, yet it must also release the screw from the
        // upper plate and from the board.
        lower.GetBackScrew();
        game.Host.Step();

        Assert.Null(screw.BoardScrewHole);
        Assert.Empty(screw.PlateScrewHoles);
        Assert.True(game.Hole(0).CanPin);
        Assert.All([lower, upper], h => Assert.Equal((false, (Screw?)null), (h.hasCrew, h.currentScrew)));
        Assert.All(joints, j => Assert.False(j.IsAlive()));
        Assert.True(screw.SceneObject.ActiveSelf);

        // The other plate's hole has no screw left: nothing changes, and its delayed call finds nothing.
        upper.GetBackScrew();
        Assert.True(game.Host.StepUntil(() => !screw.SceneObject.ActiveSelf, 31));
        // Leaves time for the second, empty call to run out as well; the screw must end up hidden,
        // not destroyed.
        game.Host.StepSeconds(1f);
        Assert.True(screw.IsAlive());
        Assert.Same(game.Hole(1), game.Screw(1).BoardScrewHole);
    }

    [Fact]
    public void Freeing_a_screw_skips_an_empty_entry_and_logs_each_joint()
    {
        using var game = PuzzleGame.FromJson(Json);
        var screw = game.Screw(1);
        // A copy is needed because UnPin empties the screw's list.
        var holes = new List<PlateScrewHole?>(screw.PlateScrewHoles);
        // Placed between the two real entries: a loop that stopped at the empty one would leave
        // the upper plate's hole taken.
        screw.PlateScrewHoles.Insert(1, null);
        int infoBefore = game.Game.Lines(LogLevel.Info).Count;

        screw.UnPin(false);

        Assert.All(holes, h => Assert.False(h!.hasCrew));
        Assert.True(game.Hole(1).CanPin);
        Assert.Empty(screw.PlateScrewHoles);
        var info = game.Game.Lines(LogLevel.Info);
        // The screw has two joints, one for each plate, and so writes its name twice.
        Assert.Equal(["Screw 1", "Screw 1"], info.GetRange(infoBefore, info.Count - infoBefore));
        // The joints outlive the call and are gone once a frame has run.
        Assert.All(screw.HingeJoints, j => Assert.True(j.IsAlive()));
        game.Host.Step();
        Assert.All(screw.HingeJoints, j => Assert.False(j.IsAlive()));
    }

    [Fact]
    public void Extra_holes_open_one_at_a_time_in_list_order_and_never_past_the_end()
    {
        using var game = PuzzleGame.FromJson(Json);
        var board = game.Board;
        Assert.All(board.adScrewHoles, h => Assert.False(h.SceneObject.ActiveSelf));

        board.UnlockNewScrewHole();
        Assert.Equal([true, false], board.adScrewHoles.ConvertAll(h => h.SceneObject.ActiveSelf));
        // One of the two extra holes is still hidden, so there is still one to offer.
        Assert.True(board.HasAdScrewSlot());

        board.UnlockNewScrewHole();
        Assert.False(board.HasAdScrewSlot());
        // The third call finds both holes open and must change nothing.
        board.UnlockNewScrewHole();
        Assert.All(board.adScrewHoles, h => Assert.True(h.SceneObject.ActiveSelf));
        Assert.False(board.HasAdScrewSlot());
    }
}
