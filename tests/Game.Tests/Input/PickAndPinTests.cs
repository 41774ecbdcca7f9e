/*
 * Drives the basic moves of the puzzle through simulated taps: lifting a screw, pinning it in a
 * hole, dropping it back and having a move refused. Most cases load the PinFixture board, whose
 * constants name the screw and hole indices, and then read the result from the screw's
 * BoardScrewHole, the hole's CanPin and the input's SelectedScrew. A move that succeeds clears the
 * selection, while a refused target leaves the screw lifted in its old hole. Timed cases step the
 * host so that the bolt animation can be read part way or at rest.
 */
using System.Numerics;
using Anvil;
using Zarvek;

public class PickAndPinTests
{
    /// <summary>
    /// The limit itself still counts as lined up: 0.05 pins and 0.051, just past it, does not.
    /// </summary>
    [Theory]
    [InlineData(0.05f, true)]
    [InlineData(0.051f, false)]
    public void A_covering_plate_lines_up_within_five_hundredths(float offset, bool pinned)
    {
        using var game = PuzzleGame.FromJson(PinFixture.Json);
        var target = game.Hole(PinFixture.TargetUnderP);
        // Index 2 is plate P's hole at its centre, the one that lies over TargetUnderP in the
        // level data.
        var plateHole = game.Board.plates[0].listScrewHole[2];
        PlaceBeside(target, plateHole, offset);

        game.Move(PinFixture.LoneScrew, PinFixture.TargetUnderP);

        var screw = game.Screw(PinFixture.LoneScrew);
        Assert.Equal(pinned, ReferenceEquals(screw.BoardScrewHole, target));
        if (pinned)
        {
            // Screw and plate hole must point at each other; a link in one direction would leave
            // the plate held by a screw it does not know, or the reverse.
            Assert.Same(plateHole, Assert.Single(screw.PlateScrewHoles));
            Assert.Same(screw, plateHole.currentScrew);
            Assert.False(target.CanPin);
            Assert.True(game.Hole(PinFixture.LoneScrewHole).CanPin);
            Assert.Null(game.Input.SelectedScrew);
        }
        else
        {
            // A refused move must leave no half-made link: the screw stays selected and the plate
            // hole is not marked as filled.
            Assert.Same(screw, game.Input.SelectedScrew);
            Assert.False(plateHole.hasCrew);
        }
    }

    [Fact]
    public void A_free_uncovered_hole_takes_the_screw_and_its_old_hole_is_freed()
    {
        using var game = PuzzleGame.FromJson(PinFixture.Json);
        game.Move(PinFixture.LoneScrew, PinFixture.FreeHole);

        var screw = game.Screw(PinFixture.LoneScrew);
        Assert.Same(game.Hole(PinFixture.FreeHole), screw.BoardScrewHole);
        Assert.Equal(game.Hole(PinFixture.FreeHole).Transform.Position, screw.Transform.Position);
        Assert.True(game.Hole(PinFixture.LoneScrewHole).CanPin);
        // No plate covers FreeHole, so the screw holds nothing once it is there.
        Assert.Empty(screw.PlateScrewHoles);
    }

    [Fact]
    public void A_plate_without_a_hole_over_the_target_blocks_and_the_screw_stays_lifted()
    {
        using var game = PuzzleGame.FromJson(PinFixture.Json);
        game.Move(PinFixture.LoneScrew, PinFixture.UnderQWithoutHole);

        var screw = game.Screw(PinFixture.LoneScrew);
        Assert.Same(game.Hole(PinFixture.LoneScrewHole), screw.BoardScrewHole);
        Assert.Same(screw, game.Input.SelectedScrew);
        // The refusal comes from plate Q covering the hole, not from the hole being taken, so
        // CanPin stays true throughout.
        Assert.True(game.Hole(PinFixture.UnderQWithoutHole).CanPin);
    }

    [Fact]
    public void Tapping_an_occupied_hole_lifts_its_screw_and_drops_the_first_back()
    {
        using var game = PuzzleGame.FromJson(PinFixture.Json);
        game.TapScrew(PinFixture.LoneScrew);
        // Hole 0 is filled by screw 0, so this tap acts as a tap on that screw and moves the
        // selection to it.
        game.TapHole(0);

        Assert.Same(game.Screw(0), game.Input.SelectedScrew);
        Assert.Same(game.Hole(PinFixture.LoneScrewHole), game.Screw(PinFixture.LoneScrew).BoardScrewHole);
        // The first screw's bolt sinks back over time, so its rest position, local zero, is read
        // only after half a second.
        game.Host.StepSeconds(0.5f);
        Assert.Equal(Vector3.Zero, game.Screw(PinFixture.LoneScrew).boltsController!.trans_Bolts!.LocalPosition);
    }

    [Fact]
    public void Tapping_the_screws_own_hole_drops_it_back_and_clears_the_selection()
    {
        using var game = PuzzleGame.FromJson(PinFixture.Json);
        var screw = game.Screw(PinFixture.LoneScrew);
        var bolt = screw.boltsController!.trans_Bolts!;
        game.TapScrew(PinFixture.LoneScrew);
        game.Host.StepSeconds(0.2f);
        // The lifted pose is 0.1 up on the local Y axis with a 40 degree turn about X; 0.2 seconds
        // is enough to reach it, and the same time is enough to return to zero below.
        Assert.Equal(0.1f, bolt.LocalPosition.Y, 3);
        Assert.Equal(40f, bolt.LocalEulerAngles.X, 1);

        game.TapHole(PinFixture.LoneScrewHole);
        game.Host.StepSeconds(0.2f);

        Assert.Null(game.Input.SelectedScrew);
        Assert.Same(game.Hole(PinFixture.LoneScrewHole), screw.BoardScrewHole);
        Assert.Equal(0f, bolt.LocalPosition.Y, 3);
        Assert.Equal(0f, bolt.LocalEulerAngles.X, 1);
    }

    /// <summary>Taps that are refused, each with the screw that should shake; and taps that are no refusal at all.</summary>
    public static TheoryData<string, Action<PuzzleGame>, int?, bool> Refusals => new()
    {
        { "locked screw", g => g.TapScrew(PinFixture.LockedScrew), PinFixture.LockedScrew, false },
        { "lock-all screw", g => g.TapScrew(PinFixture.LockAllScrew), PinFixture.LockAllScrew, false },
        { "hole under a plate with no hole there", g => g.Move(PinFixture.LoneScrew, PinFixture.UnderQWithoutHole), PinFixture.LoneScrew, true },
        { "locked target", g => g.Move(PinFixture.LoneScrew, 8), PinFixture.LoneScrew, true },
        { "empty spot", g => g.Tap(new Vector3(1.2f, -0.9f, 0)), null, false },
        { "a move that succeeds", g => g.Move(PinFixture.LoneScrew, PinFixture.FreeHole), null, false },
    };

    /// <summary>
    /// A null index means that no screw may shake and the sound must stay silent, which holds both
    /// for a tap on nothing and for a move that succeeds. Otherwise the sound must play exactly
    /// once, even where the action takes two taps, as in a lift followed by a refused hole.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_tap_shakes_the_screw_and_plays_the_refusal_sound(string _, Action<PuzzleGame> tap, int? shaken, bool staysLifted)
    {
        using var game = PuzzleGame.FromJson(PinFixture.Json);
        tap(game);

        Assert.Equal(shaken is null ? 0 : 1, game.Engine.Audio.Recorder.CountOf(GamePlayItemBar.RefuseClip));
        if (shaken is not int index) return;
        var screw = game.Screw(index);
        var bolt = screw.boltsController!.trans_Bolts!;
        // When the bolt has no RefusalShake component the expression is null, and Assert.True
        // fails on null as it does on false.
        Assert.True(bolt.SceneObject.GetComponent<RefusalShake>()?.IsShaking, "the screw does not shake");
        Assert.Equal(staysLifted ? screw : null, game.Input.SelectedScrew);
        // The extra tenth of a second carries the clock past the end of the shake before the
        // bolt's position is compared exactly.
        game.Host.StepSeconds(RefusalShake.Seconds + 0.1f);
        // The shake ends where it began: a locked screw was never lifted, a refused one stays lifted.
        Assert.Equal(staysLifted ? screw.boltsController.localPos_UnPin : Vector3.Zero, bolt.LocalPosition);
    }

    [Fact]
    public void An_ad_locked_hole_never_takes_the_screw()
    {
        using var game = PuzzleGame.FromJson(PinFixture.Json);
        game.Move(PinFixture.LoneScrew, PinFixture.AdHoleA);

        Assert.Same(game.Hole(PinFixture.LoneScrewHole), game.Screw(PinFixture.LoneScrew).BoardScrewHole);
        Assert.Same(game.Screw(PinFixture.LoneScrew), game.Input.SelectedScrew);
        // CanPin is true for an empty hole even while it is ad-locked, so CanPin alone does not
        // tell whether a screw will be accepted; the two checks above carry the refusal.
        Assert.True(game.Hole(PinFixture.AdHoleA).CanPin);
    }

    [Fact]
    public void Taps_are_ignored_unless_the_level_is_playing()
    {
        using var game = PuzzleGame.FromJson(PinFixture.Json);
        // The state is changed directly, without opening the pause panel by its button, so it is
        // the state that has to stop the tap.
        Zarvek.GameManager.Instance.ChangeGameState(TypeManager.GameState.Pause);
        game.TapScrew(PinFixture.LoneScrew);
        Assert.Null(game.Input.SelectedScrew);
    }

    [Fact]
    public void A_target_under_two_lined_up_plates_joins_the_screw_to_both()
    {
        // Two plates of the same shape lie on layers 1 and 2, and screws 0 and 1 run through both
        // to hold them still. Board hole 2 is under the third hole of each plate. Screw 2 waits in
        // hole 3, clear of the plates, so moving it to hole 2 must join it to both at once.
        const string json = """
        {
          "holes": [ { "pos": [-1.5, 0] }, { "pos": [1.5, 0] }, { "pos": [0, 0] }, { "pos": [0, 3] } ],
          "plates": [
            { "layer": 1, "pos": [0, 0], "size": [4.2, 1.2], "holes": [[-1.5, 0], [1.5, 0], [0, 0]] },
            { "layer": 2, "pos": [0, 0], "size": [4.2, 1.2], "holes": [[-1.5, 0], [1.5, 0], [0, 0]] }
          ],
          "screws": [ { "hole": 0, "through": [[0, 0], [1, 0]] }, { "hole": 1, "through": [[0, 1], [1, 1]] }, { "hole": 3, "through": [] } ]
        }
        """;
        using var game = PuzzleGame.FromJson(json);
        game.Move(2, 2);

        var screw = game.Screw(2);
        Assert.Same(game.Hole(2), screw.BoardScrewHole);
        var expected = new PlateScrewHole?[] { game.Board.plates[0].listScrewHole[2], game.Board.plates[1].listScrewHole[2] };
        // Both sides are sorted by plate name, because the order in which the screw lists its
        // plate holes is not part of the rule being checked.
        Assert.Equal(expected.OrderBy(h => h!.Plate!.Name), screw.PlateScrewHoles.OrderBy(h => h!.Plate!.Name));
        Assert.All(screw.PlateScrewHoles, h => Assert.Same(screw, h!.currentScrew));
        // Each plate needs a joint of its own; a single joint would leave the other plate free of
        // this screw.
        Assert.Equal(["Plate 0", "Plate 1"], screw.HingeJoints.Select(j => j.ConnectedBody!.Name).Order());
    }

    [Fact]
    public void With_remove_screw_armed_a_lift_removes_the_screw_and_frees_its_board_hole_in_the_same_tap()
    {
        using var game = PuzzleGame.FromJson(PinFixture.Json);
        var powerUps = PowerUpsManager.Instance;
        // With a single unit in stock, the final check for zero and a cleared flag shows that one
        // lift both spends the unit and disarms the power-up.
        powerUps.no_Of_UnScrews = 1;
        powerUps.destroyScrew = true;
        var screw = game.Screw(0);
        var plateHole = game.Board.plates[0].listScrewHole[0];

        // The position is read before the tap, since the screw does not outlive it.
        var p = screw.Transform.Position;
        game.Host.TapWorld(new Vector2(p.X, p.Y));
        game.Host.Step();

        Assert.True(game.Hole(0).CanPin);
        Assert.False(screw.IsAlive());
        // The plate hole keeps its mark; only the joint goes with the screw.
        Assert.Equal((true, screw), (plateHole.hasCrew, plateHole.currentScrew));
        // The removed screw must not stay selected, or the next tap on a hole would act on a screw
        // that is gone.
        Assert.Null(game.Input.SelectedScrew);
        Assert.Equal((0, false), (powerUps.no_Of_UnScrews, powerUps.destroyScrew));
    }

    [Fact]
    public void Without_a_camera_a_tap_is_ignored_with_a_warning()
    {
        using var game = PuzzleGame.FromJson(PinFixture.Json);
        var p = game.Screw(PinFixture.LoneScrew).Transform.Position;
        // The screen point is worked out while a camera still exists; after the next lines there
        // is none left to convert with.
        var screen = Camera.Main!.WorldToScreen(new Vector2(p.X, p.Y));
        // Both the engine's cameras and the input's own reference are taken away, so neither can
        // supply the conversion.
        foreach (var camera in game.Engine.Cameras) camera.Enabled = false;
        game.Input.mainCamera = null;

        game.Host.Tap(screen);
        game.Host.Step(3);

        Assert.Null(game.Input.SelectedScrew);
        Assert.Contains("ScrewPlayerInput has no camera to convert the pointer to the world; the tap is ignored.", game.Game.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_lift_during_a_drive_in_rises_from_where_the_bolt_is_and_every_lift_taps()
    {
        using var game = PuzzleGame.Catalogue(1);
        var screw = game.Screw(0);
        var bolts = screw.boltsController!;
        var bolt = bolts.trans_Bolts!;
        var taps = game.Engine.Audio.Recorder;
        // Counting from here keeps tap sounds already recorded during loading out of the final
        // check.
        int tapsBefore = taps.CountOf(GamePlayScene.TapClip);
        game.TapScrew(0);
        Assert.Equal(bolts.localPos_UnPin.Y, bolt.LocalPosition.Y, 4);

        // Slowed so that the drive-in is still under way a frame after the tap.
        bolts.speedMove = 0.3f;
        // The screw itself stays at its hole while only the bolt rises and sinks, so one point
        // serves for the drop and for the second lift.
        var at = new Vector2(screw.Transform.Position.X, screw.Transform.Position.Y);
        game.Host.TapWorld(at);
        game.Host.Step(2);
        float sinking = bolt.LocalPosition.Y;
        // The bounds lie strictly between driven in (0) and lifted (0.1), which proves that the
        // next tap catches the bolt in mid-movement.
        Assert.InRange(sinking, 0.01f, 0.099f);

        game.Host.TapWorld(at);
        game.Host.Step();
        // A lift that began again from the bottom would put the bolt below the height just
        // measured; one that jumped to the end would look sudden but still pass this range.
        Assert.InRange(bolt.LocalPosition.Y, sinking, 0.1f);
        // The two sounds belong to the two lifts; the tap that drove the screw back in between
        // them adds none.
        Assert.Equal(2, taps.CountOf(GamePlayScene.TapClip) - tapsBefore);
        Assert.Same(screw, game.Input.SelectedScrew);
    }

    [Fact]
    public void A_screw_without_a_bolt_is_still_lifted_and_warns_once_per_animation()
    {
        using var game = PuzzleGame.FromJson(PinFixture.Json);
        var screw = game.Screw(PinFixture.LoneScrew);
        // Only the drawn part is removed; the controller stays, so the move still runs its
        // animation calls and each has to cope with the missing bolt.
        screw.boltsController!.trans_Bolts = null;

        game.Move(PinFixture.LoneScrew, PinFixture.FreeHole);

        Assert.Same(game.Hole(PinFixture.FreeHole), screw.BoardScrewHole);
        // One warning comes from the lift and one from the drive into the new hole.
        Assert.Equal(2, game.Game.Lines(LogLevel.Warning).Count(l => l == $"Screw '{screw.Name}' has no bolt to move; its animation is skipped."));
    }

    /// <summary>Moves <paramref name="target"/> so its centre lies <paramref name="offset"/> to the right of the plate hole's, as the input measures it.</summary>
    private static void PlaceBeside(BoardScrewHole target, PlateScrewHole hole, float offset)
    {
        // Adding the offset can round so that the measured distance comes out a hair above it,
        // which would push the 0.05 case over the limit. The loop therefore lowers x one
        // representable float at a time until the distance is no more than the offset. These steps
        // are far smaller than the 0.001 between the two cases, so 0.051 stays outside.
        var h = hole.Transform.Position;
        float x = h.X + offset;
        for (int i = 0; i < 64; i++)
        {
            target.Transform.Position = new Vector3(x, h.Y, 0f);
            // The position is read back instead of reusing x, so any rounding in the transform is
            // part of the measurement.
            var t = target.Transform.Position;
            float d = Vector2.Distance(new Vector2(t.X, t.Y), new Vector2(h.X, h.Y));
            if (d <= offset) return;
            x = MathF.BitDecrement(x);
        }
    }
}
