using System.Diagnostics;

namespace Zarvek.Desktop.Tests;

/// <summary>
/// The game running in a real window while the test clicks and types into it with xdotool, as a
/// person (or a trackpad) would: on the current display, or on an Xvfb server of its own.
/// </summary>
public sealed class LiveGame : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly Process? xvfb;
    private readonly Process game;
    private readonly string display;
    private readonly string window;

    private LiveGame(string display, Process? xvfb, string[] extraArgs, string? adsJson)
    {
        this.display = display;
        this.xvfb = xvfb;
        if (adsJson is not null)
        {
            Directory.CreateDirectory(DataDir);
            File.WriteAllText(Path.Combine(DataDir, "ads.json"), adsJson);
        }
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])[ZarvekProcess.Dll, "--data-dir", DataDir, "--mute", "--dump-state", DumpPath, .. extraArgs]) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        game = Process.Start(info)!;
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        window = WaitForWindow();
        WaitForFrames();
    }

    public string DataDir => temp.File("data");

    private string DumpPath => temp.File("state.txt");

    /// <summary>Skips where there is no display, no Xvfb or no xdotool (CI has them all and must run).</summary>
    public static LiveGame Start(params string[] extraArgs) => StartWithAds(null, extraArgs);

    /// <summary>As <see cref="Start"/>, with the ad settings <paramref name="adsJson"/> in the data folder (null: the defaults).</summary>
    public static LiveGame StartWithAds(string? adsJson, params string[] extraArgs)
    {
        ZarvekProcess.RequireDisplay();
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        Skip.If(ZarvekProcess.FindOnPath("xdotool") is null && !ci, "xdotool is needed to click into the window (apt-get install xdotool)");
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current)) return new LiveGame(current, null, extraArgs, adsJson);
        var (display, server) = StartXvfb();
        return new LiveGame(display, server, extraArgs, adsJson);
    }

    /// <summary>A click with no hold at window pixel (x, y): press and release come in one burst.</summary>
    public void Click(int x, int y) => Xdotool("mousemove", "--window", window, x.ToString(), y.ToString(), "click", "1");

    /// <summary>A quick tap of a key (xdotool key name).</summary>
    public void Tap(string key) => Xdotool("key", "--window", window, key);

    /// <summary>Lets the game run on for a while in real time.</summary>
    public static void Wait(int milliseconds) => Thread.Sleep(milliseconds);

    /// <summary>Ends the game by a signal (INT as Ctrl+C does, TERM as a plain kill does) and returns its final state dump.</summary>
    public string Stop(string signal = "INT")
    {
        using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString()])) kill.WaitForExit();
        // As long as the window may take to show: a loaded machine slows the last frame and the writes alike.
        if (!game.WaitForExit(60_000)) Assert.Fail($"zarvek did not end within 60 s of SIG{signal}");
        game.WaitForExit();
        Assert.True(File.Exists(DumpPath), $"no state dump (exit {game.ExitCode})");
        return File.ReadAllText(DumpPath);
    }

    public void Dispose()
    {
        if (!game.HasExited) game.Kill(entireProcessTree: true);
        game.Dispose();
        if (xvfb is not null)
        {
            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.Dispose();
        }
        temp.Dispose();
    }

    private string WaitForWindow()
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            Assert.False(game.HasExited, $"zarvek exited with {(game.HasExited ? game.ExitCode : 0)} before its window showed");
            var found = Xdotool("search", "--name", "^Zarvek$").Trim();
            if (found.Length > 0) return found.Split('\n')[^1];
            Thread.Sleep(100);
        }
        throw new TimeoutException("The Zarvek window did not show within 60 s.");
    }

    /// <summary>Waits until the game logs that its frames run (the ad layer's start-up is answered in a frame).</summary>
    private void WaitForFrames()
    {
        var log = Path.Combine(DataDir, "log.txt");
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (File.Exists(log) && ReadShared(log).Contains(" Initialized", StringComparison.Ordinal))
            {
                Thread.Sleep(300);
                return;
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException("The game ran no frames within 60 s.");
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    private string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    private static (string Display, Process Server) StartXvfb()
    {
        for (int n = 300 + Random.Shared.Next(300); n < 900; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var server = Process.Start(new ProcessStartInfo("Xvfb", [$":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"])
            { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true })!;
            for (int i = 0; i < 50 && !server.HasExited; i++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}")) return ($":{n}", server);
                Thread.Sleep(100);
            }
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        throw new InvalidOperationException("No Xvfb display could be started.");
    }
}
