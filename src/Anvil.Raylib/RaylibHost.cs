using System.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Anvil.Raylib;

/// <summary>
/// Runs the engine's frame loop in a desktop window: input from the mouse, touch and keyboard (or
/// a replay), the engine's frame, the draw list painted letterboxed into the window, frame pacing
/// at the engine's target rate, full-screen toggles, and a clean shutdown.
/// </summary>
public sealed class RaylibHost
{
    private readonly Engine engine;
    private readonly RaylibHostOptions options;
    private readonly DrawList drawList = new();
    private readonly DeviceInput device = new();
    private volatile bool stopRequested;

    public RaylibHost(Engine engine, RaylibHostOptions options)
    {
        this.engine = engine;
        this.options = options;
        if (options.FrameEnded is not null) engine.MeasureFrames = true;
    }

    /// <summary>True when a display server is named here (a window may be opened).</summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// True unless the X server DISPLAY names does not answer: Raylib crashes on one that does not, so
    /// ask before <see cref="OpenWindow"/>. It takes a round trip to the server; the caller can do other
    /// work meanwhile.
    /// </summary>
    public static bool DisplayAnswers()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        return X11Display.Reachable();
    }

    /// <summary>Frames run so far.</summary>
    public int Frame { get; private set; }

    /// <summary>Asks the loop to end after the current frame (from any thread).</summary>
    public void RequestStop() => stopRequested = true;

    /// <summary>
    /// Opens the window on the calling thread, which must be the one that calls <see cref="Run"/>. It can
    /// be done before the engine exists: opening takes long enough that the engine is worth building meanwhile.
    /// False if no window could be opened.
    /// </summary>
    public static bool OpenWindow(string title, int width, int height, bool fullscreen)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
        Rl.InitWindow(Math.Max(64, width), Math.Max(64, height), title);
        X11Display.Release();
        if (!Rl.IsWindowReady()) return false;
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetTargetFPS(0); // the loop paces itself so drawing time excludes the wait
        // Below a quarter of the reference screen the controls are too small to hit and the text would crowd.
        Rl.SetWindowMinSize(270, 480);
        if (fullscreen) Rl.ToggleBorderlessWindowed();
        return true;
    }

    /// <summary>Closes a window opened by <see cref="OpenWindow"/> that will not be run.</summary>
    public static void CloseWindow() => Rl.CloseWindow();

    /// <summary>Runs until the window closes or the frame limit is reached (opening the window first if need be); false if no window could be opened.</summary>
    public bool Run()
    {
        var font = options.Font ?? FontLoading.Begin(null);
        if (!Rl.IsWindowReady() && !OpenWindow(options.Title, options.Width, options.Height, options.Fullscreen))
        {
            engine.Log.Error("The window could not be opened.");
            return false;
        }

        var audio = RaylibAudio.Open(engine.Log, options.Mute);
        if (audio is not null) engine.Audio.Backend = audio;
        using var painter = new DrawListPainter(engine, font);
        var signals = new StopSignals(RequestStop);
        Task shutdown;
        try
        {
            Loop(painter);
            if (options.ScreenshotPath is not null && !screenshotTaken) Repaint(painter);
            // The engine is done with: what must be kept is written while the window closes.
            shutdown = options.Shutdown is { } keep ? Task.Run(() => keep(engine)) : Task.CompletedTask;
        }
        finally
        {
            signals.Dispose();
        }
        painter.Dispose();
        device.Dispose();
        engine.Audio.Backend = SilentAudioBackend.Instance;
        audio?.Dispose();
        Rl.CloseWindow();
        shutdown.GetAwaiter().GetResult();
        return true;
    }

    private bool screenshotTaken;
    private bool firstCompleteFrameSeen;

    /// <summary>Why the screenshot asked for could not be written, or null.</summary>
    public string? ScreenshotError { get; private set; }

    private void Loop(DrawListPainter painter)
    {
        long last = Stopwatch.GetTimestamp();
        while (!stopRequested && !engine.App.QuitRequested && !Rl.WindowShouldClose())
        {
            if (options.MaxFrames > 0 && Frame >= options.MaxFrames) break;
            long frameStart = Stopwatch.GetTimestamp();
            if (options.Input is not null) HandleFullscreenKeys();
            if (engine.Display.FullscreenToggleRequested)
            {
                engine.Display.FullscreenToggleRequested = false;
                Rl.ToggleBorderlessWindowed();
            }
            // Losing the window's focus is the app going to the background; a replay keeps the recorded run's state.
            if (options.Input is null) engine.App.HasFocus = Rl.IsWindowFocused();
            if (Rl.IsWindowMinimized())
            {
                // Nothing to show: sleep instead of spinning, and let no time pile up.
                Rl.WaitTime(0.1);
                Rl.PollInputEvents();
                if (options.Input is null) device.Collect();
                last = Stopwatch.GetTimestamp();
                continue;
            }

            Frame++;
            int w = Rl.GetScreenWidth(), h = Rl.GetScreenHeight();
            engine.Display.WindowSize = new Vector2(w, h);
            device.View = View(w, h);
            (options.Input ?? device).Apply(engine, Frame);
            if (options.Input is null) HandleFullscreenKeys(engine.Input);
            options.InputApplied?.Invoke(engine, Frame);

            float delta = options.FixedStep ? RaylibHostOptions.FixedFrameSeconds : (float)Stopwatch.GetElapsedTime(last, frameStart).TotalSeconds;
            last = frameStart;
            engine.Update(delta);

            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long d0 = Stopwatch.GetTimestamp();
            engine.CollectDrawing(drawList);
            bool capture = options.ScreenshotPath is not null && Frame == options.MaxFrames;
            if (capture) painter.WaitForFont();
            Rl.BeginDrawing();
            painter.Paint(drawList, View(w, h), Background(), w, h);
            if (capture) Capture();
            Rl.EndDrawing();
            // Asking the driver about itself waits for nothing on screen: it follows the first frame.
            if (Frame == 1) GraphicsDeviceFacts.Report(engine.App.Graphics, engine.Log);
            if (!firstCompleteFrameSeen && painter.LastFrameComplete)
            {
                firstCompleteFrameSeen = true;
                options.FirstCompleteFrame?.Invoke(Stopwatch.GetTimestamp());
            }
            // Ending the drawing polled the window's events: take the button edges that came with them.
            if (options.Input is null) device.Collect();
            float drawSeconds = (float)Stopwatch.GetElapsedTime(d0).TotalSeconds;
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

            engine.EndFrame(drawSeconds);
            options.FrameEnded?.Invoke(engine, new FrameReport(Frame, engine.LastFrame, allocated));
            Pace(frameStart);
        }
    }

    private void Pace(long frameStart)
    {
        int fps = engine.Time.TargetFrameRate;
        if (fps <= 0) return;
        double remaining = 1.0 / fps - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
        if (remaining > 0) Rl.WaitTime(remaining);
    }

    /// <summary>F11 or Alt+Enter, as the device reported them this frame (a quick tap included).</summary>
    private static void HandleFullscreenKeys(InputState input)
    {
        bool alt = input.ReportedKey(Key.LeftAlt).Held || input.ReportedKey(Key.RightAlt).Held;
        if (input.ReportedKey(Key.F11).Down || (alt && input.ReportedKey(Key.Enter).Down))
            Rl.ToggleBorderlessWindowed();
    }

    /// <summary>F11 or Alt+Enter on the keyboard while a replay feeds the game.</summary>
    private static void HandleFullscreenKeys()
    {
        bool alt = Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt);
        if (Rl.IsKeyPressed(KeyboardKey.F11) || (alt && Rl.IsKeyPressed(KeyboardKey.Enter)))
            Rl.ToggleBorderlessWindowed();
    }

    private ViewMapping View(int w, int h)
    {
        var cam = Camera.Main;
        var screen = new Vector2(engine.Display.Width, engine.Display.Height);
        if (cam is null) return new ViewMapping(new Vector2(w, h), screen, Vector2.Zero, 5f);
        var p = cam.Transform.Position;
        return new ViewMapping(new Vector2(w, h), screen, new Vector2(p.X, p.Y), cam.OrthographicSize);
    }

    private static Color Background() => Camera.Main?.BackgroundColor ?? new Color(0.16f, 0.18f, 0.22f);

    /// <summary>Paints the last frame once more and saves it (the window was closed before a frame limit).</summary>
    private void Repaint(DrawListPainter painter)
    {
        int w = Rl.GetScreenWidth(), h = Rl.GetScreenHeight();
        painter.WaitForFont();
        Rl.BeginDrawing();
        painter.Paint(drawList, View(w, h), Background(), w, h);
        Capture();
        Rl.EndDrawing();
    }

    private void Capture()
    {
        screenshotTaken = true;
        var path = Path.GetFullPath(options.ScreenshotPath!);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Rlgl.DrawRenderBatchActive();
            var image = Rl.LoadImageFromScreen();
            bool ok = Rl.ExportImage(image, path);
            Rl.UnloadImage(image);
            if (ok) engine.Log.Info($"Screenshot saved: {path}");
            else Fail($"Screenshot could not be written: {path}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail($"Screenshot could not be written: {path}: {ex.Message}");
        }

        void Fail(string line)
        {
            ScreenshotError = line;
            engine.Log.Error(line);
        }
    }
}
