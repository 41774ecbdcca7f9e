namespace Anvil;

/// <summary>
/// Runs the engine without a window: a fixed 1/60 s per frame, taps and keys injected by the caller,
/// the log captured in memory, and a temporary data folder removed afterwards. Two runs with the
/// same inputs are the same run, frame for frame.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private readonly bool ownsDataFolder;
    private readonly Queue<PointerEvent> pointerQueue = new();
    private readonly Queue<(Key Key, bool Pressed)> keyQueue = new();
    private bool pointerPressed;
    private Vector2 pointerPosition;
    private readonly DrawList drawList = new();

    // Click: pressed and released within the one frame (Pressed is then false).
    private readonly record struct PointerEvent(bool Pressed, Vector2 Position, bool Click = false);

    /// <param name="dataFolder">Data folder to use; a fresh temporary one (deleted on dispose) when null.</param>
    /// <param name="assetsFolder">Assets folder; found by <see cref="AssetsLocator"/> when null.</param>
    /// <param name="thisThreadOnly">See <see cref="EngineOptions.ThisThreadOnly"/>.</param>
    public HeadlessHost(string? dataFolder = null, string? assetsFolder = null, bool thisThreadOnly = false)
    {
        ownsDataFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "anvil-" + Guid.NewGuid().ToString("N"));
        Engine = new Engine(new EngineOptions
        {
            DataFolder = DataFolder,
            AssetsFolder = assetsFolder ?? AssetsLocator.Find(),
            LogToFile = false,
            LogSinks = [LogSink],
            ThisThreadOnly = thisThreadOnly,
        });
        Engine.App.RecordUrlsOnly = true;
    }

    public Engine Engine { get; }

    public string DataFolder { get; }

    /// <summary>Every line logged since start.</summary>
    public MemoryLogSink LogSink { get; } = new();

    public IReadOnlyList<LogLine> Log => LogSink.Lines;

    /// <summary>Registers a scene builder.</summary>
    public HeadlessHost Register(string sceneName, Action<Scene> build)
    {
        Engine.Scenes.Register(sceneName, build);
        return this;
    }

    /// <summary>Builds the named scene now.</summary>
    public void LoadScene(string sceneName) => Engine.Scenes.LoadNow(sceneName);

    /// <summary>Runs whole frames of 1/60 s, feeding queued input one event per frame.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            if (keyQueue.Count > 0)
            {
                var (key, pressed) = keyQueue.Dequeue();
                Engine.Input.SetKey(key, pressed);
            }
            if (pointerQueue.Count > 0)
            {
                var e = pointerQueue.Dequeue();
                if (e.Click)
                {
                    Engine.Input.PressPointer(e.Position);
                    Engine.Input.ReleasePointer(e.Position);
                }
                pointerPressed = e.Pressed;
                pointerPosition = e.Position;
            }
            Engine.Input.SetPointer(pointerPressed, pointerPosition);
            Engine.Update(FrameSeconds);
            Engine.EndFrame();
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of frame time have passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> pass; true if it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>What a window would paint now: the world and UI draw commands, sorted (the list is reused).</summary>
    public DrawList CollectDrawing()
    {
        Engine.CollectDrawing(drawList);
        return drawList;
    }

    /// <summary>Queues a tap at a screen point: pressed in the next frame, released in the one after.</summary>
    public void Tap(Vector2 screen)
    {
        pointerQueue.Enqueue(new PointerEvent(true, screen));
        pointerQueue.Enqueue(new PointerEvent(false, screen));
    }

    /// <summary>Queues a click shorter than a frame at a screen point: pressed and released within the next frame.</summary>
    public void Click(Vector2 screen) => pointerQueue.Enqueue(new PointerEvent(false, screen, Click: true));

    /// <summary>Queues a tap at a world point, seen through the main camera.</summary>
    public void TapWorld(Vector2 world)
    {
        var cam = Camera.Main ?? throw new InvalidOperationException("The scene has no camera.");
        Tap(cam.WorldToScreen(world));
    }

    /// <summary>Queues the pointer going down (or up) at a screen point in the next free frame.</summary>
    public void SetPointer(bool pressed, Vector2 screen) => pointerQueue.Enqueue(new PointerEvent(pressed, screen));

    /// <summary>Queues a key press: down in the next frame, up in the one after.</summary>
    public void PressKey(Key key)
    {
        keyQueue.Enqueue((key, true));
        keyQueue.Enqueue((key, false));
    }

    /// <summary>Queues a key held down until released with <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(Key key) => keyQueue.Enqueue((key, true));

    public void ReleaseKey(Key key) => keyQueue.Enqueue((key, false));

    public void Dispose()
    {
        Engine.Dispose();
        if (!ownsDataFolder) return;
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
