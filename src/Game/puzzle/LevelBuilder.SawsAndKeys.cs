/*
 * Adds the template's saws and keys to a level whose board, holes, plates and screws are already
 * built. Build calls BuildSawsAndKeys while the level's root is still inactive, and the finished
 * pieces go into the LevelInfo's lists. A saw finds its plate in the plates list and a key finds
 * its hole in board.boardScrewHoles, both by template index, so those lists must be filled first.
 * A record that does not fit is logged and gives null before any scene object is made for it. The
 * look helpers only draw: contact and behaviour come from the components added in BuildSaw and
 * BuildKey.
 */
using System.Numerics;
using Anvil;

namespace Zarvek;

// The level's saws and keys: a saw holds its plate with a fixed joint to the world and draws its cut
// line and blade; a key is a trigger on the board tied to a locked hole, whose lock badge takes the
// key's colour so the two read as a pair.
internal sealed partial class LevelBuilder
{
    /// <summary>Radius of a saw's blade and of a key's contact trigger, in board units.</summary>
    public const float BladeRadius = 0.32f;

    /// <summary>
    /// Used on the key's own object, which is not scaled, so KeyLookScale enlarges the picture and
    /// leaves the trigger at 0.3.
    /// </summary>
    public const float KeyRadius = 0.3f;

    /// <summary>How much larger than its drawn parts the key is shown, so it reads at a glance.</summary>
    public const float KeyLookScale = 1.7f;

    public const string SawingClip = "Audio/Screw/Sawing";
    public const string UnlockClip = "Audio/Screw/Unlock";

    /// <summary>Seconds per full turn of a cutting blade.</summary>
    public const float BladeTurnSeconds = 0.3f;

    /// <summary>
    /// The index passed on is the template's and serves names and error lines. The info lists close
    /// up over rejected records: if saw 0 is left out, template saw 1 becomes info.saws[0].
    /// </summary>
    private void BuildSawsAndKeys(LevelInfo info)
    {
        for (int i = 0; i < template.saws.Count; i++)
            if (BuildSaw(template.saws[i], i) is { } saw) info.saws.Add(saw);
        for (int i = 0; i < template.keys.Count; i++)
            if (BuildKey(template.keys[i], i) is { } key) info.keys.Add(key);
    }

    /// <summary>
    /// A missing plate or cut line rejects the saw; a layer out of range is only moved to the
    /// nearest one.
    /// </summary>
    private SawController? BuildSaw(SawRecord record, int index)
    {
        // The plates list has one entry per template plate, so passing this range check also makes
        // template.plates[record.plate] valid below.
        var plate = record.plate >= 0 && record.plate < plates.Count ? plates[record.plate] : null;
        if (plate is null)
        {
            Error($"saw {index} holds plate {record.plate}, which does not exist; the saw is left out.");
            return null;
        }
        // Null and arrays of fewer than two numbers both fail the pattern; numbers past the second
        // are ignored.
        if (record.from is not { Length: >= 2 } || record.to is not { Length: >= 2 })
        {
            Error($"saw {index} has no cut line (its 'from' and 'to' points); the saw is left out.");
            return null;
        }
        // Without a layer of its own the saw takes the number in the plate's record, which is not
        // yet clamped. A plate recorded on layer 0 is therefore reported again here, and both end
        // up on layer 1.
        int depth = record.layer ?? template.plates[record.plate].layer;
        if (depth is < 1 or > PuzzleLayers.PlateLayerCount)
        {
            Error($"saw {index} is on layer {depth}, outside 1 to {PuzzleLayers.PlateLayerCount}; it is put on the nearest layer.");
            depth = Math.Clamp(depth, 1, PuzzleLayers.PlateLayerCount);
        }

        var obj = new SceneObject(engine, "Saw " + index, board.Transform);
        obj.Layer = PuzzleLayers.PlateLayer(depth);
        var at = Vec3(record.pos);
        obj.Transform.LocalPosition = at;
        var saw = obj.AddComponent<SawController>();
        saw.targetPlate = plate;
        // The joint is a component of the plate's object; the saw only keeps the reference to it.
        saw.fixedJoint2D = plate.SceneObject.AddComponent<FixedJoint2D>();

        // The line's children are its end points, the end first: the saw reads them second-then-first.
        var line = new SceneObject(engine, "CutLine", obj.Transform);
        line.AddComponent<PlateMask>();
        var end = new SceneObject(engine, "End", line.Transform);
        // The record gives both points in board coordinates, while these objects are placed
        // relative to the saw. A saw at (1, 2) with its end at (3, 2) gets a local end of (2, 0).
        end.Transform.LocalPosition = Vec3(record.to) - at;
        var start = new SceneObject(engine, "Start", line.Transform);
        start.Transform.LocalPosition = Vec3(record.from) - at;
        var renderer = line.AddComponent<LineRenderer>();
        renderer.Width = 0.07f;
        renderer.Color = PuzzleLook.CutLine;
        renderer.SortingLayer = depth;
        // One below the disc, so the blade covers the line where they overlap.
        renderer.SortingOrder = SawController.BladeSortingOrder - 1;
        saw.lineRenderer = renderer;
        // The array runs start then end, the reverse of the child order above.
        saw.points = [start.Transform, end.Transform];

        // The saw is given this holder, while the spin plays on the picture below it, so the
        // holder's own rotation is left alone.
        var blade = new SceneObject(engine, "Blade", obj.Transform);
        blade.Layer = obj.Layer;
        saw.saw = blade.Transform;
        var picture = new SceneObject(engine, "BladePicture", blade.Transform);
        picture.AddComponent<PlateMask>();
        BladeLook(picture, depth);
        var anim = picture.AddComponent<Anvil.Animation>();
        // The clip is registered under SawController's name for it, not this class's SawingClip,
        // which is a sound path. A full turn of -360 degrees in 0.3 seconds is 1200 degrees a
        // second.
        anim.AddClip(AnimationClip.Spin(SawController.SawingClip, BladeTurnSeconds, -360f));
        saw.sawAnim = anim;

        var sound = new SceneObject(engine, "SawingSound", obj.Transform).AddComponent<AudioSource>();
        sound.Clip = engine.Audio.LoadClip(SawingClip);
        sound.Loop = true;
        saw.sawingSource = sound;
        // Comes last, when the renderer, both points and the blade have been assigned.
        saw.SetLine();
        return saw;
    }

    /// <summary>A steel disc with teeth round it and a hub; the teeth show the spin.</summary>
    private void BladeLook(SceneObject picture, int depth)
    {
        var disc = PuzzleLook.AddShape(picture, ShapeKind.Circle, depth, SawController.BladeSortingOrder);
        disc.Radius = BladeRadius;
        disc.FillColor = PuzzleLook.Steel;
        disc.OutlineColor = PuzzleLook.SteelRim;
        disc.OutlineWidth = 0.035f;
        disc.ShadowOffset = new Vector2(0.04f, -0.06f);
        // Eight pivots 45 degrees apart close the circle. Each tooth is offset along its pivot's
        // own x axis, so turning the pivot carries it round the rim: tooth 2, at 90 degrees, lands
        // at (-0.05, 0.32).
        for (int t = 0; t < 8; t++)
        {
            var pivot = new SceneObject(engine, "Tooth " + t, picture.Transform);
            pivot.Transform.LocalEulerAngles = new Vector3(0f, 0f, t * 45f);
            var tooth = new SceneObject(engine, "Edge", pivot.Transform);
            tooth.Transform.LocalPosition = new Vector3(BladeRadius, 0.05f, 0f);
            tooth.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
            var shape = PuzzleLook.AddShape(tooth, ShapeKind.RoundedBox, depth, SawController.BladeSortingOrder - 1);
            shape.Size = new Vector2(0.16f, 0.1f);
            shape.CornerRadius = 0.01f;
            shape.FillColor = PuzzleLook.SteelRim;
            shape.OutlineWidth = 0f;
        }
        var hub = new SceneObject(engine, "Hub", picture.Transform);
        // Off centre by 0.1, so the hub circles as the blade turns.
        hub.Transform.LocalPosition = new Vector3(0.1f, 0f, 0f);
        var mark = PuzzleLook.AddShape(hub, ShapeKind.Circle, depth, SawController.BladeSortingOrder + 1);
        mark.Radius = 0.07f;
        mark.FillColor = PuzzleLook.SteelRim;
        mark.OutlineWidth = 0f;
    }

    /// <summary>
    /// Only the board's ordinary holes can be named, not the ad holes, and the hole must be locked
    /// in its record.
    /// </summary>
    private ItemKey? BuildKey(KeyRecord record, int index)
    {
        if (record.hole < 0 || record.hole >= board.boardScrewHoles.Count)
        {
            Error($"key {index} opens hole {record.hole}, which does not exist; the key is left out.");
            return null;
        }
        var hole = board.boardScrewHoles[record.hole];
        if (!hole.isLocked)
        {
            Error($"key {index} opens hole {record.hole}, which is not locked; the key is left out.");
            return null;
        }
        var obj = new SceneObject(engine, "Key " + index, board.Transform);
        obj.Transform.LocalPosition = Vec3(record.pos);
        var trigger = obj.AddComponent<CircleCollider2D>();
        trigger.Radius = KeyRadius;
        trigger.IsTrigger = true;
        var look = new SceneObject(engine, "Look", obj.Transform);
        look.Transform.LocalScale = new Vector3(KeyLookScale, KeyLookScale, 1f);
        KeyLook(look);
        var key = obj.AddComponent<ItemKey>();
        key.lockedHole = hole;
        // The sound's object hangs on the board, not on the key, so it does not go away with the
        // key's object.
        key.unlockSound = new SceneObject(engine, "Key " + index + " Sound", board.Transform).AddComponent<AudioSource>();
        key.unlockSound.Clip = engine.Audio.LoadClip(UnlockClip);
        // Recolours the badge that BuildHole painted in the common lock colour. A hole without a
        // badge or ring still gets its key.
        if (hole.lockObj?.GetComponent<ShapeRenderer>() is { } badge)
        {
            badge.FillColor = PuzzleLook.KeyGold;
            badge.OutlineColor = PuzzleLook.Rim(PuzzleLook.KeyGold);
        }
        if (hole.lockObj?.Transform.Find("LockRing")?.SceneObject.GetComponent<ShapeRenderer>() is { } ring)
            ring.OutlineColor = PuzzleLook.KeyGold;
        return key;
    }

    /// <summary>A gold key lying on the wood: a ring with a hole in it, a shaft and two teeth.</summary>
    private void KeyLook(SceneObject obj)
    {
        // Order 3 draws the key above the wood (0) and the board holes (1) in the same sorting
        // layer.
        var ring = PuzzleLook.AddShape(obj, ShapeKind.Circle, PuzzleLook.BoardSortingLayer, 3);
        ring.Radius = 0.14f;
        ring.FillColor = PuzzleLook.KeyGold;
        ring.OutlineColor = PuzzleLook.Rim(PuzzleLook.KeyGold);
        ring.OutlineWidth = 0.025f;
        ring.ShadowOffset = new Vector2(0.03f, -0.04f);
        ring.Holes.Add(new Vector3(0f, 0f, 0.06f));
        // The shaft spans y from -0.11 to -0.37 and so overlaps the ring, which reaches down to
        // -0.14; the teeth stick out to the right near its lower end.
        KeyPart(obj, "Shaft", new Vector3(0f, -0.24f, 0f), new Vector2(0.07f, 0.26f));
        KeyPart(obj, "Tooth 0", new Vector3(0.06f, -0.3f, 0f), new Vector2(0.09f, 0.05f));
        KeyPart(obj, "Tooth 1", new Vector3(0.06f, -0.37f, 0f), new Vector2(0.09f, 0.05f));
        // Centred on the trigger: the ring sits above the key's point, the shaft below it.
        obj.Transform.LocalPosition = new Vector3(0f, 0.12f * KeyLookScale, 0f);
    }

    /// <summary>
    /// Position and size are in the look's units and are shown 1.7 times as large: the 0.26 shaft
    /// comes out 0.442 long.
    /// </summary>
    private void KeyPart(SceneObject parent, string name, Vector3 at, Vector2 size)
    {
        var obj = new SceneObject(engine, name, parent.Transform);
        obj.Transform.LocalPosition = at;
        var shape = PuzzleLook.AddShape(obj, ShapeKind.RoundedBox, PuzzleLook.BoardSortingLayer, 3);
        shape.Size = size;
        shape.CornerRadius = 0.015f;
        shape.FillColor = PuzzleLook.KeyGold;
        shape.OutlineColor = PuzzleLook.Rim(PuzzleLook.KeyGold);
        shape.OutlineWidth = 0.015f;
    }
}
