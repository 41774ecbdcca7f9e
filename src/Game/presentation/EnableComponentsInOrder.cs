using System.Collections;
using Anvil;

/// <summary>Reveals a list of objects one after another, <see cref="delayValue"/> seconds of real time apart, also while the game is paused.</summary>
public sealed class EnableComponentsInOrder : Component
{
    private float delayValue = 0.02f;

    public List<SceneObject?> componentsToEnableWithDelay = new();

    private WaitForSecondsRealtime? delay;

    /// <summary>Seconds of real time between two activations.</summary>
    public float DelayValue
    {
        get => delayValue;
        set => delayValue = value;
    }

    protected override void Start()
    {
        delay = new WaitForSecondsRealtime(delayValue);
        StartRoutine(Reveal());
    }

    private IEnumerator Reveal()
    {
        yield return delay;
        foreach (var entry in componentsToEnableWithDelay)
        {
            // An absent entry is skipped but still followed by its wait, so the rhythm holds.
            if (entry.IsAlive()) entry!.SetActive(true);
            yield return delay;
        }
    }
}
