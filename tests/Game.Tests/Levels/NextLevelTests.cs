using Zarvek;

public class NextLevelTests
{
    /// <summary>
    /// The old level lingers until the end of the frame of the press: whatever frame NEXT lands on,
    /// it must not act on the new level (its drop check saw an empty plate list and won level 2).
    /// </summary>
    [Fact]
    public void Next_pressed_on_any_frame_after_a_win_starts_level_2_unwon_and_pays_50_once()
    {
        var wrong = new List<string>();
        for (int delay = 0; delay < 32; delay++)
        {
            using var game = PuzzleGame.Catalogue(1);
            foreach (var move in game.Level.solution) game.Move(move.Screw, move.Hole);
            var victory = Zarvek.GameManager.Instance.popupVictory!;
            Assert.True(game.Host.StepUntil(() => victory.ActiveSelf, 600));
            Assert.Equal(50, SaveData.Instance!.Coins);

            game.Host.Step(delay);
            game.Game.TapUi(game.Game.Find("NextButton"));
            game.Host.Step(60);

            var level = Zarvek.GameManager.Instance.levelController!.CurrentLevel;
            if (game.State != TypeManager.GameState.Playing || victory.ActiveSelf || level?.Name != "Level 2"
                || SaveData.Instance!.Coins != 50 || DataManager.indexLevel_ZV != 1)
                wrong.Add($"delay {delay}: {game.State}, level {level?.Name}, coins {SaveData.Instance!.Coins}, index {DataManager.indexLevel_ZV}");
        }
        Assert.Empty(wrong);
    }
}
