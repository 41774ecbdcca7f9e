/*
 * Checks how tweens end early: killed by target or by handle, completed by hand, or dropped
 * because their object was destroyed. It also covers callbacks that throw or that change the set
 * of tweens while it is being updated. Each test has its own fixture, made with the test class
 * instance and disposed after it, and mostly steps well past the planned end to show that nothing
 * runs later.
 */
using System.Numerics;

namespace Anvil.Tests.Tweens;

public sealed class TweenKillTests : IDisposable
{
    private readonly TweenFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void KillLeavesTheTargetWhereItIsAndRunsNoCallback()
    {
        bool completed = false;
        f.Transform.TweenLocalMove(new Vector3(10, 0, 0), 1f).OnComplete(() => completed = true);
        f.Transform.TweenScale(3f, 1f);
        f.Step(20);
        var position = f.Transform.LocalPosition;
        var scale = f.Transform.LocalScale;

        // Returns how many tweens it ended. The 120 frames after it are 2 s, enough for both to
        // have finished had they still been running.
        Assert.Equal(2, f.Tweens.Kill(f.Transform));
        f.Step(120);

        Assert.Equal(position, f.Transform.LocalPosition);
        Assert.Equal(scale, f.Transform.LocalScale);
        Assert.False(completed);
        Assert.False(f.Tweens.IsTweening(f.Transform));
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    [Fact]
    public void KillWithCompleteJumpsToTheEndAndCallsBack()
    {
        int completed = 0;
        var tween = f.Transform.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetLoops(3, LoopType.Incremental).OnComplete(() => completed++);
        f.Step(5);

        f.Transform.KillTweens(complete: true);
        f.Step(120);

        // Three incremental loops of 10 each end at 30, so completing goes to the end of the last
        // loop, not of the current one. The callback runs once for the whole tween.
        Assert.Equal(new Vector3(30, 0, 0), f.Transform.LocalPosition);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void CompletingATweenThatHasNotStartedReadsItsStartFirst()
    {
        f.Transform.LocalPosition = new Vector3(1, 0, 0);
        var tween = f.Transform.TweenLocalMove(new Vector3(2, 0, 0), 1f).SetRelative();
        // No frame has run, so the start has to be read here: 1 plus the relative 2 gives 3.
        tween.Complete();
        Assert.Equal(new Vector3(3, 0, 0), f.Transform.LocalPosition);
    }

    [Fact]
    public void KillingOneTweenByHandleLeavesTheOthers()
    {
        var move = f.Transform.TweenLocalMoveX(1f, 1f);
        var scale = f.Transform.TweenScale(2f, 1f);
        move.Kill();
        f.Step(60);
        // Killed before its first frame, the move never wrote to the transform, so x is exactly 0.
        Assert.Equal(0f, f.Transform.LocalPosition.X);
        Assert.Equal(new Vector3(2), f.Transform.LocalScale);
        Assert.False(scale.IsActive);
    }

    [Fact]
    public void CallbacksMayStartAndKillTweensDuringTheUpdate()
    {
        var blade = f.Transform;
        var other = new SceneObject(f.Host.Engine, "other").Transform;
        bool secondDone = false;
        other.TweenLocalMoveX(5f, 10f);

        // Like a saw: the first leg's completion starts the second leg and stops another tween.
        blade.TweenMove(new Vector3(1, 0, 0), 0.5f).OnComplete(() =>
        {
            other.KillTweens();
            // Must come before the new tween is started, since it ends every tween of the blade
            // and would take the second leg with it.
            blade.KillTweens();
            blade.TweenMove(new Vector3(1, 5, 0), 1.5f).OnComplete(() => secondDone = true);
        });
        // 30 frames are the 0.5 s of the first leg. Its callback has run by then, so only the
        // second leg is active.
        f.Step(30);
        Assert.Equal(1, f.Tweens.ActiveCount);
        float otherX = other.LocalPosition.X;

        f.Step(90);
        Assert.True(secondDone);
        Assert.Equal(new Vector3(1, 5, 0), blade.Position);
        // The other tween had 10 s to run, so an unchanged x shows that it was stopped from within
        // the callback.
        Assert.Equal(otherX, other.LocalPosition.X);
        Assert.Equal(0, f.Problems);
    }

    [Fact]
    public void TweenOfADestroyedObjectStopsSilently()
    {
        bool completed = false;
        var tween = f.Transform.TweenLocalMoveX(5f, 1f).OnComplete(() => completed = true);
        float fill = 0f;
        var component = f.Object.AddComponent<Marker>();
        // The tweens here hang on the object in different ways: by its transform, by a component
        // and by the object itself, and one of them is paused. Destroying the object must end them
        // all without a logged problem.
        f.Tweens.To(component, () => fill, v => fill = v, 1f, 1f);
        bool called = false;
        f.Tweens.DelayedCall(0.5f, () => called = true, target: f.Object);
        f.Transform.TweenScale(2f, 1f).Pause();
        f.Step(10);

        f.Object.Destroy();
        f.Step(120);

        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.Equal(0, f.Tweens.ActiveCount);
        Assert.True(fill < 1f);
        Assert.False(called);
        Assert.Equal(0, f.Problems);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndPlayGoesOn()
    {
        bool nextRan = false;
        f.Tweens.DelayedCall(0.1f, () => throw new InvalidOperationException("boom"));
        // Registered after the call that throws and due at the same time, so it runs only if the
        // update carries on past the exception.
        f.Tweens.DelayedCall(0.1f, () => nextRan = true);
        f.Step(10);
        Assert.True(nextRan);
        Assert.Equal(1, f.Host.LogSink.Count(LogLevel.Error));
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    [Fact]
    public void KilledDelayedCallNeverRuns()
    {
        bool ran = false;
        var call = f.Tweens.DelayedCall(0.2f, () => ran = true);
        f.Step(5);
        call.Kill();
        f.Step(30);
        Assert.False(ran);
    }

    private sealed class Marker : Component
    {
    }
}
