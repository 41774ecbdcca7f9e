using System.Numerics;
using Anvil;
using Zarvek;

/// <summary>
/// The real puzzle scene with one level live: a shipped template by number, or a fixture template the
/// test writes into a temporary assets folder as the first catalogue level. Taps go to world points.
/// </summary>
public sealed class PuzzleGame : IDisposable
{
    private readonly string? fixtureFolder;

    private PuzzleGame(GameTestHost game, string? fixtureFolder)
    {
        Game = game;
        this.fixtureFolder = fixtureFolder;
    }

    public GameTestHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public Engine Engine => Game.Engine;

    public LevelInfo Level => Engine.FindObjectOfType<LevelInfo>() ?? throw new InvalidOperationException("No level is live.");

    public ScrewBoard Board => Level.board!;

    public ScrewPlayerInput Input => Engine.FindObjectOfType<ScrewPlayerInput>()!;

    public TypeManager.GameState State => Zarvek.GameManager.Instance.gameState;

    /// <summary>Catalogue level <paramref name="number"/> of the shipped assets; with <paramref name="advice"/>, with the level's advisor at work.</summary>
    public static PuzzleGame Catalogue(int number, bool advice = false, TimeSpan? adviceBudget = null)
    {
        var game = new GameTestHost();
        game.Engine.Prefs.SetInt(DataManager.keyIndexLevel_ZV, number - 1);
        if (advice) MoveAdvice.AdviseIn(game.Engine, adviceBudget);
        return Start(game, null);
    }

    /// <summary>Hard level <paramref name="number"/> of the shipped assets.</summary>
    public static PuzzleGame Hard(int number, bool advice = false, TimeSpan? adviceBudget = null)
    {
        var game = new GameTestHost();
        if (advice) MoveAdvice.AdviseIn(game.Engine, adviceBudget);
        SaveData.Instance = new SaveData { Mode = 2, Level = number };
        return Start(game, null);
    }

    /// <summary>A level built from <paramref name="templateJson"/>.</summary>
    public static PuzzleGame FromJson(string templateJson)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zarvek-level-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "ScrewNewLevelPrefab"));
        File.WriteAllText(Path.Combine(folder, "ScrewNewLevelPrefab", "Level 1.json"), templateJson);
        // The one sound a test of the board listens for: a refused tap.
        var refuse = GamePlayItemBar.RefuseClip + ".wav";
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, refuse))!);
        File.Copy(Path.Combine(AssetsLocator.Find(), refuse), Path.Combine(folder, refuse));
        return Start(new GameTestHost(folder), folder);
    }

    private static PuzzleGame Start(GameTestHost game, string? folder)
    {
        game.LoadGamePlay();
        // The player reads the cards that greet the level (how to play) and closes them.
        ExplainerCard.CloseAll(game.Engine);
        // Plates settle on their joints before anything is tapped.
        game.Host.Step(30);
        return new PuzzleGame(game, folder);
    }

    public BoardScrewHole Hole(int index) => Board.boardScrewHoles[index];

    public Screw Screw(int index) => Board.screws[index];

    /// <summary>Taps a world point and runs the frames of the tap.</summary>
    public void Tap(Vector3 world)
    {
        Host.TapWorld(new Vector2(world.X, world.Y));
        Host.Step(3);
    }

    public void TapScrew(int index) => Tap(Screw(index).Transform.Position);

    public void TapHole(int index) => Tap(Hole(index).Transform.Position);

    /// <summary>The player spends every bomb and screwdriver they hold (a new player is given a few): screws alone are left.</summary>
    public void HoldNoItems()
    {
        foreach (var type in (ReadOnlySpan<Item.ItemType>)[Item.ItemType.Bomb, Item.ItemType.Screwdrivers])
            while (ItemManager.ItemCount(type) > 0) ItemManager.UseItem(type);
    }

    /// <summary>Lifts screw <paramref name="screw"/> and taps hole <paramref name="hole"/>.</summary>
    public void Move(int screw, int hole)
    {
        TapScrew(screw);
        TapHole(hole);
    }

    public void Dispose()
    {
        // Its thread would outlive the engine, which destroys no objects as it goes.
        Engine.FindObjectOfType<MoveAdvice>()?.Close();
        Game.Dispose();
        if (fixtureFolder is null) return;
        try { Directory.Delete(fixtureFolder, recursive: true); }
        catch (IOException) { }
    }
}
