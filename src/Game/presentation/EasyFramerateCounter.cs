using System.Globalization;
using Anvil;

/// <summary>
/// A diagnostic overlay: the smoothed frame rate in a traffic-light colour, after the device's
/// processor, memory and graphics data and the display's resolution. <see cref="keyCode"/> toggles it.
/// The frame rate follows real time, so a paused game still shows how fast it draws.
/// </summary>
public sealed class EasyFramerateCounter : Component
{
    /// <summary>The highest rate shown: a frame time next to 0 would otherwise overflow the count.</summary>
    public const int MaxShownRate = 100_000;

    public bool PcSpecs = true;

    public bool QualitySpecs = true;

    public bool visible = true;

    public Key keyCode = Key.F3;

    public TextLabel? FramerateCounterText;

    /// <summary>Shown behind the text while the overlay is, so it reads over any screen.</summary>
    public SceneObject? Backdrop;

    private float deltaTime;

    private string pcSpecs = "";

    private string qualitySettings = "";

    private string[] qualityLevels = [];

    // The settings text for the flags it was built with, and what the label shows now: each is rebuilt
    // only when what it comes from changes, so a steady frame rate costs no new text.
    private string? settings;
    private (bool Pc, bool Quality) settingsFlags;
    private int shownRate = -1;
    private string? shownWith;

    protected override void Start()
    {
        // Hidden, the texts wait for the key: showing builds them fresh anyway, and start-up is spared reading the device.
        if (visible) Initialisation();
        Backdrop?.SetActive(visible);
        // Hidden, only the key can give it work.
        WakesOnKeys = true;
    }

    protected override void Update()
    {
        KeyToggle();
        if (visible) Build();
        else Idle = true;
    }

    private void Initialisation()
    {
        var app = Engine.App;
        var graphics = app.Graphics;
        pcSpecs = "CPU: " + app.ProcessorType + " " + Number(app.ProcessorCount) + " cores \n"
            + "RAM: " + Number(app.SystemMemoryMB) + " MB\n"
            + "GPU: " + graphics.DeviceName + " VRAM :" + NumberOrUnknown(graphics.MemoryMB)
            + (graphics.DriverVersion == GraphicsFacts.Unknown ? "" : "\nDriver: " + graphics.DriverVersion);
        // The engine has no quality levels to choose from.
        qualityLevels = [];
        var window = Engine.Display.WindowSize;
        qualitySettings = "Quality Settings: " + GraphicsFacts.Unknown + "\n"
            + "Display: " + Number((int)window.X) + " x " + Number((int)window.Y) + " @ "
            + (graphics.RefreshRate > 0 ? Number(graphics.RefreshRate) + "Hz" : GraphicsFacts.Unknown);
        settings = null;
    }

    private void KeyToggle()
    {
        if (!Engine.Input.GetKeyUp(keyCode)) return;
        if (visible)
        {
            visible = false;
            Backdrop?.SetActive(false);
            if (FramerateCounterText is not null) FramerateCounterText.Text = "";
            shownRate = -1;
        }
        else
        {
            visible = true;
            Backdrop?.SetActive(true);
            Initialisation();
        }
    }

    private void Build()
    {
        deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;
        // Truncated, after a nudge that absorbs float rounding (a tenth of 1/60 s would read 599.9999).
        int fps = deltaTime > 0f ? (int)Math.Min(1.0 / deltaTime + 1e-3, MaxShownRate) : 0;
        Display(GetSettings(), fps);
    }

    private string GetSettings()
    {
        if (settings is not null && settingsFlags == (PcSpecs, QualitySpecs)) return settings;
        string text = PcSpecs ? pcSpecs : "";
        if (QualitySpecs) text += "\n\n" + qualitySettings + "\n\n";
        settingsFlags = (PcSpecs, QualitySpecs);
        return settings = text;
    }

    private void Display(string toDisplay, int fps)
    {
        if (FramerateCounterText is null || (fps == shownRate && ReferenceEquals(toDisplay, shownWith))) return;
        shownRate = fps;
        shownWith = toDisplay;
        FramerateCounterText.Text = toDisplay + "FPS: " + ColourTag(fps) + Number(fps) + "</color>";
    }

    /// <summary>Green from 45 frames a second, yellow from 25, red below.</summary>
    public static string ColourTag(int fps) => fps >= 45 ? "<color=#37e801>" : fps >= 25 ? "<color=#e8da01>" : "<color=#e80101>";

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string NumberOrUnknown(int value) => value > 0 ? Number(value) : GraphicsFacts.Unknown;
}
