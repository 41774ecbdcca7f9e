// What one move does to a position: the game's pin rule says whether it is a move and which plate holes
// the screw takes (remembered per local situation, since the same plates over the same hole answer the
// same), then the quick model moves the plates, or the game's physics does where the model cannot be trusted.
using System.Numerics;
using Zarvek;

namespace LevelForge;

internal sealed class MoveOutcomes
{
    /// <summary>Model and physics agree on a pose within these.</summary>
    public const float SameDistance = 0.05f, SameDegrees = 2f;

    /// <summary>World radius of a plate hole's collider, which the pin's circle search also finds.</summary>
    private const float PlateHoleReach = 0.3f;

    private readonly SolverWorld world;
    private readonly float settleSeconds;
    private readonly Dictionary<PositionKey, Pin?> pins = new();
    private readonly List<int> plateHoles = new();
    private readonly List<int>[] nearHoles;
    private readonly List<(PlateBody, PlatePose)> others = new();
    private readonly List<int> propped = new();
    private readonly List<(int, PositionKey)> learn = new();
    private Position? memoFor;
    private readonly Pin?[] memo;
    private readonly bool[] memoKnown;
    private readonly Dictionary<PositionKey, PlatePose> balances = new();
    private readonly HashSet<(PositionKey, int, int)> forcePhysics = new();

    public MoveOutcomes(SolverWorld world, float settleSeconds)
    {
        this.world = world;
        this.settleSeconds = settleSeconds;
        memo = new Pin?[world.Holes.Count];
        memoKnown = new bool[world.Holes.Count];
        // Board holes close enough to a target to be found by the pin's search around it.
        nearHoles = new List<int>[world.Holes.Count];
        for (int h = 0; h < nearHoles.Length; h++)
        {
            nearHoles[h] = new List<int>();
            for (int o = 0; o < nearHoles.Length; o++)
                if (o != h && Vector2.Distance(world.HoleCentres[h], world.HoleCentres[o]) <= world.CoverRadius[h] + 0.5f) nearHoles[h].Add(o);
        }
    }

    public int Simulated { get; private set; }


    public int Modelled { get; private set; }

    /// <summary>Set when a move's plates were still moving at the settle cap.</summary>
    public string? Unsettled { get; private set; }

    /// <summary>From now on this move from this position is always played by the physics.</summary>
    public void ForcePhysics(PositionKey from, int screw, int hole) => forcePhysics.Add((from, screw, hole));

    /// <summary>The settled position after screw <paramref name="screw"/> goes to hole <paramref name="hole"/>; null when that is no move (or did not settle: see <see cref="Unsettled"/>).</summary>
    public Position? After(Position from, PositionKey fromKey, int screw, int hole)
    {
        int at = from.ScrewHole[screw];
        if (at == Position.None || at == hole || !world.CanLift(at)) return null;
        foreach (var s in from.ScrewHole)
            if (s == hole) return null;
        // Unless the screw's own hole is close by, the rule does not depend on which screw it is.
        bool own = at == hole || nearHoles[hole].Contains(at);
        Pin? pin;
        if (own) pin = PinAt(from, screw, hole);
        else if (ReferenceEquals(memoFor, from) && memoKnown[hole]) pin = memo[hole];
        else
        {
            if (!ReferenceEquals(memoFor, from))
            {
                memoFor = from;
                Array.Clear(memoKnown);
            }
            pin = memo[hole] = PinAt(from, screw, hole);
            memoKnown[hole] = true;
        }
        if (pin is null) return null;

        var next = from.Clone();
        next.ScrewHole[screw] = (byte)pin.Value.Landed;
        for (int i = 0; i < next.Through.Length; i++)
            if (next.Through[i] == screw) next.Through[i] = Position.None;
        foreach (var i in pin.Value.PlateHoles) next.Through[i] = (byte)screw;

        bool trusted = Model(from, next, learn) && !forcePhysics.Contains((fromKey, screw, hole));
        if (trusted && learn.Count == 0)
        {
            Modelled++;
            return next;
        }
        Simulated++;
        var played = world.Simulate(from, screw, hole, settleSeconds);
        if (played is null)
        {
            Unsettled ??= $"screw {screw} -> hole {hole}: plates still moving after {settleSeconds:0.#} s";
            return null;
        }
        if (trusted)
            foreach (var (plate, key) in learn)
                if (!played.Fallen(plate)) balances[key] = played.Pose(plate);
        SnapTo(played, next);
        return played;
    }

    /// <summary>Where the plates come to rest from the physics' start: the model's poses wherever they agree.</summary>
    public Position Start(Position authored, Position settled)
    {
        var modelled = authored.Clone();
        Model(authored, modelled, learn);
        SnapTo(settled, modelled);
        return settled;
    }

    /// <summary>Takes the model's pose for every plate the physics left within tolerance of it, so equal positions get equal keys.</summary>
    public static void SnapTo(Position played, Position modelled)
    {
        for (int p = 0; p < played.Poses.Length / 3; p++)
        {
            if (played.Fallen(p) || modelled.Fallen(p)) continue;
            if (played.Pose(p).Near(modelled.Pose(p), SameDistance, SameDegrees)) played.SetPose(p, modelled.Pose(p));
        }
    }

    /// <summary>True when every plate of the two positions is in the same place (or fallen in both).</summary>
    public static bool Agree(Position a, Position b)
    {
        for (int p = 0; p < a.Poses.Length / 3; p++)
        {
            if (a.Fallen(p) != b.Fallen(p)) return false;
            if (!a.Fallen(p) && !a.Pose(p).Near(b.Pose(p), SameDistance, SameDegrees)) return false;
        }
        return true;
    }

    /// <summary>
    /// Moves the plates of <paramref name="next"/> (whose screws are already moved) as the quick model
    /// says; false when the model cannot be trusted with this move.
    /// </summary>
    private bool Model(Position from, Position next, List<(int Plate, PositionKey Key)> learn)
    {
        learn.Clear();
        bool trusted = !world.HasSaws;
        var moving = new List<(int Plate, bool Falls, PlatePose At, int PivotHole, float Swing)>();
        propped.Clear();
        for (int p = 0; p < world.PlateCount; p++)
        {
            if (from.Fallen(p)) continue;
            int before = Pivot(from, p, out int beforeHole), after = Pivot(next, p, out int afterHole);
            if (after >= 2) continue;
            if (after == 1 && before == 1 && beforeHole == afterHole && SameScrew(from, next, p))
            {
                // Hanging off its rest, it leans on a neighbour: if that one moves, so may this.
                PlateModel.Hang(world.Bodies[p], from.Pose(p), world.HoleCentres[afterHole], out float lean);
                if (lean != 0f) propped.Add(p);
                continue;
            }
            if (after == 0)
            {
                moving.Add((p, true, from.Pose(p), default, 0f));
                continue;
            }
            var rest = PlateModel.Hang(world.Bodies[p], from.Pose(p), world.HoleCentres[afterHole], out float swing);
            if (swing == 0f && before >= 1) continue;
            moving.Add((p, false, rest, afterHole, swing));
        }

        foreach (var m in moving)
        {
            var body = world.Bodies[m.Plate];
            if (body.HasBomb) trusted = false;
            foreach (var q in propped)
                if (world.Bodies[q].Layer == body.Layer) trusted = false;
            others.Clear();
            for (int q = 0; q < world.PlateCount; q++)
            {
                if (q == m.Plate || next.Fallen(q) || world.Bodies[q].Layer != body.Layer) continue;
                foreach (var o in moving)
                    if (o.Plate == q) trusted = false; // two plates of one layer moving at once
                others.Add((world.Bodies[q], next.Pose(q)));
            }
            if (m.Falls)
            {
                if (!PlateModel.FallIsClear(body, m.At, ScrewBoard.FallenLine, others)) trusted = false;
                next.SetFallen(m.Plate);
            }
            else
            {
                var pivot = world.HoleCentres[m.PivotHole];
                next.SetPose(m.Plate, m.At);
                if (PlateModel.SwingIsPlain(m.Swing))
                {
                    if (!PlateModel.SwingIsClear(body, m.At, pivot, m.Swing, others)) trusted = false;
                    continue;
                }
                // From (nearly) upright it may balance or tip either way; what the physics does there,
                // with no neighbour in reach of a whole turn, it does wherever else this happens.
                if (!PlateModel.SwingIsClear(body, m.At, pivot, 180f, others)) { trusted = false; continue; }
                var key = BalanceKey(m.Plate, m.PivotHole, from.Pose(m.Plate));
                if (balances.TryGetValue(key, out var known)) next.SetPose(m.Plate, known);
                else { learn.Add((m.Plate, key)); }
            }
        }
        return trusted;
    }

    private static PositionKey BalanceKey(int plate, int pivotHole, PlatePose pose)
    {
        var key = new List<byte> { (byte)plate, (byte)pivotHole };
        AddShort(key, pose.X * 1000f);
        AddShort(key, pose.Y * 1000f);
        AddShort(key, PlatePose.Normalize(pose.Degrees) * 100f);
        return new PositionKey(key.ToArray());
    }

    /// <summary>How many screws hold plate <paramref name="plate"/>, and the board hole of the last one.</summary>
    private int Pivot(Position position, int plate, out int hole)
    {
        hole = -1;
        int count = 0;
        int first = world.FirstHole(plate), end = first + world.HolesOf(plate);
        for (int i = first; i < end; i++)
        {
            int s = position.Through[i];
            if (s == Position.None || Seen(position, first, i, s)) continue;
            count++;
            hole = position.ScrewHole[s];
        }
        return count;
    }

    private static bool Seen(Position position, int first, int before, int screw)
    {
        for (int i = first; i < before; i++)
            if (position.Through[i] == screw) return true;
        return false;
    }

    private bool SameScrew(Position a, Position b, int plate)
    {
        for (int i = world.FirstHole(plate); i < world.FirstHole(plate) + world.HolesOf(plate); i++)
            if (a.Through[i] != b.Through[i]) return false;
        return true;
    }

    private readonly record struct Pin(int Landed, int[] PlateHoles);

    /// <summary>The game's pin rule for the move, remembered by what it depends on: the target, the
    /// occupancy of holes near it, the screw's own hole if near, and the poses of the plates that reach it.</summary>
    private Pin? PinAt(Position from, int screw, int hole)
    {
        int at = from.ScrewHole[screw];
        var key = new List<byte> { (byte)hole, at == hole || nearHoles[hole].Contains(at) ? (byte)at : Position.None };
        foreach (var o in nearHoles[hole])
        {
            bool taken = false;
            foreach (var s in from.ScrewHole) taken |= s == o;
            key.Add((byte)(taken ? 1 : 0));
        }
        var centre = world.HoleCentres[hole];
        for (int p = 0; p < world.PlateCount; p++)
        {
            if (from.Fallen(p)) continue;
            var pose = from.Pose(p);
            if (Vector2.Distance(new Vector2(pose.X, pose.Y), centre) > world.Bodies[p].Reach + world.CoverRadius[hole] + PlateHoleReach) continue;
            key.Add((byte)p);
            AddShort(key, pose.X * 1000f);
            AddShort(key, pose.Y * 1000f);
            AddShort(key, PlatePose.Normalize(pose.Degrees) * 100f);
        }
        var k = new PositionKey(key.ToArray());
        if (pins.TryGetValue(k, out var known)) return known;
        Pin? result = world.TryPin(from, screw, hole, out int landed, plateHoles) ? new Pin(landed, plateHoles.ToArray()) : null;
        pins[k] = result;
        return result;
    }

    private static void AddShort(List<byte> key, float value)
    {
        int v = (int)MathF.Round(value);
        key.Add((byte)v);
        key.Add((byte)(v >> 8));
        key.Add((byte)(v >> 16));
    }
}
