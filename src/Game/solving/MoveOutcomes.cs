// What one move does to a position: the game's pin rule says whether it is a move and which plate holes
// the screw takes (remembered per local situation, since the same plates over the same hole answer the
// same), then the quick model moves the plates, or the game's physics does where the model cannot be trusted.
using System.Numerics;
using Zarvek;

namespace Zarvek.Solving;

internal sealed class MoveOutcomes
{
    /// <summary>Model and physics agree on a pose within these.</summary>
    public const float SameDistance = 0.05f, SameDegrees = 2f;

    /// <summary>World radius of a plate hole's collider, which the pin's circle search also finds.</summary>
    private const float PlateHoleReach = 0.3f;

    private readonly SolverWorld world;
    private readonly float settleSeconds;
    private readonly Dictionary<PositionKey, MovePin?> pins = new();
    private readonly List<int> plateHoles = new();
    private readonly List<int>[] nearHoles;
    private readonly List<(PlateBody, PlatePose)> others = new();
    private readonly List<int> propped = new();
    private readonly List<int> doubtful = new();
    private readonly List<(int Plate, bool Falls, PlatePose At, int PivotHole, float Swing)> moving = new();
    private readonly List<List<int>> groups = new();
    private readonly Dictionary<PositionKey, PlatePose[]> outcomes = new();
    private Position? memoFor;
    private readonly MovePin?[] memo;
    private readonly bool[] memoKnown;
    private readonly HashSet<(PositionKey, int, int)> forcePhysics = new();
    private readonly Dictionary<(PositionKey, LevelMove), Position?> itemOutcomes = new();

    public MoveOutcomes(SolverWorld world, float settleSeconds)
    {
        this.world = world;
        this.settleSeconds = settleSeconds;
        memo = new MovePin?[world.Holes.Count];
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

    /// <summary>
    /// When set, a plate that no screw held before the move and none holds after it (it lies at rest on plates
    /// of its layer) stays where it is unless a plate on the move touches it; else every such plate is left to the physics.
    /// </summary>
    public bool RestingStays { get; init; }


    public int Modelled { get; private set; }

    /// <summary>Set when a move's plates were still moving at the settle cap.</summary>
    public string? Unsettled { get; private set; }

    /// <summary>
    /// The item moves that may be tried from <paramref name="at"/> while units are left: the bomb on each
    /// standing plate, then the screwdriver on each screw on the board (whether the item finds that target is
    /// for <see cref="ItemAfter"/> to say).
    /// </summary>
    public List<LevelMove> ItemMoves(Position at)
    {
        var into = new List<LevelMove>();
        if (at.ItemsLeft(Item.ItemType.Bomb) > 0)
            for (int p = 0; p < world.PlateCount; p++)
                if (!at.Fallen(p)) into.Add(LevelMove.UseItem(Item.ItemType.Bomb, p));
        if (at.ItemsLeft(Item.ItemType.Screwdrivers) > 0)
            for (int s = 0; s < at.ScrewHole.Length; s++)
                if (at.ScrewHole[s] != Position.None) into.Add(LevelMove.UseItem(Item.ItemType.Screwdrivers, s));
        return into;
    }

    /// <summary>
    /// The settled position after the item move (remembered per position): the screws it takes leave the board,
    /// then the quick model moves the plates, or the game's item and physics play it where the model cannot
    /// be trusted. Null when the item does not find its target there, or when it did not settle (see <see cref="Unsettled"/>).
    /// </summary>
    public Position? ItemAfter(Position from, PositionKey fromKey, LevelMove move)
    {
        if (itemOutcomes.TryGetValue((fromKey, move), out var known)) return known;
        Position? result = null;
        if (world.CanUseItem(from, move))
        {
            var next = from.Clone();
            next.SetItemsLeft(move.ItemType, from.ItemsLeft(move.ItemType) - 1);
            if (move.ItemType == Item.ItemType.Screwdrivers) TakeOff(next, move.Target);
            else
                // A blast unpins every screw through the plate, from every plate it holds.
                for (int i = world.FirstHole(move.Target); i < world.FirstHole(move.Target) + world.HolesOf(move.Target); i++)
                    if (from.Through[i] != Position.None) TakeOff(next, from.Through[i]);
            bool remember = Model(from, next);
            var doubtful = new List<(int[] Plates, PositionKey Key)>(groups.Count);
            foreach (var group in groups) doubtful.Add((group.ToArray(), GroupKey(from, next, group)));
            if (remember && (doubtful.Count == 0 || Recall(next, doubtful)))
            {
                Modelled++;
                result = next;
            }
            else
            {
                Simulated++;
                result = world.SimulateItem(from, move, settleSeconds);
                if (result is null) Unsettled ??= $"{move}: plates still moving after {settleSeconds:0.#} s";
                else
                {
                    SnapTo(result, next);
                    if (remember) Keep(result, doubtful);
                }
            }
        }
        itemOutcomes[(fromKey, move)] = result;
        return result;
    }

    private static void TakeOff(Position position, int screw)
    {
        position.ScrewHole[screw] = Position.None;
        for (int i = 0; i < position.Through.Length; i++)
            if (position.Through[i] == screw) position.Through[i] = Position.None;
    }

    /// <summary>
    /// Forgets where the physics put the plates of each group and item move, so that a search run again plays each
    /// out anew, from the first position of its own that needs it, as a single run would.
    /// </summary>
    public void ForgetPlayed()
    {
        outcomes.Clear();
        itemOutcomes.Clear();
    }

    /// <summary>From now on this move from this position is always played by the physics.</summary>
    public void ForcePhysics(PositionKey from, int screw, int hole) => forcePhysics.Add((from, screw, hole));

    /// <summary>From now on this move from this position ends in <paramref name="after"/>, as the physics played it from the board in play.</summary>
    public void Decide(PositionKey from, int screw, int hole, Position after) => decided[(from, screw, hole)] = after;

    private readonly Dictionary<(PositionKey, int, int), Position> decided = new();

    /// <summary>The settled position after screw <paramref name="screw"/> goes to hole <paramref name="hole"/>; null when that is no move (or did not settle: see <see cref="Unsettled"/>).</summary>
    public Position? After(Position from, PositionKey fromKey, int screw, int hole) =>
        PinFor(from, screw, hole) is { } pin ? Play(from, fromKey, screw, pin) : null;

    /// <summary>What the game's pin rule makes of the move (where the screw lands, through which plate holes), or null when it is no move.</summary>
    public MovePin? PinFor(Position from, int screw, int hole)
    {
        int at = from.ScrewHole[screw];
        if (at == Position.None || at == hole || !world.CanLift(from, at)) return null;
        foreach (var s in from.ScrewHole)
            if (s == hole) return null;
        // Unless the screw's own hole is close by, the rule does not depend on which screw it is.
        bool own = at == hole || nearHoles[hole].Contains(at);
        MovePin? pin;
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
        return pin;
    }

    /// <summary>The settled position after the move whose pin is <paramref name="pin"/>; null when it did not settle (see <see cref="Unsettled"/>).</summary>
    public Position? Play(Position from, PositionKey fromKey, int screw, MovePin pin) =>
        Resolve(from, fromKey, screw, pin.Target, Prepare(from, screw, pin));

    /// <summary>
    /// The move as far as it is known without the physics: the screw moved and the plates where the quick
    /// model puts them, with the groups of plates it cannot place. Depends on the position alone, so any
    /// solver world of the template (on any thread) prepares it alike.
    /// </summary>
    public PreparedMove Prepare(Position from, int screw, MovePin pin)
    {
        var next = from.Clone();
        next.ScrewHole[screw] = (byte)pin.Landed;
        bool held = false;
        for (int i = 0; i < next.Through.Length; i++)
            if (next.Through[i] == screw)
            {
                next.Through[i] = Position.None;
                held = true;
            }
        // A screw that held no plate and takes none joins nothing: the plates at rest stay as they are.
        if (!held && pin.PlateHoles.Length == 0) return new PreparedMove(next, true, []);
        foreach (var i in pin.PlateHoles) next.Through[i] = (byte)screw;
        bool remember = Model(from, next);
        var doubtful = new List<(int[] Plates, PositionKey Key)>(groups.Count);
        foreach (var group in groups) doubtful.Add((group.ToArray(), GroupKey(from, next, group)));
        return new PreparedMove(next, remember, doubtful);
    }

    /// <summary>
    /// Decides a prepared move: the model's position when it could place every plate, else the remembered
    /// outcomes of its groups, else the game's physics (whose outcome is remembered). Null when the physics
    /// did not settle (see <see cref="Unsettled"/>). Moves are decided one at a time, in the search's order.
    /// </summary>
    public Position? Resolve(Position from, PositionKey fromKey, int screw, int hole, PreparedMove move)
    {
        if (decided.Count > 0 && decided.TryGetValue((fromKey, screw, hole), out var known)) return known;
        var next = move.Next;
        bool remember = move.Remember && !forcePhysics.Contains((fromKey, screw, hole));
        if (remember && (move.Groups.Count == 0 || Recall(next, move.Groups)))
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
        SnapTo(played, next);
        if (remember) Keep(played, move.Groups);
        return played;
    }

    /// <summary>Remembers where the physics put each group's plates.</summary>
    private void Keep(Position played, List<(int[] Plates, PositionKey Key)> doubtful)
    {
        foreach (var (group, key) in doubtful)
        {
            var outcome = new PlatePose[group.Length];
            for (int i = 0; i < group.Length; i++)
                outcome[i] = played.Fallen(group[i]) ? new PlatePose(float.NaN, float.NaN, 0f) : played.Pose(group[i]);
            outcomes[key] = outcome;
        }
    }

    /// <summary>Puts the remembered outcome of every group into <paramref name="next"/>; false when one is not known yet.</summary>
    private bool Recall(Position next, List<(int[] Plates, PositionKey Key)> doubtful)
    {
        foreach (var (_, key) in doubtful)
            if (!outcomes.ContainsKey(key)) return false;
        foreach (var (group, key) in doubtful)
        {
            var outcome = outcomes[key];
            for (int i = 0; i < group.Length; i++)
            {
                if (float.IsNaN(outcome[i].X)) next.SetFallen(group[i]);
                else next.SetPose(group[i], outcome[i]);
            }
        }
        return true;
    }

    /// <summary>Where the plates come to rest from the physics' start: the model's poses wherever they agree.</summary>
    public Position Start(Position authored, Position settled)
    {
        var modelled = authored.Clone();
        Model(authored, modelled);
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
    /// says. Where it cannot say, the plates that may touch form a group, left in <see cref="groups"/>;
    /// false when no group may be remembered either (saws, bombs) and the physics must decide anew.
    /// </summary>
    private bool Model(Position from, Position next)
    {
        groups.Clear();
        moving.Clear();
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
                // Held by none before too, it lies at rest on plates of its layer: a plate on the move whose sweep
                // touches it is doubtful, and its group takes this one in.
                if (before != 0 || !RestingStays) moving.Add((p, true, from.Pose(p), -1, 0f));
                continue;
            }
            var rest = PlateModel.Hang(world.Bodies[p], from.Pose(p), world.HoleCentres[afterHole], out float swing);
            if (swing == 0f && before >= 1) continue;
            moving.Add((p, false, rest, afterHole, swing));
        }

        doubtful.Clear();
        foreach (var m in moving)
        {
            var body = world.Bodies[m.Plate];
            bool clear = true;
            foreach (var q in propped)
                if (world.Bodies[q].Layer == body.Layer) clear = false;
            others.Clear();
            for (int q = 0; q < world.PlateCount; q++)
            {
                if (q == m.Plate || next.Fallen(q) || world.Bodies[q].Layer != body.Layer) continue;
                foreach (var o in moving)
                    if (o.Plate == q) clear = false; // two plates of one layer moving at once
                others.Add((world.Bodies[q], next.Pose(q)));
            }
            if (m.Falls)
            {
                clear &= PlateModel.FallIsClear(body, m.At, ScrewBoard.FallenLine, others);
                next.SetFallen(m.Plate);
            }
            else
            {
                next.SetPose(m.Plate, m.At);
                // From (nearly) upright it may balance or tip either way: only the physics can tell.
                clear &= PlateModel.SwingIsPlain(m.Swing) && PlateModel.SwingIsClear(body, m.At, world.HoleCentres[m.PivotHole], m.Swing, others);
            }
            if (!clear || body.HasBomb) doubtful.Add(m.Plate);
        }
        // A plate on the move that may uncover a saw or touch a key: only the game can say what follows.
        foreach (var m in moving)
            if (MaySetOff(from, next, m.Plate)) return false;
        if (doubtful.Count == 0) return true;
        Group(from, next);
        foreach (var group in groups)
            foreach (var p in group)
                if (world.Bodies[p].HasBomb) return false;
        return true;
    }

    /// <summary>
    /// Gathers the plates each doubtful one may touch, and those they may touch in turn (same layer, within
    /// reach of where each can go), into groups: what the physics does to a group depends on nothing else.
    /// </summary>
    private void Group(Position from, Position next)
    {
        var member = new int[world.PlateCount];
        Array.Fill(member, -1);
        foreach (var seed in doubtful)
        {
            if (member[seed] >= 0) continue;
            int id = groups.Count;
            var group = new List<int> { seed };
            member[seed] = id;
            for (int i = 0; i < group.Count; i++)
            {
                int a = group[i];
                for (int q = 0; q < world.PlateCount; q++)
                {
                    if (q == a || member[q] == id || from.Fallen(q) || world.Bodies[q].Layer != world.Bodies[a].Layer) continue;
                    if (!MayMeet(from, next, a, q)) continue;
                    if (member[q] >= 0)
                    {
                        // Two groups that meet are one.
                        var other = groups[member[q]];
                        foreach (var o in other) member[o] = id;
                        group.AddRange(other);
                        other.Clear();
                        continue;
                    }
                    member[q] = id;
                    group.Add(q);
                }
            }
            groups.Add(group);
        }
        groups.RemoveAll(static g => g.Count == 0);
        foreach (var g in groups) g.Sort();
    }

    /// <summary>True when plate <paramref name="a"/>, wherever it can go from here, may reach plate <paramref name="b"/> or where b can go.</summary>
    private bool MayMeet(Position from, Position next, int a, int b)
    {
        var (ca, ra) = Reach(from, next, a);
        var (cb, rb) = Reach(from, next, b);
        if (float.IsInfinity(ra) && float.IsInfinity(rb)) return true;
        if (float.IsInfinity(ra) || float.IsInfinity(rb))
        {
            // A falling plate sweeps everything below it within its width.
            bool aFalls = float.IsInfinity(ra);
            var top = from.Pose(aFalls ? a : b);
            float topReach = world.Bodies[aFalls ? a : b].Reach;
            var (low, lowReach) = aFalls ? (cb, rb) : (ca, ra);
            return MathF.Abs(low.X - top.X) <= topReach + lowReach + Margin && low.Y - lowReach <= top.Y + topReach + Margin;
        }
        return Vector2.Distance(ca, cb) <= ra + rb + Margin;
    }

    /// <summary>True when plate <paramref name="p"/>, wherever it can go in the move, may come over a saw still to cut or a key still to fire.</summary>
    private bool MaySetOff(Position from, Position next, int p)
    {
        var (centre, radius) = Reach(from, next, p);
        var pose = from.Pose(p);
        float reach = world.Bodies[p].Reach;
        for (int i = 0; i < world.Pieces.Length; i++)
        {
            if (!SolverWorld.Waiting(from, i)) continue;
            // A saw's own plate is held by it, whatever its screws.
            if (i < world.SawPlates.Length && world.SawPlates[i] == p) return true;
            var (at, size) = world.Pieces[i];
            bool near = float.IsInfinity(radius)
                // A falling plate sweeps everything below it within its width.
                ? MathF.Abs(at.X - pose.X) <= reach + size + Margin && at.Y - size <= pose.Y + reach + Margin
                : Vector2.Distance(at, centre) <= radius + size + Margin;
            if (near) return true;
        }
        return false;
    }

    /// <summary>Slack added to every reach.</summary>
    private const float Margin = 0.1f;

    /// <summary>A circle holding every place plate <paramref name="p"/> can be in after the move (infinite radius: it may fall).</summary>
    private (Vector2 Centre, float Radius) Reach(Position from, Position next, int p)
    {
        var pose = from.Pose(p);
        var body = world.Bodies[p];
        int pivots = Pivot(next, p, out int hole);
        if (pivots >= 2) return (new Vector2(pose.X, pose.Y), body.Reach);
        if (pivots == 0) return (new Vector2(pose.X, pose.Y), float.PositiveInfinity);
        var pivot = world.HoleCentres[hole];
        return (pivot, Vector2.Distance(pivot, new Vector2(pose.X, pose.Y)) + body.Reach);
    }

    /// <summary>What a group's outcome depends on: each member's place before the move and the board holes of the screws through its holes after it.</summary>
    private PositionKey GroupKey(Position from, Position next, List<int> group)
    {
        var key = new List<byte>();
        foreach (var p in group)
        {
            key.Add((byte)p);
            var pose = from.Pose(p);
            AddShort(key, pose.X * 1000f);
            AddShort(key, pose.Y * 1000f);
            AddShort(key, PlatePose.Normalize(pose.Degrees) * 100f);
            for (int i = world.FirstHole(p); i < world.FirstHole(p) + world.HolesOf(p); i++)
                key.Add(next.Through[i] == Position.None ? Position.None : next.ScrewHole[next.Through[i]]);
        }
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

    /// <summary>The game's pin rule for the move, remembered by what it depends on: the target, the
    /// occupancy of holes near it, the screw's own hole if near, and the poses of the plates that reach it.</summary>
    private MovePin? PinAt(Position from, int screw, int hole)
    {
        int at = from.ScrewHole[screw];
        var key = new List<byte> { (byte)hole, at == hole || nearHoles[hole].Contains(at) ? (byte)at : Position.None };
        // Which locks the keys have opened.
        for (int i = 0; i < from.Keys; i++) key.Add(from.KeyFired(i) ? (byte)1 : (byte)0);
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
        MovePin? result = world.TryPin(from, screw, hole, out int landed, plateHoles) ? new MovePin(hole, landed, plateHoles.ToArray()) : null;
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

/// <summary>The pin rule's answer to a move aimed at board hole <see cref="Target"/>: the hole the screw lands in and the plate holes (flattened numbers) it passes through.</summary>
internal readonly record struct MovePin(int Target, int Landed, int[] PlateHoles);

/// <summary>A move as the quick model leaves it (see <see cref="MoveOutcomes.Prepare"/>): its position, whether its groups' outcomes may be remembered, and the groups of plates the physics must place (each with its key).</summary>
internal sealed record PreparedMove(Position Next, bool Remember, List<(int[] Plates, PositionKey Key)> Groups);
