namespace Zarvek.Fuzz;

public sealed class CrashTests
{
    [Fact]
    public void A_game_killed_while_it_saves_leaves_whole_files_and_progress_that_adds_up()
    {
        // A few kills keep the test run short; the long form kills 500 (see Program).
        var outcome = CrashLoop.Run(kills: 6, seed: 20261223, typeof(CrashLoop).Assembly.Location);
        Assert.Equal(6, outcome.Kills);
        Assert.True(outcome.RoundsSeen > 0, "the children saved before they were killed");
    }
}
