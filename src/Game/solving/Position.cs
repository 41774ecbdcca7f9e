using System.Runtime.InteropServices;

namespace Zarvek.Solving;

/// <summary>
/// A settled position of a level: where each screw sits, which plate holes it passes through and where
/// each plate rests, in world units (fallen plates have NaN as x), which saws have cut and which keys have
/// fired, and how many of each item are left to spend. Screw numbers are kept so a line of moves can be
/// written out; the key leaves them out, since screws are alike. A screw taken off the board (by an item)
/// has no hole.
/// </summary>
internal sealed class Position
{
    public const byte None = byte.MaxValue;

    /// <summary>Per screw: its board hole, or <see cref="None"/> when it has none.</summary>
    public readonly byte[] ScrewHole;

    /// <summary>Per plate hole (all plates' holes in a row): the screw through it, or <see cref="None"/>.</summary>
    public readonly byte[] Through;

    /// <summary>Per plate: x, y and rotation in degrees.</summary>
    public readonly float[] Poses;

    /// <summary>
    /// Per saw: 1 once it has cut; then per key: 1 once it has fired; then per bomb carried by a plate: 1 once
    /// it has gone off; then the items left, one byte per <see cref="Item.ItemType"/>.
    /// </summary>
    public readonly byte[] Pieces;

    private readonly int saws, keys;

    /// <summary>Item types a position counts.</summary>
    public const int ItemTypes = 2;

    public Position(int screws, int plateHoles, int plates, int saws = 0, int keys = 0, int bombs = 0)
    {
        ScrewHole = new byte[screws];
        Through = new byte[plateHoles];
        Poses = new float[plates * 3];
        this.saws = saws;
        this.keys = keys;
        Pieces = new byte[saws + keys + bombs + ItemTypes];
    }

    private Position(Position other)
    {
        ScrewHole = (byte[])other.ScrewHole.Clone();
        Through = (byte[])other.Through.Clone();
        Poses = (float[])other.Poses.Clone();
        saws = other.saws;
        keys = other.keys;
        Pieces = (byte[])other.Pieces.Clone();
    }

    public int Saws => saws;

    public int Keys => keys;

    public int Bombs => Pieces.Length - saws - keys - ItemTypes;

    public bool SawCut(int saw) => Pieces[saw] != 0;

    public void SetSawCut(int saw, bool cut) => Pieces[saw] = cut ? (byte)1 : (byte)0;

    public bool KeyFired(int key) => Pieces[saws + key] != 0;

    public void SetKeyFired(int key, bool fired) => Pieces[saws + key] = fired ? (byte)1 : (byte)0;

    public bool BombGone(int bomb) => Pieces[saws + keys + bomb] != 0;

    public void SetBombGone(int bomb, bool gone) => Pieces[saws + keys + bomb] = gone ? (byte)1 : (byte)0;

    /// <summary>Units of <paramref name="item"/> that may still be spent from here.</summary>
    public int ItemsLeft(Item.ItemType item) => Pieces[^(ItemTypes - (int)item)];

    public void SetItemsLeft(Item.ItemType item, int count) => Pieces[^(ItemTypes - (int)item)] = (byte)Math.Clamp(count, 0, byte.MaxValue);

    /// <summary>True when some item may still be spent from here.</summary>
    public bool HasItems()
    {
        for (int t = 0; t < ItemTypes; t++)
            if (Pieces[^(ItemTypes - t)] != 0) return true;
        return false;
    }

    public Position Clone() => new(this);

    public bool Fallen(int plate) => float.IsNaN(Poses[plate * 3]);

    public void SetFallen(int plate)
    {
        Poses[plate * 3] = float.NaN;
        Poses[plate * 3 + 1] = float.NaN;
        Poses[plate * 3 + 2] = 0f;
    }

    public PlatePose Pose(int plate) => new(Poses[plate * 3], Poses[plate * 3 + 1], Poses[plate * 3 + 2]);

    public void SetPose(int plate, PlatePose pose)
    {
        Poses[plate * 3] = pose.X;
        Poses[plate * 3 + 1] = pose.Y;
        Poses[plate * 3 + 2] = pose.Degrees;
    }

    public bool Won()
    {
        for (int p = 0; p < Poses.Length / 3; p++)
            if (!Fallen(p)) return false;
        return true;
    }

    /// <summary>
    /// The position's identity: occupied holes, each plate hole by the board hole of its screw, each
    /// plate's pose rounded to 0.01 world units and a tenth of a degree, and the saws, keys and items.
    /// </summary>
    public PositionKey Key(int boardHoles)
    {
        int holeBytes = (boardHoles + 7) / 8;
        int plates = Poses.Length / 3;
        var bytes = new byte[holeBytes + Through.Length + plates * 6 + Pieces.Length];
        Pieces.CopyTo(bytes, bytes.Length - Pieces.Length);
        foreach (var h in ScrewHole)
            if (h != None) bytes[h >> 3] |= (byte)(1 << (h & 7));
        for (int i = 0; i < Through.Length; i++)
            bytes[holeBytes + i] = Through[i] == None ? None : ScrewHole[Through[i]];
        WritePoses(this, MemoryMarshal.Cast<byte, short>(bytes.AsSpan(holeBytes + Through.Length, plates * 6)));
        return new PositionKey(bytes);
    }

    /// <summary>Each plate's pose at key precision, three shorts a plate (fallen: x is <see cref="short.MinValue"/>).</summary>
    public static void WritePoses(Position position, Span<short> poses)
    {
        for (int p = 0; p < position.Poses.Length / 3; p++)
        {
            if (position.Fallen(p))
            {
                poses[p * 3] = short.MinValue;
                continue;
            }
            var pose = position.Pose(p);
            poses[p * 3] = Round(pose.X * 100f);
            poses[p * 3 + 1] = Round(pose.Y * 100f);
            poses[p * 3 + 2] = Round(PlatePose.Normalize(pose.Degrees) * 10f);
        }
    }

    private static short Round(float v) => (short)Math.Clamp(MathF.Round(v), short.MinValue + 1, short.MaxValue);
}

/// <summary>A plate's place: world x and y of its origin and its rotation in degrees.</summary>
internal readonly record struct PlatePose(float X, float Y, float Degrees)
{
    /// <summary>Degrees into (-180, 180].</summary>
    public static float Normalize(float degrees)
    {
        float d = degrees % 360f;
        if (d <= -180f) d += 360f;
        else if (d > 180f) d -= 360f;
        return d;
    }

    /// <summary>True when the two poses are the same place within the given tolerances.</summary>
    public bool Near(PlatePose other, float distance, float degrees) =>
        MathF.Abs(X - other.X) <= distance && MathF.Abs(Y - other.Y) <= distance
        && MathF.Abs(Normalize(Degrees - other.Degrees)) <= degrees;
}

/// <summary>The bytes of <see cref="Position.Key"/>, compared by value.</summary>
internal readonly struct PositionKey : IEquatable<PositionKey>
{
    private readonly byte[] bytes;
    private readonly int hash;

    public PositionKey(byte[] bytes)
    {
        this.bytes = bytes;
        var h = new HashCode();
        h.AddBytes(bytes);
        hash = h.ToHashCode();
    }

    public bool Equals(PositionKey other) => hash == other.hash && bytes.AsSpan().SequenceEqual(other.bytes);

    public override bool Equals(object? obj) => obj is PositionKey k && Equals(k);

    public override int GetHashCode() => hash;
}
