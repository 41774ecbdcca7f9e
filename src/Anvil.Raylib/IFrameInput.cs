namespace Anvil.Raylib;

/// <summary>Sets a frame's pointer and keys on the engine's input before the frame runs.</summary>
public interface IFrameInput
{
    /// <summary>Writes the input of frame <paramref name="frame"/> (1 for the first frame) into <c>engine.Input</c>.</summary>
    void Apply(Engine engine, int frame);
}
