using System.Diagnostics;

namespace Zarvek.Desktop.Tests;

/// <summary>Runs the built zarvek executable as a child process and captures what it says.</summary>
public static class ZarvekProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    private static readonly string RepoRoot = FindRepoRoot();

    /// <summary>zarvek.dll of the same build configuration as these tests.</summary>
    public static string Dll
    {
        get
        {
            string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
            return Path.Combine(RepoRoot, "src", "Desktop", "bin", config, "net10.0", "zarvek.dll");
        }
    }

    /// <summary>
    /// An installed zarvek executable to run instead of the build (ZARVEK_PROGRAM), such as an unpacked
    /// package, so the same tests check it; null runs the build.
    /// </summary>
    public static string? Installed => Environment.GetEnvironmentVariable("ZARVEK_PROGRAM") is { Length: > 0 } path ? path : null;

    /// <summary>A display the window can open on: the current one, or xvfb-run to make one; null when neither exists.</summary>
    public static string? DisplayWay()
    {
        if (!OperatingSystem.IsLinux()) return "native";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "display";
        return FindOnPath("xvfb-run") is not null ? "xvfb-run" : null;
    }

    /// <summary>Skips a window test where no display can be had, except on CI, where it must run.</summary>
    public static void RequireDisplay()
    {
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        Skip.If(DisplayWay() is null && !ci,
            "No display and no xvfb-run: install xvfb (apt-get install xvfb xauth libgl1-mesa-dri) and run " +
            "xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet test tests/Desktop.Tests");
    }

    /// <summary>Runs zarvek with the arguments (under xvfb-run when a window is wanted and there is no display).</summary>
    public static Result Run(IEnumerable<string> args, bool window = false, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120)
    {
        string[] program = Installed is { } installed ? [installed] : ["dotnet", Dll];
        Assert.True(File.Exists(program[^1]), $"zarvek is not built: {program[^1]}");
        var info = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (window && DisplayWay() == "xvfb-run")
        {
            info.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24" }) info.ArgumentList.Add(a);
            info.ArgumentList.Add(program[0]);
        }
        else info.FileName = program[0];
        foreach (var a in program[1..]) info.ArgumentList.Add(a);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (k, v) in environment)
                if (v is null) info.Environment.Remove(k);
                else info.Environment[k] = v;
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"zarvek did not finish within {timeoutSeconds} s: {string.Join(' ', args)}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zarvek.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (Zarvek.slnx) was not found above the test folder.");
    }
}

/// <summary>A temporary folder removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zarvek-test-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
