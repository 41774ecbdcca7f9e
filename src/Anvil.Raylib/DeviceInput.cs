using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Anvil.Raylib;

/// <summary>
/// The mouse (or the first touch, where the platform reports touches) and the keyboard, in screen units.
/// Presses and releases are handed on as edges, each press once, even when it went down and up between
/// two frames: key presses from Raylib's queue of them, mouse clicks from the X server's own button
/// events where there is one (<see cref="X11ButtonEdges"/>), else from the button's state at each frame.
/// A second press within one frame waits for the next, so the game sees every press on a frame of its own.
/// </summary>
public sealed class DeviceInput : IFrameInput, IDisposable
{
    /// <summary>Edges kept for later frames at most; a burst beyond it loses its newest presses.</summary>
    private const int MaxQueuedEdges = 64;

    /// <summary>Presses of one key kept for later frames at most.</summary>
    private const int MaxQueuedKeyPresses = 8;

    private readonly Queue<(bool Pressed, Vector2 Pixel)> edges = new(MaxQueuedEdges);
    private readonly int[] keyPresses = new int[(int)Key.F12 + 1];
    private readonly Action<bool> onEdge;
    private X11ButtonEdges? buttons;
    private bool opened;
    private bool edgesSeen;
    private int pressesMissed;
    private bool touching;
    private Vector2 collectPixel;
    private bool collectOnWindow;

    public DeviceInput() => onEdge = OnEdge;

    /// <summary>Where the reference screen sits in the window this frame.</summary>
    public ViewMapping View { get; set; }

    /// <summary>
    /// Takes the button edges that arrived with the backend's last poll of events (call right after it,
    /// so each edge is paired with the pointer position of that poll).
    /// </summary>
    public void Collect()
    {
        if (buttons is null) return;
        collectPixel = Rl.GetMousePosition();
        collectOnWindow = Rl.IsCursorOnScreen();
        buttons.Drain(onEdge);
    }

    private void OnEdge(bool pressed)
    {
        edgesSeen = true;
        // Raw events name no window: a press counts only over ours; a release always (the press may have been ours).
        if (pressed && !collectOnWindow) return;
        if (pressed && edges.Count >= MaxQueuedEdges) return;
        edges.Enqueue((pressed, collectPixel));
    }

    public void Apply(Engine engine, int frame)
    {
        // The raw button stream opens once the first frame is up: no click can come before it, and its
        // connection to the X server would only delay that frame.
        if (!opened && frame > 1) Open(engine.Log);
        var input = engine.Input;
        if (Rl.GetTouchPointCount() > 0)
        {
            touching = true;
            input.SetPointer(true, View.PixelToScreen(Rl.GetTouchPosition(0)));
        }
        else
        {
            ApplyMouse(engine, input);
        }
        ApplyKeys(input);
    }

    private void Open(Logger log)
    {
        opened = true;
        buttons = X11ButtonEdges.TryOpen(out var reason);
        if (buttons is null) log.Info($"Mouse buttons are read once a frame ({reason}): a click shorter than a frame may be missed.");
    }

    private void ApplyMouse(Engine engine, InputState input)
    {
        var pixel = Rl.GetMousePosition();
        if (touching)
        {
            touching = false;
            input.ReleasePointer(View.PixelToScreen(pixel));
        }
        if (buttons is null)
        {
            input.SetPointer(Rl.IsMouseButtonDown(MouseButton.Left), View.PixelToScreen(pixel));
            return;
        }
        if (!edgesSeen && Rl.IsMouseButtonPressed(MouseButton.Left) && ++pressesMissed >= 2)
        {
            // The window saw presses the raw stream never reported: this server does not send them to us.
            engine.Log.Warning("The X server sends no raw button events; mouse buttons are read once a frame from now on.");
            buttons.Dispose();
            buttons = null;
            edges.Clear();
            input.SetPointer(Rl.IsMouseButtonDown(MouseButton.Left), View.PixelToScreen(pixel));
            return;
        }

        bool applied = false, pressed = false;
        while (edges.Count > 0)
        {
            var edge = edges.Peek();
            if (edge.Pressed && pressed) break;
            edges.Dequeue();
            applied = true;
            var at = View.PixelToScreen(edge.Pixel);
            if (edge.Pressed)
            {
                input.PressPointer(at);
                pressed = true;
            }
            else
            {
                input.ReleasePointer(at);
            }
        }
        if (!applied) input.MovePointer(View.PixelToScreen(pixel));
    }

    private void ApplyKeys(InputState input)
    {
        for (int native = Rl.GetKeyPressed(); native != 0; native = Rl.GetKeyPressed())
        {
            var key = RaylibKeys.FromNative(native);
            if (key != Key.None && keyPresses[(int)key] < MaxQueuedKeyPresses) keyPresses[(int)key]++;
        }
        foreach (var (key, native) in RaylibKeys.Map)
        {
            int i = (int)key;
            bool down = Rl.IsKeyDown(native);
            if (keyPresses[i] == 0)
            {
                input.SetKey(key, down);
                continue;
            }
            // A press: the key went down (again) this frame, and up again if it is not held now.
            if (input.ReportedKey(key).Held) input.ReleaseKey(key);
            input.PressKey(key);
            keyPresses[i]--;
            if (keyPresses[i] == 0 && !down) input.ReleaseKey(key);
        }
    }

    public void Dispose()
    {
        buttons?.Dispose();
        buttons = null;
    }
}
