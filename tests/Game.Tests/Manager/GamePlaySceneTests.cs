/*
 * Loads the gameplay scene with the assets the host finds by default, not stub levels, and checks
 * that it comes up wired and without errors or warnings. The two tests differ in what exists
 * before LoadGamePlay: with no save record the scene makes one, and with a live record it keeps
 * that object.
 */
using Anvil;
using Zarvek;

namespace Game.Tests.Manager;

public sealed class GamePlaySceneTests : IDisposable
{
    private readonly GameTestHost game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Started_directly_the_scene_loads_the_save_file_and_the_first_shipped_level()
    {
        game.LoadGamePlay(frames: 5);

        Assert.NotNull(SaveData.Instance);
        Assert.Equal("New Game Creation Successful --> " + game.SavePath, game.Lines(LogLevel.Info)[0]);
        Assert.Empty(game.Lines(LogLevel.Error));
        Assert.Empty(game.Lines(LogLevel.Warning));

        var manager = Zarvek.GameManager.Instance;
        Assert.NotNull(manager.levelController!.CurrentLevel);
        Assert.Equal(TypeManager.GameState.Playing, manager.gameState);
        // The clips are listed in the order of the four sources below, so a clip wired to the
        // wrong source fails here.
        Assert.Equal(
            [GamePlayScene.MusicClip, GamePlayScene.ButtonClip, GamePlayScene.WinClip, GamePlayScene.TapClip],
            new[] { manager.bgSound, manager.buttonSound, manager.winSound, manager.tapSound }.Select(s => s!.Clip!.Path));
        Assert.True(manager.bgSound!.Loop && manager.bgSound.IsPlaying);
        Assert.Same(Camera.Main, game.Find("PlayerInput").GetComponent<ScrewPlayerInput>()!.mainCamera);
        Assert.True(AudioManager.Exists());
        foreach (var name in (string[])["UnScrewButton", "BombButton", "MoreTimeButton", "ReloadButton"])
            Assert.NotNull(game.Find(name).GetComponent<Button>());
    }

    [Fact]
    public void A_live_save_record_is_kept_and_the_tutorial_closes_by_its_button()
    {
        // Set before the scene loads, as when the player arrives from another scene. No save file
        // appears afterwards, so the scene neither replaced the record nor wrote it out.
        var live = SaveData.Instance = new SaveData { Coins = 7 };

        game.LoadGamePlay();
        Assert.Same(live, SaveData.Instance);
        Assert.Equal(7, live.Coins);
        Assert.False(File.Exists(game.SavePath));

        var tutorial = Zarvek.GameManager.Instance.popupTutorial!;
        Assert.True(tutorial.ActiveSelf);
        game.TapUi(game.Find("TutorialPanel").Transform.Find("Card")!.Find("CloseButton")!.SceneObject);
        Assert.False(tutorial.ActiveSelf);
    }
}
