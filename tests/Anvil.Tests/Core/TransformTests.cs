/*
 * Checks how local and world poses convert into each other along a parent chain, and that
 * reparenting leaves the world pose alone. The expected values are worked out by hand and compared
 * through AssertNear, since rotation by sines and cosines is not exact in floats.
 */
using System.Numerics;
using Anvil;

namespace Anvil.Tests.Core;

public class TransformTests
{
    [Fact]
    public void WorldPoseComposesPositionRotationAndScaleDownTheChain()
    {
        using var host = TestScene.Start();
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Scale comes first, then rotation, then position: (1, 0, 0) becomes (2, 0, 0), turns by
        // 90 degrees into (0, 2, 0) and moves to (10, 2, 0).
        AssertNear(new Vector3(10, 2, 0), child.Transform.Position);
        Assert.Equal(90, child.Transform.Rotation, 3);
        Assert.Equal(new Vector3(2, 2, 1), child.Transform.LossyScale);

        child.Transform.Position = new Vector3(10, -4, 0);
        // The same steps undone: (10, -4, 0) less the parent's position is (0, -4, 0), turned back
        // it is (-4, 0, 0), and halved (-2, 0, 0).
        AssertNear(new Vector3(-2, 0, 0), child.Transform.LocalPosition);
        AssertNear(new Vector3(3, 3, 0), parent.Transform.InverseTransformPoint(parent.Transform.TransformPoint(new Vector3(3, 3, 0))));
    }

    [Fact]
    public void ReparentingKeepsTheWorldPose()
    {
        using var host = TestScene.Start();
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(5, 5, 0);
        a.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(1, 2, 0);
        b.Transform.SetParent(a.Transform);
        AssertNear(new Vector3(1, 2, 0), b.Transform.Position);
        Assert.Equal(0, b.Transform.Rotation, 3);
        Assert.DoesNotContain(b, host.Engine.Scenes.Active.Roots);
        b.Transform.SetParent(null);
        Assert.Contains(b, host.Engine.Scenes.Active.Roots);
        // b is a root again, so the condition picks a itself: the case tested is a transform made
        // its own parent.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform.Parent == null ? a.Transform : b.Transform));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
