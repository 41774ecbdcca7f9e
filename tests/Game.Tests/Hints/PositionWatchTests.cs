/*
 * Steps a level frame by frame after a move until PositionWatch reports rest, then checks that the
 * report came either from lasting stillness or from the time cap.
 */
using Zarvek;

public class PositionWatchTests
{
    private static bool AnyPlateMoves(PuzzleGame game)
    {
        foreach (var plate in game.Board.plates)
        {
            var rb = plate.rigidbody2D!;
            // A sleeping body counts as still whatever its velocity; an awake one moves if either
            // its linear or its turning speed is over the limit.
            if (rb.IsAwake && (rb.Velocity.Length() > PositionWatch.StillSpeed || MathF.Abs(rb.AngularVelocity) > PositionWatch.StillDegrees)) return true;
        }
        return false;
    }

    [Theory]
    [InlineData(8, 0)]
    [InlineData(22, 1)]
    public void A_board_counts_as_at_rest_once_its_plates_have_stayed_still_not_at_a_turn_of_a_swing(int level, int move)
    {
        using var game = PuzzleGame.Catalogue(level);
        var watch = game.Engine.FindObjectOfType<PositionWatch>()!;
        var solution = game.Level.solution;
        for (int i = 0; i < move; i++)
        {
            game.Move(solution[i].Screw, solution[i].Hole);
            game.Host.Step(600);
        }
        int version = watch.Version;
        // Each of these moves leaves a plate swinging on one screw for a long while.
        game.Move(solution[move].Screw, solution[move].Hole);
        // One move raises the version by exactly one.
        Assert.Equal(version + 1, watch.Version);

        int frames = 0, lastMoving = 0;
        while (!watch.AtRest)
        {
            game.Host.Step();
            frames++;
            if (AnyPlateMoves(game)) lastMoving = frames;
            Assert.True(frames < 60 * 60, "never at rest");
        }
        float seconds = frames * Anvil.HeadlessHost.FrameSeconds;
        // At the turn of a swing the speed is near zero for a moment, so stillness must have
        // lasted 0.4 s. Failing that, the cap must have run out, with 0.1 s of tolerance.
        Assert.True(seconds >= PositionWatch.RestCapSeconds - 0.1f || (frames - lastMoving) * Anvil.HeadlessHost.FrameSeconds >= 0.4f,
            $"at rest {seconds:0.00} s after the move, {(frames - lastMoving)} frames after a plate last moved");
    }
}
