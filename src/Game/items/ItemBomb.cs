using System.Collections;
using System.Numerics;
using Anvil;
using Zarvek;

/// <summary>The bomb item: blasts the plate under the finger.</summary>
public sealed class ItemBomb : Item
{
    /// <summary>Scaled seconds before the blast effect goes back to its pool.</summary>
    public const float EffectSeconds = 1f;

    private readonly List<Collider2D> hits = new();

    protected override IEnumerator LoopCheck()
    {
        while (active)
        {
            yield return WaitForEndOfFrame.Instance;
            if (HeldWorldPoint() is not { } point || PlateAt(point) is not { } plate) continue;
            UndoHistory.Current?.RecordItem(itemType, plate);
            plate.GetBomb();
            // The blast shows where the finger is: the item's object is there already when it follows
            // the pointer, and is put there otherwise.
            Transform.Position = new Vector3(point, Transform.Position.Z);
            Explode();
            Used();
            yield break;
        }
    }

    public override Component? TargetAt(Vector2 point) => PlateAt(point);

    /// <summary>
    /// The plate drawn on top at <paramref name="point"/>: the one on the highest depth layer, and of plates on one
    /// layer the first the point query returns. The query's own order follows the plates' creation, so the first
    /// hit could be a plate hidden under the one the player tapped.
    /// </summary>
    private Plate? PlateAt(Vector2 point)
    {
        Engine.Physics.OverlapPointAll(point, hits, Config.Screw.ScrewLayerMask);
        Plate? top = null;
        foreach (var collider in hits)
        {
            var plate = collider.SceneObject.GetComponent<Plate>();
            if (plate is not null && (top is null || plate.SceneObject.Layer > top.SceneObject.Layer)) top = plate;
        }
        return top;
    }

    private void Explode()
    {
        var storage = BombStorage.Instance;
        var effect = storage?.GetBomb();
        if (storage is not null && effect is not null)
        {
            effect.Transform.Position = Transform.Position;
            effect.GetComponent<ParticleBurst>()?.Play();
            storage.ReturnBomb(effect, EffectSeconds);
        }
        else Log.Warning("The bomb item has no bomb storage to take a blast effect from.");
        AudioManager.Instance.PlaySound(Audio.Bomb);
    }
}
