/*
 * Holds the enums the puzzle mode shares, with no state or behaviour of its own; each member
 * carries an explicit number, so reordering the lines changes no value.
 */
namespace Zarvek;

/// <summary>The enums shared by the puzzle mode.</summary>
public class TypeManager
{
    public enum LevelType
    {
        NORMAL = 0,
        SPECIAL = 1,
        TIME_COUNT = 2,
    }

    public enum MiniGameType
    {
        Zarvek = 0,
        Rescue = 1,
    }

    /// <summary>The state of a level in play.</summary>
    public enum GameState
    {
        Ready = 0,
        /// <summary>
        /// UndoHistory takes a move back in this state alone; in the others an undo is refused.
        /// </summary>
        Playing = 1,
        Win = 2,
        Lose = 3,
        Pause = 4,
        PowerUps = 5,
    }

    public enum ECutSceneItem
    {
        None = 0,
        Door = 1,
        Heater = 2,
        Window = 3,
        Ceiling = 4,
        Food4Human = 5,
        Food4Cat = 6,
        DrinkingWater = 7,
        Bed = 8,
        Blankets = 9,
        Clothes = 10,
        Wall = 11,
        Floor = 12,
    }

    public enum EStatusElement
    {
        DAMAGED = 0,
        NORMAL = 1,
        VIP = 2,
    }
}

/// <summary>
/// Declared beside TypeManager rather than inside it, so callers name it without that prefix.
/// </summary>
public enum ScrewModeType
{
    Normal = 0,
    Rescue = 1,
}
