/*
 * Plays hints in a running game and checks the marks from two sides: the ring and frame objects
 * held by HintPulse, and the commands the host collects for drawing. Every test loads catalogue
 * level 10, passes a move to HintButton.Show and steps the host before it looks at the marks. The
 * mark then changes places beat by beat between the two things the move names, so the tests
 * advance time in units of HintPulse.BeatSeconds. Painted and AssertRingOn are the checks they
 * share.
 */
using System.Numerics;
using Anvil;
using Zarvek;

public class HintPulseTests
{
    private static HintButton Hint(PuzzleGame game) => game.Engine.FindObjectOfType<HintButton>()!;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    // The commands painted in the hint's colour, in screen or world space.
    private static List<DrawCommand> Painted(PuzzleGame game, DrawSpace space)
    {
        var found = new List<DrawCommand>();
        // Only red, green and a non-zero alpha are compared, so a mark still counts when its
        // opacity differs from that of RingColor.
        foreach (var c in game.Host.CollectDrawing().Commands)
            if (c.Space == space && c.OutlineColor.R == GamePlayHints.RingColor.R && c.OutlineColor.G == GamePlayHints.RingColor.G && c.OutlineColor.A > 0f) found.Add(c);
        return found;
    }

    private static void AssertRingOn(HintPulse pulse, Transform piece)
    {
        Assert.True(pulse.ring!.ActiveSelf);
        Assert.False(pulse.frame!.ActiveSelf);
        Assert.Same(piece, pulse.Current.Piece);
        // Depth is dropped on both sides, so ring and piece may differ in Z. Called frame after
        // frame, this also shows that the ring follows a piece that moves.
        Assert.True(Vector2.Distance(Flat(piece.Position), Flat(pulse.ring.Transform.Position)) < 1e-4f, "the ring sits on its piece");
    }

    [Fact]
    public void A_hinted_pin_rings_its_screw_then_its_hole_while_the_screw_swings_and_ends_after_its_rounds()
    {
        using var game = PuzzleGame.Catalogue(10);
        var pulse = Hint(game).pulse!;
        var move = game.Level.solution[0];
        // One move in, so plates swing and the screws on them with them.
        game.Move(move.Screw, move.Hole);
        game.Host.Step(5);
        var next = game.Level.solution[1];
        var screw = game.Screw(next.Screw).Transform;
        var hole = game.Hole(next.Hole).Transform;

        Assert.True(Hint(game).Show(next));
        game.Host.Step();
        AssertRingOn(pulse, screw);
        var ring = Assert.Single(Painted(game, DrawSpace.World));
        Assert.True(Vector2.Distance(Flat(screw.Position), ring.Position) < 1e-4f);
        float smallest = float.MaxValue, largest = 0f;
        var shape = pulse.ring!.GetComponent<ShapeRenderer>()!;
        // These 30 frames and the one before them must fit inside the first beat, or the ring
        // would already have left the screw.
        for (int f = 0; f < 30; f++)
        {
            game.Host.Step();
            AssertRingOn(pulse, screw);
            smallest = MathF.Min(smallest, shape.Radius);
            largest = MathF.Max(largest, shape.Radius);
        }
        Assert.True(largest > smallest * 1.2f, "the ring pulses");

        game.Host.StepSeconds(HintPulse.BeatSeconds);
        AssertRingOn(pulse, hole);
        game.Host.StepSeconds(HintPulse.BeatSeconds);
        AssertRingOn(pulse, screw);

        // A round is two beats, screw then hole. Two beats have been stepped above, so 2 * Rounds
        // - 2 more complete the rounds, and the extra 0.1 s and the 31 earlier frames carry the
        // clock past the end.
        game.Host.StepSeconds(HintPulse.BeatSeconds * (2 * HintPulse.Rounds - 2) + 0.1f);
        Assert.False(pulse.Playing);
        Assert.False(pulse.ring.ActiveSelf);
    }

    public static TheoryData<string> ItemMoves => new() { "item bomb -> plate 1", "item screwdrivers -> screw 2" };

    [Theory]
    [MemberData(nameof(ItemMoves))]
    public void A_hinted_item_frames_its_button_then_rings_its_target_and_is_refused_without_the_item(string text)
    {
        using var game = PuzzleGame.Catalogue(10);
        Assert.True(LevelMove.TryParse(text, out var move));
        var hint = Hint(game);
        var pulse = hint.pulse!;
        // The target number indexes a different list for each item: plates for the bomb, screws
        // for the screwdriver.
        var target = move.ItemType == Item.ItemType.Bomb ? game.Board.plates[move.Target].Transform : game.Screw(move.Target).Transform;

        Assert.True(hint.Show(move));
        game.Host.Step();
        Assert.True(pulse.frame!.ActiveSelf);
        Assert.False(pulse.ring!.ActiveSelf);
        // The frame is parented to the button it marks, so its parent tells which item was chosen.
        var button = pulse.frame.Transform.Parent!.SceneObject.GetComponent<ItemButton>();
        Assert.Equal(move.ItemType, button!.item!.itemType);
        var frame = Assert.Single(Painted(game, DrawSpace.Screen));
        Assert.True(Vector2.Distance(button.GetComponent<UiRect>()!.ScreenRect.Center, frame.Position) < 1f, "the frame is painted over the button");
        game.Host.StepSeconds(HintPulse.BeatSeconds);
        AssertRingOn(pulse, target);

        pulse.Stop();
        // The stock is used up first and asserted to be 0, so the refusal below comes from the
        // missing item and not from the move, which was accepted above.
        ItemManager.UseItem(move.ItemType);
        ItemManager.UseItem(move.ItemType);
        Assert.Equal(0, ItemManager.ItemCount(move.ItemType));
        Assert.False(hint.Show(move));
        game.Host.Step();
        Assert.False(pulse.Playing);
        Assert.False(pulse.frame.ActiveSelf);
    }

    [Fact]
    public void A_pause_holds_the_pulse_and_a_move_or_an_undo_ends_it()
    {
        using var game = PuzzleGame.Catalogue(10);
        var hint = Hint(game);
        var pulse = hint.pulse!;
        var menu = game.Engine.FindObjectOfType<GameplayMenu>()!;
        var solution = game.Level.solution;

        Assert.True(hint.Show(solution[0]));
        game.Host.Step();
        menu.GamePause();
        // Three beats is an odd number: had the pulse gone on, it would have left the screw, so
        // finding the ring there afterwards shows that its clock stood still.
        game.Host.StepSeconds(HintPulse.BeatSeconds * 3);
        menu.Resume();
        game.Host.Step();
        AssertRingOn(pulse, game.Screw(solution[0].Screw).Transform);

        game.Move(solution[0].Screw, solution[0].Hole);
        Assert.False(pulse.Playing);
        Assert.False(pulse.ring!.ActiveSelf);

        game.Host.Step(30);
        Assert.True(hint.Show(solution[1]));
        game.Host.Step();
        // Undo returns true only if the move made above is in the history, so this hint is ended
        // by a real undo.
        Assert.True(UndoHistory.Current!.Undo());
        game.Host.Step();
        Assert.False(pulse.Playing);
    }
}
