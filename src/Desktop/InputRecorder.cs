using Anvil;

namespace Zarvek.Desktop;

/// <summary>
/// Watches the engine's input after the host sets it each frame and notes every edge: a press and its
/// release within one frame are both noted, in the order they happened.
/// </summary>
public sealed class InputRecorder
{
    private static readonly Key[] Keys = Enum.GetValues<Key>();

    private Vector2 pointer;

    public InputRecording Recording { get; } = new();

    /// <summary>Notes this frame's input (call after the input is set, before the frame runs).</summary>
    public void Observe(Engine engine, int frame)
    {
        var input = engine.Input;
        Recording.Frames = frame;
        var at = input.PointerPosition;
        if (input.PointerDown || input.PointerUp)
        {
            Edges(frame, input.PointerDown, input.PointerHeld, input.PointerUp, "down", "up", at, null);
        }
        else if (at != pointer)
        {
            Recording.Events.Add(new InputEvent { Frame = frame, Kind = "move", X = at.X, Y = at.Y });
        }
        pointer = at;
        // Keys as the host reported them, past the game's input switches: the recording keeps what the player did.
        foreach (var key in Keys)
        {
            if (key == Key.None) continue;
            var (down, held, up) = input.ReportedKey(key);
            if (down || up) Edges(frame, down, held, up, "key-down", "key-up", null, key.ToString());
        }
    }

    /// <summary>Both edges in one frame: a press let go (still up at the end) or a release pressed again (held).</summary>
    private void Edges(int frame, bool down, bool held, bool up, string downKind, string upKind, Vector2? at, string? key)
    {
        if (down && up)
        {
            Add(frame, held ? upKind : downKind, at, key);
            Add(frame, held ? downKind : upKind, at, key);
        }
        else
        {
            Add(frame, down ? downKind : upKind, at, key);
        }
    }

    private void Add(int frame, string kind, Vector2? at, string? key) =>
        Recording.Events.Add(new InputEvent { Frame = frame, Kind = kind, X = at?.X, Y = at?.Y, Key = key });
}
