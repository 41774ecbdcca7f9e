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

    // Each engine keeps its own save, singletons and caches: two games at once on two threads play
    // exactly as each does alone, and both win.
    [Fact]
    public void Two_games_on_two_threads_at_once_each_play_as_when_played_alone()
    {
        int[] levels = [10, 16];
        var alone = new ulong[levels.Length];
        for (int i = 0; i < levels.Length; i++) alone[i] = PlayAndHash(levels[i]);

        var together = new ulong[levels.Length];
        var failures = new Exception?[levels.Length];
        using var start = new Barrier(levels.Length);
        var threads = new Thread[levels.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            int at = i;
            threads[i] = new Thread(() =>
            {
                try
                {
                    start.SignalAndWait();
                    together[at] = PlayAndHash(levels[at]);
                }
                catch (Exception ex) { failures[at] = ex; }
            });
            threads[i].Start();
        }
        foreach (var t in threads) t.Join();
        Assert.Equal(new Exception?[levels.Length], failures);
        Assert.Equal(alone, together);
    }

    /// <summary>Plays a catalogue level by its solution, hashing every plate's pose after each frame of its moves; it must be won, with its 50 coins saved.</summary>
    private static ulong PlayAndHash(int level = 10)
    {
        using var game = PuzzleGame.Catalogue(level);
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
        game.Host.Step(60);
        Assert.Equal(50, SaveData.Instance!.Coins);
        Assert.Contains("\"Coins\": 50", File.ReadAllText(game.Game.SavePath));
        return hash;
    }
}
