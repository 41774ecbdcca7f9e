namespace Zarvek.Desktop.Tests;

/// <summary>
/// Challenge 1 played in the real window by clicks: from the splash to the menu's CHALLENGES, a
/// screwdriver, challenge 1, its three moves with the tutorial along the way, and the win panel.
/// </summary>
public sealed class ChallengeWindowTests
{
    private const int Frames = 960, InChallenge = 235;

    // Screen units (1080x1920); the 540x960 window shows them at half. Board holes of challenge 1: its
    // template position times the board's 0.8, 160 units a world unit, from the middle of the screen.
    private static readonly (int Frame, float X, float Y)[] Clicks =
    [
        (110, 540, 880),  // CHALLENGES
        (130, 540, 1540), // CHOOSE
        (170, 195, 545),  // challenge 1
        (240, 284, 880), (260, 220, 432),   // the blue plate's left screw to the top-left hole
        (300, 796, 880), (320, 860, 432),   // its right screw to the top-right hole: the blue plate falls
        (400, 540, 560), (420, 284, 880),   // the green plate's screw down: it falls too
    ];

    [SkippableFact]
    public void Challenge_1_is_won_by_clicks_with_its_tutorial_and_pays_its_coins()
    {
        ZarvekProcess.RequireDisplay();
        using var temp = new TempFolder();
        var walk = new InputRecording { Frames = Frames };
        foreach (var (frame, x, y) in Clicks)
        {
            walk.Events.Add(new InputEvent { Frame = frame, Kind = "down", X = x, Y = y });
            walk.Events.Add(new InputEvent { Frame = frame + 1, Kind = "up", X = x, Y = y });
        }
        var path = temp.File("challenge.json");
        walk.Save(path);

        var (start, _) = WalkThroughTests.WalkTo(temp, path, InChallenge);
        var strip = start[40, 137];
        Assert.True(strip.R > 200 && strip.G > 170 && strip.B < 120, $"no yellow instruction bar: {strip}");
        var wood = start[60, 740];
        Assert.True(wood.R > wood.B + 25 && wood.G > wood.B, $"no wooden board in challenge 1: {wood}");

        var (end, data) = WalkThroughTests.WalkTo(temp, path, Frames - 10);
        var card = end[270, 400];
        Assert.True(card.R > 220 && card.G > 220 && card.B > 200, $"no win panel after the last move: {card}");
        using (var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json"))))
            Assert.Equal(2, prefs.RootElement.GetProperty("ints").GetProperty("keyChallengeLevel").GetInt32());
        Assert.Contains("\"Coins\": 100", File.ReadAllText(Path.Combine(data, "SavedGame.json")));
    }
}
