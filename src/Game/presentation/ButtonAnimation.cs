using System.Collections;
using System.Numerics;
using Anvil;

/// <summary>
/// A pulsing scale for a button: it grows to 1.1 and back every 1.3 seconds while its component is
/// active and enabled, taking the scale over from the object's <see cref="Animator"/> meanwhile.
/// </summary>
public static class ButtonAnimation
{
    public const float PulseScale = 1.1f;
    public const float TweenSeconds = 0.8f;
    public const float StepSeconds = 0.5f;

    private static readonly Vector3 Grown = new(PulseScale, PulseScale, PulseScale);

    /// <summary>Starts the pulse on <paramref name="behaviour"/>; an inactive or disabled one does not pulse.</summary>
    public static void Anim_Scale_In_Out(Component behaviour)
    {
        if (!behaviour.IsActiveAndEnabled) return;
        if (behaviour.GetComponent<Animator>() is { } animator) animator.Enabled = false;
        behaviour.StartRoutine(IEAnim_Scale_In_Out(behaviour));
    }

    /// <summary>One grow-and-shrink cycle, then the next one; each tween starts before the previous has finished.</summary>
    public static IEnumerator IEAnim_Scale_In_Out(Component behaviour)
    {
        if (!behaviour.IsActiveAndEnabled)
        {
            Anim_Normal(behaviour);
            yield break;
        }
        behaviour.Transform.TweenScale(Grown, TweenSeconds);
        yield return new WaitForSeconds(StepSeconds);
        behaviour.Transform.TweenScale(Vector3.One, TweenSeconds);
        yield return new WaitForSeconds(StepSeconds);
        behaviour.StartRoutine(IEAnim_Scale_In_Out(behaviour));
    }

    /// <summary>Stops the pulse: back to normal size, the animator on again, every routine of <paramref name="behaviour"/> stopped.</summary>
    public static void Anim_Normal(Component behaviour)
    {
        behaviour.Transform.KillTweens();
        behaviour.Transform.TweenScale(Vector3.One, TweenSeconds);
        if (behaviour.GetComponent<Animator>() is { } animator) animator.Enabled = true;
        behaviour.StopAllRoutines();
    }
}
