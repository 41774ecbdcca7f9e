using Anvil;
using Game.Tests.Shell;
using Zarvek;

namespace Game.Tests.Presentation;

/// <summary>The whole game played by keys alone: the ring, Tab and the arrows, Enter, Escape.</summary>
public sealed class KeyboardShellTests : IDisposable
{
    private readonly ShellGame game;

    public KeyboardShellTests() => game = new ShellGame(stubLevels: false);

    public void Dispose() => game.Dispose();

    private FocusNavigator Focus => game.Engine.Ui.Focus;

    private string? Focused => Focus.Focused?.SceneObject.Name;

    private void Press(Key key, int frames = 2)
    {
        game.Host.PressKey(key);
        game.Host.Step(frames);
    }

    /// <summary>Tabs until the ring is on <paramref name="button"/> (never more than once round), then Enter.</summary>
    private void Choose(string button)
    {
        for (int i = 0; i < 40 && Focused != button; i++) Press(Key.Tab);
        Assert.True(Focused == button, $"Tab never reached {button} in {game.ActiveScene}; the ring is on {Focused}");
        Press(Key.Enter);
    }

    /// <summary>A full-screen ad, when one shows, is closed by keys too once its close control appears.</summary>
    private void CloseAdByKeys()
    {
        game.Host.Step(2);
        var overlay = AdStandIns.AdPlatform.For(game.Engine).Overlay;
        if (!overlay.IsShowing) return;
        game.Host.StepSeconds(6f);
        Press(Key.Tab);
        Press(Key.Enter, 3);
        Assert.False(overlay.IsShowing, "the ad's close control was not pressed by keys");
    }

    private void UntilScene(Scenes scene)
    {
        game.StepUntilScene(scene);
        CloseAdByKeys();
        game.Host.Step();
    }

    [Fact]
    public void From_the_consent_screen_to_a_won_first_level_by_keys_alone()
    {
        game.Host.LoadScene(ConsentScene.Name);
        game.Host.Step();
        Press(Key.Tab);
        Assert.Equal("NoButton", Focused);
        Press(Key.Right);
        Assert.Equal("YesButton", Focused);
        Press(Key.Enter);
        UntilScene(Scenes.MainMenu);

        // The ring stays on for a keyboard player and starts each screen on its main action.
        Assert.Equal("Mode1Button", Focused);
        Press(Key.Enter);
        UntilScene(Scenes.PlayerSelection);
        Assert.Equal("PlayBtn", Focused);
        Press(Key.Enter);
        UntilScene(Scenes.LevelSelection);
        Assert.Equal("1", Focused);
        Press(Key.Enter);
        UntilScene(Scenes.GamePlay);
        game.Host.Step(10);

        // The how-to card of the first level has the keys until it is closed.
        Assert.True(game.Find("TutorialPanel").ActiveSelf);
        Assert.Equal("CloseButton", Focused);
        Press(Key.Enter);
        game.Host.Step(30);
        Assert.False(game.Find("TutorialPanel").ActiveSelf);

        var board = game.Engine.FindObjectOfType<BoardFocus>()!;
        var level = game.Engine.FindObjectOfType<LevelInfo>()!;
        foreach (var move in level.solution)
        {
            FocusOnBoard(board, level.board!.screws[move.Screw]);
            FocusOnBoard(board, level.board.boardScrewHoles[move.Hole]);
            game.Host.Step(30);
        }
        Assert.True(game.Host.StepUntil(() => Zarvek.GameManager.Instance.gameState == TypeManager.GameState.Win, 1200));
        Assert.True(game.Host.StepUntil(() => game.Find("VictoryPanel").ActiveInHierarchy && Focused == "NextButton", 600), $"the victory panel's NEXT has no ring: {Focused}");
    }

    private void FocusOnBoard(BoardFocus board, Component piece)
    {
        for (int i = 0; i < 64 && board.Focused != piece; i++) Press(Key.Tab);
        Assert.Same(piece, board.Focused);
        Assert.True(Focus.AreaHoldsFocus && board.Showing, "the board has the keys and shows its ring");
        Press(Key.Enter);
    }
}
