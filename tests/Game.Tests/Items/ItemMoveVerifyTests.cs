/*
 * Writes a small level with a given solution to a temporary file, has LevelVerifier play it, and
 * compares the verdict with the expected outcome.
 */
using LevelForge;

/// <summary>Item moves in recorded solutions, played by the verifier through the item bar.</summary>
public sealed class ItemMoveVerifyTests
{
    /// <summary>
    /// Plate 0 hangs on screws 0 and 1 and plate 1 on screw 2 alone. One bomb with one screwdriver,
    /// or three screwdrivers, therefore clears the board, while a bomb on plate 0 leaves one plate.
    /// The word SOLUTION is replaced by each case's moves.
    /// </summary>
    private const string Level = """
    {
      "name": "Items",
      "holes": [ { "pos": [-1, 1] }, { "pos": [1, 1] }, { "pos": [0, -2] }, { "pos": [2, 3] } ],
      "plates": [
        { "layer": 1, "pos": [0, 1], "size": [3, 1], "color": "#E5534B", "holes": [[-1, 0], [1, 0]] },
        { "layer": 2, "pos": [0, -2], "size": [2, 1], "color": "#4A90E2", "holes": [[0, 0]] }
      ],
      "screws": [ { "hole": 0, "through": [[0, 0]] }, { "hole": 1, "through": [[0, 1]] }, { "hole": 2, "through": [[1, 0]] } ],
      "solution": [SOLUTION]
    }
    """;

    /// <summary>
    /// A null second value means that the level must be won; otherwise it is a piece of text the
    /// reason must contain. The failures cover a solution that ends too early, a plate index that
    /// does not exist and an item aimed at the wrong kind of target.
    /// </summary>
    public static TheoryData<string, string?> Solutions => new()
    {
        { "\"item bomb -> plate 0\", \"item screwdrivers -> screw 2\"", null },
        // More uses than the starter units: the verifier gives what the solution needs.
        { "\"item screwdrivers -> screw 0\", \"item screwdrivers -> screw 1\", \"item screwdrivers -> screw 2\"", null },
        { "\"item bomb -> plate 0\"", "not won within 60 s: 1 plate(s) still on the board" },
        { "\"item bomb -> plate 7\"", "move 1 (item bomb -> plate 7): there is no such plate on the board" },
        { "\"item screwdrivers -> plate 0\"", "is not of the form" },
    };

    [Theory]
    [MemberData(nameof(Solutions))]
    public void Item_moves_are_played_through_the_item_bar(string solution, string? failure)
    {
        var file = Path.Combine(Path.GetTempPath(), "items-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, Level.Replace("SOLUTION", solution));
        try
        {
            var verdict = LevelVerifier.Verify(file);
            // The verifier's reason is passed as the message, so an unexpected loss explains
            // itself in the test output.
            Assert.True(verdict.Won == (failure is null), verdict.Reason);
            if (failure is not null) Assert.Contains(failure, verdict.Reason);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
