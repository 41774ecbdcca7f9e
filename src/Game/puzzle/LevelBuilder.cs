/*
 * Turns one LevelTemplate into a tree of scene objects, with Build as the entry point. The board
 * and plates fields are filled along the way and read by the helpers, so each level needs a
 * builder of its own. The order matters: holes come first, then their lock tabs, the plates, the
 * screws that refer to both by template index, and last the saws, keys and solution. The root
 * stays inactive until these are linked, and authored joints are made after it is switched on. Bad
 * records go through Error, after which the helper either substitutes a usable value or leaves the
 * piece out.
 */
using System.Numerics;
using Anvil;

namespace Zarvek;

/// <summary>
/// Builds one level object from its template: the board with its hole, plate and screw parents,
/// board holes with their badges, plates with bodies, colliders and holes, screws with their bolt,
/// tap collider and body. Screws and the holes they occupy are marked from the screw records. A piece
/// that does not fit the rest is left out with one error line; the rest of the level loads.
/// </summary>
internal sealed partial class LevelBuilder
{
    /// <summary>Board-hole collider radius in the hole's local units (a scale of 2 gives 0.32 world units).</summary>
    public const float BoardHoleRadius = 0.2f;

    /// <summary>Plate-hole collider radius in the hole's local units (0.24 world units at the standard size).</summary>
    public const float PlateHoleRadius = 0.25f;

    /// <summary>Radius of a plate's see-through hole, in board units.</summary>
    public const float PlateHoleLookRadius = 0.3f;

    /// <summary>Radius of a plate-carried bomb's body and contact trigger, in board units.</summary>
    public const float PlateBombRadius = 0.28f;

    /// <summary>Radius of the screws' tap collider, in board units.</summary>
    public const float ScrewTapRadius = 0.45f;

    private readonly Engine engine;
    private readonly string assetPath;
    private readonly LevelTemplate template;
    /// <summary>
    /// Entry i belongs to template plate i. Screws and saws look plates up here by the number in
    /// their records, so the order must not change.
    /// </summary>
    private readonly List<Plate?> plates = new();
    /// <summary>
    /// Set at the start of Build; the helpers below rely on it being there.
    /// </summary>
    private ScrewBoard board = null!;

    public LevelBuilder(Engine engine, string assetPath, LevelTemplate template)
    {
        this.engine = engine;
        this.assetPath = assetPath;
        this.template = template;
    }

    /// <summary>
    /// Returns the root switched on, with its authored joints already made.
    /// </summary>
    public SceneObject Build(Transform? parent)
    {
        var root = new SceneObject(engine, LevelName(), parent);
        // Everything wakes together once built, parents first, so the board has its final scale
        // before bodies are made and screws join plates that already have theirs.
        root.SetActive(false);

        var boardObj = new SceneObject(engine, "Board", root.Transform);
        board = boardObj.AddComponent<ScrewBoard>();
        BuildBackground(boardObj);
        board.ScrewHoleHolder = new SceneObject(engine, "ScrewHoleHolder", boardObj.Transform).Transform;
        for (int d = 1; d <= PuzzleLayers.PlateLayerCount; d++) SetPlateLayer(d, new SceneObject(engine, "PlateLayer" + d, boardObj.Transform).Transform);
        board.ScrewHolder = new SceneObject(engine, "ScrewHolder", boardObj.Transform).Transform;

        // BuildHole gives a hole for each record, so a hole's place in this list equals its
        // template index. Screw and key records depend on that.
        for (int i = 0; i < template.holes.Count; i++) board.boardScrewHoles.Add(BuildHole(template.holes[i], "Hole " + i));
        for (int i = 0; i < template.adHoles.Count; i++)
        {
            // Ad holes start switched off and in a list of their own, where the hole numbers of
            // screws and keys cannot reach them.
            var hole = BuildHole(template.adHoles[i], "AdHole " + i);
            hole.SceneObject.SetActive(false);
            board.adScrewHoles.Add(hole);
        }
        // Needs both hole lists complete, since each tab is placed with regard to the positions of
        // all holes.
        PlaceLockTabs();

        // The highest layer in use, found before any plate is built because each plate's fill
        // depends on it. Plates on layers 1 and 3 give 3; a record on layer 0 counts as 1, as it
        // will when built.
        int topDepth = 1;
        foreach (var p in template.plates) topDepth = Math.Max(topDepth, Math.Clamp(p.layer, 1, PuzzleLayers.PlateLayerCount));
        for (int i = 0; i < template.plates.Count; i++) plates.Add(BuildPlate(template.plates[i], i, topDepth));

        // Screws whose record turns addJoins off; their joints have to wait until the root is
        // active.
        var authoredJoints = new List<Screw>();
        var usedHoles = new HashSet<int>();
        for (int i = 0; i < template.screws.Count; i++)
        {
            var screw = BuildScrew(template.screws[i], i, usedHoles);
            // A rejected screw takes no place in the list: if record 1 is left out, record 2
            // becomes board.screws[1].
            if (screw is null) continue;
            board.screws.Add(screw);
            if (!screw.addJoins) authoredJoints.Add(screw);
        }

        var info = root.AddComponent<LevelInfo>();
        info.assetPath = assetPath;
        info.board = board;
        info.hint = template.hint;
        // Needs the finished plates and holes, and runs before activation so that saws and keys
        // wake with the rest.
        BuildSawsAndKeys(info);
        ReadSolution(info.solution);

        root.SetActive(true);
        // Must follow the activation above, which is when the bodies are made at their final
        // scale.
        foreach (var screw in authoredJoints) screw.MakeAuthoredJoints();
        return root;
    }

    /// <summary>
    /// Takes what follows the last slash: "Levels/Level_12" gives "Level_12", and a path without a
    /// slash is used whole.
    /// </summary>
    private string LevelName()
    {
        int slash = assetPath.LastIndexOf('/');
        return slash >= 0 ? assetPath[(slash + 1)..] : assetPath;
    }

    /// <summary>
    /// Only logs and does not stop the build; each caller then skips the piece or carries on with a
    /// substitute.
    /// </summary>
    private void Error(string text) => engine.Log.Error($"Level '{assetPath}': {text}");

    /// <summary>
    /// The board keeps its layers in separate fields, so the number is mapped by hand. The default
    /// case takes 8 and whatever else is not 1 to 7, so a further layer would need a case of its
    /// own.
    /// </summary>
    private void SetPlateLayer(int depth, Transform t)
    {
        switch (depth)
        {
            case 1: board.plateLayer1 = t; break;
            case 2: board.plateLayer2 = t; break;
            case 3: board.plateLayer3 = t; break;
            case 4: board.plateLayer4 = t; break;
            case 5: board.plateLayer5 = t; break;
            case 6: board.plateLayer6 = t; break;
            case 7: board.plateLayer7 = t; break;
            default: board.plateLayer8 = t; break;
        }
    }

    private void BuildBackground(SceneObject boardObj)
    {
        var obj = new SceneObject(engine, "Background", boardObj.Transform);
        var wood = PuzzleLook.AddShape(obj, ShapeKind.RoundedBox, PuzzleLook.BoardSortingLayer, 0);
        var size = template.board.size;
        // The 6 by 8 fallback is repeated in PlaceLockTabs, and the two must agree or tabs are
        // placed for a board of another size.
        wood.Size = new Vector2(At(size, 0, 6f), At(size, 1, 8f));
        wood.CornerRadius = 0.35f;
        wood.FillColor = PuzzleLook.ParseColour(template.board.color, PuzzleLook.Wood);
        wood.OutlineColor = PuzzleLook.WoodRim;
        wood.OutlineWidth = 0.12f;
        wood.Pattern = ShapePatterns.HorizontalStripes;
        wood.ShadowOffset = new Vector2(0.08f, -0.12f);
        // Both fields refer to the same shape, so a change made through one shows in the other.
        board.boardRender = wood;
        board.crBackground = wood;
    }

    /// <summary>
    /// The hole's object is scaled by the record, which must not give zero because lengths are
    /// divided by it. Those divided lengths keep their size on the board at any scale; the others
    /// grow with the hole.
    /// </summary>
    private BoardScrewHole BuildHole(HoleRecord record, string name)
    {
        var obj = new SceneObject(engine, name, board.ScrewHoleHolder);
        obj.Layer = PuzzleLayers.Hole;
        obj.Transform.LocalPosition = Vec3(record.pos);
        obj.Transform.LocalScale = new Vector3(record.scale, record.scale, 1f);

        var look = PuzzleLook.AddShape(obj, ShapeKind.Circle, PuzzleLook.BoardSortingLayer, 1);
        // At scale 2 this is 0.15 local units, which the scale brings back to 0.3 on the board.
        look.Radius = PlateHoleLookRadius / record.scale;
        look.FillColor = PuzzleLook.HoleInWood;
        look.OutlineColor = record.isLockAll ? PuzzleLook.LockAllRing : PuzzleLook.WoodRim;
        // Comes to 0.06 board units for an ordinary hole and 0.12 for a lock-all hole, whatever
        // the scale.
        look.OutlineWidth = (record.isLockAll ? 0.06f : 0.03f) / record.scale * 2f;

        var collider = obj.AddComponent<CircleCollider2D>();
        // Not divided by the scale, so a larger hole also has a larger trigger.
        collider.Radius = BoardHoleRadius;
        collider.IsTrigger = true;

        var hole = obj.AddComponent<BoardScrewHole>();
        hole.isLocked = record.isLocked;
        hole.isLockAll = record.isLockAll;
        hole.adsLocked = record.adsLocked;
        // The ad-unlock tap looks for the ad badge as the hole's first child, the lock badge second.
        hole.adIcon = Badge(obj, "AdIcon", PuzzleLook.AdBadge, "AD", Vector2.Zero);
        // The first side is only a starting place; PlaceLockTabs moves the badge once all holes
        // are known.
        hole.lockObj = Badge(obj, "LockBadge", PuzzleLook.LockBadge, "LOCK", LockTabPlacement.Sides[0] / record.scale);
        LockRing(hole.lockObj, record.scale);
        return hole;
    }

    /// <summary>Hangs each lock's tab on a side of its hole where it covers no neighbouring screw or hole (where each side does, the one that hides least).</summary>
    private void PlaceLockTabs()
    {
        // This list and the flags below share one index: board holes first, then ad holes. No
        // screw record reaches the ad holes, so their flags stay false.
        var positions = new List<Vector2>();
        foreach (var h in board.boardScrewHoles) positions.Add(Flat(h.Transform.LocalPosition));
        foreach (var h in board.adScrewHoles) positions.Add(Flat(h.Transform.LocalPosition));
        // The screws are not built yet: the template says which holes they start in.
        var screwed = new bool[positions.Count];
        // Hole numbers out of range are passed over silently here; BuildScrew reports them later.
        foreach (var s in template.screws)
            if (s.hole >= 0 && s.hole < board.boardScrewHoles.Count) screwed[s.hole] = true;
        var size = template.board.size;
        var halfBoard = new Vector2(At(size, 0, 6f), At(size, 1, 8f)) / 2;
        foreach (var list in (List<BoardScrewHole>[])[board.boardScrewHoles, board.adScrewHoles])
            foreach (var hole in list)
            {
                // A hole without a badge, or whose badge has no shape to measure, keeps the place
                // it has.
                if (hole.lockObj is not { } tab || tab.GetComponent<ShapeRenderer>() is not { } shape) continue;
                float scale = hole.Transform.LocalScale.X;
                // Choose works in board units, so the tab's half size is scaled up first: 0.42 by
                // 0.2 at scale 2 gives (0.42, 0.2).
                var side = LockTabPlacement.Choose(Flat(hole.Transform.LocalPosition), shape.Size * scale / 2, positions, halfBoard, screwed);
                // Back to the hole's local units. With side (0, 0.6) and scale 2 the tab goes to
                // (0, 0.3) and its ring to (0, -0.3), which cancel out and keep the ring centred
                // on the hole.
                tab.Transform.LocalPosition = new Vector3(side / scale, 0f);
                if (tab.Transform.Find("LockRing") is { } ring) ring.LocalPosition = new Vector3(-side / scale, 0f);
            }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>World radius of the ring that circles a locked hole's screw, just outside its head.</summary>
    public const float LockRingRadius = 0.48f;

    /// <summary>A ring in the lock's colour around the screw, under its head, tying the tab to its hole.</summary>
    private void LockRing(SceneObject badge, float holeScale)
    {
        // As a child of the badge, the ring is shown and hidden together with it. PlaceLockTabs
        // and BuildKey find it by this name.
        var obj = new SceneObject(engine, "LockRing", badge.Transform);
        obj.Transform.LocalPosition = new Vector3(-LockTabPlacement.Sides[0] / holeScale, 0f);
        // Order -1 in the screws' sorting layer, with a clear fill, leaves just an outline beneath
        // the screw.
        var ring = PuzzleLook.AddShape(obj, ShapeKind.Circle, PuzzleLook.ScrewSortingLayer, -1);
        ring.Radius = LockRingRadius / holeScale;
        ring.FillColor = Color.Clear;
        ring.OutlineColor = PuzzleLook.LockBadge;
        ring.OutlineWidth = 0.08f / holeScale;
    }

    /// <summary>
    /// The size is in the hole's local units, so badges grow with the hole's scale. The label is
    /// one sorting order above its plate, or the plate would cover the text.
    /// </summary>
    private SceneObject Badge(SceneObject hole, string name, Color colour, string text, Vector2 offset)
    {
        var obj = new SceneObject(engine, name, hole.Transform);
        obj.Transform.LocalPosition = new Vector3(offset, 0f);
        var shape = PuzzleLook.AddShape(obj, ShapeKind.RoundedBox, PuzzleLook.ScrewSortingLayer, 5);
        shape.Size = new Vector2(0.42f, 0.2f);
        shape.CornerRadius = 0.08f;
        shape.FillColor = colour;
        shape.OutlineColor = PuzzleLook.Rim(colour);
        shape.OutlineWidth = 0.015f;
        var label = obj.AddComponent<TextRenderer>();
        label.Text = text;
        label.FontSize = 0.12f;
        label.Width = 0.42f;
        label.SortingLayer = PuzzleLook.ScrewSortingLayer;
        label.SortingOrder = 6;
        // Badges start hidden, the ring inside the lock badge included.
        obj.SetActive(false);
        return obj;
    }

    /// <summary>
    /// Faulty values are replaced instead of rejecting the plate, so each record yields one, and
    /// the plates list stays in step with the template.
    /// </summary>
    private Plate? BuildPlate(PlateRecord record, int index, int topDepth)
    {
        int depth = record.layer;
        if (depth is < 1 or > PuzzleLayers.PlateLayerCount)
        {
            Error($"plate {index} is on layer {record.layer}, outside 1 to {PuzzleLayers.PlateLayerCount}; it is put on the nearest layer.");
            depth = Math.Clamp(depth, 1, PuzzleLayers.PlateLayerCount);
        }
        var obj = new SceneObject(engine, "Plate " + index, board.PlateLayer(depth));
        obj.Layer = PuzzleLayers.PlateLayer(depth);
        obj.Transform.LocalPosition = Vec3(record.pos);
        obj.Transform.LocalEulerAngles = new Vector3(0f, 0f, record.rotation);
        // A missing scale, or a missing part of it, counts as 1.
        var scale = new Vector2(At(record.scale, 0, 1f), At(record.scale, 1, 1f));
        obj.Transform.LocalScale = new Vector3(scale, 1f);

        var rb = obj.AddComponent<Rigidbody2D>();
        rb.UseAutoMass = true;
        var colour = PuzzleLook.ParseColour(record.color, PuzzleLook.Wood);
        var look = PuzzleLook.AddShape(obj, ShapeKind.RoundedBox, depth, 0);
        look.FillColor = PuzzleLook.PlateFill(colour, depth, topDepth);
        look.OutlineColor = PuzzleLook.Rim(look.FillColor);
        look.OutlineWidth = 0.07f;
        // Patterns tell plates apart without their colours; the player may turn them off.
        var pattern = obj.AddComponent<PlatePattern>();
        pattern.pattern = PuzzleLook.PatternFor(record.color);
        pattern.look = look;
        pattern.Show(GameSettings.PatternsOn(engine.Prefs));
        look.ShadowOffset = new Vector2(0.05f, -0.07f);
        // Sets the outline's geometry and adds the matching collider; until then the shape has
        // only its colours.
        AddPlateShape(obj, record, look, index);

        var plate = obj.AddComponent<Plate>();
        plate.rigidbody2D = rb;
        plate.plateRenderer = look;
        plate.levelIndex = index;
        // The look's holes take a single radius, so the two scales are averaged, without sign so
        // that a mirrored plate still gets a positive one. Scale (1, 1) gives 0.3, (2, 2) gives
        // 0.15 and (2, 1) gives 0.2.
        float lookRadius = PlateHoleLookRadius * 2f / (MathF.Abs(scale.X) + MathF.Abs(scale.Y));
        for (int h = 0; h < record.holes.Count; h++)
        {
            var at = Vec3(record.holes[h]);
            // The place in this list is the hole number that screw records use. The hole object
            // carries the trigger, while the entry added to the look only cuts the picture.
            plate.listScrewHole.Add(BuildPlateHole(plate, at, h, depth));
            look.Holes.Add(new Vector3(at.X, at.Y, lookRadius));
        }
        if (record.bomb is not null) BuildBomb(plate, record.bomb, depth);
        board.plates.Add(plate);
        return plate;
    }

    /// <summary>
    /// The picture and the collider are given the same dimensions in each branch, so what is seen
    /// is what collides. Change them together.
    /// </summary>
    private void AddPlateShape(SceneObject obj, PlateRecord record, ShapeRenderer look, int index)
    {
        switch (record.shape)
        {
            case "circle":
                look.Shape = ShapeKind.Circle;
                look.Radius = record.radius;
                obj.AddComponent<CircleCollider2D>().Radius = record.radius;
                return;
            // With fewer than three points this case does not match, and the record falls through
            // to the default case, which reports it.
            case "polygon" when record.points.Count >= 3:
                look.Shape = ShapeKind.Polygon;
                var points = new Vector2[record.points.Count];
                for (int i = 0; i < points.Length; i++)
                {
                    points[i] = new Vector2(At(record.points[i], 0, 0f), At(record.points[i], 1, 0f));
                    look.Points.Add(points[i]);
                }
                obj.AddComponent<PolygonCollider2D>().Points = points;
                return;
            case "box":
                break;
            default:
                Error($"plate {index} has shape '{record.shape}' (or too few points); it is made a box.");
                break;
        }
        // Reached by boxes and by shapes replaced with a box. A record without a size becomes 2 by
        // 1.
        var size = new Vector2(At(record.size, 0, 2f), At(record.size, 1, 1f));
        look.Shape = ShapeKind.RoundedBox;
        look.Size = size;
        look.CornerRadius = record.corner;
        obj.AddComponent<BoxCollider2D>().Size = size;
    }

    private PlateScrewHole BuildPlateHole(Plate plate, Vector3 at, int index, int depth)
    {
        var obj = new SceneObject(engine, "Hole " + index, plate.Transform);
        obj.Layer = plate.SceneObject.Layer;
        obj.Transform.LocalPosition = at;
        var ring = PuzzleLook.AddShape(obj, ShapeKind.Circle, depth, 1);
        // The ring is drawn in the hole's local units, so the board-unit radius is divided by the
        // hole's standard scale.
        ring.Radius = PlateHoleLookRadius / PlateScrewHole.HoleSize.X;
        ring.FillColor = Color.Clear;
        ring.OutlineColor = new Color(1f, 1f, 1f, 0.35f);
        ring.OutlineWidth = 0.025f;

        var collider = obj.AddComponent<CircleCollider2D>();
        collider.Radius = PlateHoleRadius;
        collider.IsTrigger = true;
        // A hole adds nothing to its plate's mass.
        collider.Density = 0f;

        var hole = obj.AddComponent<PlateScrewHole>();
        hole.Plate = plate;
        hole.holeRenderer = ring;
        // Called only once the hole has its parent and its Plate.
        hole.ResizeScale();
        return hole;
    }

    private void BuildBomb(Plate plate, BombRecord record, int depth)
    {
        var obj = new SceneObject(engine, "Bomb", plate.Transform);
        // On its plate's layer, the bomb touches the plates its own plate collides with.
        obj.Layer = plate.SceneObject.Layer;
        obj.Transform.LocalPosition = Vec3(record.pos);
        // Asks for a global scale of one, so the plate's own scale does not stretch the bomb's
        // picture and trigger.
        plate.SetGlobalScale(Vector3.One, obj.Transform);
        BombLook.Add(obj, PlateBombRadius, depth, 2);
        var trigger = obj.AddComponent<CircleCollider2D>();
        trigger.Radius = PlateBombRadius;
        trigger.IsTrigger = true;
        // A bomb adds nothing to its plate's mass.
        trigger.Density = 0f;
        // The blast radius comes from the record and is separate from the contact radius above.
        obj.AddComponent<Bomb>().distanExplodeBoom = record.radius;
    }

    /// <summary>
    /// Both checks come before any object is made, so a rejected screw leaves nothing in the scene.
    /// </summary>
    private Screw? BuildScrew(ScrewRecord record, int index, HashSet<int> usedHoles)
    {
        if (record.hole < 0 || record.hole >= board.boardScrewHoles.Count)
        {
            Error($"screw {index} sits in hole {record.hole}, which does not exist; the screw is left out.");
            return null;
        }
        // Add returns false for a number already in the set, so the first screw in template order
        // keeps the hole: if screws 0 and 3 both name hole 5, screw 3 is left out. The range check
        // comes first, so only existing holes are claimed.
        if (!usedHoles.Add(record.hole))
        {
            Error($"screw {index} sits in hole {record.hole}, which another screw already holds; the screw is left out.");
            return null;
        }
        var boardHole = board.boardScrewHoles[record.hole];

        var obj = new SceneObject(engine, "Screw " + index, board.ScrewHolder);
        // Screws and board holes have different parents, both placed directly under the board
        // without an offset, so the local position can be copied as it is.
        obj.Transform.LocalPosition = boardHole.Transform.LocalPosition;
        var rb = obj.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;

        var bolt = new SceneObject(engine, "Bolt", obj.Transform);
        var look = bolt.AddComponent<ScrewLook>();
        look.SortingLayer = PuzzleLook.ScrewSortingLayer;

        // A separate object, so that the tap collider can be on the input layer while the screw's
        // own object stays off it.
        var tap = new SceneObject(engine, "Tap", obj.Transform);
        tap.Layer = PuzzleLayers.InputPlayer;
        var tapCollider = tap.AddComponent<CircleCollider2D>();
        tapCollider.Radius = ScrewTapRadius;
        tapCollider.IsTrigger = true;

        var bolts = obj.AddComponent<BoltsController>();
        bolts.trans_Bolts = bolt.Transform;
        bolts.meshRenderer = look;

        var screw = obj.AddComponent<Screw>();
        screw.screwRender = look;
        screw.circleCollider2D = tapCollider;
        screw.body = bolt.Transform;
        screw.boltsController = bolts;
        screw.addJoins = record.addJoins;
        screw.BoardScrewHole = boardHole;
        // The link is kept on both sides: the screw knows its hole, and the hole is marked as
        // taken.
        boardHole.Pin(screw);
        // Looks up plates and their holes, so the plates must already be built. The list may come
        // back empty; the screw is kept all the same.
        screw.PlateScrewHoles = ThroughHoles(record, index, screw);
        return screw;
    }

    /// <summary>
    /// Each pair is a plate number and a hole number within that plate. A bad pair is skipped
    /// alone, and the screw still joins the other plates.
    /// </summary>
    private List<PlateScrewHole?> ThroughHoles(ScrewRecord record, int index, Screw screw)
    {
        var list = new List<PlateScrewHole?>(record.through.Count);
        foreach (var pair in record.through)
        {
            // A missing number becomes -1, which fails the range checks below and is reported like
            // any other bad index.
            int p = At(pair, 0, -1), h = At(pair, 1, -1);
            var plate = p >= 0 && p < plates.Count ? plates[p] : null;
            if (plate is null || h < 0 || h >= plate.listScrewHole.Count)
            {
                Error($"screw {index} passes through plate {p} hole {h}, which does not exist; that plate is not joined.");
                continue;
            }
            var hole = plate.listScrewHole[h];
            // Tested before pinning, so a plate hole keeps the first screw that claims it in
            // template order.
            if (hole.hasCrew)
            {
                Error($"screw {index} passes through plate {p} hole {h}, which another screw already passes through; that plate is not joined.");
                continue;
            }
            hole.Pin(screw);
            list.Add(hole);
        }
        return list;
    }

    /// <summary>
    /// Moves that cannot be parsed are logged and skipped; the others keep their order and close
    /// up.
    /// </summary>
    private void ReadSolution(List<LevelMove> moves)
    {
        for (int i = 0; i < template.solution.Count; i++)
        {
            if (LevelMove.TryParse(template.solution[i], out var move)) moves.Add(move);
            else Error($"solution move {i} '{template.solution[i]}' is not of the form 'screw i -> hole j', 'item bomb -> plate i' or 'item screwdrivers -> screw i'; it is left out.");
        }
    }

    /// <summary>
    /// Reads a number that the template may leave out: a null or too short array gives the
    /// fallback, so index 1 of a one-number array does too. The index itself must not be negative.
    /// </summary>
    private static float At(float[]? values, int i, float fallback) => values is not null && values.Length > i ? values[i] : fallback;

    private static int At(int[]? values, int i, int fallback) => values is not null && values.Length > i ? values[i] : fallback;

    /// <summary>
    /// Missing coordinates count as 0, so a record without a position lands at its parent's origin.
    /// </summary>
    private static Vector3 Vec3(float[]? xy) => new(At(xy, 0, 0f), At(xy, 1, 0f), 0f);
}
