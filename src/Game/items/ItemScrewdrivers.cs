using System.Collections;
using System.Numerics;
using Anvil;
using Zarvek;

/// <summary>The screwdriver item: removes the screw under the finger, locked or not.</summary>
public sealed class ItemScrewdrivers : Item
{
    protected override IEnumerator LoopCheck()
    {
        while (active)
        {
            yield return WaitForEndOfFrame.Instance;
            if (HeldWorldPoint() is not { } point || ScrewAt(point) is not { } screw) continue;
            UndoHistory.Current?.RecordItem(itemType, screw);
            Used();
            screw.ClearScrew();
            yield break;
        }
    }

    public override Component? TargetAt(Vector2 point) => ScrewAt(point);

    /// <summary>The screw whose tap collider lies at <paramref name="point"/> (the collider sits on a child of the screw).</summary>
    private Screw? ScrewAt(Vector2 point)
    {
        int layer = PhysicsLayers.NameToLayer("InputPlayer");
        if (layer < 0) return null;
        var hit = Engine.Physics.OverlapPoint(point, 1 << layer);
        var screw = hit?.Transform.Parent?.SceneObject.GetComponent<Screw>();
        // A screw already cleared this frame waits for its removal at the frame's end.
        return screw.IsAlive() ? screw : null;
    }
}
