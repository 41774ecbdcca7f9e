/*
 * Exercises four UI behaviours frame by frame on a small scene that each test builds for itself. A
 * test hands its setup to the Scene helper, which registers it, loads it and runs one frame, so
 * variables captured by the callback are filled once the helper returns. From then on the test
 * advances the host by frames or seconds and compares transforms, active flags and the engine's
 * counts of running routines and tweens. The timed checks count on 60 frames per second, so 72
 * frames are 1.2 seconds.
 */
using System.Numerics;
using Anvil;

namespace Game.Tests.Presentation;

/// <summary>The pulse, the staggered reveal, the safe-area fit and the spinner, on a scene of their own.</summary>
public sealed class UiEffectsTests : IDisposable
{
    private readonly GameTestHost game = new();

    public void Dispose() => game.Dispose();

    private SceneObject Canvas => game.Find("Canvas");

    /// <summary>Builds a scene with a canvas; <paramref name="build"/> adds to it. Runs its first frame.</summary>
    private void Scene(Action<Transform> build)
    {
        game.Host.Register("Effects", _ =>
        {
            var canvas = UiKit.Canvas(game.Engine, "Canvas", 0);
            build(canvas.Transform);
        });
        game.Host.LoadScene("Effects");
        game.Host.Step();
    }

    // Safe area in screen units with a top-left origin; the lower edge as phones count it is 1920 - its bottom.
    [Theory]
    [InlineData(0, 0, 1920, 0)]
    [InlineData(0, 0, 1820, 70)]
    [InlineData(0, 80, 1740, 70)]
    [InlineData(0, 120, 1800, 0)]
    public void The_safe_area_fit_lowers_the_top_edge_by_seven_tenths_of_the_strip_below_the_safe_area(float x, float y, float height, float top)
    {
        // Set before the scene is built, so the component already finds this area in its first
        // frame. Only the strip under the area counts: y 80 with height 1740 ends at 1820, leaves
        // 100 of 1920 and gives 70, while y 120 with height 1800 ends at 1920 and gives 0.
        game.Engine.Display.SafeArea = new Rect(x, y, 1080, height);
        UiRect? rect = null;
        Scene(canvas =>
        {
            var panel = UiKit.Fill("Panel", canvas);
            // The x offset of 12 is there to show that the fit changes only y and keeps what the
            // layout had set.
            panel.GetComponent<UiRect>()!.OffsetMin = new Vector2(12, 0);
            panel.AddComponent<SafeAreaCheck>();
            rect = panel.GetComponent<UiRect>();
        });

        Assert.Equal(new Vector2(12, top), rect!.OffsetMin);
        Assert.Equal(Vector2.Zero, rect.OffsetMax);
        Assert.Equal(top, rect.ScreenRect.Y);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_reveal_activates_in_order_one_real_time_wait_apart_also_while_paused(float timeScale)
    {
        var parts = new SceneObject[4];
        EnableComponentsInOrder? reveal = null;
        Scene(canvas =>
        {
            reveal = canvas.SceneObject.AddComponent<EnableComponentsInOrder>();
            for (int i = 0; i < parts.Length; i++)
            {
                parts[i] = new SceneObject(game.Engine, "Part" + i, canvas);
                parts[i].SetActive(false);
                reveal.componentsToEnableWithDelay.Add(parts[i]);
                // An absent entry is skipped but keeps its wait.
                if (i == 1) reveal.componentsToEnableWithDelay.Add(null);
            }
            // Set during the build, so it already holds in the scene's first frame. With scale 0
            // game time stands still, and only waits measured in real time can bring the parts
            // out.
            game.Engine.Time.TimeScale = timeScale;
        });
        double start = game.Engine.Time.RealSeconds;

        var activated = new double[parts.Length];
        for (int frame = 0; frame < 30; frame++)
        {
            game.Host.Step();
            // Zero means not seen yet. A frame has always passed since the start was read, so a
            // recorded time is above zero and later frames do not overwrite it.
            for (int i = 0; i < parts.Length; i++)
                if (activated[i] == 0 && parts[i].ActiveSelf) activated[i] = game.Engine.Time.RealSeconds - start;
        }

        // Checks order and spacing together; the small tolerance absorbs rounding in the summed
        // frame times. Parts 1 and 2 are really two waits apart because of the absent entry, which
        // the total for the last part covers.
        for (int i = 1; i < parts.Length; i++) Assert.True(activated[i] >= activated[i - 1] + 0.02 - 1e-6, $"part {i} at {activated[i]}");
        // Five waits before the last: the first, one after each of the first two parts, one after the absent entry, one after part 2.
        Assert.True(activated[3] >= 0.1 - 1e-6, $"the last part came at {activated[3]} s");
        // The upper bound leaves room for waits ending on whole frames: if each 0.02 s wait takes
        // two frames of 1/60 s, five come to about 0.167 s.
        Assert.True(activated[3] < 0.2, $"the last part came at {activated[3]} s");
    }

    /// <summary>
    /// Returns a button in a scene that has already run a frame, with an animator beside it. The
    /// pulse tests need both, because the pulse switches the animator off and must switch it on
    /// again.
    /// </summary>
    private (Button Button, Animator Animator) PulseTarget()
    {
        Button? button = null;
        Scene(canvas =>
        {
            button = UiKit.Button("Play", canvas, "PLAY", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 100), Color.White);
            // Still, so that the scale the pulse hands back is exactly what the test sees.
            button.SceneObject.AddComponent<Animator>().Amplitude = 0f;
        });
        return (button!, button!.GetComponent<Animator>()!);
    }

    [Fact]
    public void The_pulse_grows_and_shrinks_in_overlapping_tweens_and_hands_the_scale_back_when_stopped()
    {
        var (button, animator) = PulseTarget();
        ButtonAnimation.Anim_Scale_In_Out(button);
        Assert.False(animator.Enabled);

        float largest = 0;
        // 120 frames are two seconds. The peak is sampled after each frame, since the scale at any
        // single moment may be on its way up or down.
        for (int i = 0; i < 120; i++)
        {
            game.Host.Step();
            largest = MathF.Max(largest, button.Transform.LocalScale.X);
        }
        // The lower bound proves that the button visibly grew; the upper one would catch
        // overlapping tweens that add their growth together.
        Assert.InRange(largest, 1.04f, 1.1f);

        ButtonAnimation.Anim_Normal(button);
        // The return to normal size is itself a tween, so the test waits its full length and a
        // little more before comparing.
        game.Host.StepSeconds(ButtonAnimation.TweenSeconds + 0.1f);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.True(animator.Enabled);
        // A pulse routine still running here would start another cycle and change the scale again.
        Assert.Equal(0, game.Engine.Routines.RunningCount);
    }

    [Fact]
    public void On_an_inactive_component_the_pulse_does_nothing_and_stopping_it_still_restores_scale_and_animator()
    {
        var (button, animator) = PulseTarget();
        button.SceneObject.SetActive(false);
        ButtonAnimation.Anim_Scale_In_Out(button);
        Assert.True(animator.Enabled);
        Assert.Equal(0, game.Engine.Tweens.ActiveCount);

        button.SceneObject.SetActive(true);
        // Imitates a pulse cut off midway, with the scale enlarged and the animator off but no
        // pulse running. Stopping must therefore restore both without relying on a live routine.
        button.Transform.LocalScale = new Vector3(1.3f);
        animator.Enabled = false;
        ButtonAnimation.Anim_Normal(button);
        game.Host.StepSeconds(ButtonAnimation.TweenSeconds + 0.05f);

        Assert.True(animator.Enabled);
        Assert.Equal(1f, button.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void Disabling_a_pulsing_component_ends_its_next_cycle_in_the_normal_size()
    {
        var (button, animator) = PulseTarget();
        ButtonAnimation.Anim_Scale_In_Out(button);
        game.Host.StepSeconds(0.3f);

        // Disables only the button component and leaves its object active. Nobody calls the stop
        // method here, so the pulse has to notice this by itself and clean up within the next two
        // seconds.
        button.Enabled = false;
        game.Host.StepSeconds(2f);

        Assert.True(button.SceneObject.ActiveSelf);
        Assert.True(animator.Enabled);
        Assert.Equal(0, game.Engine.Routines.RunningCount);
        Assert.Equal(1f, button.Transform.LocalScale.X, 2);
    }

    [Theory]
    [InlineData(ObjectRotator.Axis.X, 0)]
    [InlineData(ObjectRotator.Axis.Y, 1)]
    [InlineData(ObjectRotator.Axis.Z, 2)]
    public void The_spinner_turns_the_chosen_axis_from_its_start_angles_and_wraps_below_360(ObjectRotator.Axis axis, int component)
    {
        ObjectRotator? rotator = null;
        Scene(canvas =>
        {
            var obj = new SceneObject(game.Engine, "Spinner", canvas);
            obj.Transform.LocalEulerAngles = new Vector3(10, 20, 30);
            rotator = obj.AddComponent<ObjectRotator>();
            rotator.RotateAxis = axis;
            rotator.RotarSpeed = 300f;
        });
        // Read after the first frame, which may already have turned the spinner, so the later
        // checks compare against this value and not the start angle.
        float first = rotator!.rotateDegree;
        game.Host.Step(72); // 1.2 s: one whole turn
        Assert.Equal(first, rotator.rotateDegree, 2);
        game.Host.Step(18);

        // 18 frames are 0.3 s, and 300 degrees per second makes that 90 degrees. Even from the
        // largest start angle, 30, the sum stays under 360, so no wrap is expected yet.
        Assert.Equal(first + 90f, rotator.rotateDegree, 2);
        // One more second adds 300 degrees. Even the smallest start angle then passes 360, 10 + 90
        // + 300 = 400, so the wrap happens for each axis tested.
        game.Host.Step(60);
        Assert.InRange(rotator.rotateDegree, 0f, 359.999f);
        var euler = rotator.Transform.LocalEulerAngles;
        float[] expected = [10, 20, 30];
        // The two axes not chosen must still have their start angles.
        expected[component] = rotator.rotateDegree;
        Assert.Equal(new Vector3(expected[0], expected[1], expected[2]), euler);
    }
}
