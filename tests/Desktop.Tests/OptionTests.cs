/*
 * Starts the built executable through ZarvekProcess.Run and judges it by exit code, standard
 * output and standard error; the reading of good options is checked in this process instead, by
 * calling CommandLine.Parse. The codes held to here are 0 for success, 2 for a usage error and 1
 * for a window run that finds no display. Runs that need a data folder get a TempFolder of their
 * own. The tests share no fields, so their order does not matter.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Zarvek.Desktop.Tests;

/// <summary>The executable's command line: help, usage errors, the no-display error and the time demo.</summary>
public sealed class OptionTests
{
    [Fact]
    public void Help_prints_the_usage_and_succeeds()
    {
        var result = ZarvekProcess.Run(["--help"]);
        Assert.Equal(0, result.ExitCode);
        // The list is kept by hand, so a new option is checked only once it is added here.
        foreach (var option in new[] { "--data-dir", "--headless", "--frames", "--screenshot", "--scene", "--test-level", "--record", "--replay", "--timedemo", "--print-first-frame", "--mute", "--fullscreen", "--window", "--font", "--version", "--help" })
            Assert.Contains(option, result.Output);
        // Case counts in this search: the option --timedemo does not satisfy the scene name Demo.
        foreach (var scene in new[] { "SplashScreen", "MainMenu", "PlayerSelection", "LevelSelection", "GamePlay", "Demo", "Gallery" })
            Assert.Contains(scene, result.Output);
    }

    [Fact]
    public void Version_prints_the_one_version_the_whole_build_carries()
    {
        var result = ZarvekProcess.Run(["--version"]);
        Assert.Equal(0, result.ExitCode);
        // Every project takes its version from the same property, these tests included.
        var expected = typeof(OptionTests).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion.Split('+')[0];
        // The split drops build metadata, so an informational version of 1.2.0+abc is compared as
        // 1.2.0.
        Assert.Equal($"zarvek {expected}", result.Output.Trim());
    }

    /// <summary>
    /// Between them the rows cover an unknown name, a missing value, values of the wrong form or
    /// out of range, a file that does not exist, a value given to a switch, and options refused
    /// together with --headless.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--window", "540")]
    [InlineData("--window", "10x10")]
    [InlineData("--test-level", "-1")]
    [InlineData("--font", "/no/such/font.ttf")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--mute=yes")]
    [InlineData("--headless", "--print-first-frame")]
    public void A_bad_option_prints_the_usage_and_exits_with_2(params string[] args)
    {
        var result = ZarvekProcess.Run(args);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("Usage: zarvek", result.Error);
        // .NET starts the lines of a stack trace this way, so the error has to be a message and
        // not the dump of an unhandled exception.
        Assert.DoesNotContain("   at ", result.Error);
    }

    /// <summary>
    /// The second row uses the name=value form and a capital X in the size; with no --test-level
    /// given, its level must be null, not 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "5", "--window", "800x600", "--test-level", "3", "--mute" }, 5, 800, 600, 3)]
    [InlineData(new[] { "--frames=7", "--window=1080X1920" }, 7, 1080, 1920, null)]
    public void Good_options_are_read(string[] args, int frames, int width, int height, int? level)
    {
        var o = CommandLine.Parse(args, out var error);
        Assert.True(o is not null, error);
        Assert.Equal((frames, width, height, level), (o.Frames, o.WindowWidth, o.WindowHeight, o.TestLevel));
    }

    [Fact]
    public void An_unknown_scene_is_a_usage_error_listing_the_scenes()
    {
        using var temp = new TempFolder();
        var result = ZarvekProcess.Run(["--headless", "--frames", "1", "--scene", "Nowhere", "--data-dir", temp.Path]);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("Demo", result.Error);
    }

    [Fact]
    public void Without_a_display_a_window_run_fails_naming_headless_and_xvfb_run()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var temp = new TempFolder();
        var result = ZarvekProcess.Run(["--frames", "1", "--data-dir", temp.Path],
            environment: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("--headless", result.Error);
        Assert.Contains("xvfb-run", result.Error);
        Assert.DoesNotContain("   at ", result.Error);
    }

    [SkippableFact]
    public void The_first_complete_frame_is_reported_once_on_the_clock_the_caller_shares()
    {
        ZarvekProcess.RequireDisplay();
        using var temp = new TempFolder();
        // Stopwatch reads a system-wide monotonic clock here, so the child's ticks can be compared
        // with this process's. Readings before its start and after its exit bound the reported
        // one.
        long before = Stopwatch.GetTimestamp();
        var result = ZarvekProcess.Run(["--scene", "SplashScreen", "--frames", "20", "--print-first-frame", "--mute", "--data-dir", temp.Path], window: true);
        long after = Stopwatch.GetTimestamp();
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        var lines = result.Output.Split('\n').Where(l => l.StartsWith("first frame at ", StringComparison.Ordinal)).ToArray();
        var line = Assert.Single(lines);
        long reported = long.Parse(line["first frame at ".Length..].Trim(), CultureInfo.InvariantCulture);
        Assert.InRange(reported, before, after);
    }

    [Fact]
    public void Time_demo_prints_frame_statistics_and_peak_memory()
    {
        using var temp = new TempFolder();
        var result = ZarvekProcess.Run(["--headless", "--frames", "150", "--timedemo", "--data-dir", temp.Path]);
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("timedemo: 150 frames", result.Output);
        // The numbers must have a decimal point: 1,5 ms, as a comma culture prints it, does not
        // match.
        foreach (var line in new[] { "update", "physics", "drawing" })
            Assert.Matches($@"{line}\s+median [0-9.]+ ms\s+p99 [0-9.]+ ms", result.Output);
        Assert.Matches(@"peak managed memory [0-9.]+ MB", result.Output);
        Assert.True(File.Exists(Path.Combine(temp.Path, "log.txt")), "no log.txt in the data folder");
    }
}
