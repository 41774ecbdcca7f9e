using Anvil;

/// <summary>Marks a screen laid out for tablets; it does nothing of its own.</summary>
public sealed class IpadCheck : Component
{
}

/// <summary>Marks a tablet grid and holds its layout; it does nothing of its own.</summary>
public sealed class ContentIpadCheck : Component
{
    public LayoutGroup? gridLayoutGroup;
}
