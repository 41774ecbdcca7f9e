using Anvil;

/// <summary>Pulses its object (see <see cref="ButtonAnimation"/>) whenever it is shown, to draw the eye to it.</summary>
public sealed class PulseWhileShown : Component
{
    protected override void OnEnable()
    {
        // A cycle left over from an earlier showing would pulse out of step with the new one.
        StopAllRoutines();
        ButtonAnimation.Anim_Scale_In_Out(this);
    }
}
