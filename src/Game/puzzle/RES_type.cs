/// <summary>Kinds of reward.</summary>
public enum RES_type
{
    /// <summary>
    /// The numbers are written out, so reordering the names changes no value.
    /// </summary>
    GOLD = 0,
    CRYSTAL = 1,
    HEART = 2,
    SUGGEST = 3,
    BACKGROUND = 4,
    PLANK = 5,
    NAIL = 6,
    SCREWDRIVE = 7,
    BOMB = 8,
}
