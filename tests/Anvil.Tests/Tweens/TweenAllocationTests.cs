/*
 * Measures that updating fifty running tweens of mixed kinds, loops and eases allocates no memory
 * on the calling thread.
 */
using System.Numerics;

namespace Anvil.Tests.Tweens;

public sealed class TweenAllocationTests
{
    [Fact]
    public void UpdateAllocatesNothingWithFiftyTweensRunning()
    {
        using var f = new TweenFixture();
        float fill = 0f;
        for (int i = 0; i < 10; i++)
        {
            var t = new SceneObject(f.Host.Engine, "o" + i, f.Transform).Transform;
            // Every tween lasts 100 s, far beyond the 103 frames played, so none ends and the
            // count stays at 10 objects times 5.
            t.TweenMove(new Vector3(i, 1, 0), 100f).SetLoops(-1, LoopType.Yoyo);
            t.TweenLocalRotate(new Vector3(0, 0, 360), 100f, RotateMode.FastBeyond360).SetEase(Ease.OutBounce);
            t.TweenScale(2f, 100f).SetEase(Ease.OutElastic).SetUpdate(true);
            t.TweenLocalMoveY(3f, 100f).SetLoops(-1, LoopType.Incremental);
            f.Tweens.To(t, () => fill, v => fill = v, 1f, 100f);
        }
        Assert.Equal(50, f.Tweens.ActiveCount);
        f.Step(3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls the tween system directly, so the rest of a host frame is not part of the
        // measurement.
        for (int i = 0; i < 100; i++) f.Tweens.Update(1f / 60f, 1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(50, f.Tweens.ActiveCount);
    }
}
