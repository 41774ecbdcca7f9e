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
/// Sorting orders small keys (one 64-bit number per command), not the commands: each command is then
/// moved once, straight to its painting place. Sorting layers and orders count from -32768 to 32767
/// for ordering; values beyond sort with the nearest end.
/// </remarks>
public sealed class DrawList
{
    private const int IndexBits = 31;
    private const ulong IndexMask = (1UL << IndexBits) - 1;

    private ulong[] keys = new ulong[256];
    private int[] sources = new int[256];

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
        var c = command;
        c.Sequence = Commands.Count;
        Commands.Add(c);
    }

    /// <summary>Orders world commands for painting; screen commands keep their order after them.</summary>
    public void Sort()
    {
        var commands = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Commands);
        int n = commands.Length;
        if (keys.Length < n)
        {
            keys = new ulong[Math.Max(n, keys.Length * 2)];
            sources = new int[keys.Length];
        }
        bool inOrder = true;
        ulong previous = 0;
        for (int i = 0; i < n; i++)
        {
            ulong key = Key(commands[i], i);
            keys[i] = key;
            if (key < previous) inOrder = false;
            previous = key;
        }
        if (inOrder) return;
        Array.Sort(keys, 0, n);
        for (int i = 0; i < n; i++) sources[i] = (int)(keys[i] & IndexMask);
        Permute(commands, sources.AsSpan(0, n));
    }

    /// <summary>Space first (world before screen), then for world commands layer and order, then submission.</summary>
    private static ulong Key(in DrawCommand c, int index)
    {
        if (c.Space != DrawSpace.World) return (1UL << 63) | (uint)index;
        return ((ulong)Biased(c.SortingLayer) << 47) | ((ulong)Biased(c.SortingOrder) << IndexBits) | (uint)index;
    }

    private static uint Biased(int value) => (uint)(Math.Clamp(value, short.MinValue, short.MaxValue) + 32768);

    /// <summary>Puts commands[sources[j]] at j for every j, moving each command once (cycle by cycle); uses up <paramref name="sources"/>.</summary>
    private static void Permute(Span<DrawCommand> commands, Span<int> sources)
    {
        for (int start = 0; start < sources.Length; start++)
        {
            if (sources[start] < 0 || sources[start] == start) continue;
            var held = commands[start];
            int at = start;
            while (true)
            {
                int from = sources[at];
                sources[at] = -1;
                if (from == start)
                {
                    commands[at] = held;
                    break;
                }
                commands[at] = commands[from];
                at = from;
            }
        }
    }
}
