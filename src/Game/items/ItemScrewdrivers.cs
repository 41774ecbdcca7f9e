using System.Collections;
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
            if (HeldWorldPoint() is not { } point) continue;
            int layer = PhysicsLayers.NameToLayer("InputPlayer");
            if (layer < 0) continue;
            var hit = Engine.Physics.OverlapPoint(point, 1 << layer);
            var screw = hit?.Transform.Parent?.SceneObject.GetComponent<Screw>();
            if (screw is null) continue;
            Used();
            screw.ClearScrew();
            yield break;
        }
    }
}
