using Anvil;
using Zarvek;

public class KeyboardPlayTests
{
    // Tab until the ring is on the piece (never more than once round the board), then Enter.
    private static void FocusAndPress(PuzzleGame game, BoardFocus focus, Component piece, Key press = Key.Enter)
    {
        for (int i = 0; i < 64 && focus.Focused != piece; i++)
        {
            game.Host.PressKey(Key.Tab);
            game.Host.Step(2);
        }
        Assert.Same(piece, focus.Focused);
        Assert.True(focus.ring!.ActiveSelf, "the ring shows on the focused piece");
        game.Host.PressKey(press);
        game.Host.Step(2);
    }

    [Fact]
    public void A_whole_level_is_won_by_keys_alone()
    {
        using var game = PuzzleGame.Catalogue(10);
        var focus = game.Engine.FindObjectOfType<BoardFocus>()!;
        bool space = false;
        foreach (var move in game.Level.solution)
        {
            FocusAndPress(game, focus, game.Screw(move.Screw), space ? Key.Space : Key.Enter);
            Assert.Same(game.Screw(move.Screw), game.Input.SelectedScrew);
            FocusAndPress(game, focus, game.Hole(move.Hole));
            Assert.Same(game.Hole(move.Hole), game.Screw(move.Screw).BoardScrewHole);
            space = !space;
            game.Host.Step(30);
        }
        Assert.True(game.Host.StepUntil(() => game.State == TypeManager.GameState.Win, 1200));
    }

    [Fact]
    public void After_a_drive_by_keys_the_ring_stays_on_the_screw_in_its_new_hole_and_the_next_key_goes_on_from_there()
    {
        using var game = PuzzleGame.Catalogue(10);
        var focus = game.Engine.FindObjectOfType<BoardFocus>()!;
        var move = game.Level.solution[0];
        var screw = game.Screw(move.Screw);
        FocusAndPress(game, focus, screw);
        FocusAndPress(game, focus, game.Hole(move.Hole));
        game.Host.Step(30);

        Assert.Same(game.Hole(move.Hole), screw.BoardScrewHole);
        Assert.True(focus.Showing, "the ring went with the hole the screw filled");
        Assert.Same(screw, focus.Focused);
        var at = screw.Transform.Position;
        Assert.Equal(at.X, focus.ring!.Transform.Position.X, 3);
        Assert.Equal(at.Y, focus.ring.Transform.Position.Y, 3);

        // Right steps from the screw to the piece after it in reading order, not back to the first piece.
        game.Host.PressKey(Key.Right);
        game.Host.Step(2);
        var next = focus.Focused!.Transform.Position;
        Assert.True(next.Y < at.Y - BoardFocus.RowTolerance || (MathF.Abs(next.Y - at.Y) <= BoardFocus.RowTolerance && next.X > at.X), $"{next} does not follow {at}");
    }

    // One ring at a time: the board's own would otherwise stay lit, dimmed, under the panel that took the keys.
    [Fact]
    public void A_panel_over_the_board_takes_its_ring_and_gives_it_back_on_the_same_piece()
    {
        using var game = PuzzleGame.Catalogue(10);
        var focus = game.Engine.FindObjectOfType<BoardFocus>()!;
        void Press(Key key)
        {
            game.Host.PressKey(key);
            game.Host.Step(30);
        }
        Press(Key.Tab);
        Press(Key.Tab);
        var piece = focus.Focused;
        Assert.True(focus.Showing && piece is not null, "the board has no ring");

        Press(Key.Escape);
        Assert.True(game.Game.Find("PausePanel").ActiveInHierarchy);
        Assert.NotNull(game.Engine.Ui.Focus.Focused);
        Assert.False(focus.Showing, "the board's ring shows under the pause panel");

        Press(Key.Escape);
        Assert.False(game.Game.Find("PausePanel").ActiveInHierarchy);
        Assert.True(focus.Showing, "the board's ring did not come back");
        Assert.Same(piece, focus.Focused);
    }

    [Fact]
    public void Reading_order_rows_and_escape()
    {
        using var game = PuzzleGame.Catalogue(10);
        var focus = game.Engine.FindObjectOfType<BoardFocus>()!;
        var seen = new List<Component>();
        void Tab()
        {
            game.Host.PressKey(Key.Tab);
            game.Host.Step(2);
        }
        for (int i = 0; i < 64 && (seen.Count == 0 || focus.Showing); i++)
        {
            Tab();
            if (focus.Showing) seen.Add(focus.Focused!);
        }
        // Every screw in a hole and every free hole, top row first and left to right within a row.
        int free = game.Board.boardScrewHoles.Count(h => h.CanPin);
        Assert.Equal(game.Board.screws.Count + free, seen.Count);
        for (int i = 1; i < seen.Count; i++)
        {
            var a = seen[i - 1].Transform.Position;
            var b = seen[i].Transform.Position;
            Assert.True(a.Y > b.Y + BoardFocus.RowTolerance || (MathF.Abs(a.Y - b.Y) <= BoardFocus.RowTolerance && a.X <= b.X), $"{i}: {a} before {b}");
        }

        // Past the last piece Tab goes on through the HUD's controls (Tab alone reaches them all) and round
        // to the first piece again; Shift+Tab from there goes back off the board the other way.
        var hud = new HashSet<string>();
        for (int i = 0; i < 64 && !focus.Showing; i++)
        {
            Assert.NotNull(game.Engine.Ui.Focus.Focused);
            hud.Add(game.Engine.Ui.Focus.Focused!.SceneObject.Name);
            Tab();
        }
        Assert.Contains("PauseButton", hud);
        Assert.Contains("BombItemButton", hud);
        Assert.Same(seen[0], focus.Focused);
        game.Host.HoldKey(Key.LeftShift);
        game.Host.PressKey(Key.Tab);
        game.Host.Step(3);
        game.Host.ReleaseKey(Key.LeftShift);
        game.Host.Step();
        Assert.False(focus.Showing, "Shift+Tab on the first piece stayed on the board");
        Assert.NotNull(game.Engine.Ui.Focus.Focused);
        Tab();
        Assert.Same(seen[0], focus.Focused);

        // Down goes to a lower row, Up comes back to the same row.
        var top = focus.Focused!.Transform.Position.Y;
        game.Host.PressKey(Key.Down);
        game.Host.Step(2);
        Assert.True(focus.Focused!.Transform.Position.Y < top - BoardFocus.RowTolerance);
        game.Host.PressKey(Key.Up);
        game.Host.Step(2);
        Assert.True(MathF.Abs(focus.Focused!.Transform.Position.Y - top) <= BoardFocus.RowTolerance);

        // Escape puts a lifted screw down before it would pause; the pointer hides the ring.
        FocusAndPress(game, focus, game.Screw(0));
        Assert.NotNull(game.Input.SelectedScrew);
        game.Host.PressKey(Key.Escape);
        game.Host.Step(2);
        Assert.Null(game.Input.SelectedScrew);
        Assert.Equal(TypeManager.GameState.Playing, game.State);
        game.Host.PressKey(Key.Escape);
        game.Host.Step(2);
        Assert.Equal(TypeManager.GameState.Pause, game.State);
        game.Tap(new System.Numerics.Vector3(0, 0, 0));
        Assert.False(focus.ring!.ActiveSelf);
    }
}
