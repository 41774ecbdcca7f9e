using Anvil;

/// <summary>Keeps a label on the live coin balance, whoever changes it (every change is saved at once); costs nothing while the balance holds.</summary>
public sealed class LiveCoinsLabel : Component
{
    public TextLabel? label;

    private Action? wake;

    // The balance changes only with the record saved or replaced; shown once on enabling, then on each.
    protected override void OnEnable()
    {
        SaveData.Changed += wake ??= Wake;
        Idle = false;
    }

    protected override void OnDisable() => SaveData.Changed -= wake;

    private void Wake() => Idle = false;

    protected override void LateUpdate()
    {
        CoinsLabel.Show(label);
        Idle = true;
    }
}
