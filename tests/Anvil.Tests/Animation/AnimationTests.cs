/*
 * Checks clip playback on a scene object by stepping a headless engine and reading back the
 * transform and playing state. Each test builds its own host through Spinner and disposes it, so
 * the clock, pose and warning count start afresh.
 */
using System.Numerics;

namespace Anvil.Tests.Animation;

public sealed class AnimationTests
{
    private static (HeadlessHost Host, Anvil.Animation Anim) Spinner()
    {
        var host = new HeadlessHost();
        var obj = new SceneObject(host.Engine, "blade");
        var anim = obj.AddComponent<Anvil.Animation>();
        // A quarter turn every 0.5 s, looped; and a one-shot grow that ends at scale 2.
        anim.AddClip(AnimationClip.Spin("Sawing", 0.5f, -90f));
        anim.AddClip(new AnimationClip("Grow", 0.25f, loop: false).AddCurve(AnimatedProperty.ScaleX, new(0f, 1f), new(0.25f, 2f)));
        return (host, anim);
    }

    [Fact]
    public void A_looping_clip_plays_on_scaled_time_and_stop_holds_the_pose()
    {
        var (host, anim) = Spinner();
        using var _ = host;
        Assert.True(anim.Play("Sawing"));
        // The expected half turn of the pass implies 60 steps a second: 15 steps are 0.25 s of the
        // 0.5 s clip, so -45 of -90 degrees.
        host.Step(15);
        Assert.Equal(-45f, anim.Transform.LocalEulerAngles.Z, 1);
        // Past the end of a pass it starts over rather than running on.
        host.Step(30);
        Assert.Equal(-45f, anim.Transform.LocalEulerAngles.Z, 1);

        host.Engine.Time.TimeScale = 0f;
        // With time scale 0 the pose must freeze while the clip still counts as playing, unlike
        // after Stop.
        host.Step(20);
        Assert.Equal(-45f, anim.Transform.LocalEulerAngles.Z, 1);
        Assert.True(anim.IsPlayingClip("Sawing"));

        host.Engine.Time.TimeScale = 1f;
        anim.Stop();
        host.Step(10);
        Assert.False(anim.IsPlaying);
        Assert.Equal(-45f, anim.Transform.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void Playing_a_clip_stops_the_other_a_one_shot_ends_on_its_last_keys_and_an_unknown_name_warns()
    {
        var (host, anim) = Spinner();
        using var _ = host;
        anim.Play("Sawing");
        host.Step(6);
        // Read rather than hard-coded, since only its survival through the next clip matters.
        float turned = anim.Transform.LocalEulerAngles.Z;

        Assert.True(anim.Play("Grow"));
        Assert.False(anim.IsPlayingClip("Sawing"));
        // Twice the 15 steps that Grow lasts, so a wrongly looping clip would still be playing.
        host.Step(30);
        Assert.False(anim.IsPlaying);
        Assert.Equal(2f, anim.Transform.LocalScale.X, 3);
        // Grow has no rotation curve, so the angle Sawing left must stay.
        Assert.Equal(turned, anim.Transform.LocalEulerAngles.Z, 3);

        Assert.False(anim.Play("Missing"));
        // Exactly one also proves that the valid plays above logged no warning.
        Assert.Equal(1, host.LogSink.Count(LogLevel.Warning));
        Assert.False(anim.IsPlaying);
    }
}
