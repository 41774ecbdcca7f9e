using System.Globalization;

namespace Zarvek;

/// <summary>What a recorded move does: drive a screw into a hole, or spend an item on a target.</summary>
public enum LevelMoveKind
{
    /// <summary>"screw i -> hole j".</summary>
    Pin = 0,

    /// <summary>"item bomb -> plate i" or "item screwdrivers -> screw i".</summary>
    Item = 1,
}

/// <summary>
/// One move of the puzzle as it is written in a level's solution: "screw i -> hole j", or an item used
/// on a target: "item bomb -> plate i" (the bomb blasts plate i), "item screwdrivers -> screw i" (the
/// screwdriver removes screw i).
/// </summary>
public readonly record struct LevelMove
{
    /// <summary>A pin move: screw <paramref name="screw"/> into board hole <paramref name="hole"/>.</summary>
    public LevelMove(int screw, int hole)
    {
        Kind = LevelMoveKind.Pin;
        Screw = screw;
        Hole = hole;
        Target = -1;
    }

    private LevelMove(Item.ItemType item, int target)
    {
        Kind = LevelMoveKind.Item;
        ItemType = item;
        Screw = -1;
        Hole = -1;
        Target = target;
    }

    /// <summary>An item move: <paramref name="item"/> used on plate or screw <paramref name="target"/>.</summary>
    public static LevelMove UseItem(Item.ItemType item, int target) => new(item, target);

    public LevelMoveKind Kind { get; }

    /// <summary>Pin moves: the screw's index; -1 for item moves.</summary>
    public int Screw { get; }

    /// <summary>Pin moves: the board hole's index (ad holes count after the board's own); -1 for item moves.</summary>
    public int Hole { get; }

    /// <summary>Item moves: the item spent.</summary>
    public Item.ItemType ItemType { get; }

    /// <summary>Item moves: the plate (bomb) or screw (screwdriver) index; -1 for pin moves.</summary>
    public int Target { get; }

    public bool IsItem => Kind == LevelMoveKind.Item;

    /// <summary>The word an item's target is counted in: "plate" for the bomb, "screw" for the screwdriver.</summary>
    public static string TargetWord(Item.ItemType item) => item == Item.ItemType.Bomb ? "plate" : "screw";

    /// <summary>The item's name in a move: "bomb", "screwdrivers".</summary>
    public static string ItemWord(Item.ItemType item) => item == Item.ItemType.Bomb ? "bomb" : "screwdrivers";

    public override string ToString() => IsItem
        ? $"item {ItemWord(ItemType)} -> {TargetWord(ItemType)} {Target}"
        : $"screw {Screw} -> hole {Hole}";

    /// <summary>
    /// Reads "screw i -> hole j", "item bomb -> plate i" or "item screwdrivers -> screw i" (case and
    /// spaces around the words free); false on anything else, an item on the wrong kind of target included.
    /// </summary>
    public static bool TryParse(string? text, out LevelMove move)
    {
        move = default;
        if (text is null) return false;
        var span = text.AsSpan().Trim();
        int arrow = span.IndexOf("->", StringComparison.Ordinal);
        if (arrow < 0) return false;
        var left = span[..arrow].Trim();
        var right = span[(arrow + 2)..];
        if (left.StartsWith("item", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryItem(left[4..], out var item) || !TryNumber(right, TargetWord(item), out int target)) return false;
            move = UseItem(item, target);
            return true;
        }
        if (!TryNumber(left, "screw", out int screw) || !TryNumber(right, "hole", out int hole)) return false;
        move = new LevelMove(screw, hole);
        return true;
    }

    private static bool TryItem(ReadOnlySpan<char> name, out Item.ItemType item)
    {
        item = default;
        // "item" must stand alone: "itembomb" is not a move.
        if (name.IsEmpty || !char.IsWhiteSpace(name[0])) return false;
        name = name.Trim();
        foreach (var type in (ReadOnlySpan<Item.ItemType>)[Item.ItemType.Bomb, Item.ItemType.Screwdrivers])
        {
            if (!name.Equals(ItemWord(type), StringComparison.OrdinalIgnoreCase)) continue;
            item = type;
            return true;
        }
        return false;
    }

    private static bool TryNumber(ReadOnlySpan<char> part, string word, out int value)
    {
        value = -1;
        part = part.Trim();
        if (!part.StartsWith(word, StringComparison.OrdinalIgnoreCase)) return false;
        return int.TryParse(part[word.Length..].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }
}
