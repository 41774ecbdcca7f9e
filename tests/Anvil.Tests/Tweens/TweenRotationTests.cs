/*
 * Checks which angles a rotation tween passes through and ends on in each rotate mode, for local
 * and world rotation, with speed-based timing and with loops. Angles are compared as they read
 * from the transform, which keeps values beyond a full turn, such as 390, instead of wrapping
 * them. Ease.Linear is set where the half-way angle matters.
 */
using System.Numerics;

namespace Anvil.Tests.Tweens;

public sealed class TweenRotationTests : IDisposable
{
    private readonly TweenFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    // start z, mode, target z, z at half time (linear), z at the end
    [InlineData(0f, RotateMode.FastBeyond360, 360f, 180f, 360f)]
    [InlineData(0f, RotateMode.FastBeyond360, -360f, -180f, -360f)]
    [InlineData(360f, RotateMode.FastBeyond360, -360f, -180f, -360f)]
    [InlineData(0f, RotateMode.Fast, 360f, 0f, 0f)]
    [InlineData(350f, RotateMode.Fast, 10f, 360f, 370f)]
    [InlineData(30f, RotateMode.WorldAxisAdd, 360f, 210f, 390f)]
    [InlineData(30f, RotateMode.LocalAxisAdd, -90f, -15f, -60f)]
    public void RotationModesReachTheirAngles(float startZ, RotateMode mode, float targetZ, float halfZ, float endZ)
    {
        // The start is read as a pose, so 360 counts as 0 for FastBeyond360: on the way to -360
        // the half-way angle is -180, not 0. Fast takes the short way, so 350 to 10 is a turn of
        // +20 through 360 to 370. The add modes count from the start: 30 + 360 = 390.
        f.Transform.LocalEulerAngles = new Vector3(0, 0, startZ);
        var tween = f.Transform.TweenLocalRotate(new Vector3(0, 0, targetZ), 1f, mode).SetEase(Ease.Linear);

        f.Step(30);
        Assert.Equal(halfZ, f.Transform.LocalEulerAngles.Z, 2);
        f.FramesUntilDone(tween);
        Assert.Equal(endZ, f.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void LiftedBoltTurnsOnceBackWhenPinned()
    {
        f.Transform.TweenLocalRotate(new Vector3(40, 0, 360), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        f.Step(60);
        Assert.Equal(new Vector3(40, 0, 360), f.Transform.LocalEulerAngles);

        f.Transform.KillTweens();
        var pin = f.Transform.TweenLocalRotate(new Vector3(0, 0, -360), 3000f, RotateMode.FastBeyond360).SetSpeedBased();
        // One frame is played so that the tween has taken its start from the current pose before
        // its duration is checked.
        f.Step();

        // One turn back and the tilt undone, as the pose (40, 0, 0) reads.
        Assert.Equal(new Vector3(-40, 0, -360).Length() / 3000f, pin.Duration, 5);
        f.FramesUntilDone(pin);
        Assert.Equal(new Vector3(0, 0, -360), f.Transform.LocalEulerAngles);
    }

    [Fact]
    public void WorldRotationOfAChildAddsToItsWorldAngle()
    {
        var parent = new SceneObject(f.Host.Engine, "board").Transform;
        parent.LocalEulerAngles = new Vector3(0, 0, 45);
        var child = new SceneObject(f.Host.Engine, "plate", parent).Transform;

        child.TweenRotate(new Vector3(0, 0, 90), 0.5f, RotateMode.WorldAxisAdd);
        f.Step(30);

        // The child starts at the board's 45 degrees in the world, and adding 90 makes 135. Its
        // local angle is just the 90 that was added.
        Assert.Equal(135f, child.Rotation, 3);
        Assert.Equal(90f, child.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void IncrementalSpinKeepsTurningWhileRestartSpinEndsOneTurnOn()
    {
        var spinner = new SceneObject(f.Host.Engine, "spinner").Transform;
        f.Transform.TweenRotate(new Vector3(0, 0, 360), 1f, RotateMode.WorldAxisAdd).SetLoops(10, LoopType.Restart);
        spinner.TweenRotate(new Vector3(0, 0, 360), 1f, RotateMode.WorldAxisAdd).SetLoops(3, LoopType.Incremental);

        // Both are half way through their third loop. Restart goes back to its first angle with
        // each loop, so it reads 270, while Incremental keeps the two finished turns of 720.
        f.Host.StepSeconds(2.5f);
        Assert.Equal(270f, f.Transform.Rotation, 1); // OutQuad at half a loop: 0.75 of a turn
        Assert.Equal(720f + 270f, spinner.Rotation, 1);

        f.Host.StepSeconds(8f);
        // After 10.5 s all loops are over. Ten restarted turns still end one turn on, at 360, and
        // three incremental ones at 3 * 360 = 1080.
        Assert.Equal(360f, f.Transform.Rotation, 3);
        Assert.Equal(1080f, spinner.Rotation, 3);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }
}
