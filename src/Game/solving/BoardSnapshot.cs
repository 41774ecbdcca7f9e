using System.Numerics;
using Anvil;

namespace Zarvek.Solving;

/// <summary>
/// The live board of a level in play read as a solver position, on the game thread and without physics:
/// where each screw sits and which plate holes it passes through, where each plate is, which holes are
/// locked, which saws have cut and keys fired, the player's items, and whether anything still moves.
/// Pieces are numbered as in the level's template.
/// </summary>
internal sealed class BoardSnapshot
{
    /// <summary>Faster than this a plate still counts as moving.</summary>
    private const float MovingSpeed = 0.01f, MovingDegrees = 2f;

    private BoardSnapshot(Position position, byte[] locks, float[] motion, bool moving, ItemStock stock, BodyMotion[] bodies, Vector2?[] anchors, bool[] waking)
    {
        Waking = waking;
        Position = position;
        Locks = locks;
        Motion = motion;
        Moving = moving;
        Stock = stock;
        Bodies = bodies;
        Anchors = anchors;
    }

    /// <summary>The items the player holds now (the position itself counts none: the advisor decides when they are spent).</summary>
    public ItemStock Stock { get; }

    /// <summary>Per plate: its body exactly as the physics holds it in play (pose, speeds, sleep); default for a fallen one.</summary>
    public BodyMotion[] Bodies { get; }

    /// <summary>
    /// Per plate hole (all plates' holes in a row): where the joint of the screw through it holds the plate, in
    /// the plate's frame (plates drift from where a screw first caught them); null where no joint is made yet.
    /// </summary>
    public Vector2?[] Anchors { get; }

    /// <summary>
    /// Per plate: the next physics step wakes it, as it makes or drops one of its joints (read right after a move,
    /// its screw's new joints are yet to be made and its old ones to go).
    /// </summary>
    public bool[] Waking { get; }

    /// <summary>Per plate: its velocity (x, y) and its turning speed in degrees a second, as in play.</summary>
    public float[] Motion { get; }

    public Position Position { get; }

    /// <summary>Per board hole: <see cref="LockBits"/> of its locks.</summary>
    public byte[] Locks { get; }

    /// <summary>Some plate was still moving: the position has to be settled before it is searched.</summary>
    public bool Moving { get; }

    /// <summary>The lock state of a hole as one byte: 1 locked, 2 locked for all, 4 ad-locked.</summary>
    public static byte LockBits(BoardScrewHole hole) =>
        (byte)((hole.isLocked ? 1 : 0) | (hole.isLockAll ? 2 : 0) | (hole.adsLocked ? 4 : 0));

    /// <summary>Reads <paramref name="board"/>, built from <paramref name="template"/>; null with the reason when it does not fit the template.</summary>
    public static BoardSnapshot? Read(ScrewBoard board, LevelTemplate template, out string error)
    {
        error = "";
        int plates = template.plates.Count;
        var firstHole = new int[plates + 1];
        for (int p = 0; p < plates; p++) firstHole[p + 1] = firstHole[p] + template.plates[p].holes.Count;
        if (board.screws.Count != template.screws.Count || board.boardScrewHoles.Count != template.holes.Count)
        {
            error = "the board in play does not match its template";
            return null;
        }

        var info = LevelOf(board);
        if (info is null || info.saws.Count != template.saws.Count || info.keys.Count != template.keys.Count)
        {
            error = "the saws and keys in play do not match the level's template";
            return null;
        }
        int carried = 0;
        foreach (var record in template.plates)
            if (record.bomb is not null) carried++;
        var position = new Position(board.screws.Count, firstHole[plates], plates, info.saws.Count, info.keys.Count, carried);
        Array.Fill(position.Through, Position.None);
        for (int p = 0; p < plates; p++) position.SetFallen(p);
        bool moving = false;
        var motion = new float[plates * 3];
        var bodies = new BodyMotion[plates];
        var anchors = new Vector2?[firstHole[plates]];
        var waking = new bool[plates];
        foreach (var plate in board.plates)
        {
            if (!plate.IsAlive()) continue;
            int p = plate.levelIndex;
            if (p < 0 || p >= plates || plate.listScrewHole.Count != firstHole[p + 1] - firstHole[p])
            {
                error = "a plate in play does not match its template";
                return null;
            }
            var t = plate.Transform;
            if (t.Position.Y < ScrewBoard.FallenLine || plate.rigidbody2D is { Simulated: false }) continue;
            position.SetPose(p, new PlatePose(t.Position.X, t.Position.Y, PlatePose.Normalize(t.Rotation)));
            if (plate.rigidbody2D is not { } rb) continue;
            bodies[p] = board.Engine.Physics.CaptureMotion(rb);
            (motion[p * 3], motion[p * 3 + 1], motion[p * 3 + 2]) = (rb.Velocity.X, rb.Velocity.Y, rb.AngularVelocity);
            if (rb.Velocity.Length() > MovingSpeed || MathF.Abs(rb.AngularVelocity) > MovingDegrees) moving = true;
        }

        for (int s = 0; s < board.screws.Count; s++)
        {
            var screw = board.screws[s];
            position.ScrewHole[s] = Position.None;
            if (!screw.IsAlive() || screw.BoardScrewHole is not { } hole) continue;
            int h = board.boardScrewHoles.IndexOf(hole);
            if (h < 0)
            {
                error = "a screw sits in an extra ad hole, which the advisor does not search";
                return null;
            }
            position.ScrewHole[s] = (byte)h;
            // The screw has one joint per plate hole it passes through, made in that order.
            int joint = -1;
            foreach (var through in screw.PlateScrewHoles)
            {
                if (through is null) continue;
                joint++;
                if (through.Plate is not { } plate || !plate.IsAlive()) continue;
                int i = plate.listScrewHole.IndexOf(through);
                int p = plate.levelIndex;
                if (i < 0 || p < 0 || p >= plates || position.Fallen(p)) continue;
                position.Through[firstHole[p] + i] = (byte)s;
                if (joint < screw.HingeJoints.Count && screw.HingeJoints[joint] is { } j && j.IsAlive() && (j.IsConnected || !j.AutoConfigureConnectedAnchor))
                    anchors[firstHole[p] + i] = j.ConnectedAnchor;
                else waking[p] = true;
            }
        }
        // The joints a move let go of act until the frame ends; their going wakes their plates.
        foreach (var screw in board.screws)
        {
            if (!screw.IsAlive()) continue;
            screw.SceneObject.GetComponents(joints);
            foreach (var j in joints)
                if (j.IsDestroyPending && j.IsConnected && j.ConnectedBody?.GetComponent<Plate>() is { levelIndex: var p } && p >= 0 && p < plates) waking[p] = true;
        }
        joints.Clear();

        for (int i = 0; i < info.saws.Count; i++)
        {
            var saw = info.saws[i];
            position.SetSawCut(i, saw.HasCut);
            // Under way, or bare and about to start: its plate is yet to be let go.
            if (!saw.HasCut && (!saw.IsWaiting || !saw.IsCovered())) moving = true;
        }
        for (int k = 0; k < info.keys.Count; k++) position.SetKeyFired(k, !info.keys[k].isEnable);
        // A carried bomb is gone once it went off; a plate gone from the board keeps its bomb's last state.
        for (int p = 0, b = 0; p < plates; p++)
        {
            if (template.plates[p].bomb is null) continue;
            foreach (var plate in board.plates)
                if (plate.levelIndex == p && plate.GetComponentInChildren<Bomb>(includeInactive: true) is { } bomb)
                    position.SetBombGone(b, !bomb.SceneObject.ActiveSelf);
            b++;
        }

        var locks = new byte[board.boardScrewHoles.Count];
        for (int h = 0; h < locks.Length; h++) locks[h] = LockBits(board.boardScrewHoles[h]);
        var stock = new ItemStock(ItemManager.ItemCount(Item.ItemType.Bomb), ItemManager.ItemCount(Item.ItemType.Screwdrivers));
        return new BoardSnapshot(position, locks, motion, moving, stock, bodies, anchors, waking);
    }

    [ThreadStatic] private static List<HingeJoint2D>? jointList;

    private static List<HingeJoint2D> joints => jointList ??= new();

    /// <summary>The level the board belongs to: the nearest <see cref="LevelInfo"/> above it.</summary>
    private static LevelInfo? LevelOf(ScrewBoard board)
    {
        for (var t = board.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<LevelInfo>() is { } info && ReferenceEquals(info.board, board)) return info;
        return null;
    }
}
