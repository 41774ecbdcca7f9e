namespace Anvil;

/// <summary>
/// The logical screen the game draws on: a fixed reference size that the backend letterboxes into
/// the window. Pointer positions, UI and the camera all speak these units.
/// </summary>
public sealed class Display
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public float Width { get; set; } = ReferenceWidth;

    public float Height { get; set; } = ReferenceHeight;

    /// <summary>The part of the screen free of notches and rounded corners, in screen units (top-left origin).</summary>
    public Rect SafeArea { get; set; } = new(0, 0, ReferenceWidth, ReferenceHeight);

    /// <summary>Size of the real window in pixels, as the backend last reported it.</summary>
    public Vector2 WindowSize { get; set; } = new(540, 960);

    /// <summary>Set by the game to switch full screen on or off; the desktop host does it before the next frame and clears it.</summary>
    public bool FullscreenToggleRequested { get; set; }
}

/// <summary>An axis-aligned rectangle.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}
