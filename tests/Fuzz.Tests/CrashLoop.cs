using System.Diagnostics;
using AdStandIns;
using Anvil;

namespace Zarvek.Fuzz;

/// <summary>
/// A game process killed at random moments while it saves. The child plays the real puzzle scene
/// headless and, round after round, wins (coins, then the catalogue advance), buys (a player unlocked
/// for coins, one save) and changes settings (a preference and ads.json). After each kill the files are
/// read as the next start would: each must be the old or the new file, whole, and the progress must
/// add up (the advance never without its coins).
/// </summary>
public static class CrashLoop
{
    public const int StartCoins = 500;
    public const int Price = 10;
    public const string SettingKey = "fuzz_setting";
    private const string Ready = "ready";

    public sealed record Outcome(int Kills, int RoundsSeen, int CoinsWithoutAdvance, int LeftoverTempFiles);

    /// <summary>The child: plays rounds of saves until it is killed.</summary>
    public static int RunChild(string folder)
    {
        using var game = new HeadlessHost(folder);
        GameScenes.RegisterAll(game.Engine);
        game.LoadScene(nameof(Scenes.GamePlay));
        game.Step();
        var manager = Zarvek.GameManager.Instance;
        var ads = AdsSettings.Load(folder, game.Engine.Log);
        Console.Out.WriteLine(Ready);
        for (int round = 1; ; round++)
        {
            manager.ChangeGameState(TypeManager.GameState.Playing);
            manager.ChangeGameState(TypeManager.GameState.Win);

            var save = SaveData.Instance!;
            save.Coins -= Price;
            save.Players.Add(new PlayerStats { Name = "P" + round, Lock = false });
            TPK_SaveLoad.SaveProgress();

            game.Engine.Prefs.SetInt(SettingKey, round);
            ads.LatencySeconds = round % 1000 / 1000.0;
            ads.Save(folder, game.Engine.Log);
        }
    }

    /// <summary>Kills <paramref name="kills"/> children, each at a random moment, and checks what each left.</summary>
    public static Outcome Run(int kills, int seed, string childDll)
    {
        var random = new Random(seed);
        int rounds = 0, coinsAlone = 0, leftovers = 0;
        for (int k = 0; k < kills; k++)
        {
            var folder = Path.Combine(Path.GetTempPath(), "zarvek-crash-" + Guid.NewGuid().ToString("N"));
            try
            {
                Seed(folder);
                KillChildAtRandom(folder, childDll, random.Next(0, 400));
                var (roundsHere, coinsWithoutAdvance) = Check(folder);
                rounds += roundsHere;
                if (coinsWithoutAdvance) coinsAlone++;
                leftovers += Directory.GetFiles(folder).Count(AtomicFile.IsTempFile);
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        return new Outcome(kills, rounds, coinsAlone, leftovers);
    }

    // A player 500 coins into the catalogue's first level, with ads.json written.
    private static void Seed(string folder)
    {
        using var game = new HeadlessHost(folder);
        GameStatics.ResetForTests();
        SaveData.Instance = new SaveData { Coins = StartCoins };
        TPK_SaveLoad.SaveProgress();
        AdsSettings.Load(folder, game.Engine.Log);
    }

    private static void KillChildAtRandom(string folder, string childDll, int milliseconds)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { childDll, "--crash-child", folder }) info.ArgumentList.Add(a);
        using var child = Process.Start(info)!;
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        var line = child.StandardOutput.ReadLine();
        if (line != Ready)
        {
            child.Kill();
            throw new InvalidOperationException($"the child did not start: {line}");
        }
        Thread.Sleep(milliseconds);
        child.Kill();
        child.WaitForExit();
    }

    /// <summary>Reads the files as the next start would; the rounds they show and whether the last win lost its advance.</summary>
    private static (int Rounds, bool CoinsWithoutAdvance) Check(string folder)
    {
        using var game = new HeadlessHost(folder);
        GameStatics.ResetForTests();
        SaveData.Instance = new SaveData();
        TPK_SaveLoad.LoadProgress();
        var settings = AdsSettings.Load(folder, game.Engine.Log);
        var complaints = game.Log.Where(l => l.Level != LogLevel.Info).Select(l => l.Text).ToList();
        if (complaints.Count > 0) throw new InvalidOperationException("a file was torn: " + string.Join(" | ", complaints));

        var save = SaveData.Instance!;
        int purchases = save.Players.Count;
        int paid = save.Coins - StartCoins + Price * purchases;
        int wins = paid / Zarvek.GameManager.CoinsPerWin;
        int advance = Zarvek.DataManager.indexLevel_ZV;
        if (paid % Zarvek.GameManager.CoinsPerWin != 0 || wins - advance is not (0 or 1))
            throw new InvalidOperationException($"progress does not add up: {save.Coins} coins, {purchases} purchases, catalogue index {advance}");
        // A round's purchase follows its win, so purchases never run ahead of wins.
        if (purchases > wins || wins > purchases + 1) throw new InvalidOperationException($"{wins} wins but {purchases} purchases");
        if (settings.LatencySeconds > 1) throw new InvalidOperationException("ads.json lost its value");
        return (wins, wins - advance == 1);
    }
}
