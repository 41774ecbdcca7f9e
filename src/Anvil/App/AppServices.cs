using System.Reflection;

namespace Anvil;

/// <summary>
/// What the game asks of the application and the machine: its data folder, opening web links,
/// quitting, the platform, network reachability, memory, device details and the current time.
/// </summary>
public sealed class AppServices
{
    private readonly Engine engine;
    private readonly List<string> openedUrls = new();
    private int? systemMemoryMB;
    private string? deviceModel;
    private string? processorType;
    private bool hasFocus = true;

    internal AppServices(Engine engine)
    {
        this.engine = engine;
        Version = ProgramVersion();
    }

    /// <summary>Raised once, by the first <see cref="Quit"/>.</summary>
    public event Action? QuitRequestedEvent;

    /// <summary>The folder for preferences, saves and logs (the engine's data folder).</summary>
    public string DataFolder => engine.DataFolder;

    /// <summary>The operating system this process runs on.</summary>
    public AppPlatform Platform { get; } = DeviceInfo.CurrentPlatform;

    /// <summary>
    /// Whether the network counts as reachable. The engine does not probe the network; it is true
    /// until something (a host option, a stand-in ad network, a test) says otherwise.
    /// </summary>
    public bool IsNetworkReachable { get; set; } = true;

    /// <summary>
    /// Whether the window has the user's focus. The desktop backend sets it each frame; a change raises
    /// <see cref="FocusChangedEvent"/> (losing focus counts as the app going to the background).
    /// </summary>
    public bool HasFocus
    {
        get => hasFocus;
        set
        {
            if (hasFocus == value) return;
            hasFocus = value;
            FocusChangedEvent?.Invoke(value);
        }
    }

    /// <summary>Raised with the new value when <see cref="HasFocus"/> changes.</summary>
    public event Action<bool>? FocusChangedEvent;

    /// <summary>True once <see cref="Quit"/> has been called; the host ends the run after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// When true, <see cref="OpenUrl"/> only records and logs links and launches nothing. The headless
    /// host sets this.
    /// </summary>
    public bool RecordUrlsOnly { get; set; }

    /// <summary>
    /// When set (and not recording only), receives each accepted link in place of the operating
    /// system's opener and returns whether it was opened.
    /// </summary>
    public Func<string, bool>? UrlOpener { get; set; }

    /// <summary>Every link <see cref="OpenUrl"/> accepted, in the escaped form that was passed on.</summary>
    public IReadOnlyList<string> OpenedUrls => openedUrls;

    /// <summary>Memory in MB as the machine (or its container limit) reports it; may be set to stand for another device.</summary>
    public int SystemMemoryMB
    {
        get => systemMemoryMB ??= DeviceInfo.SystemMemoryMB();
        set => systemMemoryMB = value;
    }

    /// <summary>The clock behind <see cref="Now"/>: local time by default; tests set a fixed one.</summary>
    public Func<DateTime> Clock { get; set; } = static () => DateTime.Now;

    /// <summary>The current local date and time, from <see cref="Clock"/>.</summary>
    public DateTime Now => Clock();

    /// <summary>Maker and model of the machine where known, for the info overlay.</summary>
    public string DeviceModel
    {
        get => deviceModel ??= DeviceInfo.DeviceModel();
        set => deviceModel = value;
    }

    /// <summary>Name and version of the operating system, for the info overlay.</summary>
    public string OperatingSystem { get; set; } = DeviceInfo.OperatingSystemDescription();

    /// <summary>The processor's name where known, else its architecture.</summary>
    public string ProcessorType
    {
        get => processorType ??= DeviceInfo.ProcessorType();
        set => processorType = value;
    }

    /// <summary>The graphics device's name, driver, memory and refresh rate, as the backend reports them.</summary>
    public GraphicsFacts Graphics { get; } = new();

    /// <summary>Logical processors available to the process.</summary>
    public int ProcessorCount { get; set; } = Environment.ProcessorCount;

    /// <summary>The game's version: the entry assembly's informational version unless set.</summary>
    public string Version { get; set; }

    /// <summary>
    /// The per-user data folder for <paramref name="appName"/>: $XDG_DATA_HOME/app or
    /// ~/.local/share/app on Linux, %APPDATA%\app on Windows, ~/Library/Application Support/app on macOS.
    /// The folder is not created.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="appName"/> is empty or contains a path separator.</exception>
    public static string DefaultDataFolder(string appName) =>
        DataFolders.For(appName, DeviceInfo.CurrentPlatform, Environment.GetEnvironmentVariable);

    /// <summary>
    /// Opens an absolute http or https link in the system's browser. Anything else is refused with a
    /// warning. The link goes to the system opener (xdg-open, open, or rundll32's URL handler) as a
    /// single argument, never through a shell. True when the link was accepted and handed on.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!SystemUrlOpener.TryValidate(url, out var normalized, out var reason))
        {
            engine.Log.Warning($"Refused to open URL \"{url}\": {reason}.");
            return false;
        }
        openedUrls.Add(normalized);
        if (RecordUrlsOnly)
        {
            engine.Log.Info($"Open URL (recorded, not opened): {normalized}");
            return true;
        }
        return UrlOpener is { } opener ? opener(normalized) : SystemUrlOpener.Launch(normalized, Platform, engine.Log);
    }

    /// <summary>Asks the host to end the application after the current frame.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        engine.Log.Info("Quit requested.");
        QuitRequestedEvent?.Invoke();
    }

    /// <summary>The running program's version, as its project sets it ("1.2.0"), without the source revision.</summary>
    public static string ProgramVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            // Drop the source-revision suffix the SDK appends ("1.0.0+abc123").
            int plus = informational.IndexOf('+');
            return plus > 0 ? informational[..plus] : informational;
        }
        return assembly?.GetName().Version?.ToString() ?? "0.0.0";
    }
}
