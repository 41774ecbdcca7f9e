using Anvil;
using Zarvek;

namespace Game.Tests.Persistence;

/// <summary>A win writes the save file and the preferences; the process dying before any one of those writes lands must never leave the advance without the coins.</summary>
public sealed class WinWriteOrderTests
{
    private sealed class ProcessDied : Exception;

    private const int CoinsBefore = 500;

    // Before the win, after it, or the coins without the advance (the level is played again): never the advance alone.
    private static readonly (int Coins, int Advance)[] Allowed =
        [(CoinsBefore, 0), (CoinsBefore + Zarvek.GameManager.CoinsPerWin, 1), (CoinsBefore + Zarvek.GameManager.CoinsPerWin, 0)];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_crash_before_any_write_of_a_win_leaves_the_state_before_after_or_the_coins_alone(int mode)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zarvek-win-" + Guid.NewGuid().ToString("N"));
        var outcomes = new List<(int Coins, int Advance)>();
        try
        {
            for (int dieAt = 0; ; dieAt++)
            {
                bool died = WinAndDieAtWrite(folder, mode, dieAt);
                var after = Restart(folder, mode);
                outcomes.Add(after);
                Assert.Contains(after, Allowed);
                if (died) continue;
                Assert.Equal((CoinsBefore + Zarvek.GameManager.CoinsPerWin, 1), after);
                break;
            }
        }
        finally
        {
            AtomicFile.FaultInjector = null;
            Directory.Delete(folder, recursive: true);
        }
        // Every write of the win was cut once: the first cut keeps the state before it.
        Assert.True(outcomes.Count >= 2);
        Assert.Equal((CoinsBefore, 0), outcomes[0]);
    }

    // A fresh game at 500 coins on level 1 that wins it, the process dying just before write number dieAt lands.
    private static bool WinAndDieAtWrite(string folder, int mode, int dieAt)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        using var game = new GameTestHost(dataFolder: folder);
        game.InitializeSave();
        SaveData.Instance!.Coins = CoinsBefore;
        SaveData.Instance.Mode = mode;
        TPK_SaveLoad.SaveProgress();
        game.LoadGamePlay();

        int writes = 0;
        AtomicFile.FaultInjector = _ =>
        {
            if (writes++ == dieAt) throw new ProcessDied();
        };
        try
        {
            Zarvek.GameManager.Instance.ChangeGameState(TypeManager.GameState.Win);
            return false;
        }
        catch (ProcessDied)
        {
            return true;
        }
        finally
        {
            AtomicFile.FaultInjector = null;
        }
    }

    // What the next start of the game finds on disk: the coins and how many levels the win advanced.
    private static (int Coins, int Advance) Restart(string folder, int mode)
    {
        using var game = new GameTestHost(dataFolder: folder);
        var save = game.InitializeSave();
        Assert.Empty(game.Lines(LogLevel.Warning));
        return (save.Coins, mode == 1 ? DataManager.indexLevel_ZV : save.Level - 1);
    }
}
