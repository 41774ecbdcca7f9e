using System.Numerics;
using Anvil;
using Zarvek;

/// <summary>
/// The real puzzle scene on a fixture level, with the real item templates and sounds: plate P high on
/// the board under the bomb's drop point, held by screws 0 and 1; plate Q low, held by screws 2 and 3;
/// holes 4 and 5 free in the top corners. A recording ad manager takes the rewarded requests, so a
/// test grants a reward by running <see cref="GrantReward"/>.
/// </summary>
public sealed class PowerUpGame : IDisposable
{
    public const int PlateP = 0, PlateQ = 1, FreeHole = 4;

    public const string TwoPlates = """
    {
      "name": "Two plates",
      "holes": [ { "pos": [-1.5, 2] }, { "pos": [1.5, 2] }, { "pos": [-1.5, -2] }, { "pos": [1.5, -2] },
                 { "pos": [-2.5, 4.5] }, { "pos": [2.5, 4.5] } ],
      "plates": [
        { "layer": 1, "shape": "box", "pos": [0, 2], "size": [4, 1.2], "color": "#E5534B", "holes": [[-1.5, 0], [1.5, 0]] },
        { "layer": 1, "shape": "box", "pos": [0, -2], "size": [4, 1.2], "color": "#4A90E2", "holes": [[-1.5, 0], [1.5, 0]] }
      ],
      "screws": [ { "hole": 0, "through": [[0, 0]] }, { "hole": 1, "through": [[0, 1]] },
                  { "hole": 2, "through": [[1, 0]] }, { "hole": 3, "through": [[1, 1]] } ]
    }
    """;

    private readonly string folder;

    private PowerUpGame(string folder, GameTestHost game)
    {
        this.folder = folder;
        Game = game;
    }

    public GameTestHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public Engine Engine => Game.Engine;

    public MyAdsManager Ads { get; private set; } = null!;

    public Zarvek.GameManager Manager => Zarvek.GameManager.Instance;

    public PowerUpsManager PowerUps => PowerUpsManager.Instance;

    public ScrewBoard Board => Engine.FindObjectOfType<LevelInfo>()!.board!;

    public Plate Plate(int index) => Board.plates[index];

    public Screw Screw(int index) => Board.screws[index];

    /// <summary>The scene on <paramref name="levelJson"/> as catalogue level 1, started and settled, the tutorial closed.</summary>
    public static PowerUpGame Start(string levelJson = TwoPlates)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zarvek-powerups-" + Guid.NewGuid().ToString("N"));
        var assets = AssetsLocator.Find();
        foreach (var sub in (string[])["Audio", "Items"]) CopyFolder(Path.Combine(assets, sub), Path.Combine(folder, sub));
        Directory.CreateDirectory(Path.Combine(folder, "ScrewNewLevelPrefab"));
        File.WriteAllText(Path.Combine(folder, "ScrewNewLevelPrefab", "Level 1.json"), levelJson);

        var game = new PowerUpGame(folder, new GameTestHost(folder));
        game.Game.LoadGamePlay();
        game.Ads = game.Game.InstallAdsManager();
        game.Manager.popupTutorial!.SetActive(false);
        game.Host.Step(30);
        return game;
    }

    public SceneObject Find(string name) => Game.Find(name);

    /// <summary>Taps a control of a panel or popup: <c>Tap("BombPanel", "WatchButton")</c>.</summary>
    public void Tap(string panel, string button) => Game.TapUi(Find(panel).Transform.Find("Card")!.Find(button)!.SceneObject);

    public void Tap(string control) => Game.TapUi(Find(control));

    /// <summary>Runs the reward action of the last rewarded request, as the ad layer does when the reward is earned.</summary>
    public void GrantReward()
    {
        var reward = Ads.PendingReward ?? throw new InvalidOperationException("No rewarded video was asked for.");
        reward();
        Host.Step();
    }

    public void TapWorld(Vector3 world)
    {
        Host.TapWorld(new Vector2(world.X, world.Y));
        Host.Step(3);
    }

    public int ErrorsContaining(string text)
    {
        int n = 0;
        foreach (var line in Game.Lines(LogLevel.Error))
            if (line.Contains(text, StringComparison.Ordinal)) n++;
        return n;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    public void Dispose()
    {
        Game.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
