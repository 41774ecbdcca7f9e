/*
 * Creates the frame-rate display once and keeps it for the rest of the run. EnsureCreated may be
 * called from any scene's setup: it looks for an existing counter first and leaves if there is
 * one.
 */
using System.Numerics;
using Anvil;

/// <summary>The frame-rate overlay on a canvas over everything, kept across loads; F3 shows and hides it.</summary>
public static class FramerateOverlay
{
    public const int SortOrder = 32500;

    public static void EnsureCreated(Engine engine)
    {
        // The canvas survives scene loads, so without this check each further call would stack
        // another overlay on the first.
        if (engine.FindObjectOfType<EasyFramerateCounter>() is not null) return;
        var canvas = UiKit.Canvas(engine, "FramerateCanvas", SortOrder);
        canvas.DontDestroyOnLoad();
        // Stretched across the canvas with a margin of 12 on each side, hence the width of -24.
        var backdrop = UiKit.Rect("Backdrop", canvas.Transform, Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(12, 140), new Vector2(-24, 360));
        UiKit.Box(backdrop, new Color(0, 0, 0, 0.7f), cornerRadius: 16);
        var text = UiKit.Rect("FramerateCounterText", backdrop.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(16, 10), new Vector2(-32, -20));
        var label = UiKit.Label(text, "", 30, Color.White, TextAlign.Left);
        VersionLabel.Add(backdrop.Transform, 28, Vector2.One, new Vector2(-20, -14));
        var counter = canvas.AddComponent<EasyFramerateCounter>();
        counter.FramerateCounterText = label;
        counter.Backdrop = backdrop;
        counter.keyCode = Key.F3;
        // A diagnostic: hidden until asked for.
        counter.visible = false;
    }
}
