namespace Zarvek.Desktop.Tests;

/// <summary>
/// The way a new player walks, in the real window: from the splash to the main menu, HARD, a
/// screwdriver, level 1, the puzzle. One recorded walk of clicks is replayed and stopped at each screen for its picture.
/// </summary>
public sealed class WalkThroughTests
{
    // Frames at 1/60 s: the splash waits 1.5 s and each load takes a few frames.
    private const int HardClick = 110, ChooseClick = 130, LevelClick = 170;

    // Click points in screen units (1080x1920); the window at 540x960 shows them at half.
    private static readonly (float X, float Y) Hard = (540, 750), Choose = (540, 1540), LevelOne = (195, 545);

    private static string WriteWalk(TempFolder temp)
    {
        var walk = new InputRecording { Frames = 240 };
        foreach (var (frame, (x, y)) in new[] { (HardClick, Hard), (ChooseClick, Choose), (LevelClick, LevelOne) })
        {
            walk.Events.Add(new InputEvent { Frame = frame, Kind = "down", X = x, Y = y });
            walk.Events.Add(new InputEvent { Frame = frame + 1, Kind = "up", X = x, Y = y });
        }
        var path = temp.File("walk.json");
        walk.Save(path);
        return path;
    }

    /// <summary>The walk replayed up to <paramref name="frames"/> in a fresh data folder, and its last frame.</summary>
    internal static (PngImage Shot, string Data) WalkTo(TempFolder temp, string walk, int frames)
    {
        var data = temp.File("data-" + frames);
        Directory.CreateDirectory(data);
        // No interstitials, so no ad covers a screen between the clicks; the walk starts after the consent screen.
        File.WriteAllText(Path.Combine(data, "ads.json"), """{ "fillRate": { "interstitial": 0, "partnerInterstitial": 0 } }""");
        var shot = temp.File($"walk-{frames}.png");
        var result = ZarvekProcess.Run(["--scene", "SplashScreen", "--replay", walk, "--frames", frames.ToString(), "--screenshot", shot, "--data-dir", data, "--mute"], window: true);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        return (PngImage.Load(shot), data);
    }

    [SkippableFact]
    public void A_new_player_walks_from_the_splash_through_the_hard_mode_into_its_first_level()
    {
        ZarvekProcess.RequireDisplay();
        using var temp = new TempFolder();
        var walk = WriteWalk(temp);

        // The splash screen's own picture is the window tests' start-up check.
        var (menu, _) = WalkTo(temp, walk, HardClick - 2);
        var play = menu[130, 325];
        Assert.True(play.G > play.R + 40 && play.G > play.B + 20, $"no green PLAY button: {play}");
        var hard = menu[130, Half(Hard.Y)];
        Assert.True(hard.B > hard.R + 60, $"no blue HARD button: {hard}");

        var (players, _) = WalkTo(temp, walk, ChooseClick - 2);
        var handle = players[270, 280];
        Assert.True(handle.R > handle.G + 80 && handle.R > handle.B + 80, $"the first screwdriver's red handle is not shown: {handle}");
        var choose = players[130, Half(Choose.Y)];
        Assert.True(choose.G > choose.R + 40, $"no green CHOOSE button: {choose}");

        var (levels, data) = WalkTo(temp, walk, LevelClick - 2);
        var open = levels[Half(LevelOne.X) - 30, Half(LevelOne.Y)];
        var locked = levels[Half(LevelOne.X) + 85, Half(LevelOne.Y)];
        Assert.True(open.G > open.R + 40, $"level 1 is not open: {open}");
        Assert.True(open.G > locked.G + 30, $"level 2 does not look locked next to level 1: {open} vs {locked}");
        Assert.Contains("\"Mode\": 2", File.ReadAllText(Path.Combine(data, "SavedGame.json")));

        var (puzzle, _) = WalkTo(temp, walk, 230);
        var wood = puzzle[60, 740];
        Assert.True(wood.R > wood.B + 25 && wood.G > wood.B, $"no wooden board after choosing level 1: {wood}");
    }

    private static int Half(float screenUnits) => (int)(screenUnits / 2);
}
