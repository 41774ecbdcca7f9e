using Anvil;

/// <summary>
/// The coin store: a panel of items priced in coins with the live balance. A purchase takes the
/// price and credits the item's stored count; with too few coins nothing happens.
/// </summary>
public sealed class TPK_StoreManager : Component
{
    public TextLabel? Coins;

    /// <summary>The items; an item's index is its id.</summary>
    public VirtualItem[] VirtualItems = [];

    // The time scale and audio pause the store was opened over, given back when it closes.
    private float openedTimeScale = 1f;
    private bool openedAudioPaused;

    protected override void Start()
    {
        for (int id = 0; id < VirtualItems.Length; id++) Decorate(id);
    }

    protected override void OnEnable()
    {
        openedTimeScale = Engine.Time.TimeScale;
        openedAudioPaused = Engine.Audio.Pause;
        LogEvents.Instance.Event("store_opened", "store_opened", "started");
    }

    protected override void OnDisable() => LogEvents.Instance.Event("store_closed", "store_closed", "completed");

    protected override void LateUpdate() => UpdateCoins();

    public void UpdateCoins() => CoinsLabel.Show(Coins);

    /// <summary>Buys item <paramref name="id"/>: its price is taken and its amount credited, or, with too few coins, nothing happens.</summary>
    public void PurchaseVirtualItem(int id)
    {
        if ((uint)id >= (uint)VirtualItems.Length)
        {
            Log.Warning($"The store has no item {id}; nothing is bought.");
            return;
        }
        var item = VirtualItems[id];
        if (Problem(item) is not null || !CoinsCheck(item.Price)) return;
        TryItemType(item.ItemKey, out var type);
        var save = SaveData.Instance!;
        save.Coins -= item.Price;
        TPK_SaveLoad.SaveProgress();
        ItemManager.AddItem(type, item.AmountToGive);
        Log.Info($"Bought {item.Name}: {item.AmountToGive} more of {item.ItemKey} for {item.Price} coins.");
        GameManager.Instance.UpdateInventory();
    }

    /// <summary>Closes the store and lets play go on as it was when the store opened.</summary>
    public void CloseStore()
    {
        Engine.Time.TimeScale = openedTimeScale;
        Engine.Audio.Pause = openedAudioPaused;
        SceneObject.SetActive(false);
    }

    private static bool CoinsCheck(int amount) => (SaveData.Instance ??= new SaveData()).Coins >= amount;

    /// <summary>The item type whose stored count is <paramref name="key"/>.</summary>
    public static bool TryItemType(string? key, out Item.ItemType type)
    {
        foreach (var candidate in Enum.GetValues<Item.ItemType>())
        {
            if (ItemManager.KeyOf(candidate) != key) continue;
            type = candidate;
            return true;
        }
        type = default;
        return false;
    }

    /// <summary>Shows item <paramref name="id"/> on its button; an item that cannot be sold gets a dead button and one warning.</summary>
    private void Decorate(int id)
    {
        var item = VirtualItems[id];
        var button = item.ItemButton;
        if (button is null)
        {
            Log.Warning($"Store item '{item.Name}' has no button; it is not offered.");
            return;
        }
        if (Child(button, "Name")?.GetComponent<TextLabel>() is { } name) name.Text = item.Name;
        if (Child(button, "Price")?.GetComponent<TextLabel>() is { } price) price.SetNumber(item.Price);
        if (Child(button, "Icon")?.GetComponent<Image>() is { } icon) icon.Sprite = item.Icon;

        if (Problem(item) is not { } problem) return;
        Log.Warning($"Store item '{item.Name}' {problem}; it cannot be bought.");
        button.Interactable = false;
    }

    /// <summary>Why the item cannot be sold, or null when it can.</summary>
    private static string? Problem(VirtualItem item) =>
        item.Price < 0 ? $"has the price {item.Price}, below 0"
        : !TryItemType(item.ItemKey, out _) ? $"credits \"{item.ItemKey}\", which is no item's count"
        : item.AmountToGive <= 0 ? $"gives {item.AmountToGive}"
        : null;

    private static SceneObject? Child(Button button, string name) => button.Transform.Find(name)?.SceneObject;
}
