/*
 * Checks which buttons the level selection screen collects, which of them it opens and what
 * choosing a level sets off. Fixture registers a small scene around a TPK_LevelSelection, readies
 * the save, loads the scene and steps one frame, so a test gets a screen that has already started.
 * The paged test registers its own scene in the same order, and the real-screen test starts the
 * game's own scene in a second ShellGame. SaveData.Instance and GameManager.Instance are shared
 * static state, so progress has to be in place before a screen starts and reads it.
 */
using System.Numerics;
using Anvil;

namespace Game.Tests.Shell;

/// <summary>Level selection: buttons ordered by name, locks by progress, choosing a level, and the real screen's series.</summary>
public sealed class LevelSelectionTests : IDisposable
{
    private readonly ShellGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>A screen whose panel holds buttons named <paramref name="names"/> in that hierarchy order; a name in brackets sits under an inactive object.</summary>
    private TPK_LevelSelection Fixture(string[] names, Action<TPK_LevelSelection>? configure = null)
    {
        // The builder runs when the scene loads, after InitializeSave below, which is why a
        // configure action may already write to SaveData.Instance.
        game.Host.Register("Fixture", _ =>
        {
            var canvas = UiKit.Canvas(game.Engine, "Canvas", 0);
            // The canvas stays inactive while it is built, so the selection starts only once its
            // panel, next scene, sound and the values from configure are set. Activating it
            // earlier would start it with empty fields.
            canvas.SetActive(false);
            var selection = canvas.AddComponent<TPK_LevelSelection>();
            var panel = UiKit.Fill("LevelsPanel", canvas.Transform);
            var hidden = UiKit.Fill("Hidden", panel.Transform);
            hidden.SetActive(false);
            for (int i = 0; i < names.Length; i++)
            {
                // "(4)" becomes a button named 4 under the inactive Hidden object. Its name is
                // then a valid level number, so only the inactive parent can be the reason for
                // leaving it out.
                bool inactive = names[i].StartsWith('(');
                UiKit.Button(names[i].Trim('(', ')'), inactive ? hidden.Transform : panel.Transform, names[i], Vector2.Zero, new(100 + 100 * i, 100), new(80, 80), Color.White);
            }
            selection.LevelsPanel = panel;
            selection.NextScene = Scenes.GamePlay;
            selection.ButtonClick = ShellUi.ClickSound(canvas.Transform);
            configure?.Invoke(selection);
            canvas.SetActive(true);
        });
        game.Game.InitializeSave();
        game.Host.LoadScene("Fixture");
        game.Host.Step();
        return game.Engine.FindObjectOfType<TPK_LevelSelection>()!;
    }

    /// <summary>
    /// Joins the names in list order, so one string comparison covers both which buttons were taken
    /// and how they are sorted.
    /// </summary>
    private static string Names(TPK_LevelSelection s) => string.Join(" ", s.Buttons.Select(b => b.Name));

    [Fact]
    public void Buttons_are_ordered_by_their_numbers_and_a_button_not_named_by_one_or_hidden_is_left_out()
    {
        // The hierarchy order differs from the number order, so the result must come from sorting.
        // Only 'Back' earns a warning; the hidden 4 is dropped without one.
        var selection = Fixture(["3", "1", "(4)", "Back", "2"]);

        Assert.Equal("1 2 3", Names(selection));
        Assert.Equal(["Level button 'Back' is not named by a level number; it is left out."], game.Game.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_click_plays_the_level_of_its_position_then_the_click_sound_and_loads_the_play_scene_behind_the_bar()
    {
        // The names are tens so that name and position differ: the second button, "20", must give
        // level 2 and not 20.
        var selection = Fixture(["10", "20", "30"], s => (s.LoadingScreen, s.FillBar) = ShellUi.LoadingScreen(s.Transform));
        var second = selection.Buttons[1];

        game.Game.TapUi(second.SceneObject);

        Assert.Equal(2, GameManager.Instance.CurrentLevel);
        Assert.Equal(1, GameManager.Instance.SessionStatus);
        Assert.True(selection.LoadingScreen!.ActiveSelf);
        Assert.Equal(1, game.Engine.Audio.Recorder.CountOf(GamePlayScene.ButtonClip));
        Assert.Equal(
            ["level_selection_started=====level_selection_started======started", "level_selection_completed=====level_selection_completed======completed"],
            game.LocalEvents());
        // A second tap while loading starts nothing more.
        selection.PlayLevel(3);
        // Still 2 and not 3, because the load begun by the tap is under way and the direct call is
        // ignored.
        Assert.Equal(2, GameManager.Instance.CurrentLevel);
        game.StepUntilScene(Scenes.GamePlay);
    }

    [Theory]
    [InlineData(true, 1, 6, 1)]
    [InlineData(true, 10, 6, 6)]
    [InlineData(true, 3, 6, 3)]
    [InlineData(false, 1, 6, 6)]
    [InlineData(false, 1, 20, 8)]
    public void Locks_follow_the_progress_and_never_open_more_than_the_playable_levels(bool locked, int progress, int playable, int open)
    {
        // With locks on, the open count is the smaller of progress and playable levels: progress
        // 10 with 6 playable opens 6, progress 3 opens 3. With locks off progress is ignored, and
        // 20 playable levels open just the 8 buttons that exist. The values are set in configure,
        // before the screen starts.
        var selection = Fixture(["1", "2", "3", "4", "5", "6", "7", "8"], s =>
        {
            s.Locked = locked;
            s.PlayableLevels = playable;
            SaveData.Instance!.Level = progress;
        });

        Assert.Equal(open, selection.Buttons.Count(b => b.Interactable));
        // The count alone would accept any set of open buttons; this loop demands that the open
        // ones are the first positions without a gap.
        for (int p = 0; p < selection.Buttons.Count; p++) Assert.Equal(p < open, selection.Buttons[p].Interactable);
    }

    [Fact]
    public void With_the_loading_sequence_the_interstitial_comes_first_and_the_load_starts_three_seconds_later()
    {
        MyAdsManager? ads = null;
        var selection = Fixture(["1"], s =>
        {
            s.LoadingSequence = true;
            ads = game.Game.InstallAdsManager();
        });
        // Forgets what was requested while the scene started, so the list compared below holds
        // only what PlayLevel asks for.
        ads!.Requests.Clear();

        selection.PlayLevel(1);
        Assert.Equal(["ShowInterstitialAds"], ads.Requests);
        // Stops a tenth of a second before the wait ends, when the old scene must still be active;
        // the load may only follow after that.
        game.Host.StepSeconds(TPK_LevelSelection.LoadingSequenceSeconds - 0.1f);
        Assert.Equal("Fixture", game.ActiveScene);
        game.StepUntilScene(Scenes.GamePlay);
    }

    [Theory]
    [InlineData(1, "LEVELS", 11)]
    [InlineData(2, "HARD LEVELS", 3)]
    public void The_real_screen_shows_the_series_of_the_saved_mode_with_its_own_progress(int mode, string heading, int shipped)
    {
        using var real = new ShellGame(stubLevels: false);
        var save = real.Game.InitializeSave();
        save.Mode = mode;
        save.Level = 3;
        TPK_SaveLoad.SaveProgress();
        // Both progress records are filled in both rows, with values that open different counts. A
        // mode that read the other mode's record would therefore fail the count of open buttons
        // below.
        real.Engine.Prefs.SetInt(Zarvek.DataManager.keyLevelUnlock_ZV, 1);

        real.Start(Scenes.LevelSelection);
        var selection = real.Engine.FindObjectOfType<TPK_LevelSelection>()!;

        Assert.Equal(heading, real.Find<TextLabel>("Title").Text);
        // A lower bound, so adding levels to a series does not break the test, while losing one
        // does.
        Assert.True(selection.PlayableLevels >= shipped, $"{selection.PlayableLevels} levels");
        Assert.Equal(selection.PlayableLevels, selection.Buttons.Count);
        // Hard: SaveData.Level 3 opens three; the catalogue: one completed level opens two.
        Assert.Equal(mode == 2 ? 3 : 2, selection.Buttons.Count(b => b.Interactable));
        Assert.Equal(Scenes.GamePlay, selection.NextScene);
    }

    [Fact]
    public void A_series_longer_than_a_page_opens_at_the_page_of_its_highest_unlocked_level()
    {
        game.Game.InitializeSave().Level = 25;
        var names = Enumerable.Range(1, 45).Select(n => n.ToString()).ToArray();
        game.Host.Register("Paged", _ =>
        {
            var canvas = UiKit.Canvas(game.Engine, "Canvas", 0);
            canvas.SetActive(false);
            var selection = canvas.AddComponent<TPK_LevelSelection>();
            selection.Locked = true;
            selection.PlayableLevels = 45;
            var panel = UiKit.Fill("LevelsPanel", canvas.Transform);
            selection.LevelsPanel = panel;
            var pages = new SceneObject[3];
            for (int p = 0; p < 3; p++)
            {
                pages[p] = UiKit.Fill("Page" + p, panel.Transform);
                // Twenty buttons to a page: 1 to 20, 21 to 40, and 41 to 45 on the last, where
                // Math.Min cuts the range short.
                for (int n = p * 20 + 1; n <= Math.Min(45, p * 20 + 20); n++) UiKit.Button(n.ToString(), pages[p].Transform, "", Vector2.Zero, new(0, 0), new(10, 10), Color.White);
            }
            var pager = canvas.AddComponent<LevelPages>();
            pager.Pages = pages;
            // The pager takes its progress from the selection, so this and the pages are wired up
            // before the canvas is activated.
            pager.Progress = selection.Progress;
            canvas.SetActive(true);
        });
        game.Host.LoadScene("Paged");
        game.Host.Step();
        var selection = game.Engine.FindObjectOfType<TPK_LevelSelection>()!;
        var pager = game.Engine.FindObjectOfType<LevelPages>()!;

        // Two of the three pages end up inactive, and buttons under an inactive object are left
        // out, so all 45 can be found only if they are gathered before the other pages are hidden.
        Assert.Equal(45, selection.Buttons.Count);
        // Pages count from 0: level 25 lies among 21 to 40, which is page 1.
        Assert.Equal(1, pager.Current);
        Assert.Equal([false, true, false], pager.Pages.Select(p => p.ActiveSelf));
        game.Host.PressKey(Key.Right);
        game.Host.Step(2);
        Assert.Equal(2, pager.Current);
    }
}
