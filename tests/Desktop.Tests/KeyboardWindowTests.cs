using Anvil;
using Zarvek;

namespace Zarvek.Desktop.Tests;

/// <summary>
/// The first level won by keys alone in the real window: from the main menu's PLAY through a
/// screwdriver and level 1, the how-to card and every move of the level's solution, each screw and
/// hole reached by Tab and taken with Enter. The keys are worked out on the headless game first
/// (how many Tabs reach each piece), then typed into the window with xdotool.
/// </summary>
public sealed class KeyboardWindowTests
{
    // No interstitials, so no ad covers a screen between the keys.
    private const string NoInterstitials = """{ "fillRate": { "interstitial": 0, "partnerInterstitial": 0 } }""";

    /// <summary>An xdotool key name and how long the game is given after it.</summary>
    private readonly record struct Stroke(string Key, int WaitMs);

    [SkippableFact]
    public void A_player_goes_from_the_menu_to_a_won_first_level_by_keys_alone()
    {
        var strokes = WorkOutStrokes();
        using var game = LiveGame.StartWithAds(NoInterstitials, "--scene", "MainMenu");
        foreach (var stroke in strokes)
        {
            game.Tap(stroke.Key);
            LiveGame.Wait(stroke.WaitMs);
        }
        LiveGame.Wait(2500);
        var state = game.Stop();
        Assert.Contains("/VictoryPanel on ", state);
    }

    /// <summary>The same walk on the headless game, noting each key it takes.</summary>
    private static List<Stroke> WorkOutStrokes()
    {
        var strokes = new List<Stroke>();
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("ads.json"), NoInterstitials);
        GameStatics.ResetForTests();
        using var host = new HeadlessHost(temp.Path);
        GameScenes.RegisterAll(host.Engine);
        var focus = host.Engine.Ui.Focus;

        void Press(Key key, string name, int frames, int waitMs)
        {
            host.PressKey(key);
            host.Step(frames);
            strokes.Add(new Stroke(name, waitMs));
        }
        void Until(string scene) => Assert.True(host.StepUntil(() => host.Engine.Scenes.Active.Name == scene, 300), $"not in {scene}");

        host.LoadScene(nameof(Scenes.MainMenu));
        host.Step(10);
        Press(Key.Tab, "Tab", 2, 300);
        Assert.Equal("Mode1Button", focus.Focused?.SceneObject.Name);
        foreach (var next in (string[])[nameof(Scenes.PlayerSelection), nameof(Scenes.LevelSelection), nameof(Scenes.GamePlay)])
        {
            Press(Key.Enter, "Return", 2, 2500);
            Until(next);
            host.Step(120);
        }
        Assert.True(host.Engine.Find("TutorialPanel")?.ActiveSelf == true, "the how-to card greets level 1");
        Press(Key.Enter, "Return", 60, 1200);

        var board = host.Engine.FindObjectOfType<BoardFocus>()!;
        var level = host.Engine.FindObjectOfType<LevelInfo>()!;
        foreach (var move in level.solution)
        {
            foreach (var piece in (Component[])[level.board!.screws[move.Screw], level.board.boardScrewHoles[move.Hole]])
            {
                for (int i = 0; i < 64 && board.Focused != piece; i++) Press(Key.Tab, "Tab", 2, 250);
                Assert.Same(piece, board.Focused);
                Press(Key.Enter, "Return", 45, 900);
            }
        }
        Assert.True(host.StepUntil(() => Zarvek.GameManager.Instance.gameState == TypeManager.GameState.Win, 1200), "the headless walk does not win level 1");
        return strokes;
    }
}
