using Anvil;
using Anvil.Raylib;

namespace Zarvek.Desktop;

/// <summary>Feeds a recording's input back, each change at the frame it was recorded in.</summary>
public sealed class InputReplay : IFrameInput
{
    private readonly InputRecording recording;
    private readonly Key[] keys;
    private int next;
    private bool pressed;
    private Vector2 position;

    public InputReplay(InputRecording recording)
    {
        this.recording = recording;
        keys = new Key[recording.Events.Count];
        for (int i = 0; i < keys.Length; i++)
            if (recording.Events[i].Key is { } k) keys[i] = Enum.Parse<Key>(k);
    }

    /// <summary>Frames the recorded session ran.</summary>
    public int Frames => recording.Frames;

    public void Apply(Engine engine, int frame)
    {
        var events = recording.Events;
        while (next < events.Count && events[next].Frame < frame) next++;
        for (; next < events.Count && events[next].Frame == frame; next++)
        {
            var e = events[next];
            switch (e.Kind)
            {
                case "down": pressed = true; position = new Vector2(e.X!.Value, e.Y!.Value); break;
                case "up": pressed = false; position = new Vector2(e.X!.Value, e.Y!.Value); break;
                case "move": position = new Vector2(e.X!.Value, e.Y!.Value); break;
                case "key-down": engine.Input.SetKey(keys[next], true); break;
                case "key-up": engine.Input.SetKey(keys[next], false); break;
            }
        }
        engine.Input.SetPointer(pressed, position);
    }
}
