/*
 * Builds one small level from JSON, steps it through the game's physics, and checks how saws and
 * keys behave from start to finish. Level() supplies the template, and its parameters or a text
 * Replace vary one piece at a time. Tests then clear screws with FreePlate to let covering plates
 * drop, and step the host until the saw or lock changes state. A saw goes from waiting, through a
 * pause, to cutting, and its joint holds the plate until the cut ends. A key opens its hole when a
 * plate touches it.
 */
using System.Numerics;
using Anvil;
using Zarvek;

/// <summary>Saws and keys built from templates and run in the real puzzle scene with real physics.</summary>
public sealed class SawAndKeyTests
{
    // Plate 0 (layer 1) lies across the board, held by the saw alone (or also by screw 2 when
    // asked); plate 1 (layer 2) stands over the saw's spot on screws 0 and 1. Screw 3 sits in locked
    // hole 4, which the key below plate 2 opens; plate 2 (layer 3) hangs on screws 4 and 5.
    private static string Level(string sawExtra = "", bool pinnedPlate = false, string sawLayer = "") => $$"""
    {
      "name": "Saw and key",
      "holes": [ { "pos": [2.5, 1.5] }, { "pos": [2.5, -3] }, { "pos": [-1.5, -1] }, { "pos": [-2, 3.5] },
                 { "pos": [-2.5, 2.5], "isLocked": true }, { "pos": [-0.8, 2] }, { "pos": [0.8, 2] } ],
      "plates": [
        { "layer": 1, "pos": [0, -1], "size": [4, 1], "color": "#E5534B", "holes": [[-1.5, 0]] },
        { "layer": 2, "pos": [2.5, -0.75], "size": [0.9, 5.5], "color": "#4A90E2", "holes": [[0, 2.25], [0, -2.25]] },
        { "layer": 3, "pos": [0, 2], "size": [2.4, 0.8], "color": "#5CB85C", "holes": [[-0.8, 0], [0.8, 0]] }
      ],
      "screws": [ { "hole": 0, "through": [[1, 0]] }, { "hole": 1, "through": [[1, 1]] }{{(pinnedPlate ? ", { \"hole\": 2, \"through\": [[0, 0]] }" : ", { \"hole\": 2, \"through\": [] }")}},
                  { "hole": 4, "through": [] }, { "hole": 5, "through": [[2, 0]] }, { "hole": 6, "through": [[2, 1]] } ],
      "saws": [ { "plate": 0, "pos": [2.5, -1], "from": [2, -1], "to": [-2, -1]{{sawLayer}} }{{sawExtra}} ],
      "keys": [ { "hole": 4, "pos": [0, 0.6] } ],
      "solution": ["screw 0 -> hole 3"]
    }
    """;

    /// <summary>
    /// Takes screw numbers, not plate numbers: a plate falls only once the screws through it are
    /// cleared and no saw joint holds it. In Level(), screws 0 and 1 hold plate 1, and screws 4 and
    /// 5 hold plate 2.
    /// </summary>
    private static void FreePlate(PuzzleGame game, params int[] screws)
    {
        foreach (var s in screws) game.Screw(s).ClearScrew();
    }

    [Fact]
    public void A_covered_saw_waits_and_once_bare_cuts_after_its_check_and_lets_the_plate_fall()
    {
        using var game = PuzzleGame.FromJson(Level());
        var saw = game.Level.saws[0];
        var plate = game.Board.plates[0];
        // Two seconds outlast several of the saw's half-second checks, so still waiting here means
        // that the cover blocks it, not that no check has run yet.
        game.Host.StepSeconds(2f);
        Assert.True(saw.IsWaiting);
        Assert.True(saw.fixedJoint2D!.Enabled);
        // Taken while the joint is on; the exact comparisons below show that the plate does not
        // shift at all before the cut ends.
        var held = plate.Transform.Position;

        FreePlate(game, 0, 1);
        // The covering plate falls clear, then the next check (at most half a second on) starts the cut.
        Assert.True(game.Host.StepUntil(() => !saw.IsWaiting, 120));
        // Leaving the waiting state does not start the cut at once: there is a step in between
        // where the saw neither waits nor cuts, and the plate is still held.
        Assert.False(saw.IsCutting);
        Assert.Equal(held, plate.Transform.Position);
        Assert.True(game.Host.StepUntil(() => saw.IsCutting, 40));
        Assert.True(saw.sawAnim!.IsPlayingClip(SawController.SawingClip));
        // The blade runs from the start point towards the end: right to left here.
        float x0 = saw.saw!.Position.X;
        // Half a second is enough for visible travel but must stay shorter than the whole cut, or
        // the blade would already be switched off.
        game.Host.StepSeconds(0.5f);
        Assert.True(saw.saw.Position.X < x0);
        Assert.Equal(held, plate.Transform.Position);

        // The end of the cut does everything together: the joint lets go, the blade and its line
        // are hidden and the animation stops. Only then can the plate fall.
        Assert.True(game.Host.StepUntil(() => !saw.IsCutting, 100));
        Assert.False(saw.fixedJoint2D.Enabled);
        Assert.False(saw.saw.SceneObject.ActiveSelf);
        Assert.False(saw.lineRenderer!.SceneObject.ActiveSelf);
        Assert.False(saw.sawAnim.IsPlaying);
        game.Host.StepSeconds(1f);
        Assert.True(plate.Transform.Position.Y < held.Y - 1f);
        // The saw does not go back to waiting after its cut, so it works once.
        Assert.True(saw.IsWaiting == false);
    }

    [Fact]
    public void After_the_cut_a_plate_still_screwed_swings_on_its_screw_instead_of_falling()
    {
        // With pinnedPlate, screw 2 goes through plate 0's hole as well. Without it, screw 2 still
        // sits in hole 2 but holds nothing, so the screw numbers are the same in both layouts.
        using var game = PuzzleGame.FromJson(Level(pinnedPlate: true));
        var saw = game.Level.saws[0];
        var plate = game.Board.plates[0];
        FreePlate(game, 0, 1);
        // The limit has to cover the cover plate's fall, the check, the pause and the full cut.
        Assert.True(game.Host.StepUntil(() => !saw.fixedJoint2D!.Enabled, 400));
        game.Host.StepSeconds(1.5f);
        var pivot = game.Hole(2).Transform.Position;
        // Hanging from its left end, the plate has turned about the screw and kept its distance to it.
        var centre = plate.Transform.Position;
        // The plate's hole is 1.5 template units left of its centre, so the centre must stay 1.5
        // times BoardScale from the screw, to one decimal place, however far the plate has swung.
        Assert.Equal(1.5f * ScrewBoard.BoardScale, Vector2.Distance(new(centre.X, centre.Y), new(pivot.X, pivot.Y)), 1);
        Assert.True(centre.Y < pivot.Y - 0.3f, $"{centre}");
        Assert.Contains(plate, game.Board.plates);
    }

    [Fact]
    public void A_plate_on_a_lower_layer_does_not_hold_the_saw_and_time_scale_zero_holds_the_blade()
    {
        // The blade on layer 3 is not covered by plate 1 on layer 2.
        using var game = PuzzleGame.FromJson(Level(sawLayer: ", \"layer\": 3"));
        var saw = game.Level.saws[0];
        // No screw is cleared in this test; the cut starts although plate 1 still hangs over the
        // saw.
        Assert.True(game.Host.StepUntil(() => saw.IsCutting, 120));
        // A few steps into the cut, the blade is partway along its line, so a blade that kept
        // running during the pause would be seen to move.
        game.Host.Step(10);
        game.Engine.Time.TimeScale = 0f;
        var at = saw.saw!.Position;
        float turn = saw.sawAnim!.Transform.LocalEulerAngles.Z;
        // The host keeps stepping while the time scale is zero, so position, turn and joint must
        // depend on scaled time to stay as they are.
        game.Host.Step(60);
        Assert.Equal(at, saw.saw.Position);
        Assert.Equal(turn, saw.sawAnim.Transform.LocalEulerAngles.Z);
        Assert.True(saw.fixedJoint2D!.Enabled);
        game.Engine.Time.TimeScale = 1f;
        Assert.True(game.Host.StepUntil(() => !saw.fixedJoint2D.Enabled, 120));
    }

    /// <summary>
    /// The angle is that of the direction from the first point to the second, in degrees, counted
    /// anticlockwise from the positive x axis. From (2, 1) to (2, -3) the direction is (0, -4),
    /// which gives -90.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 45f)]
    [InlineData(0f, 0f, -1f, 0f, 180f)]
    [InlineData(2f, 1f, 2f, -3f, -90f)]
    public void The_blade_turns_along_the_line(float x1, float y1, float x2, float y2, float degrees)
    {
        Assert.Equal(degrees, SawController.GetAngle2Points(new(x1, y1, 0), new(x2, y2, 0)), 3);
    }

    [Fact]
    public void A_blade_cutting_from_origin_to_one_one_is_turned_to_225_degrees()
    {
        // Replace needs the exact saw text that Level() writes; if that text changes, the default
        // line is cut instead and the angle is wrong. Layer 3 lets the saw start without clearing
        // plate 1.
        using var game = PuzzleGame.FromJson(Level().Replace("\"from\": [2, -1], \"to\": [-2, -1]", "\"from\": [0, 0], \"to\": [1, 1], \"layer\": 3"));
        var saw = game.Level.saws[0];
        Assert.True(game.Host.StepUntil(() => saw.IsCutting, 120));
        game.Host.Step(2);
        // Brings the angle into 0 to 360, since the same turn may be reported as -135: -135 + 360
        // = 225. The line's own angle is 45, so the blade is turned half a circle beyond it.
        float z = ((saw.saw!.EulerAngles.Z % 360f) + 360f) % 360f;
        Assert.Equal(225f, z, 2);
    }

    [Fact]
    public void A_plate_touching_the_key_unlocks_its_hole_once_and_the_locked_screw_can_then_be_lifted()
    {
        using var game = PuzzleGame.FromJson(Level());
        var key = game.Level.keys[0];
        var hole = game.Hole(4);
        Assert.True(hole.isLocked);
        Assert.True(hole.lockObj!.ActiveSelf);
        // Tapping a screw in a locked hole selects nothing, so the later tap that does select it
        // proves the unlocking.
        game.TapScrew(3);
        Assert.Null(game.Input.SelectedScrew);
        game.TapScrew(3);

        // Plate 2 falls from its two screws onto the key below it.
        FreePlate(game, 4, 5);
        // Touching the key clears the lock, and by then the key is disabled and hidden, and so is
        // the lock badge.
        Assert.True(game.Host.StepUntil(() => !hole.isLocked, 120));
        Assert.False(key.isEnable);
        Assert.False(key.SceneObject.ActiveSelf);
        Assert.False(hole.lockObj.ActiveSelf);

        game.TapScrew(3);
        Assert.Same(game.Screw(3), game.Input.SelectedScrew);
        // Moving the screw to empty hole 3 shows that it is free to leave, not merely selectable.
        game.TapHole(3);
        Assert.Same(game.Hole(3), game.Screw(3).BoardScrewHole);

        // A second plate meeting where the key was changes nothing: the key has gone.
        FreePlate(game, 0, 1);
        game.Host.StepSeconds(1f);
        Assert.False(key.isEnable);
        Assert.False(hole.isLocked);
    }

    /// <summary>
    /// A row holds a fragment of the level, its broken replacement and the expected error. The
    /// fragment must match Level()'s text letter for letter, or nothing is replaced and no error
    /// appears. The replacements keep one valid piece beside the bad one, so a loader that dropped
    /// the whole list would fail.
    /// </summary>
    public static TheoryData<string, string, string> BadPieces => new()
    {
        { "\"saws\": [ { \"plate\": 0, \"pos\": [2.5, -1], \"from\": [2, -1], \"to\": [-2, -1] } ]", "\"saws\": [ { \"plate\": 9, \"pos\": [1, 1], \"from\": [0, 0], \"to\": [1, 0] }, { \"plate\": 0, \"pos\": [2.5, -1], \"from\": [2, -1], \"to\": [-2, -1] } ]", "saw 0 holds plate 9, which does not exist; the saw is left out." },
        { "\"saws\": [ { \"plate\": 0, \"pos\": [2.5, -1], \"from\": [2, -1], \"to\": [-2, -1] } ]", "\"saws\": [ { \"plate\": 1, \"pos\": [1, 1], \"to\": [1, 0] }, { \"plate\": 0, \"pos\": [2.5, -1], \"from\": [2, -1], \"to\": [-2, -1] } ]", "saw 0 has no cut line (its 'from' and 'to' points); the saw is left out." },
        { "\"keys\": [ { \"hole\": 4, \"pos\": [0, 0.6] } ]", "\"keys\": [ { \"hole\": 40 }, { \"hole\": 4, \"pos\": [0, -0.2] } ]", "key 0 opens hole 40, which does not exist; the key is left out." },
        { "\"keys\": [ { \"hole\": 4, \"pos\": [0, 0.6] } ]", "\"keys\": [ { \"hole\": 3, \"pos\": [0, -3] }, { \"hole\": 4, \"pos\": [0, -0.2] } ]", "key 0 opens hole 3, which is not locked; the key is left out." },
    };

    [Theory]
    [MemberData(nameof(BadPieces))]
    public void A_bad_saw_or_key_is_left_out_with_one_error_naming_level_and_piece_and_the_rest_loads(string good, string bad, string error)
    {
        using var game = PuzzleGame.FromJson(Level().Replace(good, bad));
        // Only errors starting with the level prefix count, so other error lines do not disturb
        // the single-error check.
        var errors = game.Game.Lines(LogLevel.Error).FindAll(l => l.StartsWith("Level '", StringComparison.Ordinal));
        Assert.Equal($"Level 'ScrewNewLevelPrefab/Level 1': {error}", Assert.Single(errors));
        Assert.Single(game.Level.saws);
        Assert.Single(game.Level.keys);
        // Plates and screws keep their full numbers: a bad saw or key costs only itself.
        Assert.Equal(3, game.Board.plates.Count);
        Assert.Equal(6, game.Board.screws.Count);
    }

    [Fact]
    public void A_locked_holes_screw_stays_in_sight_its_tab_below_the_head_and_its_ring_around_it_in_the_keys_gold()
    {
        using var game = PuzzleGame.FromJson(Level());
        var hole = game.Board.boardScrewHoles[4];
        var screw = game.Screw(3);
        // The head radius is in the look's own units, so the scale turns it into a world length
        // that can be compared with positions.
        float head = screw.GetComponentInChildren<ScrewLook>()!.HeadRadius * screw.Transform.LossyScale.Y;
        var badge = hole.lockObj!;
        Assert.True(badge.ActiveInHierarchy);

        var tab = badge.GetComponent<ShapeRenderer>()!;
        // The tab's top edge is its centre plus half its scaled height.
        float tabTop = badge.Transform.Position.Y + tab.Size.Y / 2 * badge.Transform.LossyScale.Y;
        Assert.True(tabTop < screw.Transform.Position.Y - head, $"the tab reaches y {tabTop}, over the head ending at {screw.Transform.Position.Y - head}");

        var ringObject = badge.Transform.Find("LockRing")!;
        var ring = ringObject.SceneObject.GetComponent<ShapeRenderer>()!;
        Assert.Equal(hole.Transform.Position, ringObject.Position);
        // The ring shares the hole's centre, so it shows around the head only if its scaled radius
        // is the larger one.
        Assert.True(ring.Radius * ringObject.LossyScale.Y > head);
        Assert.Equal(PuzzleLook.KeyGold, ring.OutlineColor);
    }
}
