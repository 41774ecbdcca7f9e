using System.Numerics;
using Anvil;
using Zarvek;

public class DropCheckTests
{
    [Fact]
    public void A_plate_whose_last_screw_moves_away_falls_and_the_level_is_won_at_the_next_check()
    {
        using var game = PuzzleGame.Catalogue(1);
        var plate = game.Board.plates[0];
        game.Move(0, 2);
        game.Host.StepSeconds(1f);
        Assert.Same(plate, Assert.Single(game.Board.plates));
        Assert.True(plate.Transform.Position.Y > ScrewBoard.FallenLine);

        game.Move(1, 3);
        Assert.True(game.Host.StepUntil(() => plate.Transform.Position.Y < ScrewBoard.FallenLine, 300));
        Assert.NotEqual(TypeManager.GameState.Win, game.State);
        // The check comes at most one period later.
        Assert.True(game.Host.StepUntil(() => game.State == TypeManager.GameState.Win, 14));
        Assert.Empty(game.Board.plates);
        Assert.Equal(1, DataManager.indexLevel_ZV);
    }

    [Fact]
    public void Time_scale_zero_holds_the_drop_check()
    {
        using var game = PuzzleGame.Catalogue(1);
        var plate = game.Board.plates[0];
        game.Engine.Time.TimeScale = 0f;
        game.Screw(0).ClearScrew();
        game.Screw(1).ClearScrew();
        plate.Transform.Position = new Vector3(0f, -6.5f, 0f);

        game.Host.Step(60);
        Assert.Same(plate, Assert.Single(game.Board.plates));
        Assert.Equal(TypeManager.GameState.Playing, game.State);

        game.Engine.Time.TimeScale = 1f;
        Assert.True(game.Host.StepUntil(() => game.State == TypeManager.GameState.Win, 14));
    }

    [Fact]
    public void A_plate_without_a_body_says_so_when_created()
    {
        using var game = PuzzleGame.Catalogue(1);
        Assert.All(game.Board.plates, p => Assert.Equal((0.75f, 0.125f), (p.rigidbody2D!.GravityScale, p.rigidbody2D.AngularDrag)));

        new SceneObject(game.Engine, "Bare plate").AddComponent<Plate>();

        Assert.Contains("Plate 'Bare plate' has no rigid body; its gravity scale and angular drag are not set.", game.Game.Lines(LogLevel.Warning));
    }
}
