using Anvil;

namespace Zarvek;

/// <summary>
/// The board's holes that handle a press (the active and enabled ones, in the board's order), each
/// with whether it is an ad-locked hole a tap may unlock. Read from the objects on one press and kept
/// while the engine's hierarchy count and the board's lists hold, so a press on a large board visits
/// each hole once instead of walking its objects and their children again.
/// </summary>
/// <remarks>
/// While the list is current it holds the holes' press state. Every hole of the list sees every press
/// alike, so after one press their states are as a rule all the same: the list then keeps that one
/// state for all of them, and a press costs the same on any board, visiting only the ad-locked holes.
/// </remarks>
internal sealed class HolePressList
{
    internal struct Entry
    {
        public BoardScrewHole Hole;
        /// <summary>Where the hole is: its index in the board's holes, or past them in the ad holes.</summary>
        public int Position;
        public bool AdLocked;
        /// <summary>The hole's press state while the list holds it, unless the list keeps one state for all.</summary>
        public int LastFrame;
        public bool ClickProcessed;
    }

    private Entry[] entries = new Entry[16];
    private int count;
    // Indices of the ad-locked entries, in order.
    private int[] adLocked = new int[4];
    private int adLockedCount;
    private bool current;
    // The entries, not the holes, hold the holes' press state (from a complete reading until it is given back).
    private bool holding;
    // Every entry's press state is this one, and the entries' own fields are not kept up.
    private bool alike;
    private int alikeLastFrame;
    private bool alikeClickProcessed;
    private int version;
    private List<BoardScrewHole>? board, extra;
    private int boardCount, extraCount;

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
        adLockedCount = 0;
        current = false;
        version = hierarchyVersion;
    }

    /// <summary>The next hole that handles the press, once it has handled it.</summary>
    public void Add(BoardScrewHole hole, int position, bool adLocked)
    {
        if (count == entries.Length) Array.Resize(ref entries, count * 2);
        if (adLocked)
        {
            if (adLockedCount == this.adLocked.Length) Array.Resize(ref this.adLocked, adLockedCount * 2);
            this.adLocked[adLockedCount++] = count;
        }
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
        alike = false;
        TakeAlike();
    }

    /// <summary>
    /// Every hole of the current list handles the press in turn, as <see cref="BoardScrewHole.OnPointer(BoardScrewHole, ref PressHitTest, bool, ref int, ref bool)"/>
    /// does. False when a hole's handling changed the objects (an ad unlock): the list is then given
    /// back, and the holes from board position <paramref name="resume"/> on are still to handle it.
    /// </summary>
    public bool Press(ref PressHitTest press, Lifecycle lifecycle, out int resume)
    {
        resume = 0;
        int at = lifecycle.HierarchyVersion;
        if (!alike)
        {
            for (int k = 0; k < count; k++)
            {
                ref var e = ref entries[k];
                BoardScrewHole.OnPointer(e.Hole, ref press, e.AdLocked, ref e.LastFrame, ref e.ClickProcessed);
                if (lifecycle.HierarchyVersion == at) continue;
                Invalidate();
                resume = e.Position + 1;
                return false;
            }
            TakeAlike();
            return true;
        }

        bool handles = press.DownOffUi && press.Frame != alikeLastFrame;
        if (handles && !alikeClickProcessed)
        {
            // Each hole writes its line; an ad-locked one then handles its tap, after the lines of the holes up to it.
            int lined = 0;
            for (int a = 0; a < adLockedCount; a++)
            {
                int k = adLocked[a];
                press.QueueOuterArea(k + 1 - lined);
                lined = k + 1;
                entries[k].Hole.ProcessAdLockedClick(ref press);
                if (lifecycle.HierarchyVersion == at) continue;
                // The holes up to this one have handled the press; the rest have not.
                Spread(lined, press.Frame, !press.Up);
                Invalidate();
                resume = entries[k].Position + 1;
                return false;
            }
            press.QueueOuterArea(count - lined);
        }
        if (handles)
        {
            alikeLastFrame = press.Frame;
            alikeClickProcessed = true;
        }
        if (press.Up) alikeClickProcessed = false;
        return true;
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
        if (alike) Spread(count, alikeLastFrame, alikeClickProcessed);
        for (int i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            e.Hole.lastProcessedFrame = e.LastFrame;
            e.Hole.isClickProcessed = e.ClickProcessed;
        }
    }

    /// <summary>Keeps the state once when every entry has the same one.</summary>
    private void TakeAlike()
    {
        if (count == 0) return;
        int frame = entries[0].LastFrame;
        bool processed = entries[0].ClickProcessed;
        for (int i = 1; i < count; i++)
            if (entries[i].LastFrame != frame || entries[i].ClickProcessed != processed) return;
        alike = true;
        alikeLastFrame = frame;
        alikeClickProcessed = processed;
    }

    /// <summary>Ends the shared state: the first <paramref name="upTo"/> entries take the given one, the rest the shared one.</summary>
    private void Spread(int upTo, int lastFrame, bool clickProcessed)
    {
        if (!alike) return;
        alike = false;
        for (int i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            e.LastFrame = i < upTo ? lastFrame : alikeLastFrame;
            e.ClickProcessed = i < upTo ? clickProcessed : alikeClickProcessed;
        }
    }
}
