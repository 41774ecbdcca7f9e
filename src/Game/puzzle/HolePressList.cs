using Anvil;

namespace Zarvek;

/// <summary>
/// The board's holes that handle a press (the active and enabled ones, in the board's order), each
/// with whether it is an ad-locked hole a tap may unlock. Read from the objects on one press and kept
/// while the engine's hierarchy count and the board's lists hold, so a press on a large board visits
/// each hole once instead of walking its objects and their children again.
/// </summary>
internal sealed class HolePressList
{
    internal struct Entry
    {
        public BoardScrewHole Hole;
        /// <summary>Where the hole is: its index in the board's holes, or past them in the ad holes.</summary>
        public int Position;
        public bool AdLocked;
        /// <summary>The hole's press state while the list holds it.</summary>
        public int LastFrame;
        public bool ClickProcessed;
    }

    private Entry[] entries = new Entry[16];
    private int count;
    private bool current;
    // The entries, not the holes, hold the holes' press state (from a complete reading until it is given back).
    private bool holding;
    private int version;
    private List<BoardScrewHole>? board, extra;
    private int boardCount, extraCount;

    public int Count => count;

    public ref Entry this[int index] => ref entries[index];

    /// <summary>True when the list was read at this hierarchy count from these lists as they stand.</summary>
    public bool IsCurrent(int hierarchyVersion, List<BoardScrewHole> boardHoles, List<BoardScrewHole> adHoles) =>
        current && version == hierarchyVersion
        && ReferenceEquals(board, boardHoles) && boardCount == boardHoles.Count
        && ReferenceEquals(extra, adHoles) && extraCount == adHoles.Count;

    /// <summary>Empties the list for a new reading at <paramref name="hierarchyVersion"/>.</summary>
    public void Begin(int hierarchyVersion)
    {
        GiveBack();
        Array.Clear(entries, 0, count);
        count = 0;
        current = false;
        version = hierarchyVersion;
    }

    /// <summary>The next hole that handles the press, once it has handled it.</summary>
    public void Add(BoardScrewHole hole, int position, bool adLocked)
    {
        if (count == entries.Length) Array.Resize(ref entries, count * 2);
        entries[count++] = new Entry
        {
            Hole = hole, Position = position, AdLocked = adLocked,
            LastFrame = hole.lastProcessedFrame, ClickProcessed = hole.isClickProcessed,
        };
    }

    /// <summary>The reading is whole: good for later presses while nothing it depends on changes.</summary>
    public void Complete(List<BoardScrewHole> boardHoles, List<BoardScrewHole> adHoles)
    {
        board = boardHoles;
        boardCount = boardHoles.Count;
        extra = adHoles;
        extraCount = adHoles.Count;
        current = true;
        holding = true;
    }

    /// <summary>Something the reading depends on changed: the holes get their press state back, and the next press reads them again.</summary>
    public void Invalidate()
    {
        current = false;
        GiveBack();
    }

    /// <summary>Puts the press state the entries hold back into the holes, where handling them one by one reads it.</summary>
    public void GiveBack()
    {
        if (!holding) return;
        holding = false;
        for (int i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            e.Hole.lastProcessedFrame = e.LastFrame;
            e.Hole.isClickProcessed = e.ClickProcessed;
        }
    }
}
