namespace Anvil;

/// <summary>Which way a key moves the keyboard focus.</summary>
public enum FocusMove
{
    /// <summary>Tab: the next control in reading order.</summary>
    Next,
    /// <summary>Shift+Tab: the previous control in reading order.</summary>
    Previous,
    Left,
    Right,
    Up,
    Down,
}

/// <summary>
/// A part of the screen that is played by keys in its own way (a game board), next to the buttons
/// the <see cref="FocusNavigator"/> moves over. While it holds the focus it reads the keys itself and
/// draws its own ring; the navigator hands the focus to it when a move lands on its
/// <see cref="ScreenRect"/>, and takes it back through <see cref="FocusNavigator.LeaveArea"/>.
/// </summary>
public interface IFocusArea
{
    /// <summary>Whether the area can be played by keys now (false while a panel interrupts it).</summary>
    bool CanTakeFocus { get; }

    /// <summary>Where the area lies on the screen, in screen units; moves and reading order treat it as one control there.</summary>
    Rect ScreenRect { get; }

    /// <summary>The focus arrives by <paramref name="move"/> from <paramref name="from"/> (screen units); show the area's own ring.</summary>
    void TakeFocus(FocusMove move, Vector2 from);

    /// <summary>The focus went elsewhere (a control, or the pointer was used): hide the area's ring.</summary>
    void ReleaseFocus();
}
