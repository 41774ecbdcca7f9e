namespace Anvil;

/// <summary>
/// The primary pointer and the keys as the host reported them for this frame. Positions are in
/// screen units of the reference screen (see <see cref="Display"/>), origin top-left, y down.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.F12 + 1;
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] down = new bool[KeyCount];
    private readonly bool[] up = new bool[KeyCount];
    private readonly bool[] consumed = new bool[KeyCount];

    /// <summary>Pointer position in screen units.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pressed during this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>Held down (including the frame it went down).</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>Released during this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>When false, the game sees no pointer or key input (a full-screen overlay has it).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>True while the engine is suspended (and until the frame that resumed it ends): the game sees no input.</summary>
    public bool Suspended { get; internal set; }

    // Told of every edge the host reports, and whether it was a key's (the engine wakes the components that wait for input).
    internal Action<bool>? EdgeReported;

    // Whether a key went down, and whether any key's flags were set, this frame: a frame without keys clears nothing.
    private bool keyWentDown, keysTouched;

    /// <summary>Some key went down this frame (as the host reported it, past <see cref="Enabled"/>).</summary>
    internal bool AnyKeyWentDown => keyWentDown;

    /// <summary>Whether the game sees input now.</summary>
    private bool Live => Enabled && !Suspended;

    public bool GetKeyDown(Key key) => Live && down[(int)key] && !consumed[(int)key];

    /// <summary>
    /// Takes this frame's press of <paramref name="key"/> for the caller: <see cref="GetKeyDown"/> is false
    /// for it for the rest of the frame (the keyboard focus pressed a button with it). Recorders still see it.
    /// </summary>
    public void ConsumeKey(Key key)
    {
        consumed[(int)key] = true;
        keysTouched = true;
    }

    public bool GetKey(Key key) => Live && held[(int)key];

    public bool GetKeyUp(Key key) => Live && up[(int)key];

    /// <summary>Host: the pointer's state for the coming frame.</summary>
    public void SetPointer(bool pressed, Vector2 position)
    {
        if (pressed) PressPointer(position);
        else ReleasePointer(position);
    }

    /// <summary>Host: a key's state for the coming frame.</summary>
    public void SetKey(Key key, bool pressed)
    {
        if (pressed) PressKey(key);
        else ReleaseKey(key);
    }

    /// <summary>
    /// Host: the pointer went down at <paramref name="position"/>. Edges may come several to a frame: a press
    /// and its release in the same frame leave the pointer up with both <see cref="PointerDown"/> and
    /// <see cref="PointerUp"/> set, so a click shorter than a frame still counts. A press while held is ignored.
    /// </summary>
    public void PressPointer(Vector2 position)
    {
        PointerPosition = position;
        if (PointerHeld) return;
        PointerDown = true;
        PointerHeld = true;
        EdgeReported?.Invoke(false);
    }

    /// <summary>Host: the pointer came up at <paramref name="position"/>; ignored while it is not held.</summary>
    public void ReleasePointer(Vector2 position)
    {
        PointerPosition = position;
        if (!PointerHeld) return;
        PointerUp = true;
        PointerHeld = false;
        EdgeReported?.Invoke(false);
    }

    /// <summary>Host: the pointer moved to <paramref name="position"/>, its button unchanged.</summary>
    public void MovePointer(Vector2 position) => PointerPosition = position;

    /// <summary>Host: a key went down (an edge, as <see cref="PressPointer"/>); ignored while it is held.</summary>
    public void PressKey(Key key)
    {
        int i = (int)key;
        if (held[i]) return;
        down[i] = true;
        held[i] = true;
        keyWentDown = keysTouched = true;
        EdgeReported?.Invoke(true);
    }

    /// <summary>Host: a key came up; ignored while it is not held.</summary>
    public void ReleaseKey(Key key)
    {
        int i = (int)key;
        if (!held[i]) return;
        up[i] = true;
        held[i] = false;
        keysTouched = true;
        EdgeReported?.Invoke(true);
    }

    /// <summary>
    /// A key as the host reported it this frame, past <see cref="Enabled"/> and <see cref="Suspended"/>
    /// (for recorders): went down, is held, came up.
    /// </summary>
    public (bool Down, bool Held, bool Up) ReportedKey(Key key)
    {
        int i = (int)key;
        return (down[i], held[i], up[i]);
    }

    /// <summary>Pointer pressed this frame, as the game sees it.</summary>
    public bool GetPointerDown() => Live && PointerDown;

    public bool GetPointer() => Live && PointerHeld;

    public bool GetPointerUp() => Live && PointerUp;

    internal void EndFrame()
    {
        PointerDown = false;
        PointerUp = false;
        keyWentDown = false;
        if (!keysTouched) return;
        keysTouched = false;
        Array.Clear(down);
        Array.Clear(up);
        Array.Clear(consumed);
    }
}
