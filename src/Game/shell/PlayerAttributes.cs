using Anvil;

/// <summary>One selectable player as the scene configures it; its saved lock is matched by <see cref="Name"/>.</summary>
[Serializable]
public class PlayerAttributes
{
    public string Name = "";

    /// <summary>Shown while the player is locked.</summary>
    public string Info = "";

    /// <summary>Shown while this player is the one on display.</summary>
    public SceneObject? PlayerObject;

    /// <summary>Attributes on a 0 to 100 scale; each bar's fill is the value / 100.</summary>
    public int Speed;
    public int Handling;
    public int Acceleration;

    public bool Locked;
    public bool UnlockThroughCoins;
    public int CoinsPrice;
}

/// <summary>The player selection screen's controls, as the scene configures them.</summary>
[Serializable]
public class Selection_Elements
{
    public SceneObject? LoadingScreen;
    public SceneObject? PurchaseDialog;
    public Image? FillBar;
    public Image? Speed_Bar;
    public Image? Handling_Bar;
    public Image? Acceleration_Bar;
    public TextLabel? InfoText;
    public Button? PlayBtn;
    public SceneObject? NextBtn;
    public SceneObject? PrevBtn;

    /// <summary>Opens the purchase dialog.</summary>
    public Button? BuyButton;

    /// <summary>Unlocks with coins; its first child carries the price label.</summary>
    public Button? PurchaseButtonWithCoins;
}
