/*
 * Checks when tweens start, advance and finish: speed-based durations, delays, loops, time scale
 * and invalid durations. The fixture steps frames of 1/60 s, so expected values follow from frame
 * counts, 30 frames being half a second. Tests that compare a value in mid-flight mostly set
 * Ease.Linear, because the default curve would give another number.
 */
using System.Numerics;

namespace Anvil.Tests.Tweens;

public sealed class TweenTimingTests : IDisposable
{
    private readonly TweenFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    // distance / speed seconds, at 60 frames a second
    [InlineData(6f, 3f, 120)]
    [InlineData(0.1f, 3f, 2)]
    [InlineData(1f, 60f, 1)]
    public void SpeedBasedMoveTakesDistanceOverSpeed(float distance, float speed, int expectedFrames)
    {
        // With SetSpeedBased the second argument is a speed, not a duration: 6 units at 3 a second
        // take 2 s, or 120 frames.
        var tween = f.Transform.TweenLocalMove(new Vector3(0, distance, 0), speed).SetSpeedBased().SetEase(Ease.Linear);

        int frames = f.FramesUntilDone(tween);

        // One frame of slack either way, as summed frame times may fall just short of the duration
        // or just reach it.
        Assert.InRange(frames, expectedFrames - 1, expectedFrames + 1);
        Assert.Equal(distance / speed, tween.Duration, 4);
        Assert.Equal(new Vector3(0, distance, 0), f.Transform.LocalPosition);
    }

    [Fact]
    public void SpeedBasedRotationUsesDegreesPerSecondOverTheAngleChange()
    {
        // The lifted bolt pose: a change of (40, 0, 360) degrees at 3000 degrees a second.
        var tween = f.Transform.TweenLocalRotate(new Vector3(40, 0, 360), 3000f, RotateMode.FastBeyond360).SetSpeedBased();
        f.Step();
        // The length of (40, 0, 360) is about 362.2 degrees, which at 3000 a second gives about
        // 0.121 s.
        Assert.Equal(new Vector3(40, 0, 360).Length() / 3000f, tween.Duration, 5);
    }

    [Fact]
    public void SecondSpeedBasedMoveMidWayStartsFromTheCurrentPositionAndTakesLess()
    {
        f.Transform.TweenLocalMove(new Vector3(0, 6, 0), 3f).SetSpeedBased().SetEase(Ease.Linear);
        f.Step(60);
        float midway = f.Transform.LocalPosition.Y;
        Assert.Equal(3f, midway, 1);

        f.Transform.KillTweens();
        var back = f.Transform.TweenLocalMove(Vector3.Zero, 3f).SetSpeedBased().SetEase(Ease.Linear);
        f.Step();

        // One frame at 3 units a second moves 0.05 back from where the first tween was stopped.
        Assert.Equal(midway - 3f / 60f, f.Transform.LocalPosition.Y, 3);
        Assert.Equal(midway / 3f, back.Duration, 3);
        // The way back is about 3 units, so about 60 frames, and one of them has been played
        // already.
        Assert.InRange(f.FramesUntilDone(back), 57, 60);
        Assert.Equal(0f, f.Transform.LocalPosition.Y);
    }

    [Fact]
    public void AMoveStartedMidWayByAnotherDurationTweenHasNoJump()
    {
        f.Transform.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        f.Step(30);

        // The newer tween starts from where the older one left the transform this frame and, running
        // later, has the last word.
        f.Transform.TweenMove(new Vector3(-10, 0, 0), 1f).SetEase(Ease.Linear);
        f.Step();

        float olderWrote = 10f * 31f / 60f;
        // By frame 31 the older tween has written 5.167. The newer one starts there and covers a
        // sixtieth of the -15.167 to its target, which gives about 4.914.
        Assert.Equal(olderWrote + (-10f - olderWrote) / 60f, f.Transform.Position.X, 3);
    }

    [Fact]
    public void CompletionAndDelayedCallRunOnceAtTheirTime()
    {
        int completed = 0, started = 0, calls = 0;
        var tween = f.Transform.TweenScale(2f, 0.5f).OnStart(() => started++).OnComplete(() => completed++);
        f.Tweens.DelayedCall(0.5f, () => calls++);

        // 29 frames are 0.483 s, just short of the 0.5 s at which both are due; the next frame
        // reaches it.
        f.Step(29);
        Assert.Equal((0, 0), (completed, calls));
        f.Step(1);
        Assert.Equal((1, 1), (completed, calls));
        f.Step(60);

        Assert.Equal((1, 1), (completed, calls));
        Assert.Equal(1, started);
        Assert.False(tween.IsActive);
        Assert.Equal(new Vector3(2), f.Transform.LocalScale);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    [Theory]
    // loops, loop type, seconds stepped, expected x (linear 0 -> 1 over 1 s)
    [InlineData(3, LoopType.Restart, 1.5f, 0.5f)]
    [InlineData(3, LoopType.Restart, 5f, 1f)]
    [InlineData(3, LoopType.Incremental, 1.5f, 1.5f)]
    [InlineData(3, LoopType.Incremental, 5f, 3f)]
    [InlineData(2, LoopType.Yoyo, 1.25f, 0.75f)]
    [InlineData(2, LoopType.Yoyo, 5f, 0f)]
    [InlineData(3, LoopType.Yoyo, 5f, 1f)]
    [InlineData(-1, LoopType.Incremental, 10.5f, 10.5f)]
    public void LoopsPlayByTheirType(int loops, LoopType type, float seconds, float expectedX)
    {
        // At 1.5 s the second loop is half done: Restart reads 0.5 and Incremental 1 + 0.5. Yoyo
        // at 1.25 s is a quarter of the way back, at 0.75. A finished Yoyo rests at 0 after an
        // even number of loops and at 1 after an odd one.
        f.Transform.TweenLocalMoveX(1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type);
        f.Host.StepSeconds(seconds);
        Assert.Equal(expectedX, f.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void EndlessLoopsNeverComplete()
    {
        bool completed = false;
        var tween = f.Transform.TweenLocalMoveX(1f, 0.1f).SetLoops(-1).OnComplete(() => completed = true);
        f.Step(600);
        Assert.True(tween.IsActive);
        Assert.False(completed);
        // 600 frames are 10 s, or 100 loops of 0.1 s; rounding may leave the last one just
        // unfinished.
        Assert.InRange(tween.CompletedLoops, 99, 100);
    }

    [Fact]
    public void DelayHoldsTheStartAndTheStartValueIsReadAfterIt()
    {
        var tween = f.Transform.TweenLocalMoveX(10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        // Moved after the tween was made but before its delay is over, so the tween must start
        // from 4, not from 0.
        f.Transform.LocalPosition = new Vector3(4, 0, 0);

        f.Step(29);
        Assert.False(tween.HasStarted);
        Assert.Equal(4f, f.Transform.LocalPosition.X);

        // Brings the total to 1 s: 0.5 s of delay and half of the move, so 4 + (10 - 4) / 2 = 7.
        f.Step(31);
        Assert.True(tween.HasStarted);
        Assert.Equal(7f, f.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void TimeScaleZeroFreezesScaledTweensWhileRealTimeOnesGoOn()
    {
        var other = new SceneObject(f.Host.Engine, "panel").Transform;
        var scaled = f.Transform.TweenLocalMoveX(1f, 1f);
        var realTime = other.TweenLocalMoveX(1f, 1f).SetUpdate(true);
        bool scaledCall = false, realCall = false;
        f.Tweens.DelayedCall(0.5f, () => scaledCall = true);
        f.Tweens.DelayedCall(0.5f, () => realCall = true, realTime: true);
        f.Step();
        float frozenAt = f.Transform.LocalPosition.X;

        f.Host.Engine.Time.TimeScale = 0f;
        // 2 s of real time pass, enough for the real-time tween and call to finish, while scaled
        // time stands still.
        f.Step(120);

        Assert.Equal(frozenAt, f.Transform.LocalPosition.X);
        Assert.True(scaled.IsActive);
        Assert.False(scaledCall);
        Assert.True(realCall);
        Assert.False(realTime.IsActive);
        Assert.Equal(1f, other.LocalPosition.X);

        f.Host.Engine.Time.TimeScale = 1f;
        // With the frame played before the freeze this makes 61 scaled frames, past the 1 s of the
        // tween and the 0.5 s of the call.
        f.Step(60);
        Assert.True(scaledCall);
        Assert.False(scaled.IsActive);
    }

    [Fact]
    public void GenericFloatTweenDrivesAnyValue()
    {
        float fill = 0f;
        bool done = false;
        f.Tweens.To(f.Object, () => fill, v => fill = v, 1f, 0.1f).OnComplete(() => done = true);
        f.Step(3);
        // Half of the 6 frames are played. The range is wide because the default ease is in use;
        // only progress short of the end matters here.
        Assert.InRange(fill, 0.1f, 0.99f);
        f.Step(3);
        Assert.True(done);
        Assert.Equal(1f, fill);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void InvalidDurationEndsAtOnceWithAWarning(float duration)
    {
        var tween = f.Transform.TweenLocalMoveX(5f, duration);
        // One frame is enough: the tween goes straight to its target and ends, with a single
        // warning logged.
        f.Step();
        Assert.False(tween.IsActive);
        Assert.Equal(5f, f.Transform.LocalPosition.X);
        Assert.Equal(1, f.Host.LogSink.Count(LogLevel.Warning));
    }
}
