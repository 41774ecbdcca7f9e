using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Anvil.Raylib;

/// <summary>The mouse (or the first touch, where the platform reports touches) and the keyboard, in screen units.</summary>
public sealed class DeviceInput : IFrameInput
{
    /// <summary>Where the reference screen sits in the window this frame.</summary>
    public ViewMapping View { get; set; }

    public void Apply(Engine engine, int frame)
    {
        bool pressed;
        Vector2 pixel;
        if (Rl.GetTouchPointCount() > 0)
        {
            pressed = true;
            pixel = Rl.GetTouchPosition(0);
        }
        else
        {
            pressed = Rl.IsMouseButtonDown(MouseButton.Left);
            pixel = Rl.GetMousePosition();
        }
        engine.Input.SetPointer(pressed, View.PixelToScreen(pixel));
        foreach (var (key, native) in RaylibKeys.Map)
            engine.Input.SetKey(key, Rl.IsKeyDown(native));
    }
}
