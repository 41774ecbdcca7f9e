using Anvil;
using Anvil.Raylib;

namespace Zarvek.Desktop;

/// <summary>Feeds a recording's input back, each change at the frame it was recorded in.</summary>
public sealed class InputReplay : IFrameInput
{
    private readonly InputRecording recording;
    private readonly Key[] keys;
    private int next;

    public InputReplay(InputRecording recording)
    {
        this.recording = recording;
        keys = new Key[recording.Events.Count];
        for (int i = 0; i < keys.Length; i++)
            if (recording.Events[i].Key is { } k) keys[i] = Enum.Parse<Key>(k);
    }

    /// <summary>Frames the recorded session ran.</summary>
    public int Frames => recording.Frames;

    /// <summary>Applies the frame's events as edges, in order: a "down" and an "up" in one frame are a click within it.</summary>
    public void Apply(Engine engine, int frame)
    {
        var input = engine.Input;
        var events = recording.Events;
        while (next < events.Count && events[next].Frame < frame) next++;
        for (; next < events.Count && events[next].Frame == frame; next++)
        {
            var e = events[next];
            switch (e.Kind)
            {
                case "down": input.PressPointer(new Vector2(e.X!.Value, e.Y!.Value)); break;
                case "up": input.ReleasePointer(new Vector2(e.X!.Value, e.Y!.Value)); break;
                case "move": input.MovePointer(new Vector2(e.X!.Value, e.Y!.Value)); break;
                case "key-down": input.PressKey(keys[next]); break;
                case "key-up": input.ReleaseKey(keys[next]); break;
            }
        }
    }
}
