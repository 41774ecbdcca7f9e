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

    /// <summary>Whether the game sees input now.</summary>
    private bool Live => Enabled && !Suspended;

    public bool GetKeyDown(Key key) => Live && down[(int)key];

    public bool GetKey(Key key) => Live && held[(int)key];

    public bool GetKeyUp(Key key) => Live && up[(int)key];

    /// <summary>Host: the pointer's state for the coming frame.</summary>
    public void SetPointer(bool pressed, Vector2 position)
    {
        PointerPosition = position;
        if (pressed && !PointerHeld) PointerDown = true;
        if (!pressed && PointerHeld) PointerUp = true;
        PointerHeld = pressed;
    }

    /// <summary>Host: a key's state for the coming frame.</summary>
    public void SetKey(Key key, bool pressed)
    {
        int i = (int)key;
        if (pressed && !held[i]) down[i] = true;
        if (!pressed && held[i]) up[i] = true;
        held[i] = pressed;
    }

    /// <summary>Pointer pressed this frame, as the game sees it.</summary>
    public bool GetPointerDown() => Live && PointerDown;

    public bool GetPointer() => Live && PointerHeld;

    public bool GetPointerUp() => Live && PointerUp;

    internal void EndFrame()
    {
        PointerDown = false;
        PointerUp = false;
        Array.Clear(down);
        Array.Clear(up);
    }
}
