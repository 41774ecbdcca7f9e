/*
 * Checks the engine's application services through a headless host: which URLs are accepted and
 * how they are handed on, the quit request, the device values and the choice of data folder. Where
 * the host matters, a test acts on App and then reads its recorded state or the host's log. The
 * command line for opening a URL and the folder rules are checked as plain functions, so no
 * program is started and other platforms' rules can be tried on any machine.
 */
namespace Anvil.Tests.App;

/// <summary>
/// Runs apart from other tests because one test below changes XDG_DATA_HOME, which the whole
/// process shares.
/// </summary>
[Collection(ProcessWideState.Name)]
public sealed class AppServicesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for every test case, so each case starts with its own host and
    /// log. Nothing here creates the assets folder, as these tests load no assets.
    /// </summary>
    private readonly HeadlessHost host = new(assetsFolder: Path.Combine(Path.GetTempPath(), "anvil-assets-none"));

    private AppServices App => host.Engine.App;

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("http://x; rm -rf")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("https://example.com/\nrm -rf ~")]
    [InlineData("example.com")]
    [InlineData("")]
    public void Anything_but_an_absolute_http_or_https_url_is_refused_and_logged(string url)
    {
        Assert.False(App.OpenUrl(url));

        // A refusal must leave no trace among the opened URLs, and must log exactly one line, at
        // warning level.
        Assert.Empty(App.OpenedUrls);
        var line = Assert.Single(host.Log);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith("Refused to open URL", line.Text);
    }

    [Fact]
    public void A_url_with_shell_characters_is_passed_escaped_as_one_argument_and_headless_launches_nothing()
    {
        Assert.True(App.OpenUrl("https://example.com/search?q=x; rm -rf ~ & echo \"hi\""));

        // Spaces become %20 and double quotes %22, while the semicolon, tilde and ampersand stay
        // as they are. With no space or quote left, the URL remains a single argument.
        const string passed = "https://example.com/search?q=x;%20rm%20-rf%20~%20&%20echo%20%22hi%22";
        Assert.Equal([passed], App.OpenedUrls);
        Assert.Contains(host.Log, l => l.Text == "Open URL (recorded, not opened): " + passed);
    }

    [Theory]
    [InlineData(AppPlatform.Linux, "xdg-open", new string[0])]
    [InlineData(AppPlatform.OSX, "open", new string[0])]
    [InlineData(AppPlatform.Windows, "rundll32.exe", new[] { "url.dll,FileProtocolHandler" })]
    public void The_system_opener_is_started_directly_with_the_url_as_its_last_single_argument(AppPlatform platform, string program, string[] leading)
    {
        const string url = "https://example.com/a;%20b";

        var info = SystemUrlOpener.StartInfo(url, platform);

        Assert.False(info.UseShellExecute);
        Assert.Equal(program, info.FileName);
        Assert.Equal([.. leading, url], info.ArgumentList);
        // ProcessStartInfo takes either ArgumentList or Arguments, and starting a process with
        // both filled throws, so the string form must stay empty.
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void A_url_opener_hook_receives_accepted_urls_when_not_recording_only()
    {
        var seen = new List<string>();
        App.RecordUrlsOnly = false;
        // The hook returns false to show that its answer becomes the result of OpenUrl. The
        // refused URL below also gives false, so only the seen list tells the two cases apart.
        App.UrlOpener = u => { seen.Add(u); return false; };

        Assert.False(App.OpenUrl("HTTP://Example.COM"));
        Assert.False(App.OpenUrl("javascript:void(0)"));

        // The hook gets the normalised form, with scheme and host in lower case and a slash added
        // for the empty path. The javascript URL never reaches it.
        Assert.Equal(["http://example.com/"], seen);
    }

    [Fact]
    public void Quit_sets_the_flag_and_raises_the_event_once()
    {
        int raised = 0;
        App.QuitRequestedEvent += () => raised++;
        Assert.False(App.QuitRequested);

        App.Quit();
        // A second request keeps the flag set but must not raise the event again, so a handler
        // runs once however often Quit is called.
        App.Quit();

        Assert.True(App.QuitRequested);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Device_values_are_real_by_default_and_can_be_set_for_a_test()
    {
        Assert.Equal(host.DataFolder, App.DataFolder);
        Assert.True(App.IsNetworkReachable);
        Assert.True(App.SystemMemoryMB > 0);
        Assert.False(string.IsNullOrEmpty(App.OperatingSystem));
        Assert.False(string.IsNullOrEmpty(App.DeviceModel));
        if (OperatingSystem.IsLinux()) Assert.Equal(AppPlatform.Linux, App.Platform);

        var fixedNow = new DateTime(2024, 2, 29, 23, 59, 0);
        // Now is read through Clock, so replacing the delegate freezes the time the engine
        // reports.
        App.Clock = () => fixedNow;
        App.SystemMemoryMB = 2048;
        App.IsNetworkReachable = false;

        Assert.Equal(fixedNow, App.Now);
        Assert.Equal(2048, App.SystemMemoryMB);
        Assert.False(App.IsNetworkReachable);
    }

    [Theory]
    [InlineData(AppPlatform.Linux, "/data/xdg", "/data/xdg")]
    [InlineData(AppPlatform.Linux, "relative/xdg", "/home/ann/.local/share")]
    [InlineData(AppPlatform.Linux, "", "/home/ann/.local/share")]
    [InlineData(AppPlatform.OSX, "/data/xdg", "/home/ann/Library/Application Support")]
    [InlineData(AppPlatform.Windows, "/data/xdg", "C:\\Users\\ann\\AppData\\Roaming")]
    public void Default_data_folder_follows_each_platforms_rules(AppPlatform platform, string xdg, string expectedRoot)
    {
        // The variables come from a dictionary passed in as a lookup, so the real environment
        // plays no part. On Linux an empty or relative XDG_DATA_HOME falls back to .local/share
        // under HOME; the other platforms ignore it.
        var env = new Dictionary<string, string>
        {
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = "/home/ann",
            ["APPDATA"] = "C:\\Users\\ann\\AppData\\Roaming",
        };

        var folder = DataFolders.For("Zarvek", platform, k => env.GetValueOrDefault(k));

        Assert.Equal(Path.Combine(expectedRoot, "Zarvek"), folder);
    }

    [Fact]
    public void Default_data_folder_honours_xdg_data_home_from_the_environment()
    {
        // On other systems the test returns here and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/anvil-xdg");
            Assert.Equal("/tmp/anvil-xdg/Zarvek", AppServices.DefaultDataFolder("Zarvek"));
        }
        finally
        {
            // Restored even when the assertion fails, since later tests in this process would read
            // the changed value. A saved null removes the variable again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
        // An application name that climbs out of the data root is rejected with an exception, not
        // cleaned up.
        Assert.Throws<ArgumentException>(() => AppServices.DefaultDataFolder("../elsewhere"));
    }
}
