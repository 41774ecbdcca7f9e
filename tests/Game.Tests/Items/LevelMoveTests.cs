/*
 * Checks that move text survives a round trip through LevelMove.TryParse and ToString, and that
 * malformed or mismatched text is refused. The Texts rows pair an input with its expected printed
 * form, where null means the parse must fail. A second test pins which fields a pin move and an
 * item move fill in.
 */
using Zarvek;

public sealed class LevelMoveTests
{
    public static TheoryData<string, string?> Texts => new()
    {
        { "screw 3 -> hole 7", "screw 3 -> hole 7" },
        { "  Screw 0->Hole 12 ", "screw 0 -> hole 12" },
        { "item bomb -> plate 2", "item bomb -> plate 2" },
        { "ITEM  Screwdrivers ->  screw 4", "item screwdrivers -> screw 4" },
        // An item on the other item's kind of target, an unknown item, a glued word, a sign, no arrow.
        { "item bomb -> screw 2", null },
        { "item screwdrivers -> plate 1", null },
        { "item hammer -> plate 1", null },
        { "itembomb -> plate 1", null },
        { "item bomb -> plate -1", null },
        { "screw 1 hole 2", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Moves_read_back_as_they_print_and_bad_text_is_refused(string text, string? printed)
    {
        bool ok = LevelMove.TryParse(text, out var move);
        Assert.Equal(printed is not null, ok);
        // A refused text ends here, so what TryParse leaves in the out value is not checked.
        if (printed is null) return;
        Assert.Equal(printed, move.ToString());
        Assert.True(LevelMove.TryParse(move.ToString(), out var again));
        // Equality covers the whole move, so a field lost in printing shows up here even when the
        // text matches.
        Assert.Equal(move, again);
    }

    [Fact]
    public void Item_moves_carry_their_item_and_target_and_no_screw_or_hole()
    {
        Assert.True(LevelMove.TryParse("item bomb -> plate 2", out var bomb));
        // Minus one marks a field that this kind of move does not use.
        Assert.Equal((LevelMoveKind.Item, Item.ItemType.Bomb, 2, -1, -1), (bomb.Kind, bomb.ItemType, bomb.Target, bomb.Screw, bomb.Hole));
        var pin = new LevelMove(1, 5);
        Assert.Equal((LevelMoveKind.Pin, 1, 5, -1), (pin.Kind, pin.Screw, pin.Hole, pin.Target));
        Assert.NotEqual(LevelMove.UseItem(Item.ItemType.Bomb, 1), LevelMove.UseItem(Item.ItemType.Screwdrivers, 1));
    }
}
