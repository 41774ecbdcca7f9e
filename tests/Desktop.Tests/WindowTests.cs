/*
 * Starts the game as a child process through ZarvekProcess.Run, lets it draw a set number of
 * frames, and judges the PNG it writes by the colours at chosen pixels. Every test asks for a
 * display first, then makes its own TempFolder for the screenshot and the data folder, so no save
 * or preference carries over between tests. The exit code is checked before the picture is loaded,
 * so a crash is reported as itself and not as a missing image. Flat colours are compared through
 * AssertNear, while textured or shaded areas are judged by how far one channel exceeds another.
 */
using System.Globalization;

namespace Zarvek.Desktop.Tests;

/// <summary>The real executable in a real window (under Xvfb on CI): screenshots and their pixels.</summary>
public sealed class WindowTests
{
    // Demo scene at the default 540x960: 60 pixels per world unit, world origin at pixel (270, 480).
    private static (int X, int Y) Pixel(float worldX, float worldY) => ((int)MathF.Round(270 + worldX * 60), (int)MathF.Round(480 - worldY * 60));

    /// <summary>
    /// The caller owns the temp folder and must keep it until its checks are done, because the
    /// run's data folder stays in it and can be read afterwards, as the font test does with
    /// log.txt.
    /// </summary>
    private static PngImage Screenshot(TempFolder temp, params string[] extra)
    {
        var shot = temp.File("out.png");
        var result = ZarvekProcess.Run(["--scene", "Demo", "--frames", "90", "--screenshot", shot, "--data-dir", temp.File("data"), "--mute", .. extra], window: true);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        Assert.True(File.Exists(shot), "no screenshot was written");
        return PngImage.Load(shot);
    }

    [SkippableFact]
    public void A_first_start_asks_for_consent_over_the_games_name()
    {
        // Skipping works by an exception that SkippableFact understands; a plain Fact would report
        // it as a failure. Asking before the temp folder is made leaves nothing to clean up on a
        // skip.
        ZarvekProcess.RequireDisplay();
        using var temp = new TempFolder();
        var shot = temp.File("consent.png");
        var result = ZarvekProcess.Run(["--frames", "30", "--screenshot", shot, "--data-dir", temp.File("data"), "--mute"], window: true);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        var png = PngImage.Load(shot);

        // The dialog's light card in the middle, the dimmed background around it.
        AssertNear((247, 242, 230), png[270, 300]);
        // 46 is the red value the splash test expects at this same pixel, so a strictly lower
        // value shows the darkening.
        Assert.True(png[10, 10].R < 46, "the background is not dimmed behind the dialog");
        // The next test finds this save once the splash has run, so its absence here shows that
        // the game is still waiting at the dialog.
        Assert.False(File.Exists(Path.Combine(temp.File("data"), "SavedGame.json")), "the splash screen ran before an answer");
    }

    // From the very first frame: the consent screen, which only passes a returning player on, shows nothing of its own.
    [SkippableTheory]
    [InlineData(30)]
    [InlineData(1)]
    public void Once_agreed_the_game_starts_at_the_splash_screen_and_loads_the_save(int frames)
    {
        ZarvekProcess.RequireDisplay();
        using var temp = new TempFolder();
        var shot = temp.File("splash.png");
        Directory.CreateDirectory(temp.File("data"));
        // The preference must be on disk before the process starts, and its folder has to be made
        // first because WriteAllText does not create one.
        File.WriteAllText(Path.Combine(temp.File("data"), "prefs.json"), """{"ints":{"IsFirsttime":1},"floats":{},"strings":{}}""");
        var result = ZarvekProcess.Run(["--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", temp.File("data"), "--mute"], window: true);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        var png = PngImage.Load(shot);

        AssertNear((46, 51, 64), png[10, 10]);
        // The splash's name sits mid-screen; the consent screen's stands near the top.
        int light = LightPixels(png, 370, 450);
        // The band holds 340 x 80 = 27,200 pixels, so 800 asks for about 3% of it to be light.
        Assert.True(light > 800, $"the game's name is not on the splash screen ({light} light pixels)");
        Assert.True(LightPixels(png, 120, 200) == 0, "the consent screen's name is showing");
        Assert.True(File.Exists(Path.Combine(temp.File("data"), "SavedGame.json")), "the first start wrote no save file");
    }

    /// <summary>
    /// Counts over columns 100 to 439 and rows from top up to but not including bottom. All three
    /// channels must exceed 200, so a strongly tinted pixel does not count.
    /// </summary>
    private static int LightPixels(PngImage png, int top, int bottom)
    {
        int light = 0;
        for (int y = top; y < bottom; y++)
            for (int x = 100; x < 440; x++)
                if (png[x, y].R > 200 && png[x, y].G > 200 && png[x, y].B > 200) light++;
        return light;
    }

    [SkippableFact]
    public void The_puzzle_scene_shows_its_board_and_first_level()
    {
        ZarvekProcess.RequireDisplay();
        using var temp = new TempFolder();
        var shot = temp.File("game.png");
        var result = ZarvekProcess.Run(["--scene", "GamePlay", "--frames", "90", "--screenshot", shot, "--data-dir", temp.File("data"), "--mute"], window: true);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        var png = PngImage.Load(shot);

        Assert.Equal((540, 960), (png.Width, png.Height));
        // The wooden board fills the middle of the screen, between the top bar and the power-up row.
        var wood = Average(png, (60, 740));
        Assert.True(wood.R > wood.B + 25 && wood.G > wood.B, $"no wooden board: {wood}");
        Assert.True(File.Exists(Path.Combine(temp.File("data"), "SavedGame.json")), "the first start wrote no save file");
    }

    [SkippableFact]
    public void Demo_screenshot_shows_the_board_plates_and_the_board_through_their_holes()
    {
        ZarvekProcess.RequireDisplay();
        using var temp = new TempFolder();
        var png = Screenshot(temp);

        Assert.Equal((540, 960), (png.Width, png.Height));
        // Outside the board: the camera's background colour.
        AssertNear((38, 44, 58), png[5, 5]);
        // The second sample is near the opposite corner, so a picture that is shifted or partly
        // drawn is more likely to be caught.
        AssertNear((38, 44, 58), png[535, 950]);

        var colours = new HashSet<int>();
        for (int y = 110; y < 850; y += 2)
            for (int x = 40; x < 500; x += 2)
            {
                var p = png[x, y];
                // Keeps the top four bits of each channel and packs them into one 12-bit key, so
                // small shading differences mostly merge: (200, 150, 90) gives 12, 9, 5, which is
                // 0xC95.
                colours.Add((p.R >> 4) << 8 | (p.G >> 4) << 4 | (p.B >> 4));
            }
        Assert.True(colours.Count >= 12, $"only {colours.Count} distinct colours on the board");

        var wood = Average(png, Pixel(3.5f, -5.6f));
        Assert.True(wood.R > wood.B + 60 && wood.G > wood.B, $"board is not wood-coloured: {wood}");
        var blue = Average(png, Pixel(0.9f, 3.6f));
        Assert.True(blue.B > blue.R + 40, $"blue plate not seen: {blue}");
        var orange = Average(png, Pixel(1.9f, -0.8f));
        Assert.True(orange.R > orange.B + 80, $"orange plate not seen: {orange}");
        var green = Average(png, Pixel(-2.3f, -0.7f));
        Assert.True(green.G > green.R + 30 && green.G > green.B, $"green plate not seen: {green}");

        // Between a screw head (0.3) and the edge of its hole in the plate (0.36): the board itself.
        var (hx, hy) = Pixel(-2.4f, 3.6f);
        // 14 pixels both ways is about 19.8 from the centre, or 0.33 world units, which falls
        // inside the ring from 18 to 21.6 pixels. A single pixel is read because Average's 7 x 7
        // square would spill over the ring's 3.6 pixel width.
        var hole = png[hx - 14, hy - 14];
        Assert.True(hole.R > hole.B + 60 && hole.G > hole.B, $"the board does not show through the blue plate's hole: {hole}");
    }

    [SkippableFact]
    public void A_font_option_naming_a_file_that_is_not_a_font_warns_and_draws_with_the_built_in_font()
    {
        ZarvekProcess.RequireDisplay();
        using var temp = new TempFolder();
        var notAFont = temp.File("notes.ttf");
        // The bytes follow a fixed pattern that wraps at 256, so the run is repeatable. The file
        // exists and is not empty, so it is refused for its content.
        File.WriteAllBytes(notAFont, [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 7))]);

        // Screenshot also asserts exit code 0, so this proves that a bad font does not stop the
        // game.
        var png = Screenshot(temp, "--font", notAFont);

        Assert.Equal((540, 960), (png.Width, png.Height));
        var log = File.ReadAllText(Path.Combine(temp.File("data"), "log.txt"));
        Assert.Contains($"Font could not be loaded, using the built-in font: {notAFont}: it is not a TrueType or OpenType font", log);
    }

    [SkippableFact]
    public void A_wider_window_letterboxes_the_portrait_screen()
    {
        ZarvekProcess.RequireDisplay();
        using var temp = new TempFolder();
        var png = Screenshot(temp, "--window", "800x600");

        Assert.Equal((800, 600), (png.Width, png.Height));
        // 600 px tall screen is 337.5 px wide: bars left and right, in the screen's own surround colour.
        AssertNear((38, 44, 58), png[20, 300]);
        // The screen spans x 231.25 to 568.75, so x 20 and 780 lie in the bars, while the next
        // sample, at x 400, lies in the screen above the board.
        AssertNear((38, 44, 58), png[780, 300]);
        AssertNear((38, 44, 58), png[400, 5]);
        var wood = png[400, 300];
        Assert.True(wood.R > wood.B + 60, $"board not in the middle of the letterboxed screen: {wood}");
    }

    [SkippableFact]
    public void A_wide_window_shows_the_game_on_its_own_surround_colour_not_between_black_bars()
    {
        ZarvekProcess.RequireDisplay();
        using var temp = new TempFolder();
        var shot = temp.File("wide.png");
        // The second level: no how-to card dims the screen.
        Directory.CreateDirectory(temp.File("data"));
        // The index counts from zero, so 1 picks the second level.
        File.WriteAllText(Path.Combine(temp.File("data"), "prefs.json"), "{ \"ints\": { \"keyIndexLevel_ZV\": 1, \"keyLevelUnlock_ZV\": 1 } }");
        // 16:9 as a 1920x1080 screen, small enough for the virtual display.
        var result = ZarvekProcess.Run(["--scene", "GamePlay", "--frames", "60", "--window", "1280x720", "--screenshot", shot, "--data-dir", temp.File("data"), "--mute"], window: true);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        var png = PngImage.Load(shot);

        Assert.Equal((1280, 720), (png.Width, png.Height));
        // The 405 px wide screen from x 437.5; beside the board, inside it, the camera's colour: the bars match it.
        var surround = png[446, 360];
        var (left, right) = (png[100, 360], png[1180, 360]);
        // Compared with the sampled pixel and not a constant, so the test still holds if the
        // scene's background colour changes.
        AssertNear((surround.R, surround.G, surround.B), left);
        AssertNear((surround.R, surround.G, surround.B), right);
        // Matching alone would also pass if the surround itself were black, so the bar's channels
        // must add up to more than 90.
        Assert.True(left.R + left.G + left.B > 3 * 30, $"the side bars are black: {left}");
        var wood = Average(png, (640, 470));
        Assert.True(wood.R > wood.B + 25 && wood.G > wood.B, $"no wooden board in the middle: {wood}");
    }

    [SkippableFact]
    public void Gallery_draws_text_sprites_lines_and_fills_and_names_a_missing_sprite_once()
    {
        ZarvekProcess.RequireDisplay();
        using var temp = new TempFolder();
        var shot = temp.File("gallery.png");
        var result = ZarvekProcess.Run(["--scene", "Gallery", "--frames", "30", "--screenshot", shot, "--data-dir", temp.File("data"), "--mute"], window: true);
        Assert.True(result.ExitCode == 0, result.Error);
        var all = result.Output + result.Error;
        // Thirty frames are drawn but one message is allowed, so a warning repeated on every frame
        // fails. Both streams are joined, so it does not matter which one carries it.
        Assert.Equal(1, Count(all, "Sprite not found: Sprites/NoSuchSprite"));
        var png = PngImage.Load(shot);
        // The title text: light glyph pixels on the dark background in its box.
        int light = 0;
        for (int y = 40; y < 100; y++)
            for (int x = 60; x < 480; x++)
                if (png[x, y].R > 200 && png[x, y].G > 200) light++;
        Assert.True(light > 150, $"title text not drawn ({light} light pixels)");
    }

    /// <summary>
    /// The search resumes one character after each hit, so overlapping matches count: "aa" occurs
    /// twice in "aaa". The fragment must not be empty, or the start index would run past the end
    /// and throw.
    /// </summary>
    private static int Count(string text, string fragment)
    {
        int n = 0;
        for (int i = text.IndexOf(fragment, StringComparison.Ordinal); i >= 0; i = text.IndexOf(fragment, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// Takes the mean of the 49 pixels around the point, so that a grain line or an edge pixel does
    /// not decide the result. The point must lie at least 3 pixels inside the picture, and the
    /// division rounds down.
    /// </summary>
    private static (int R, int G, int B) Average(PngImage png, (int X, int Y) at)
    {
        int r = 0, g = 0, b = 0, n = 0;
        for (int y = at.Y - 3; y <= at.Y + 3; y++)
            for (int x = at.X - 3; x <= at.X + 3; x++)
            {
                var p = png[x, y];
                r += p.R; g += p.G; b += p.B; n++;
            }
        return (r / n, g / n, b / n);
    }

    /// <summary>
    /// Allows 3 steps either way per channel, so an expected 38 accepts 35 to 41. Alpha is ignored.
    /// </summary>
    private static void AssertNear((int R, int G, int B) expected, (byte R, byte G, byte B, byte A) actual)
    {
        Assert.True(Math.Abs(expected.R - actual.R) <= 3 && Math.Abs(expected.G - actual.G) <= 3 && Math.Abs(expected.B - actual.B) <= 3,
            $"expected about {expected}, got ({actual.R}, {actual.G}, {actual.B})");
    }
}
