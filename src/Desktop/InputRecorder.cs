using Anvil;

namespace Zarvek.Desktop;

/// <summary>Watches the engine's input after the host sets it each frame and notes every change.</summary>
public sealed class InputRecorder
{
    private static readonly Key[] Keys = Enum.GetValues<Key>();

    private readonly bool[] held = new bool[Keys.Length];
    private bool pointerHeld;
    private Vector2 pointer;

    public InputRecording Recording { get; } = new();

    /// <summary>Notes this frame's input (call after the input is set, before the frame runs).</summary>
    public void Observe(Engine engine, int frame)
    {
        var input = engine.Input;
        Recording.Frames = frame;
        if (input.PointerHeld != pointerHeld)
        {
            pointerHeld = input.PointerHeld;
            pointer = input.PointerPosition;
            Add(frame, pointerHeld ? "down" : "up", pointer);
        }
        else if (input.PointerPosition != pointer)
        {
            pointer = input.PointerPosition;
            Add(frame, "move", pointer);
        }
        // Keys are read past the game's input switch: the recording keeps what the player did.
        bool enabled = input.Enabled;
        input.Enabled = true;
        for (int i = 0; i < Keys.Length; i++)
        {
            if (Keys[i] == Key.None) continue;
            bool now = input.GetKey(Keys[i]);
            if (now == held[i]) continue;
            held[i] = now;
            Recording.Events.Add(new InputEvent { Frame = frame, Kind = now ? "key-down" : "key-up", Key = Keys[i].ToString() });
        }
        input.Enabled = enabled;
    }

    private void Add(int frame, string kind, Vector2 p) =>
        Recording.Events.Add(new InputEvent { Frame = frame, Kind = kind, X = p.X, Y = p.Y });
}
