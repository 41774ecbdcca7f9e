// The real game under the solver: the template loaded into the puzzle scene of a headless host. Positions
// are put into it, the game's own pin rule decides what a move may do, and where the quick model cannot
// be trusted, the game's physics plays the move out until the plates come to rest. Saws cut, keys fire and
// items act through the game's own pieces; a position says which have, and is put back into them.
using System.Numerics;
using Anvil;
using Zarvek;

namespace Zarvek.Solving;

internal sealed class SolverWorld : IDisposable
{
    /// <summary>Where fallen plates are parked, out of every query and collision.</summary>
    private static readonly Vector3 Parked = new(0f, -1000f, 0f);

    /// <summary>Physics steps between two looks at whether everything has come to rest.</summary>
    private const int StepsPerLook = 5;

    private readonly LevelStage stage;
    private readonly HeadlessHost host;
    private readonly ScrewBoard board;
    private readonly ScrewPlayerInput input;
    private readonly LevelTemplate template;
    private readonly List<Plate> plates;
    private readonly int[] firstHole;
    private readonly Dictionary<BoardScrewHole, int> holeIndex = new();
    private readonly Dictionary<PlateScrewHole, int> plateHoleIndex = new();
    private readonly List<PlateScrewHole?> through = new();
    private readonly List<SawController> saws;
    private readonly List<ItemKey> keys;
    /// <summary>Per board hole: the key that unlocks it, or -1.</summary>
    private readonly int[] keyOf;
    private readonly ItemBomb? bombItem;
    private readonly ItemScrewdrivers? screwdriverItem;
    private readonly int[] itemsLeft = new int[Position.ItemTypes];
    /// <summary>The bombs plates carry, in plate order.</summary>
    private readonly List<Bomb> carried = new();
    /// <summary>A bomb item went off in the move being settled: its spin and the screws' hiding need whole frames.</summary>
    private bool bombing;

    private SolverWorld(LevelStage stage, ScrewBoard board, ScrewPlayerInput input, LevelTemplate template, LevelInfo info)
    {
        saws = info.saws;
        keys = info.keys;
        keyOf = new int[board.boardScrewHoles.Count];
        Array.Fill(keyOf, -1);
        for (int k = 0; k < keys.Count; k++)
            if (keys[k].lockedHole is { } locked && board.boardScrewHoles.IndexOf(locked) is >= 0 and var at) keyOf[at] = k;
        var bombs = new List<Bomb>();
        stage.Host.Engine.FindObjectsOfType(bombs);
        foreach (var plate in board.plates)
            foreach (var bomb in bombs)
                if (ReferenceEquals(bomb.PlateOwner, plate)) carried.Add(bomb);
        var items = new List<Item>();
        stage.Host.Engine.FindObjectsOfType(items);
        foreach (var item in items)
        {
            if (item is ItemBomb bomb) bombItem ??= bomb;
            else if (item is ItemScrewdrivers screwdriver) screwdriverItem ??= screwdriver;
        }
        this.stage = stage;
        host = stage.Host;
        this.board = board;
        this.input = input;
        this.template = template;
        plates = new List<Plate>(board.plates);
        Screws = board.screws;
        Holes = board.boardScrewHoles;
        for (int i = 0; i < Holes.Count; i++) holeIndex[Holes[i]] = i;
        firstHole = new int[plates.Count + 1];
        for (int p = 0; p < plates.Count; p++)
        {
            firstHole[p + 1] = firstHole[p] + plates[p].listScrewHole.Count;
            for (int h = 0; h < plates[p].listScrewHole.Count; h++) plateHoleIndex[plates[p].listScrewHole[h]] = firstHole[p] + h;
        }
        // The solver decides what has fallen; the board's own check would win the level and end play.
        board.Enabled = false;
        Zarvek.GameManager.Instance.TimerPaused = true;

        HoleCentres = new Vector2[Holes.Count];
        CoverRadius = new float[Holes.Count];
        for (int h = 0; h < Holes.Count; h++)
        {
            var t = Holes[h].Transform;
            HoleCentres[h] = new Vector2(t.Position.X, t.Position.Y);
            CoverRadius[h] = t.LossyScale.X * ScrewPlayerInput.CoverRadiusFactor;
        }
        Bodies = new PlateBody[plates.Count];
        host.Engine.Physics.SyncTransforms();
        for (int p = 0; p < plates.Count; p++) Bodies[p] = Measure(p, template.plates[p]);
        turning = new float[plates.Count];
        for (int p = 0; p < plates.Count; p++) turning[p] = TurningPerMass(Bodies[p]);
        var pieces = new List<(Vector2, float)>();
        foreach (var saw in saws) pieces.Add((Flat(saw.Transform.Position), 0f));
        foreach (var key in keys)
            pieces.Add((Flat(key.Transform.Position), key.GetComponent<CircleCollider2D>() is { } trigger ? trigger.Radius * key.Transform.LossyScale.X : 0.5f));
        Pieces = pieces.ToArray();
        SawPlates = new int[saws.Count];
        for (int i = 0; i < saws.Count; i++) SawPlates[i] = saws[i].targetPlate is { } held ? plates.IndexOf(held) : -1;
        foreach (var p in template.plates) HasBombs |= p.bomb is not null;
        FramesPerStep = Math.Max(1, (int)MathF.Round(host.Engine.Time.FixedDeltaTime / HeadlessHost.FrameSeconds));
        swingNow = new float[plates.Count];
        still = new int[plates.Count];
        swingBefore = new float[plates.Count];
        moved = new bool[plates.Count];
        failedLook = new int[plates.Count];
        failedReach = new float[plates.Count];
    }

    public IReadOnlyList<Screw> Screws { get; }

    public IReadOnlyList<BoardScrewHole> Holes { get; }

    public int PlateCount => plates.Count;

    public int PlateHoleCount => firstHole[^1];

    public PlateBody[] Bodies { get; }

    /// <summary>World centre of each board hole.</summary>
    public Vector2[] HoleCentres { get; }

    /// <summary>How far from each board hole's centre a pin looks for covering plates.</summary>
    public float[] CoverRadius { get; }

    /// <summary>World centre of each saw (where its cover is looked for) and each key, with how far from it a plate sets it off.</summary>
    public (Vector2 Centre, float Radius)[] Pieces { get; }

    /// <summary>Per saw: the plate it holds.</summary>
    public int[] SawPlates { get; }

    /// <summary>Plates carry bombs: moves are played in whole frames.</summary>
    public bool HasBombs { get; }

    private int FramesPerStep { get; }

    public int FirstHole(int plate) => firstHole[plate];

    public int HolesOf(int plate) => firstHole[plate + 1] - firstHole[plate];

    /// <summary>Which plate a flattened plate-hole number belongs to.</summary>
    public int PlateOfHole(int plateHole)
    {
        int p = 0;
        while (firstHole[p + 1] <= plateHole) p++;
        return p;
    }

    /// <summary>The template loaded into a fresh puzzle scene, or null with the reason.</summary>
    public static SolverWorld? Open(LevelTemplate template, out string error)
    {
        error = "";
        LevelStage stage;
        try
        {
            stage = LevelStage.Open(template);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = "could not stage the level: " + ex.Message;
            return null;
        }
        var host = stage.Host;
        var info = host.Engine.FindObjectOfType<LevelInfo>();
        var input = host.Engine.FindObjectOfType<ScrewPlayerInput>();
        if (info?.board is null || input is null) error = "the level did not load: " + LevelStage.FirstError(host);
        else if (LevelStage.FirstLevelError(host) is { } authoring) error = authoring;
        else if (info.board.screws.Count != template.screws.Count || info.board.plates.Count != template.plates.Count
                 || info.saws.Count != template.saws.Count || info.keys.Count != template.keys.Count)
            error = "the level was built with pieces left out";
        else if (info.board.screws.Count >= Position.None || info.board.boardScrewHoles.Count >= Position.None)
            error = $"the solver handles fewer than {Position.None} screws and holes";
        if (error.Length > 0)
        {
            stage.Dispose();
            return null;
        }
        host.LogSink.Clear();
        return new SolverWorld(stage, info!.board!, input!, template, info);
    }

    /// <summary>What the level looks like now, read from the world (plates below the fallen line have fallen).</summary>
    public Position Read()
    {
        var position = NewPosition();
        Array.Fill(position.Through, Position.None);
        for (int s = 0; s < Screws.Count; s++)
        {
            var screw = Screws[s];
            position.ScrewHole[s] = screw.IsAlive() && screw.BoardScrewHole is { } hole && holeIndex.TryGetValue(hole, out int h) ? (byte)h : Position.None;
            if (position.ScrewHole[s] == Position.None) continue;
            foreach (var ph in screw.PlateScrewHoles)
                if (ph is not null && plateHoleIndex.TryGetValue(ph, out int i)) position.Through[i] = (byte)s;
        }
        for (int p = 0; p < plates.Count; p++)
        {
            var t = plates[p].Transform;
            if (t.Position.Y < ScrewBoard.FallenLine || plates[p].rigidbody2D is { Simulated: false }) position.SetFallen(p);
            else position.SetPose(p, new PlatePose(t.Position.X, t.Position.Y, PlatePose.Normalize(t.Rotation)));
        }
        for (int i = 0; i < saws.Count; i++) position.SetSawCut(i, saws[i].HasCut);
        for (int k = 0; k < keys.Count; k++) position.SetKeyFired(k, !keys[k].isEnable);
        for (int b = 0; b < carried.Count; b++) position.SetBombGone(b, !carried[b].SceneObject.ActiveSelf);
        for (int t = 0; t < itemsLeft.Length; t++) position.SetItemsLeft((Item.ItemType)t, itemsLeft[t]);
        return position;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>An empty position of this level's size.</summary>
    public Position NewPosition() => new(Screws.Count, PlateHoleCount, plates.Count, saws.Count, keys.Count, carried.Count);

    /// <summary>Whether saw or key <paramref name="piece"/> (saws first, as in <see cref="Pieces"/>) is still to go off in <paramref name="position"/>.</summary>
    public static bool Waiting(Position position, int piece) =>
        piece < position.Saws ? !position.SawCut(piece) : !position.KeyFired(piece - position.Saws);

    /// <summary>
    /// Asks the game's pin rule what driving screw <paramref name="screw"/> into hole <paramref name="hole"/>
    /// does in <paramref name="position"/>: true with the hole it lands in and the plate holes it takes
    /// (flattened numbers) when the move is made.
    /// </summary>
    public bool TryPin(Position position, int screw, int hole, out int landed, List<int> plateHoles)
    {
        landed = -1;
        plateHoles.Clear();
        PlacePlates(position, wake: false);
        LockKeyHoles(position);
        for (int h = 0; h < Holes.Count; h++) Holes[h].UnPin();
        for (int s = 0; s < Screws.Count; s++)
        {
            int at = position.ScrewHole[s];
            if (s == screw) Screws[s].BoardScrewHole = at == Position.None ? null : Holes[at];
            if (at != Position.None) Holes[at].Pin(Screws[s]);
        }
        var piece = Screws[screw];
        if (!ScrewPlayerInput.CanLift(piece)) return false;
        if (input.CheckPin(piece, Holes[hole], out var into) != PinOutcome.Commit || into is null) return false;
        landed = holeIndex[into];
        foreach (var ph in input.LinedUp)
            if (ph is not null) plateHoles.Add(plateHoleIndex[ph]);
        return true;
    }

    /// <summary>
    /// Gives each board hole the locks in <paramref name="locks"/> (<see cref="BoardSnapshot.LockBits"/>); true
    /// when any changed, so that what the pin rule answered before no longer holds.
    /// </summary>
    public bool ApplyLocks(byte[] locks)
    {
        bool changed = false;
        for (int h = 0; h < Holes.Count && h < locks.Length; h++)
        {
            // A key's hole is locked or not as the position's key says.
            if (keyOf[h] >= 0) continue;
            var hole = Holes[h];
            if (BoardSnapshot.LockBits(hole) == locks[h]) continue;
            changed = true;
            hole.isLocked = (locks[h] & 1) != 0;
            hole.isLockAll = (locks[h] & 2) != 0;
            hole.adsLocked = (locks[h] & 4) != 0;
        }
        return changed;
    }

    /// <summary>Gives each plate on the board the speeds in <paramref name="motion"/> (<see cref="BoardSnapshot.Motion"/>), after a <see cref="Restore"/>.</summary>
    public void SetMotion(float[] motion)
    {
        for (int p = 0; p < plates.Count && p * 3 + 2 < motion.Length; p++)
        {
            if (plates[p].rigidbody2D is not { Simulated: true } rb) continue;
            rb.Velocity = new Vector2(motion[p * 3], motion[p * 3 + 1]);
            rb.AngularVelocity = motion[p * 3 + 2];
        }
    }

    /// <summary>Drops the lines the world's engine has logged so far (they are kept in memory only).</summary>
    public void ForgetLog() => host.LogSink.Clear();

    /// <summary>Whether a screw in board hole <paramref name="hole"/> can be lifted at all in <paramref name="position"/>.</summary>
    public bool CanLift(Position position, int hole)
    {
        if (hole == Position.None) return false;
        bool locked = keyOf[hole] >= 0 ? !position.KeyFired(keyOf[hole]) : Holes[hole].isLocked;
        return !locked && !Holes[hole].isLockAll;
    }

    /// <summary>Whether a screw in board hole <paramref name="hole"/> could ever be lifted: no lock-all, and no lock that no key opens.</summary>
    public bool EverLiftable(int hole) => !Holes[hole].isLockAll && (keyOf[hole] >= 0 || !Holes[hole].isLocked);

    /// <summary>
    /// Whether the item move can be made in <paramref name="position"/>: a unit is left, and the target is there
    /// for the item: any screw on the board for the screwdriver; for the bomb, a plate that the game's bomb item
    /// finds where the player taps it (its middle, or else a spot inside it near a corner). Puts the plates into the world.
    /// </summary>
    public bool CanUseItem(Position position, LevelMove move)
    {
        if (!move.IsItem || position.ItemsLeft(move.ItemType) <= 0) return false;
        if (move.ItemType == Item.ItemType.Bomb)
        {
            if (bombItem is null || move.Target < 0 || move.Target >= plates.Count || position.Fallen(move.Target)) return false;
            MendBlasted();
            PlacePlates(position, wake: false);
            var plate = plates[move.Target];
            var at = plate.Transform.Position;
            if (ReferenceEquals(bombItem.TargetAt(new Vector2(at.X, at.Y)), plate)) return true;
            // Its middle covered, a player may still tap it where it shows: inside each piece, near each corner.
            var pose = position.Pose(move.Target);
            foreach (var piece in Bodies[move.Target].Pieces)
            {
                var middle = Vector2.Zero;
                foreach (var corner in piece) middle += corner / piece.Length;
                if (ReferenceEquals(bombItem.TargetAt(Bodies[move.Target].ToWorld(pose, middle)), plate)) return true;
                foreach (var corner in piece)
                    if (ReferenceEquals(bombItem.TargetAt(Bodies[move.Target].ToWorld(pose, Vector2.Lerp(corner, middle, 0.25f))), plate)) return true;
            }
            return false;
        }
        // Any screw on the board is the screwdriver's, locked or not.
        return screwdriverItem is not null && move.Target >= 0 && move.Target < Screws.Count && position.ScrewHole[move.Target] != Position.None;
    }

    /// <summary>Plays the item move from <paramref name="position"/> in the game and lets everything come to rest (see <see cref="Simulate"/>).</summary>
    public Position? SimulateItem(Position position, LevelMove move, float settleSeconds)
    {
        Restore(position);
        return ContinueItem(move, settleSeconds);
    }

    /// <summary>Plays the item move on from whatever the world holds now: the bomb blasts its plate as the game's does; the screwdriver's screw leaves the board.</summary>
    public Position? ContinueItem(LevelMove move, float settleSeconds)
    {
        int type = (int)move.ItemType;
        if (!move.IsItem || itemsLeft[type] <= 0) return null;
        if (move.ItemType == Item.ItemType.Bomb)
        {
            if (move.Target < 0 || move.Target >= plates.Count || plates[move.Target].rigidbody2D is not { Simulated: true }) return null;
            var plate = plates[move.Target];
            plate.GetBomb();
            bombing = true;
        }
        else
        {
            if (move.Target < 0 || move.Target >= Screws.Count || Screws[move.Target].BoardScrewHole is null) return null;
            // The game destroys the screw; here it is put away, so that other positions can have it back.
            var screw = Screws[move.Target];
            screw.UnPin(false);
            screw.SceneObject.SetActive(false);
        }
        itemsLeft[type]--;
        host.Engine.EndFrame();
        try
        {
            return Settle(settleSeconds) ? Read() : null;
        }
        finally
        {
            bombing = false;
        }
    }

    /// <summary>
    /// Plays the move from <paramref name="position"/> in the game: the pin as the input commits it, then
    /// the physics until every plate has come to rest or fallen. Null when something still moves after
    /// <paramref name="settleSeconds"/>.
    /// </summary>
    public Position? Simulate(Position position, int screw, int hole, float settleSeconds)
    {
        Restore(position);
        if (!StillPlatesAsleep) return Continue(screw, hole, settleSeconds);
        var piece = Screws[screw];
        if (!ScrewPlayerInput.CanLift(piece) || input.CheckPin(piece, Holes[hole], out var into) != PinOutcome.Commit) return null;
        Array.Clear(moved);
        for (int i = 0; i < position.Through.Length; i++)
            if (position.Through[i] == screw) moved[PlateOfHole(i)] = true;
        foreach (var ph in input.LinedUp)
            if (ph is not null) moved[PlateOfHole(plateHoleIndex[ph])] = true;
        input.Commit(piece, into!);
        host.Engine.EndFrame();
        // The step that makes the move's joints and forgets the world's history wakes every plate: all but the
        // move's own were at rest, and go back to sleep until something touches them.
        host.Engine.Physics.Step(host.Engine.Time.FixedDeltaTime);
        for (int p = 0; p < plates.Count; p++)
            if (!moved[p] && plates[p].rigidbody2D is { Simulated: true } rb) rb.Sleep();
        return Settle(settleSeconds) ? Read() : null;
    }

    /// <summary>
    /// When set, a move played from a position (<see cref="Simulate"/>) lets only the plates it joins or lets go
    /// move at first: the rest were at rest and sleep until something touches them, so they cost the physics
    /// nothing and do not hold the settle up. And in every settle a still plate that cannot start to move by
    /// itself (held by two screws, or hanging straight below its one) is put to sleep at once, and a swing that
    /// reached a neighbour is looked at again only once it has lost some reach. Only the advisor sets it, since
    /// it checks every hint against the board in play.
    /// </summary>
    public bool StillPlatesAsleep { get; set; }

    /// <summary>Per plate: the move being played joins or lets go of it.</summary>
    private readonly bool[] moved;


    /// <summary>Plays the move on from whatever the world holds now (see <see cref="Simulate"/>).</summary>
    public Position? Continue(int screw, int hole, float settleSeconds)
    {
        var piece = Screws[screw];
        if (!ScrewPlayerInput.CanLift(piece) || input.CheckPin(piece, Holes[hole], out var into) != PinOutcome.Commit) return null;
        input.Commit(piece, into!);
        // Old joints go at the end of the frame, as in play.
        host.Engine.EndFrame();
        return Settle(settleSeconds) ? Read() : null;
    }

    /// <summary>
    /// Puts <paramref name="position"/> into the world whole: plates at rest in their poses, screws joined to
    /// their plates (those off the board put away), saws and keys as they stand, the items left to spend.
    /// </summary>
    public void Restore(Position position)
    {
        foreach (var screw in Screws) screw.UnPin(true);
        for (int h = 0; h < Holes.Count; h++) Holes[h].UnPin();
        MendBlasted();
        PlacePlates(position, wake: true);
        for (int s = 0; s < Screws.Count; s++)
        {
            bool onBoard = position.ScrewHole[s] != Position.None;
            if (Screws[s].SceneObject.ActiveSelf != onBoard) Screws[s].SceneObject.SetActive(onBoard);
        }
        for (int i = 0; i < saws.Count; i++) saws[i].PutBack(position.SawCut(i));
        for (int k = 0; k < keys.Count; k++)
        {
            bool fired = position.KeyFired(k);
            keys[k].isEnable = !fired;
            if (keys[k].SceneObject.ActiveSelf == fired) keys[k].SceneObject.SetActive(!fired);
        }
        LockKeyHoles(position);
        for (int b = 0; b < carried.Count; b++)
        {
            bool gone = position.BombGone(b);
            if (carried[b].SceneObject.ActiveSelf == gone) carried[b].SceneObject.SetActive(!gone);
        }
        for (int t = 0; t < itemsLeft.Length; t++) itemsLeft[t] = position.ItemsLeft((Item.ItemType)t);
        for (int s = 0; s < Screws.Count; s++)
        {
            int at = position.ScrewHole[s];
            if (at == Position.None) continue;
            through.Clear();
            for (int i = 0; i < position.Through.Length; i++)
                if (position.Through[i] == s) through.Add(PlateHole(i));
            Screws[s].Pin(Holes[at], new List<PlateScrewHole?>(through));
            Holes[at].Pin(Screws[s]);
        }
        host.Engine.EndFrame();
        Zarvek.GameManager.Instance.gameState = TypeManager.GameState.Playing;
    }

    /// <summary>Plates a bomb blasted (a trigger, spinning) are whole again: no spin, colliding as before.</summary>
    private void MendBlasted()
    {
        foreach (var plate in plates)
        {
            if (plate.collider is not { IsTrigger: true } collider) continue;
            plate.Transform.KillTweens();
            collider.IsTrigger = false;
        }
    }

    /// <summary>Each key's hole locked until its key has fired in <paramref name="position"/>.</summary>
    private void LockKeyHoles(Position position)
    {
        for (int k = 0; k < keys.Count; k++)
        {
            if (keys[k].lockedHole is not { } hole) continue;
            bool locked = !position.KeyFired(k);
            if (hole.isLocked == locked) continue;
            if (locked)
            {
                hole.isLocked = true;
                hole.lockObj?.SetActive(true);
            }
            else hole.Unlock();
        }
    }

    /// <summary>
    /// Puts the board in play into the world as the physics holds it there, bit for bit: each plate's pose,
    /// speeds and sleep, and each joint holding its plate where it holds it in play. A move played on from
    /// here (<see cref="Continue"/>) plays out as the same move does in play, where the physics forgets its
    /// history at every move.
    /// </summary>
    public void RestoreLive(BoardSnapshot live)
    {
        var position = live.Position;
        Restore(position);
        for (int s = 0; s < Screws.Count; s++)
        {
            if (position.ScrewHole[s] == Position.None) continue;
            // Restore made the screw's joints in plate-hole order.
            var joints = Screws[s].HingeJoints;
            int k = 0;
            for (int i = 0; i < position.Through.Length && k < joints.Count; i++)
            {
                if (position.Through[i] != s) continue;
                if (live.Anchors[i] is { } anchor) joints[k].ConnectedAnchor = anchor;
                k++;
            }
        }
        var physics = host.Engine.Physics;
        // Made now, the joints wake their plates now: each plate then takes its own sleep from play.
        physics.MakePendingJoints();
        for (int p = 0; p < plates.Count; p++)
        {
            if (position.Fallen(p) || plates[p].rigidbody2D is not { Simulated: true } rb) continue;
            physics.RestoreMotion(rb, live.Bodies[p]);
            if (live.Waking[p]) rb.WakeUp();
        }
        // Play forgets its physics' history as a move is made, and so at once after one, when a foresight reads the board:
        // this world's own history would be no closer to play's.
        physics.ForgetHistory();
    }

    /// <summary>Called after every step a settle takes (to compare a playout with play's, step by step).</summary>
    internal Action? Stepped;

    /// <summary>Plate <paramref name="p"/>'s body exactly as the physics holds it.</summary>
    internal BodyMotion Motion(int p) => plates[p].rigidbody2D is { } rb ? host.Engine.Physics.CaptureMotion(rb) : default;

    /// <summary>The world's own board as the physics holds it now, to be put back bit for bit by <see cref="RestoreLive"/>.</summary>
    public BoardSnapshot Capture() => BoardSnapshot.Read(board, template, out _)!;

    /// <summary>While set, every settle ends there, unsettled (a search out of time plays no move to the end).</summary>
    public CancellationToken Stop { get; set; }

    /// <summary>
    /// When set, a swing ends as soon as its energy cannot carry it to a neighbour: quicker, but not always where
    /// play's plate ends up. Only the advisor sets it, since it checks every hint against the board in play;
    /// a proof keeps to the swing watched over whole windows.
    /// </summary>
    public bool EndSwingsByEnergy { get; set; }

    /// <summary>
    /// Runs the physics until every plate sleeps or has dropped well below the fallen line; false at the
    /// time cap or once <paramref name="cancel"/> is set. A plate swinging on one screw loses its swing slowly (its drag acts on its turning only),
    /// so once its swing (as far as its energy can take it, or as measured over a few seconds) cannot reach any
    /// plate of its layer, it is put where the swing ends: hanging still below the screw.
    /// </summary>
    public bool Settle(float seconds, CancellationToken cancel = default)
    {
        var physics = host.Engine.Physics;
        float dt = host.Engine.Time.FixedDeltaTime;
        int steps = (int)MathF.Ceiling(seconds / dt);
        int perWindow = (int)MathF.Ceiling(SwingWindow / dt);
        Array.Clear(swingNow);
        Array.Clear(swingBefore);
        Array.Clear(still);
        energyLooks = 0;
        Array.Fill(failedLook, -EnergyRetryLooks);
        guessed = false;
        EndedAsPlayWill = false;
        // Bombs go off and saws cut through call-ins, tweens and delayed calls: those need whole frames.
        bool frames = HasBombs || bombing || SawsWaiting();
        // A blast hides its plate's screws half a second on: that must happen within this move.
        int least = bombing ? (int)MathF.Ceiling(BlastSeconds / dt) : 0;
        bool piecesWaiting = SawsWaiting() || KeysWaiting();
        for (int i = 0; i < steps; i += StepsPerLook)
        {
            for (int k = 0; k < StepsPerLook; k++)
            {
                if (frames) host.Step(FramesPerStep);
                else physics.Step(dt);
                Stepped?.Invoke();
            }
            if (i + StepsPerLook >= least && AtRest())
            {
                EndedAsPlayWill = !guessed && AllAsleep();
                return true;
            }
            if (cancel.IsCancellationRequested || Stop.IsCancellationRequested) return false;
            MeasureSwings();
            // Where a saw or key waits, a swing may yet set it off as it goes: only the swing watched whole can tell.
            if (EndSwingsByEnergy && !piecesWaiting && i + StepsPerLook >= least && (i / StepsPerLook) % 2 == 1)
            {
                energyLooks++;
                EndSwings(byEnergy: true);
            }
            if ((i + StepsPerLook) % perWindow < StepsPerLook)
            {
                if (i + StepsPerLook >= 2 * perWindow) EndSwings();
                (swingBefore, swingNow) = (swingNow, swingBefore);
                Array.Clear(swingNow);
            }
        }
        // A swing is only known once it has been watched for two windows.
        if (steps >= 2 * perWindow)
        {
            EndSwings(atCap: true);
            Array.Fill(still, StillLooks);
        }
        return AtRest();
    }

    /// <summary>
    /// True when the last settle came to rest as play's physics will from the same world: every plate asleep or
    /// gone, and every swing ended by hand only where its energy cannot carry it to a neighbour (or a steady plate
    /// put to sleep). False where a swing watched for a while was ended, or plates still awake counted as at rest.
    /// </summary>
    public bool EndedAsPlayWill { get; private set; }

    private bool guessed;

    private bool AllAsleep()
    {
        foreach (var plate in plates)
            if (plate.rigidbody2D is { Simulated: true, IsAwake: true }) return false;
        return true;
    }

    /// <summary>Seconds a bomb move is played at least: longer than the blast takes to hide its screws.</summary>
    private const float BlastSeconds = 0.6f;

    private bool KeysWaiting()
    {
        foreach (var key in keys)
            if (key.isEnable) return true;
        return false;
    }

    private bool SawsWaiting()
    {
        foreach (var saw in saws)
            if (!saw.HasCut) return true;
        return false;
    }

    /// <summary>Seconds over which a swing's reach is measured: longer than the slowest plate's swing.</summary>
    private const float SwingWindow = 3f;

    private float[] swingNow = [];
    private float[] swingBefore = [];
    private readonly List<(PlateBody, PlatePose)> neighbours = new();

    /// <summary>The greatest angle each plate hanging on one screw has been seen off its rest in this window.</summary>
    private void MeasureSwings()
    {
        for (int p = 0; p < plates.Count; p++)
        {
            if (!Hanging(p, out var pose, out var pivot)) continue;
            PlateModel.Hang(Bodies[p], pose, pivot, out float swing);
            swingNow[p] = MathF.Max(swingNow[p], MathF.Abs(swing));
        }
    }

    /// <summary>
    /// Puts every plate whose swing can touch no neighbour where its swing ends. At the time cap
    /// (<paramref name="atCap"/>) a small swing that grazes a neighbour ends there too, so long as the
    /// plate at rest overlaps none: it would come to rest there, only later.
    /// </summary>
    private void EndSwings(bool atCap = false, bool byEnergy = false)
    {
        for (int p = 0; p < plates.Count; p++)
        {
            if (!Hanging(p, out var pose, out var pivot)) continue;
            // A still one is left to the look at rest.
            if (byEnergy && StillPlatesAsleep && !Moving(plates[p].rigidbody2D!)) continue;
            float reach = (byEnergy ? ReachNow(p, pose, pivot) : MathF.Max(swingNow[p], swingBefore[p])) + 1f;
            if (byEnergy && !PlateModel.SwingIsPlain(reach)) continue;
            // A swing found to reach a neighbour a moment ago is looked at again once it has lost some of its reach, or a while on.
            if (byEnergy && StillPlatesAsleep && energyLooks - failedLook[p] < EnergyRetryLooks && reach > failedReach[p] - EnergyRetryDegrees) continue;
            if (atCap && reach <= SmallSwing)
            {
                var still = PlateModel.Hang(Bodies[p], pose, pivot, out _);
                Neighbours(p);
                if (PlateModel.SwingIsClear(Bodies[p], still, pivot, 0f, neighbours))
                {
                    guessed = true;
                    Rest(p, still);
                }
                continue;
            }
            var rest = PlateModel.Hang(Bodies[p], pose, pivot, out _);
            // Wherever it swings, the plate stays within this of its pivot.
            float sweep = Vector2.Distance(new Vector2(rest.X, rest.Y), pivot) + Bodies[p].Reach;
            neighbours.Clear();
            bool crowded = false;
            for (int q = 0; q < plates.Count; q++)
            {
                if (q == p || Bodies[q].Layer != Bodies[p].Layer || plates[q].rigidbody2D is not { Simulated: true } other) continue;
                var t = plates[q].Transform;
                var at = new PlatePose(t.Position.X, t.Position.Y, t.Rotation);
                if (byEnergy && OutOfReach(q, at, pivot, sweep)) continue;
                // A neighbour on the move might yet come into reach; one swinging too is taken at every turn of its own swing.
                // Two swinging side by side would each wait for the other for ever: the neighbour's swing is taken as far as it
                // can go, by its energy or as watched over the same windows as this one's.
                if (other.IsAwake && Moving(other) && Vector2.Distance(new Vector2(at.X, at.Y), pivot) < 2f * (Bodies[p].Reach + Bodies[q].Reach))
                {
                    if (!Hanging(q, out var qPose, out var qPivot)) crowded = true;
                    else if (!AddSwing(q, qPose, qPivot, Bodies[p].Reach, byEnergy ? ReachNow(q, qPose, qPivot) : MathF.Max(swingNow[q], swingBefore[q]))) crowded = true;
                    continue;
                }
                neighbours.Add((Bodies[q], at));
            }
            if (crowded || !PlateModel.SwingIsPlain(reach))
            {
                if (byEnergy) Failed(p, reach);
                continue;
            }
            if (PlateModel.SwingIsClear(Bodies[p], rest, pivot, reach, neighbours))
            {
                guessed |= !byEnergy;
                Rest(p, rest);
            }
            else if (byEnergy) Failed(p, reach);
            // A small swing that has grazed still neighbours for two windows, clear of them at rest, ends as at the time cap: only later.
            else if (!byEnergy && reach <= SmallSwing && PlateModel.SwingIsClear(Bodies[p], rest, pivot, 0f, neighbours))
            {
                guessed = true;
                Rest(p, rest);
            }
        }
    }

    /// <summary>
    /// True when plate <paramref name="q"/> at <paramref name="at"/> can come nowhere near a plate swinging within
    /// <paramref name="sweep"/> of <paramref name="pivot"/>: held by two screws it stays within its reach, hanging by one
    /// it swings within its own reach of its pivot. A plate free to fall may go anywhere.
    /// </summary>
    private bool OutOfReach(int q, PlatePose at, Vector2 pivot, float sweep)
    {
        Vector2 centre;
        float radius;
        if (Hanging(q, out _, out var qPivot))
        {
            centre = qPivot;
            radius = Vector2.Distance(new Vector2(at.X, at.Y), qPivot) + Bodies[q].Reach;
        }
        else if (Steady(q))
        {
            centre = new Vector2(at.X, at.Y);
            radius = Bodies[q].Reach;
        }
        else return false;
        return Vector2.Distance(centre, pivot) > sweep + radius + Clearance;
    }

    /// <summary>Slack added to every reach.</summary>
    private const float Clearance = 0.1f;

    private void Failed(int p, float reach)
    {
        failedLook[p] = energyLooks;
        failedReach[p] = reach;
    }

    /// <summary>Looks by energy within a settle so far, and per plate the look and reach at which its swing last reached a neighbour.</summary>
    private int energyLooks;
    private readonly int[] failedLook;
    private readonly float[] failedReach;

    /// <summary>A swing that reached a neighbour is looked at again after so many looks by energy, or once its reach is this much less.</summary>
    private const int EnergyRetryLooks = 4;
    private const float EnergyRetryDegrees = 5f;

    /// <summary>
    /// Adds to the neighbours plate <paramref name="q"/> at every turn of the swing it can make from now on, close
    /// enough together that a plate of <paramref name="reach"/> cannot pass between two; false when that swing is no plain one.
    /// <paramref name="farthest"/>: the most degrees q can swing off its rest from now on.
    /// </summary>
    private bool AddSwing(int q, PlatePose pose, Vector2 pivot, float reach, float farthest)
    {
        float swing = farthest + 1f;
        if (!PlateModel.SwingIsPlain(swing)) return false;
        var rest = PlateModel.Hang(Bodies[q], pose, pivot, out _);
        float far = Vector2.Distance(new Vector2(rest.X, rest.Y), pivot) + Bodies[q].Reach;
        // A corner of the neighbour moves at most a tenth of the plate's reach between two turns taken.
        float step = MathF.Min(3f, 0.1f * MathF.Max(reach, 0.1f) / far * 180f / MathF.PI);
        int turns = (int)MathF.Ceiling(2f * swing / step);
        for (int i = 0; i <= turns; i++)
        {
            float turn = -swing + 2f * swing * i / turns;
            var origin = pivot + PlateBody.Rotate(new Vector2(rest.X, rest.Y) - pivot, turn);
            neighbours.Add((Bodies[q], new PlatePose(origin.X, origin.Y, rest.Degrees + turn)));
        }
        return true;
    }

    /// <summary>
    /// The farthest plate <paramref name="p"/> can swing off its rest from now on, in degrees, while nothing
    /// strikes it: its energy now lifted into height. Drag only ever takes energy away.
    /// </summary>
    private float ReachNow(int p, PlatePose pose, Vector2 pivot)
    {
        var rb = plates[p].rigidbody2D!;
        var com = rb.WorldCenterOfMass;
        float d = Vector2.Distance(com, pivot);
        float g = host.Engine.Physics.Gravity.Length() * MathF.Abs(rb.GravityScale);
        if (d < 1e-3f || g <= 0f) return 180f;
        // The plate's inertia about the pivot, per unit of mass (a little more, for shapes the physics measures otherwise).
        var body = Bodies[p];
        var at = PlateBody.Rotate(pivot - new Vector2(pose.X, pose.Y), -pose.Degrees);
        float inertia = 1.05f * (turning[p] - body.CentreOfMass.LengthSquared() + Vector2.DistanceSquared(body.CentreOfMass, at));
        float spin = rb.AngularVelocity * MathF.PI / 180f;
        float lift = 0.5f * inertia * spin * spin / g + (com.Y - (pivot.Y - d));
        float cos = 1f - lift / d;
        return cos <= -1f ? 180f : MathF.Acos(cos) * 180f / MathF.PI;
    }

    /// <summary>Per plate: its moment of inertia about its own origin per unit of mass, its collider pieces of even density.</summary>
    private readonly float[] turning;

    private static float TurningPerMass(PlateBody body)
    {
        float area = 0f, moment = 0f;
        foreach (var piece in body.Pieces)
        {
            // Either winding: each piece's own sums carry one sign.
            float pieceArea = 0f, pieceMoment = 0f;
            for (int i = 0; i < piece.Length; i++)
            {
                var a = piece[i];
                var b = piece[(i + 1) % piece.Length];
                float cross = a.X * b.Y - b.X * a.Y;
                pieceArea += cross / 2f;
                pieceMoment += cross * (Vector2.Dot(a, a) + Vector2.Dot(a, b) + Vector2.Dot(b, b)) / 12f;
            }
            area += MathF.Abs(pieceArea);
            moment += MathF.Abs(pieceMoment);
        }
        return area > 1e-6f ? moment / area : 0f;
    }

    /// <summary>Degrees of swing left at the time cap that still count as coming to rest.</summary>
    private const float SmallSwing = 8f;

    private void Neighbours(int p)
    {
        neighbours.Clear();
        for (int q = 0; q < plates.Count; q++)
        {
            if (q == p || Bodies[q].Layer != Bodies[p].Layer || plates[q].rigidbody2D is not { Simulated: true }) continue;
            var t = plates[q].Transform;
            neighbours.Add((Bodies[q], new PlatePose(t.Position.X, t.Position.Y, t.Rotation)));
        }
    }

    /// <summary>Swings ended by hand so far (each puts a plate where play's swing ends only later, by a hair elsewhere).</summary>
    internal int SwingsEnded { get; private set; }

    private void Rest(int p, PlatePose rest)
    {
        SwingsEnded++;
        var plate = plates[p];
        plate.Transform.Position = new Vector3(rest.X, rest.Y, plate.Transform.Position.Z);
        plate.Transform.Rotation = rest.Degrees;
        var rb = plate.rigidbody2D!;
        rb.Velocity = Vector2.Zero;
        rb.AngularVelocity = 0f;
        host.Engine.Physics.SyncTransforms();
        rb.Sleep();
    }

    /// <summary>True when plate <paramref name="p"/> is awake and hangs on exactly one screw.</summary>
    private bool Hanging(int p, out PlatePose pose, out Vector2 pivot)
    {
        pose = default;
        pivot = default;
        var plate = plates[p];
        if (plate.rigidbody2D is not { Simulated: true, IsAwake: true }) return false;
        Screw? only = null;
        foreach (var hole in plate.listScrewHole)
        {
            if (!hole.hasCrew || hole.currentScrew is not { } screw) continue;
            if (only is not null && !ReferenceEquals(only, screw)) return false;
            only = screw;
        }
        if (only is null) return false;
        var t = plate.Transform;
        pose = new PlatePose(t.Position.X, t.Position.Y, t.Rotation);
        var sp = only.Transform.Position;
        pivot = new Vector2(sp.X, sp.Y);
        return true;
    }

    /// <summary>Looks in a row a plate must be seen still (a second) before it counts as at rest while awake.</summary>
    private const int StillLooks = 10;

    private int[] still = [];

    /// <summary>
    /// True when every plate sleeps, has fallen, or has been still for a second: Aether keeps plates
    /// awake that touch or hang beside one that moves, long after they themselves have stopped.
    /// </summary>
    private bool AtRest()
    {
        bool rest = true;
        // A saw under way, or bare and about to start, will let its plate go.
        foreach (var saw in saws)
            if (!saw.HasCut && (!saw.IsWaiting || !saw.IsCovered())) rest = false;
        for (int p = 0; p < plates.Count; p++)
        {
            var plate = plates[p];
            var rb = plate.rigidbody2D;
            if (rb is null || !rb.Simulated) continue;
            if (plate.Transform.Position.Y < ScrewBoard.FallenLine - 2f)
            {
                // Gone for good: nothing below the line can bring it back.
                Park(plate);
                continue;
            }
            if (!rb.IsAwake) continue;
            still[p] = Moving(rb) ? 0 : still[p] + 1;
            // Still, a plate that two screws hold, or that hangs straight below its one, cannot be starting to go.
            if (StillPlatesAsleep && still[p] == QuickStillLooks && Steady(p))
            {
                rb.Sleep();
                continue;
            }
            if (still[p] < StillLooks) rest = false;
        }
        return rest;
    }

    /// <summary>Looks in a row a plate that cannot start to move by itself is seen still before it is put to sleep.</summary>
    private const int QuickStillLooks = 2;

    /// <summary>True when plate <paramref name="p"/> is held by two screws or more, or hangs by one with its centre of mass straight below it.</summary>
    private bool Steady(int p)
    {
        Screw? first = null;
        foreach (var hole in plates[p].listScrewHole)
        {
            if (!hole.hasCrew || hole.currentScrew is not { } screw) continue;
            if (first is null) first = screw;
            else if (!ReferenceEquals(first, screw)) return true;
        }
        if (first is null || !Hanging(p, out var pose, out var pivot)) return false;
        PlateModel.Hang(Bodies[p], pose, pivot, out float swing);
        return MathF.Abs(swing) < SteadyDegrees;
    }

    /// <summary>Degrees off its hanging rest that a still plate on one screw may be and still count as hanging there.</summary>
    private const float SteadyDegrees = 1f;

    /// <summary>Faster than Aether lets a body fall asleep.</summary>
    private static bool Moving(Rigidbody2D rb) => rb.Velocity.Length() > 0.01f || MathF.Abs(rb.AngularVelocity) > 2f;

    private void PlacePlates(Position position, bool wake)
    {
        for (int p = 0; p < plates.Count; p++)
        {
            var plate = plates[p];
            if (position.Fallen(p))
            {
                Park(plate);
                continue;
            }
            var pose = position.Pose(p);
            var t = plate.Transform;
            t.Position = new Vector3(pose.X, pose.Y, t.Position.Z);
            t.Rotation = pose.Degrees;
            if (plate.rigidbody2D is not { } rb) continue;
            if (!rb.Simulated) rb.Simulated = true;
            if (!wake) continue;
            rb.Velocity = Vector2.Zero;
            rb.AngularVelocity = 0f;
        }
    }

    private static void Park(Plate plate)
    {
        var t = plate.Transform;
        t.Position = Parked with { Z = t.Position.Z };
        if (plate.rigidbody2D is { } rb)
        {
            rb.Velocity = Vector2.Zero;
            rb.AngularVelocity = 0f;
            rb.Simulated = false;
        }
    }

    private PlateScrewHole PlateHole(int flat)
    {
        int p = PlateOfHole(flat);
        return plates[p].listScrewHole[flat - firstHole[p]];
    }

    private PlateBody Measure(int p, PlateRecord record)
    {
        var plate = plates[p];
        var t = plate.Transform;
        var pose = new PlatePose(t.Position.X, t.Position.Y, t.Rotation);
        var origin = new Vector2(pose.X, pose.Y);
        Vector2 ToFrame(Vector2 world) => PlateBody.Rotate(world - origin, -pose.Degrees);

        var boardTransform = board.Transform;
        var pieces = new List<Vector2[]>();
        float reach = 0f;
        foreach (var piece in PlateShapes.ColliderPieces(record))
        {
            var local = new Vector2[piece.Length];
            for (int i = 0; i < piece.Length; i++)
            {
                local[i] = ToFrame(boardTransform.TransformPoint(piece[i]));
                reach = MathF.Max(reach, local[i].Length());
            }
            pieces.Add(local);
        }
        var holes = new Vector2[plate.listScrewHole.Count];
        for (int h = 0; h < holes.Length; h++)
        {
            var w = plate.listScrewHole[h].Transform.Position;
            holes[h] = ToFrame(new Vector2(w.X, w.Y));
        }
        var com = plate.rigidbody2D is { } rb ? ToFrame(rb.WorldCenterOfMass) : Vector2.Zero;
        return new PlateBody
        {
            Layer = record.layer,
            CentreOfMass = com,
            Holes = holes,
            Pieces = pieces,
            Reach = reach,
            HasBomb = record.bomb is not null,
        };
    }

    public void Dispose() => stage.Dispose();
}
