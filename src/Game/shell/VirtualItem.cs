using Anvil;

/// <summary>One item of the coin store as the scene configures it.</summary>
[Serializable]
public class VirtualItem
{
    public string Name = "";

    /// <summary>The stored count the item credits: "item_bomb" or "item_screwdrivers".</summary>
    public string ItemKey = "";

    /// <summary>Price in coins.</summary>
    public int Price;

    /// <summary>Units of <see cref="ItemKey"/> a purchase credits.</summary>
    public int AmountToGive;

    /// <summary>Asset path of the item's picture, or null for a plain box.</summary>
    public string? Icon;

    /// <summary>The item's button; its direct children "Name", "Price" and "Icon" show the item.</summary>
    public Button? ItemButton;
}
