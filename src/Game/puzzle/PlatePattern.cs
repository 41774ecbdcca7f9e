using Anvil;

namespace Zarvek;

/// <summary>
/// Remembers the pattern a plate's colour gives it, so the patterns setting can be switched while the
/// level is in play: the plate's look shows the pattern or none.
/// </summary>
public sealed class PlatePattern : Component
{
    /// <summary>The pattern of the plate's colour, shown while patterns are on.</summary>
    public int pattern;

    /// <summary>The look the pattern is drawn on.</summary>
    public ShapeRenderer? look;

    public void Show(bool on)
    {
        if (look is not null) look.Pattern = on ? pattern : ShapePatterns.None;
    }

    /// <summary>Every plate of the scenes in play follows the setting at once.</summary>
    public static void ShowAll(Engine engine, bool on)
    {
        var plates = new List<PlatePattern>();
        engine.FindObjectsOfType(plates);
        foreach (var plate in plates) plate.Show(on);
    }
}
