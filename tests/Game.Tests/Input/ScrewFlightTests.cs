/*
 * Follows the first solution move of a catalogue level to show that the screw's place in the game
 * and its drawn bolt run on different clocks. The tap assigns the new hole at once, then
 * ScrewFlight carries the bolt across on an arc and it sinks in. The test samples the bolt one
 * step, five steps and thirty-five steps after the tap.
 */
using System.Numerics;
using Anvil;
using Zarvek;

public class ScrewFlightTests
{
    [Fact]
    public void A_moved_screw_is_in_its_new_hole_at_once_while_its_bolt_flies_there_then_drives_in()
    {
        using var game = PuzzleGame.Catalogue(10);
        var move = game.Level.solution[0];
        var screw = game.Screw(move.Screw);
        var target = game.Hole(move.Hole);
        var bolt = screw.boltsController!.trans_Bolts!;
        var flight = game.Engine.FindObjectOfType<ScrewFlight>()!;

        game.TapScrew(move.Screw);
        var start = bolt.Position;
        var hole = target.Transform.Position;
        game.Host.TapWorld(new Vector2(hole.X, hole.Y));
        game.Host.Step(1);

        // The rules moved it already; only the drawing lags.
        Assert.Same(target, screw.BoardScrewHole);
        Assert.Equal(new Vector2(hole.X, hole.Y), new Vector2(screw.Transform.Position.X, screw.Transform.Position.Y));
        Assert.True(flight.Flying);
        Assert.True(Vector3.Distance(bolt.Position, start) < Vector3.Distance(bolt.Position, hole), "the bolt starts where it was lifted");

        // Half way it rides off the straight line between the holes, on an arc.
        game.Host.Step(4);
        var mid = bolt.Position;
        var dir = Vector2.Normalize(new Vector2(hole.X - start.X, hole.Y - start.Y));
        var rel = new Vector2(mid.X - start.X, mid.Y - start.Y);
        Assert.True(Vector2.Dot(rel, dir) > 0.05f, "the bolt is on its way");
        // The cross product with a unit direction gives the distance from the line: direction (1,
        // 0) and offset (0.5, 0.3) give 0.3. Nearly vertical moves, with a direction X under 0.2,
        // are excused from the check below.
        float off = MathF.Abs(rel.X * dir.Y - rel.Y * dir.X);
        Assert.True(off > 0.1f || MathF.Abs(dir.X) < 0.2f, $"the bolt leaves the straight line ({off})");

        game.Host.Step(30);
        Assert.False(flight.Flying);
        Assert.True(bolt.LocalPosition.Length() < 1e-3f, "driven in");
    }
}
