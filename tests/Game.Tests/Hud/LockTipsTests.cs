using Anvil;
using Zarvek;

namespace Game.Tests.Hud;

/// <summary>The first level that shows a kind of lock explains it, once per player, on a card that holds the countdown.</summary>
public sealed class LockTipsTests : IDisposable
{
    private const string Plate = """{ "layer": 1, "shape": "box", "pos": [-2, 0], "size": [1.2, 1.2], "color": "#E5534B", "holes": [[0, 0]] }""";

    // Level 1 shows a lock; level 2 a lock again and an ad lock.
    private static readonly string LevelWithLock = $$"""
        { "holes": [ { "pos": [-2, 0] }, { "pos": [2, 0], "isLocked": true } ],
          "plates": [ {{Plate}} ], "screws": [ { "hole": 0, "through": [[0, 0]] }, { "hole": 1, "through": [] } ] }
        """;
    private static readonly string LevelWithLockAndAd = $$"""
        { "holes": [ { "pos": [-2, 0] }, { "pos": [2, 0], "isLocked": true }, { "pos": [0, 3], "adsLocked": true } ],
          "plates": [ {{Plate}} ], "screws": [ { "hole": 0, "through": [[0, 0]] }, { "hole": 1, "through": [] } ] }
        """;

    private readonly string assets = Path.Combine(Path.GetTempPath(), "zarvek-tips-" + Guid.NewGuid().ToString("N"));
    private readonly GameTestHost game;

    public LockTipsTests()
    {
        Directory.CreateDirectory(Path.Combine(assets, "ScrewNewLevelPrefab"));
        File.WriteAllText(Path.Combine(assets, "ScrewNewLevelPrefab", "Level 1.json"), LevelWithLock);
        File.WriteAllText(Path.Combine(assets, "ScrewNewLevelPrefab", "Level 2.json"), LevelWithLockAndAd);
        game = new GameTestHost(assets);
    }

    public void Dispose()
    {
        game.Dispose();
        try { Directory.Delete(assets, recursive: true); }
        catch (IOException) { }
    }

    private SceneObject Card => game.Find("LockTipPanel");

    private string CardText => Card.Transform.Find("Card/Message")!.SceneObject.GetComponent<TextLabel>()!.Text;

    private Zarvek.GameManager Manager => Zarvek.GameManager.Instance;

    [Fact]
    public void Each_lock_is_explained_the_first_time_a_level_shows_it_and_never_again()
    {
        game.LoadGamePlay();
        Manager.popupTutorial!.SetActive(false);

        Assert.True(Card.ActiveSelf);
        Assert.Equal(LockTips.LockText, CardText);
        // This level has no key: the card must also name the item that does open its lock.
        Assert.Contains("SCREWDRIVER", CardText);
        Assert.True(Manager.TimerPaused);
        Assert.Equal(1, game.Engine.Prefs.GetInt(LockTips.LockKey));

        game.TapUi(Card.Transform.Find("Card/CloseButton")!.SceneObject);
        Assert.False(Card.ActiveSelf);
        Assert.False(Manager.TimerPaused);

        // Loaded again, the level explains nothing; the next one only what it shows first.
        Manager.ReloadLevel();
        game.Host.Step();
        Assert.False(Card.ActiveSelf);
        Manager.ChangeGameState(TypeManager.GameState.Win);
        game.TapUi(game.Find("NextButton"));
        Assert.True(Card.ActiveSelf);
        Assert.Equal(LockTips.AdLockText, CardText);
        Assert.Contains(LockTips.AdLockKey, File.ReadAllText(Path.Combine(game.Host.DataFolder, "prefs.json")));
    }

    [Theory]
    [InlineData(0, 1)] // one tip of three lines: as tall as the how-to card, which it must hide
    [InlineData(1, 2)] // two tips: taller, every line inside
    public void The_card_is_as_tall_as_its_tips_and_never_shorter_than_the_how_to_card(int levelIndex, int tips)
    {
        game.Engine.Prefs.SetInt(DataManager.keyIndexLevel_ZV, levelIndex);
        game.LoadGamePlay();
        Assert.True(Card.ActiveSelf);
        float card = Card.Transform.Find("Card")!.SceneObject.GetComponent<UiRect>()!.SizeDelta.Y;
        float message = Card.Transform.Find("Card/Message")!.SceneObject.GetComponent<UiRect>()!.SizeDelta.Y;
        int lines = CardText.Split('\n').Length;
        Assert.Equal(tips, CardText.Split("\n\n").Length);
        Assert.True(message >= lines * LockTips.LineHeight, $"{lines} lines in a message box {message} tall");
        Assert.Equal(MathF.Max(GamePlayPopups.TutorialCardHeight, LockTips.TitleSpace + lines * LockTips.LineHeight + LockTips.ButtonSpace), card);
        Assert.Equal(card - LockTips.TitleSpace - LockTips.ButtonSpace, message);
    }
}
