using System.Globalization;

namespace Zarvek.Desktop.Tests;

/// <summary>Clicks and key taps shorter than a frame, sent into the real window as a trackpad or xdotool sends them.</summary>
public sealed class QuickInputTests
{
    // The first level at the default 540x960 window (half the 1080x1920 screen): the how-to-play card's
    // button, and screw 0 at world (-1.2, 0.1) with the camera's 160 screen units per world unit.
    private const int GotItX = 270, GotItY = 600;
    private const int ScrewX = 174, ScrewY = 472;

    [SkippableFact]
    public void A_click_with_no_hold_closes_a_card_and_lifts_a_screw_and_a_quick_escape_pauses()
    {
        using var game = LiveGame.Start("--scene", "GamePlay");
        game.Click(GotItX, GotItY);
        LiveGame.Wait(300);
        game.Click(ScrewX, ScrewY);
        LiveGame.Wait(300);
        game.Tap("Escape");
        LiveGame.Wait(300);
        var state = game.Stop();

        Assert.Contains("/TutorialPanel off ", state);
        float screw = Y(state, "/Screw 0 "), bolt = Y(state, "/Screw 0/Bolt ");
        Assert.True(bolt > screw + 0.05f, $"screw 0 is not lifted: bolt at y {bolt}, screw at y {screw}");
        Assert.Contains("/PausePanel on ", state);
    }

    /// <summary>The world y of the first object whose dump line contains <paramref name="path"/>.</summary>
    private static float Y(string state, string path)
    {
        foreach (var line in state.Split('\n'))
        {
            int at = line.IndexOf(path, StringComparison.Ordinal);
            if (at < 0) continue;
            var parts = line[(at + path.Length)..].Split(' ');
            return float.Parse(parts[2], CultureInfo.InvariantCulture);
        }
        throw new Xunit.Sdk.XunitException($"no '{path}' in the state dump");
    }
}
