/*
 * Checks the settings panel through a running headless game: the timer switch, the row pictures,
 * the volumes and the plate patterns. Each test builds its own game, changes a setting through the
 * menu or the stored preferences, then looks at the effect on the level, the audio or the next
 * run. The helpers at the end find objects by name in the active scene's tree and invoke button
 * handlers directly, so apart from the hit test on the clock picture no pointer input is involved.
 */
using Anvil;
using Zarvek;

public class SettingsTests
{
    [Fact]
    public void With_the_timer_off_the_clock_is_hidden_never_runs_out_and_shows_no_time_up_panel()
    {
        using var game = PuzzleGame.Catalogue(1);
        var manager = Zarvek.GameManager.Instance;
        var timerBox = manager.timerText!.Transform.Parent!.SceneObject;
        float start = manager.LevelTime;
        GameSettings.SetTimerOn(game.Engine.Prefs, false);

        game.Host.Step(60 * ((int)start + 5));
        Assert.Equal(TypeManager.GameState.Playing, game.State);
        Assert.False(manager.getMoreTimePanel!.ActiveSelf);
        Assert.False(timerBox.ActiveSelf);
        // Two seconds of slack cover any time that passes before the setting takes hold; the run
        // itself lasts more than four seconds longer than the whole clock.
        Assert.True(manager.LevelTime >= start - 2, $"the clock stood ({manager.LevelTime} of {start})");
        // More time buys nothing without a clock: the power-up is not offered.
        var moreTime = game.Game.Find("MoreTimeButton");
        // The reference is taken once and kept, because the same object must come back into view
        // after the timer is switched on below.
        Assert.False(moreTime.ActiveSelf);

        // Switched on again from the pause panel's settings, the countdown shows and runs from where it stood.
        manager.ChangeGameState(TypeManager.GameState.Pause);
        game.Host.Step();
        Click(manager.popupPause!, "SettingsButton");
        game.Host.Step();
        var settings = game.Engine.FindObjectOfType<SettingsMenu>()!;
        Assert.Equal("TIMER: OFF", settings.timerCaption!.Text);
        Click(settings.SceneObject, "TimerToggle");
        Assert.Equal("TIMER: ON", settings.timerCaption.Text);
        Assert.True(GameSettings.TimerOn(game.Engine.Prefs));
        settings.Close();
        manager.ChangeGameState(TypeManager.GameState.Playing);
        float resumed = manager.LevelTime;
        game.Host.Step(60 * 3);
        Assert.True(timerBox.ActiveSelf);
        Assert.True(moreTime.ActiveSelf);
        Assert.True(manager.LevelTime < resumed);
    }

    [Fact]
    public void Every_setting_carries_its_picture_beside_its_words_and_the_picture_takes_no_taps()
    {
        using var game = new GameTestHost();
        var panel = SettingsPanel.Build(UiKit.Canvas(game.Engine, "Popups", 10).Transform);
        panel.SetActive(true);
        game.Host.Step();
        // Each pair is a row's name and the stem of its picture's name, so ("MusicRow", "Speaker")
        // is looked up as Card/MusicRow/SpeakerIcon. A new row needs a pair here to be covered.
        foreach (var (row, icon) in new[] { ("MusicRow", "Speaker"), ("EffectsRow", "Bell"), ("TimerToggle", "Clock"), ("PatternsToggle", "Swatch"), ("FullscreenToggle", "FullScreen"), ("StatisticsToggle", "Chart") })
        {
            var picture = panel.Transform.Find("Card/" + row + "/" + icon + "Icon");
            Assert.True(picture?.SceneObject.GetComponentInChildren<UiShape>() is not null, $"{row} has no {icon} picture");
        }
        // A tap on the clock still switches the timer.
        var clock = panel.Transform.Find("Card/TimerToggle/ClockIcon")!.SceneObject.GetComponent<UiRect>()!.ScreenRect.Center;
        // The hit test must return the row itself. If the picture took hits, its own name would
        // come back and a tap on it would miss the toggle.
        Assert.Equal("TimerToggle", game.Engine.Ui.HitTest(clock)!.Name);
    }

    [Fact]
    public void Volumes_change_what_plays_at_once_and_are_kept_for_the_next_run()
    {
        // A folder of its own keeps the run apart from other tests' saved settings, and both games
        // below are given it.
        string data = Path.Combine(Path.GetTempPath(), "zarvek-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // The block ends the first game before the second opens the folder, so the volumes checked
        // afterwards can only have come from what was saved there.
        using (var game = new GameTestHost(dataFolder: data))
        {
            game.Host.LoadScene(nameof(Scenes.MainMenu));
            game.Host.Step(5);
            var menu = SettingsOf(game);
            for (int i = 0; i < 3; i++) menu.MusicDown();
            // A step is a tenth, so twelve go past the bottom of the range. The value has to stop
            // at 0, and the surplus must not be remembered: the single step up below has to land
            // on 0.1.
            for (int i = 0; i < 12; i++) menu.EffectsDown();
            Assert.Equal("70%", menu.musicValue!.Text);
            Assert.Equal("0%", menu.effectsValue!.Text);
            Assert.Equal(0.7f, game.Engine.Audio.MusicVolume, 3);
            Assert.Equal(0f, game.Engine.Audio.EffectsVolume);
            menu.EffectsUp();
            Assert.Equal(0.1f, game.Engine.Audio.EffectsVolume, 3);

            // A one-shot is heard at the effects volume.
            var source = new SceneObject(game.Engine, "Probe").AddComponent<AudioSource>();
            source.Clip = game.Engine.Audio.LoadClip(GamePlayScene.ButtonClip);
            source.Play();
            Assert.Equal(0.1f, game.Engine.Audio.Recorder.Plays[^1].Volume, 3);
        }
        using var again = new GameTestHost(dataFolder: data);
        Assert.Equal(0.7f, again.Engine.Audio.MusicVolume, 3);
        Assert.Equal(0.1f, again.Engine.Audio.EffectsVolume, 3);
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void Plate_patterns_are_on_by_default_switch_at_once_and_stay_switched_for_levels_loaded_later()
    {
        // The patterns are stored by plate position, and the last loop compares them the same way,
        // so the reloaded level must list its plates in the same order.
        using var game = PuzzleGame.Catalogue(1);
        var before = new List<int>();
        foreach (var p in game.Board.plates) before.Add(((ShapeRenderer)p.plateRenderer!).Pattern);
        Assert.All(before, pattern => Assert.NotEqual(ShapePatterns.None, pattern));

        var menu = SettingsOf(game.Game);
        menu.TogglePatterns();
        Assert.All(game.Board.plates, p => Assert.Equal(ShapePatterns.None, ((ShapeRenderer)p.plateRenderer!).Pattern));
        Zarvek.GameManager.Instance.ReloadLevel();
        // The frames let the reload finish before the plates are read; the board is then fetched
        // afresh through the game.
        game.Host.Step(5);
        Assert.All(game.Board.plates, p => Assert.Equal(ShapePatterns.None, ((ShapeRenderer)p.plateRenderer!).Pattern));

        // The menu is looked up again because the reference from before the reload may belong to a
        // panel that is no longer in the active scene.
        menu = SettingsOf(game.Game);
        menu.TogglePatterns();
        for (int i = 0; i < before.Count; i++) Assert.Equal(before[i], ((ShapeRenderer)game.Board.plates[i].plateRenderer!).Pattern);
    }

    /// <summary>
    /// Finds the panel even while it is hidden, and shows it before handing out its menu. No frame
    /// is run here, so a caller that needs one must step the host itself.
    /// </summary>
    private static SettingsMenu SettingsOf(GameTestHost game)
    {
        var panel = Find(game.Engine, "SettingsPanel")!;
        panel.SetActive(true);
        return panel.GetComponent<SettingsMenu>()!;
    }

    /// <summary>
    /// Tries the scene's roots in order and returns the first match in any of their trees, or null
    /// when no object has the name.
    /// </summary>
    private static SceneObject? Find(Engine engine, string name)
    {
        foreach (var root in engine.Scenes.Active.Roots)
            if (Find(root.Transform, name) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Calls the handler without a hit test, so a covered or hidden button responds too. A wrong
    /// name or a missing Button ends the test with a null reference exception.
    /// </summary>
    private static void Click(SceneObject root, string name) => Find(root.Transform, name)!.GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>
    /// Depth first, the object itself before its children. With duplicate names the earliest in
    /// child order wins, and active state is not looked at.
    /// </summary>
    private static SceneObject? Find(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t.SceneObject;
        for (int i = 0; i < t.ChildCount; i++)
            if (Find(t.GetChild(i), name) is { } found) return found;
        return null;
    }
}
