using System.Numerics;
using Zarvek;

public class DeterminismTests
{
    [Fact]
    public void A_level_played_by_its_solution_moves_every_body_the_same_way_each_run()
    {
        var first = PlayAndHash();
        var second = PlayAndHash();
        Assert.Equal(first, second);
    }

    /// <summary>Plays catalogue level 10 by its solution, hashing every plate's pose after each frame of its moves.</summary>
    private static ulong PlayAndHash()
    {
        using var game = PuzzleGame.Catalogue(10);
        var plates = new List<Plate>(game.Board.plates);
        ulong hash = 14695981039346656037UL;
        void Mix(float v)
        {
            hash ^= BitConverter.SingleToUInt32Bits(v);
            hash *= 1099511628211UL;
        }
        foreach (var move in game.Level.solution)
        {
            game.Move(move.Screw, move.Hole);
            for (int f = 0; f < 30; f++)
            {
                game.Host.Step();
                foreach (var p in plates)
                {
                    var pos = p.Transform.Position;
                    Mix(pos.X);
                    Mix(pos.Y);
                    Mix(p.Transform.Rotation);
                }
            }
        }
        Assert.True(game.Host.StepUntil(() => game.State == TypeManager.GameState.Win, 1200));
        return hash;
    }
}
