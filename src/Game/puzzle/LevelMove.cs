using System.Globalization;

namespace Zarvek;

/// <summary>One move of the puzzle as it is written in a level's solution: "screw i -> hole j".</summary>
public readonly record struct LevelMove(int Screw, int Hole)
{
    public override string ToString() => $"screw {Screw} -> hole {Hole}";

    /// <summary>Reads "screw i -> hole j" (spaces around the arrow optional); false on anything else.</summary>
    public static bool TryParse(string? text, out LevelMove move)
    {
        move = default;
        if (text is null) return false;
        var span = text.AsSpan().Trim();
        int arrow = span.IndexOf("->", StringComparison.Ordinal);
        if (arrow < 0) return false;
        if (!TryNumber(span[..arrow], "screw", out int screw) || !TryNumber(span[(arrow + 2)..], "hole", out int hole)) return false;
        move = new LevelMove(screw, hole);
        return true;
    }

    private static bool TryNumber(ReadOnlySpan<char> part, string word, out int value)
    {
        value = -1;
        part = part.Trim();
        if (!part.StartsWith(word, StringComparison.OrdinalIgnoreCase)) return false;
        return int.TryParse(part[word.Length..].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }
}
