using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Game.Bench;

/// <summary>
/// Start-up, side by side: process start to the first drawn frame and exit, for a bare Raylib-cs
/// window (the baseline) and for the game's Release build starting at its splash screen, under the
/// same display. Needs a display (xvfb-run) and both Release builds: dotnet build -c Release src/Desktop
/// and dotnet build -c Release bench/BareWindow. The packages' figure (start to first complete frame, the
/// builds interleaved round by round) comes from tools/package/measure-startup, through bench/StartUpTimer.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 21)]
[MedianColumn] // a shared machine gives a few slow starts; the median shows the usual one
public class StartUpBenchmarks
{
    private string bareWindow = "";
    private string game = "";
    private string dataFolder = "";

    [GlobalSetup]
    public void Setup()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null && !OperatingSystem.IsWindows())
            throw new InvalidOperationException("Start-up needs a display: run under xvfb-run -a.");
        string root = RepoRoot();
        // Other builds (an unpacked package, a self-contained bare window) are named by these two.
        bareWindow = Environment.GetEnvironmentVariable("BARE_WINDOW_PROGRAM")
            ?? Built(Path.Combine(root, "bench", "BareWindow", "bin", "Release", "net10.0", "bare-window" + Exe), "bench/BareWindow");
        game = Environment.GetEnvironmentVariable("ZARVEK_PROGRAM")
            ?? Built(Path.Combine(root, "src", "Desktop", "bin", "Release", "net10.0", "zarvek" + Exe), "src/Desktop");
        dataFolder = Path.Combine(Path.GetTempPath(), "zarvek-startup-" + Guid.NewGuid().ToString("N"));
        // The first start writes the save file; every measured start is a returning player's.
        Run(game, SplashArgs());
    }

    [Benchmark(Baseline = true)]
    public void BareWindow() => Run(bareWindow);

    [Benchmark]
    public void SplashScreen() => Run(game, SplashArgs());

    // The splash itself: a returning player's consent screen only passes on to it.
    private string[] SplashArgs() => ["--scene", "SplashScreen", "--frames", "1", "--mute", "--data-dir", dataFolder];

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(dataFolder, recursive: true); }
        catch (IOException) { }
    }

    // The programs' own launchers, as the play command starts the game.
    private static readonly string Exe = OperatingSystem.IsWindows() ? ".exe" : "";

    private static void Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(program)} exited with {process.ExitCode}");
    }

    private static string Built(string path, string project) =>
        File.Exists(path) ? path : throw new FileNotFoundException($"Build it first: dotnet build -c Release {project}", path);

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Directory.Packages.props"))) return dir.FullName;
        throw new DirectoryNotFoundException("The repository root (with Directory.Packages.props) was not found.");
    }
}
