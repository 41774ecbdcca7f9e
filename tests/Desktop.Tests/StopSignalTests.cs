namespace Zarvek.Desktop.Tests;

/// <summary>A game asked to stop from outside ends as closing its window does: what it was told to write is written.</summary>
public sealed class StopSignalTests
{
    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_stop_signal_writes_the_recording_and_the_state_dump(string signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var temp = new TempFolder();
        var recording = temp.File("input.json");
        using var game = LiveGame.Start("--scene", "GamePlay", "--record", recording);
        game.Tap("Escape");
        LiveGame.Wait(300);

        var state = game.Stop(signal);

        Assert.Contains("/PausePanel on ", state);
        Assert.True(File.Exists(recording), $"no recording after SIG{signal}");
        Assert.Contains("Escape", File.ReadAllText(recording));
    }
}
