using System.Runtime.InteropServices;

namespace Anvil;

/// <summary>What a draw command paints.</summary>
public enum DrawKind : byte
{
    /// <summary>A textured quad of <see cref="DrawCommand.Size"/> around the pivot; a placeholder box when the texture is missing.</summary>
    Sprite,
    /// <summary>A (rounded) rectangle of <see cref="DrawCommand.Size"/>, optional outline, optional circular holes.</summary>
    Box,
    /// <summary>A circle of radius <see cref="DrawCommand.Size"/>.X, optional outline and holes.</summary>
    Circle,
    /// <summary>A filled polygon from <see cref="DrawList.Points"/> (local to the command's pose), optional outline and holes.</summary>
    Polygon,
    /// <summary>A polyline from <see cref="DrawList.Points"/> (in draw space), <see cref="DrawCommand.OutlineWidth"/> wide.</summary>
    Line,
    /// <summary>Text runs from <see cref="DrawList.Runs"/> laid out in the box of <see cref="DrawCommand.Size"/>.</summary>
    Text,
}

/// <summary>Where a command's coordinates live.</summary>
public enum DrawSpace : byte
{
    /// <summary>World units, seen through the main camera, y up.</summary>
    World,
    /// <summary>Screen units of the reference screen (1080x1920), y down.</summary>
    Screen,
}

/// <summary>Horizontal alignment of text in its box.</summary>
public enum TextAlign : byte { Left, Center, Right }

/// <summary>How an image is cut by its fill amount.</summary>
public enum FillMethod : byte { None, Horizontal, Vertical, Radial360 }

/// <summary>One piece of text in one colour.</summary>
public readonly record struct TextRun(string Text, Color Color);

/// <summary>
/// One thing to paint. Poses are the centre of the shape (the pivot for sprites), its rotation in
/// degrees and its size; variable-length data (points, holes, text runs) lives in the list's buffers.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public DrawSpace Space;
    public TextAlign Align;
    public FillMethod FillMethod;
    public int SortingLayer;
    public int SortingOrder;
    public int Sequence;
    public Vector2 Position;
    public float Rotation;
    public Vector2 Size;
    public float CornerRadius;
    public Color Color;
    public Color OutlineColor;
    public float OutlineWidth;
    /// <summary>0 to 1 for images with a fill method.</summary>
    public float Fill;
    /// <summary>Pattern drawn over the fill so shapes differ by more than colour; 0 is none.</summary>
    public int Pattern;
    /// <summary>Shadow offset in draw-space units; zero means no shadow.</summary>
    public Vector2 ShadowOffset;
    public float FontSize;
    /// <summary>Sprites: mirror the texture horizontally / vertically.</summary>
    public bool FlipX, FlipY;
    public string? Asset;
    public int PointsStart, PointsCount;
    public int HolesStart, HolesCount;
    public int RunsStart, RunsCount;
}

/// <summary>Anything that adds draw commands for a frame (renderers, UI elements).</summary>
public interface IDrawable
{
    void Collect(DrawList list);
}

/// <summary>
/// Everything to paint in one frame: world commands sorted by sorting layer, sorting order and
/// submission, then screen (UI) commands in submission order. Buffers are reused frame to frame.
/// </summary>
/// <remarks>
/// Sorting layers and orders count from -32768 to 32767 for ordering; values beyond sort with the
/// nearest end. A frame has few distinct (space, layer, order) keys, so commands are sorted by
/// counting: each is moved once, straight to its painting place, and submission order within a key
/// is kept without being compared.
/// </remarks>
public sealed class DrawList
{
    // While the engine collects a frame, commands gather here and are then sorted into Commands.
    private DrawCommand[] staged = new DrawCommand[256];
    private int stagedCount;
    private bool staging;
    private readonly DrawKeyGroups groups = new();

    public List<DrawCommand> Commands { get; } = new();

    /// <summary>Polygon and line points.</summary>
    public List<Vector2> Points { get; } = new();

    /// <summary>Circular holes: x, y (local to the command's pose) and radius.</summary>
    public List<Vector3> Holes { get; } = new();

    public List<TextRun> Runs { get; } = new();

    public void Clear()
    {
        Commands.Clear();
        Points.Clear();
        Holes.Clear();
        Runs.Clear();
    }

    public void Add(in DrawCommand command)
    {
        ref var c = ref Append();
        int sequence = c.Sequence;
        c = command;
        c.Sequence = sequence;
    }

    /// <summary>
    /// A new, cleared command at the end of the list to fill in place (its <see cref="DrawCommand.Sequence"/>
    /// is set). The reference is good until the next command is added.
    /// </summary>
    public ref DrawCommand Append()
    {
        if (!staging)
        {
            int n = Commands.Count;
            CollectionsMarshal.SetCount(Commands, n + 1);
            ref var added = ref CollectionsMarshal.AsSpan(Commands)[n];
            added = default;
            added.Sequence = n;
            return ref added;
        }
        if (stagedCount == staged.Length) Array.Resize(ref staged, staged.Length * 2);
        ref var c = ref staged[stagedCount];
        c = default;
        c.Sequence = stagedCount++;
        return ref c;
    }

    /// <summary>Starts a frame's collection: the list empties, and commands gather apart until <see cref="EndCollect"/>.</summary>
    internal void BeginCollect()
    {
        Points.Clear();
        Holes.Clear();
        Runs.Clear();
        stagedCount = 0;
        staging = true;
    }

    /// <summary>Ends a frame's collection: the gathered commands, sorted for painting, become <see cref="Commands"/>.</summary>
    internal void EndCollect()
    {
        staging = false;
        SortInto(staged.AsSpan(0, stagedCount));
    }

    /// <summary>Orders world commands for painting; screen commands keep their order after them.</summary>
    public void Sort()
    {
        int n = Commands.Count;
        if (staged.Length < n) staged = new DrawCommand[Math.Max(n, staged.Length * 2)];
        CollectionsMarshal.AsSpan(Commands).CopyTo(staged);
        SortInto(staged.AsSpan(0, n));
    }

    /// <summary>Writes <paramref name="source"/> into <see cref="Commands"/> in painting order.</summary>
    private void SortInto(ReadOnlySpan<DrawCommand> source)
    {
        int n = source.Length;
        CollectionsMarshal.SetCount(Commands, n);
        var target = CollectionsMarshal.AsSpan(Commands);
        if (groups.Group(source)) source.CopyTo(target);
        else if (groups.Overflow) groups.Gather(source, target);
        else groups.Scatter(source, target);
    }
}

/// <summary>
/// The distinct sorting keys of a frame's commands and where each key's run starts in painting
/// order: the counting sort behind <see cref="DrawList.Sort"/>.
/// </summary>
internal sealed class DrawKeyGroups
{
    // A frame with more distinct keys than this (never seen in play) is sorted by comparison instead.
    private const int MaxGroups = 512;
    private const int TableSize = 1024;

    private readonly ulong[] tableKeys = new ulong[TableSize];
    private readonly int[] tableGroups = new int[TableSize];
    private readonly int[] tableStamps = new int[TableSize];
    private int stamp;

    private readonly ulong[] groupKeys = new ulong[MaxGroups];
    private readonly int[] groupRanks = new int[MaxGroups];
    private readonly int[] starts = new int[MaxGroups];
    private int groupCount;
    private bool overflow;

    // Group of each command; in the comparison fallback, each command's full key.
    private int[] groupOf = new int[256];
    private ulong[] fallbackKeys = [];

    /// <summary>Groups the commands by key; true when they are already in painting order.</summary>
    public bool Group(ReadOnlySpan<DrawCommand> commands)
    {
        int n = commands.Length;
        if (groupOf.Length < n) groupOf = new int[Math.Max(n, groupOf.Length * 2)];
        if (++stamp == 0)
        {
            Array.Clear(tableStamps);
            stamp = 1;
        }
        groupCount = 0;
        overflow = false;
        bool inOrder = true;
        ulong last = 0;
        int group = -1;
        for (int i = 0; i < n; i++)
        {
            ulong key = Key(commands[i]);
            if (key != last || group < 0)
            {
                if (key < last) inOrder = false;
                group = Find(key);
                if (group < 0)
                {
                    overflow = true;
                    return FallbackSort(commands);
                }
                last = key;
            }
            groupOf[i] = group;
            starts[group]++;
        }
        return inOrder;
    }

    /// <summary>
    /// Space first (world before screen), then for world commands layer and order; screen commands
    /// share one key, so they keep their submission order.
    /// </summary>
    public static ulong Key(in DrawCommand c)
    {
        ulong screen = (ulong)(c.Space != DrawSpace.World ? 1 : 0);
        ulong world = ((ulong)Biased(c.SortingLayer) << 16) | Biased(c.SortingOrder);
        return (screen << 32) | (world & (screen - 1));
    }

    private static uint Biased(int value) => (uint)(Math.Clamp(value, short.MinValue, short.MaxValue) + 32768);

    private int Find(ulong key)
    {
        int h = (int)((key * 0x9E3779B97F4A7C15UL) >> 54);
        while (tableStamps[h] == stamp)
        {
            if (tableKeys[h] == key) return tableGroups[h];
            h = (h + 1) & (TableSize - 1);
        }
        if (groupCount == MaxGroups) return -1;
        tableStamps[h] = stamp;
        tableKeys[h] = key;
        tableGroups[h] = groupCount;
        groupKeys[groupCount] = key;
        starts[groupCount] = 0;
        return groupCount++;
    }

    /// <summary>True when the last <see cref="Group"/> met more keys than it keeps and sorted by comparison.</summary>
    public bool Overflow => overflow;

    /// <summary>Moves each command to its place: its group's start plus the group's commands before it.</summary>
    public void Scatter(ReadOnlySpan<DrawCommand> source, Span<DrawCommand> target)
    {
        Place();
        var of = groupOf.AsSpan(0, source.Length);
        for (int i = 0; i < source.Length; i++) target[starts[of[i]]++] = source[i];
    }

    /// <summary>Turns the groups' counts into the start of each group in painting order.</summary>
    private void Place()
    {
        for (int g = 0; g < groupCount; g++) groupRanks[g] = g;
        Array.Sort(groupKeys, groupRanks, 0, groupCount);
        int at = 0;
        for (int r = 0; r < groupCount; r++)
        {
            int g = groupRanks[r];
            int count = starts[g];
            starts[g] = at;
            at += count;
        }
    }

    // Beyond MaxGroups keys: a comparison sort of full keys (group key and submission), done in place in the source order.
    private bool FallbackSort(ReadOnlySpan<DrawCommand> commands)
    {
        int n = commands.Length;
        if (fallbackKeys.Length < n) fallbackKeys = new ulong[Math.Max(n, 256)];
        for (int i = 0; i < n; i++) fallbackKeys[i] = (Key(commands[i]) << 31) | (uint)i;
        Array.Sort(fallbackKeys, 0, n);
        for (int i = 0; i < n; i++) groupOf[i] = (int)(fallbackKeys[i] & int.MaxValue);
        return false;
    }

    /// <summary>After a fallback sort: command j of painting order is source[order[j]].</summary>
    public void Gather(ReadOnlySpan<DrawCommand> source, Span<DrawCommand> target)
    {
        var order = groupOf.AsSpan(0, source.Length);
        for (int j = 0; j < source.Length; j++) target[j] = source[order[j]];
    }
}
