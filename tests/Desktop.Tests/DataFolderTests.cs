/*
 * Runs the game as a separate process and judges it from outside, by exit code, error text and the
 * files it leaves. Headless runs a short game to its end, while StartHeadless leaves one running
 * so that a second can collide with it. The tests hold the program to two codes: 1 when the data
 * folder cannot be used or written, 2 when an output option names a path that cannot be written.
 * Each test works in its own TempFolder, so runs share no state.
 */
using System.Diagnostics;

namespace Zarvek.Desktop.Tests;

/// <summary>What the executable does with a data folder it cannot use, one already in use, a full disk, and output paths it cannot write.</summary>
public sealed class DataFolderTests
{
    // The splash screen loads the save at once; a first start would wait at the consent screen.
    private static ZarvekProcess.Result Headless(params string[] args) => ZarvekProcess.Run(["--headless", "--frames", "3", "--scene", "SplashScreen", .. args]);

    /// <summary>
    /// These are kinds rather than paths, because most of the paths depend on the temporary folder,
    /// which exists only once the test runs.
    /// </summary>
    public static TheoryData<string> UnusableFolders => new()
    {
        "a file",
        "a path under a file",
        "/dev/null",
        "a name too long",
    };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void An_unusable_data_folder_is_one_line_naming_it_and_exit_1(string kind)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("file"), "x");
        // A kind without an arm of its own, here /dev/null, is used as the path itself. The
        // 300-character name is longer than the 255 that common file systems allow for one name.
        string folder = kind switch
        {
            "a file" => temp.File("file"),
            "a path under a file" => Path.Combine(temp.File("file"), "data"),
            "a name too long" => temp.File(new string('d', 300)),
            _ => kind,
        };

        var result = Headless("--data-dir", folder);

        Assert.Equal(1, result.ExitCode);
        // Dropping empty entries keeps the final newline from counting as a second line; a stack
        // trace would make Single fail.
        var line = Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"zarvek: the data folder {Path.GetFullPath(folder)} cannot be used: ", line);
        // The file that stood in the way must keep its content.
        Assert.Equal("x", File.ReadAllText(temp.File("file")));
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_so_and_exits_1_while_the_first_plays_on()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        // The huge frame count keeps this game alive until it is killed below, so it still holds
        // the folder when the second one starts.
        using var first = StartHeadless(data, "--frames", "1000000");
        try
        {
            // The save file is the sign that the first game is up and owns the folder; starting
            // the second any earlier would be a race over who comes first.
            Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(data, "SavedGame.json")), TimeSpan.FromSeconds(60)), "the first game started");

            var second = Headless("--data-dir", data);

            Assert.Equal(1, second.ExitCode);
            Assert.Contains($"another Zarvek is already running on the data folder {data}", second.Error);
            Assert.False(first.HasExited);
        }
        finally
        {
            first.Kill();
            // Kill only asks for the end. Without this wait the run below could start while the
            // old process still holds the folder.
            first.WaitForExit();
        }
        // The lock goes with the process that held it, however it ended.
        Assert.Equal(0, Headless("--data-dir", data).ExitCode);
    }

    [Fact]
    public void The_previous_runs_log_is_kept_as_log_1()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Assert.Equal(0, Headless("--data-dir", data).ExitCode);
        // The marker is written after the first run has ended, so finding it in log.1.txt shows
        // that the old file was carried over whole, not written anew.
        File.AppendAllText(Path.Combine(data, "log.txt"), "the first run's last line\n");

        Assert.Equal(0, Headless("--data-dir", data).ExitCode);

        Assert.EndsWith("the first run's last line\n", File.ReadAllText(Path.Combine(data, "log.1.txt")));
        Assert.DoesNotContain("the first run's last line", File.ReadAllText(Path.Combine(data, "log.txt")));
        Assert.Contains("Game Load Successful", File.ReadAllText(Path.Combine(data, "log.txt")));
    }

    [SkippableFact]
    public void A_full_disk_ends_cleanly_naming_what_could_not_be_written()
    {
        using var temp = new TempFolder();
        var data = temp.File("full");
        Directory.CreateDirectory(data);
        // The && matters: mounting is tried only on Linux, and a failed mount skips the test
        // instead of failing it.
        Skip.IfNot(OperatingSystem.IsLinux() && Mount(data), "needs a small tmpfs (root on Linux)");
        try
        {
            using (var filler = new FileStream(Path.Combine(data, "filler"), FileMode.Create))
            {
                var block = new byte[4096];
                // Fills the 256k file system block by block until a write throws. The file stays
                // after the stream closes, so the disk is still full when the game starts.
                try { while (true) filler.Write(block); }
                catch (IOException) { }
            }

            var result = Headless("--data-dir", data);

            Assert.Equal(1, result.ExitCode);
            Assert.Contains($"zarvek: not written: {Path.Combine(data, "SavedGame.json")}", result.Error);
            Assert.Contains($"zarvek: not written: {Path.Combine(data, "log.txt")}: ", result.Error);
            Assert.DoesNotContain("Unhandled exception", result.Error);
        }
        finally
        {
            // Must happen before the TempFolder is disposed at the end of the method, as a folder
            // that is still a mount point cannot be removed.
            Process.Start("umount", data).WaitForExit();
        }
    }

    public static TheoryData<string, string> UnwritableOutputs => new()
    {
        { "--record", "folder" },
        { "--dump-state", "folder" },
        { "--record", "under a file" },
        { "--dump-state", "/dev/null" },
    };

    [Theory]
    [MemberData(nameof(UnwritableOutputs))]
    public void An_output_file_that_cannot_be_written_is_refused_at_start_with_exit_2(string option, string kind)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("file"), "x");
        // "folder" gives an existing directory where a file is expected, and "under a file" gives
        // a path whose parent is a regular file.
        string target = kind switch
        {
            "folder" => temp.Path,
            "under a file" => Path.Combine(temp.File("file"), "out.json"),
            _ => kind,
        };

        var result = Headless("--data-dir", temp.File("data"), option, target);

        Assert.Equal(2, result.ExitCode);
        Assert.StartsWith($"zarvek: {option}: cannot write {target}: ", result.Error);
        // The missing data folder shows that the refusal comes before the game sets anything up.
        Assert.False(Directory.Exists(temp.File("data")), "nothing ran");
    }

    [Fact]
    public void The_screenshot_is_checked_at_start_too()
    {
        using var temp = new TempFolder();
        // Calls Run directly because the Headless helper would add --headless, and this case is
        // about a run without it.
        var result = ZarvekProcess.Run(["--frames", "3", "--data-dir", temp.File("data"), "--screenshot", temp.Path]);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--screenshot: cannot write", result.Error);
    }

    /// <summary>
    /// Returns without waiting, so the caller must kill and dispose the process.
    /// </summary>
    private static Process StartHeadless(string data, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])[ZarvekProcess.Dll, "--headless", "--scene", "SplashScreen", "--data-dir", data, .. args]) info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        // Both streams are redirected and have to be drained, or a long run would block once a
        // pipe is full. The empty handlers throw the lines away.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// Gives true only if mount ran and succeeded. Missing rights show as a non-zero exit code, a
    /// missing mount program as the exception; both give false.
    /// </summary>
    private static bool Mount(string folder)
    {
        try
        {
            using var mount = Process.Start(new ProcessStartInfo("mount", ["-t", "tmpfs", "-o", "size=256k", "tmpfs", folder]) { RedirectStandardError = true });
            mount!.WaitForExit();
            return mount.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
