/*
 * Checks how plates and screws are drawn, through the properties of their renderers and the draw
 * commands they emit. One test compares the two stacked plates of a level with each other and with
 * the shipped colour; the other compares a screw's shadow and head before and after it is lifted.
 */
using System.Numerics;
using Anvil;
using Zarvek;

public class LookTests
{
    [Fact]
    public void Plates_show_see_through_holes_patterns_and_lower_layers_darker()
    {
        using var game = PuzzleGame.Catalogue(3);
        var top = (ShapeRenderer)game.Board.plates[1].plateRenderer!;
        var lower = (ShapeRenderer)game.Board.plates[0].plateRenderer!;

        Assert.Equal(2, top.Holes.Count);
        Assert.True(top.FillColor.A < 1f);
        Assert.True(top.OutlineColor.R < top.FillColor.R);
        Assert.NotEqual(top.Pattern, lower.Pattern);
        Assert.True(lower.SortingLayer < top.SortingLayer);
        var lowerShipped = PuzzleLook.ParseColour("#5CB85C", Color.White);
        // Green is the strongest channel of this colour, so darkening shows clearly in it.
        Assert.True(lower.FillColor.G < lowerShipped.G);

        var list = game.Host.CollectDrawing();
        int withHoles = 0;
        // Picks plates out of the whole frame by their shape: a box with exactly two holes. Both
        // plates must appear, each once.
        foreach (var c in list.Commands) if (c.Kind == DrawKind.Box && c.HolesCount == 2) withHoles++;
        Assert.Equal(2, withHoles);
    }

    [Fact]
    public void A_lifted_screw_is_drawn_raised_with_a_larger_shadow()
    {
        using var game = PuzzleGame.Catalogue(1);
        var look = (ScrewLook)game.Screw(0).screwRender!;
        var (restShadow, restHead) = ShadowAndHead(look);

        game.TapScrew(0);
        // The lift takes time, so the shapes are read again after a fifth of a second.
        game.Host.StepSeconds(0.2f);
        var (liftedShadow, liftedHead) = ShadowAndHead(look);

        Assert.True(liftedHead.Position.Y > restHead.Position.Y);
        Assert.True(liftedHead.Size.Y < restHead.Size.Y);
        Assert.True(liftedShadow.Size.X > restShadow.Size.X);
        Assert.True(Vector2.Distance(liftedShadow.Position, liftedHead.Position) > Vector2.Distance(restShadow.Position, restHead.Position));
    }

    private static (DrawCommand Shadow, DrawCommand Head) ShadowAndHead(ScrewLook look)
    {
        // Relies on the screw emitting its shadow first and its head second; another drawing order
        // would make the comparisons read the wrong shapes.
        var list = new DrawList();
        look.Collect(list);
        return (list.Commands[0], list.Commands[1]);
    }
}
