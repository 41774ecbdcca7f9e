using Anvil;

/// <summary>Keeps a label on the live coin balance, whoever changes it; costs nothing while the balance holds.</summary>
public sealed class LiveCoinsLabel : Component
{
    public TextLabel? label;

    protected override void LateUpdate() => CoinsLabel.Show(label);
}
