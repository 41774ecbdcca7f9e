/*
 * Turns parsed item JSON into scene objects, assembled in code component by component. Register
 * ties the path prefix to Build, so it has to run before a path under that prefix is instantiated.
 * Build chooses the record type by the exact path, deserializes the JSON into it and passes it to
 * the matching builder, which returns the finished object under the given parent.
 */
using System.Numerics;
using System.Text.Json;
using Anvil;
using Zarvek;

/// <summary>Builds the items' object templates ("Items/...") from their JSON under assets/Items/.</summary>
public static class ItemTemplates
{
    public const string Prefix = "Items/";
    public const string DroppedBomb = "Items/DroppedBomb";
    public const string BlastEffect = "Items/BlastEffect";

    /// <summary>Bombs are drawn over the plates and screws; blasts over the bombs.</summary>
    public const int BombSortingLayer = PuzzleLook.ScrewSortingLayer + 1;

    public const int BlastSortingLayer = PuzzleLook.ScrewSortingLayer + 2;

    public static void Register(Engine engine) => engine.Templates.Register(Prefix, Build);

    private static SceneObject? Build(string assetPath, JsonElement root, Transform? parent)
    {
        // The engine is looked up at build time, not kept from Register, so objects belong to the
        // engine current at that moment.
        var engine = Engine.Current ?? throw new InvalidOperationException("No engine is running.");
        // The match is on the whole path and case-sensitive; an unknown path under the prefix
        // throws instead of returning null. Properties absent from the JSON keep the record's
        // defaults.
        return assetPath switch
        {
            DroppedBomb => BuildDroppedBomb(engine, root.Deserialize(ItemTemplateJson.Default.DroppedBombRecord)!, parent),
            BlastEffect => BuildBlastEffect(engine, root.Deserialize(ItemTemplateJson.Default.BlastEffectRecord)!, parent),
            _ => throw new JsonException($"'{assetPath}' is not an item template."),
        };
    }

    private static SceneObject BuildDroppedBomb(Engine engine, DroppedBombRecord record, Transform? parent)
    {
        var obj = new SceneObject(engine, "DroppedBomb", parent);
        obj.Transform.LocalPosition = new Vector3(At(record.pos, 0), At(record.pos, 1), 0f);
        var body = obj.AddComponent<Rigidbody2D>();
        body.GravityScale = record.gravityScale;
        // A trigger falls through everything and reports the first plate it meets.
        var trigger = obj.AddComponent<CircleCollider2D>();
        // The trigger shares its radius with the drawn body, so contact agrees with what the
        // player sees; the blast radius is a separate value.
        trigger.Radius = record.radius;
        trigger.IsTrigger = true;
        BombLook.Add(obj, record.radius, BombSortingLayer, 0);
        obj.AddComponent<Bomb>().distanExplodeBoom = record.blastRadius;
        obj.AddComponent<DropOutOfSight>();
        return obj;
    }

    private static SceneObject BuildBlastEffect(Engine engine, BlastEffectRecord record, Transform? parent)
    {
        var obj = new SceneObject(engine, "BlastEffect", parent);
        var burst = obj.AddComponent<ParticleBurst>();
        burst.Count = record.particles;
        burst.Lifetime = record.lifetime;
        burst.ParticleSize = record.size;
        // Index 0 is the slowest speed and index 1 the fastest: [1.5, 5] gives 1.5 to 5.
        burst.MinSpeed = At(record.speed, 0);
        burst.MaxSpeed = At(record.speed, 1);
        burst.Gravity = record.gravity;
        burst.StartColor = PuzzleLook.ParseColour(record.startColor, Color.White);
        burst.EndColor = PuzzleLook.ParseColour(record.endColor, Color.Clear);
        burst.SortingLayer = BlastSortingLayer;
        return obj;
    }

    /// <summary>
    /// A null or short array reads as 0, so a position given as [2] becomes (2, 0).
    /// </summary>
    private static float At(float[]? values, int i) => values is not null && values.Length > i ? values[i] : 0f;
}
