namespace Zarvek;

/// <summary>On a level object: which template it came from and the template's recorded solution.</summary>
public sealed class LevelInfo : Anvil.Component
{
    public string assetPath = "";

    public ScrewBoard? board;

    /// <summary>The template's hint for the player; empty for none.</summary>
    public string hint = "";

    /// <summary>The recorded solution; holes past the board's own count are its ad holes in order.</summary>
    public List<LevelMove> solution = new();

    /// <summary>The level's saws and keys, in template order (pieces left out for bad input are missing).</summary>
    public List<SawController> saws = new();

    public List<ItemKey> keys = new();
}
