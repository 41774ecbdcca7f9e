using Anvil;

/// <summary>
/// The scene's items and the stored item counts. The counts live in the preference store under
/// "item_bomb" and "item_screwdrivers" and are read and written through the static operations, so
/// screens without an item bar (the coin store) credit them the same way.
/// </summary>
public sealed class ItemManager : Component
{
    public const string ItemKey = "item_";

    /// <summary>Units of each item a new player is given once.</summary>
    public const int StarterAmount = 2;

    /// <summary>Set once the starter units have been given, so a player who spends them does not get them again.</summary>
    public const string StarterGivenKey = "item_starter_given";

    // One key per type, built once so reading a count allocates nothing.
    private static readonly string[] Keys = [ItemKey + "bomb", ItemKey + "screwdrivers"];

    /// <summary>The manager created last.</summary>
    public static ItemManager? Instance
    {
        get => instance.Value;
        set => instance.Value = value;
    }

    private static readonly PerEngine<ItemManager?> instance = new();

    /// <summary>The scene's items, one of each type offered.</summary>
    public Item[] listItem = [];

    /// <summary>True while some item is selected.</summary>
    public bool isActiveItem;

    /// <summary>Raised when any item is armed or disarmed.</summary>
    public event Action? ArmedChanged;

    internal void OnArmedChanged() => ArmedChanged?.Invoke();

    // Bound once, so adding and removing it finds the same delegate.
    private Action? unSelectAll;

    // A store opened from an item's offer: while it is open the level stays held.
    private SceneObject? openStore;


    protected override void Awake()
    {
        Instance = this;
        GiveStarterItems();
    }

    // An item armed in one level is not carried into the next.
    protected override void OnEnable()
    {
        if (Zarvek.GameManager.Exists()) Zarvek.GameManager.Instance.actionLoadLevel += unSelectAll ??= UnSelectAllItem;
    }

    protected override void OnDisable()
    {
        if (Zarvek.GameManager.Exists()) Zarvek.GameManager.Instance.actionLoadLevel -= unSelectAll;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Lets the held level go on (the power-up panel protocol's close) once <paramref name="store"/> is closed.</summary>
    public void ResumePlayWhenClosed(SceneObject store)
    {
        openStore = store;
        Idle = false;
    }

    protected override void Update()
    {
        // Only an open store gives it work.
        if (openStore is null)
        {
            Idle = true;
            return;
        }
        if (openStore.IsAlive() && openStore.ActiveSelf) return;
        openStore = null;
        Idle = true;
        PowerUpsManager.Instance.OnDeactivatingPanel();
    }

    /// <summary>The preference key of a type's count: "item_" and the type's name in lower case.</summary>
    public static string KeyOf(Item.ItemType itemType) =>
        (uint)itemType < (uint)Keys.Length ? Keys[(int)itemType] : ItemKey + itemType.ToString().ToLowerInvariant();

    /// <summary>The stored count of <paramref name="itemType"/>; 0 when absent, never below 0.</summary>
    public static int ItemCount(Item.ItemType itemType) => Math.Max(0, Prefs.GetInt(KeyOf(itemType), 0));

    /// <summary>Stores count + <paramref name="val"/>, kept between 0 and <see cref="int.MaxValue"/>.</summary>
    public static void AddItem(Item.ItemType itemType, int val)
    {
        long sum = (long)ItemCount(itemType) + val;
        SetItemAmount(itemType, (int)Math.Clamp(sum, 0, int.MaxValue));
    }

    /// <summary>The item type whose count is stored under <paramref name="key"/> ("item_bomb", "item_screwdrivers"), for stores that name items by key.</summary>
    public static bool TryTypeOfKey(string? key, out Item.ItemType itemType)
    {
        for (int t = 0; t < Keys.Length; t++)
        {
            if (!string.Equals(Keys[t], key, StringComparison.Ordinal)) continue;
            itemType = (Item.ItemType)t;
            return true;
        }
        itemType = default;
        return false;
    }

    /// <summary>Spends one unit when there is one; false, and nothing stored, when the count is 0.</summary>
    public static bool UseItem(Item.ItemType itemType)
    {
        int count = ItemCount(itemType);
        if (count <= 0) return false;
        SetItemAmount(itemType, count - 1);
        return true;
    }

    /// <summary>Gives a new player <see cref="StarterAmount"/> of each item, once per preference store.</summary>
    public static void GiveStarterItems()
    {
        var prefs = Prefs;
        if (prefs.GetInt(StarterGivenKey, 0) != 0) return;
        prefs.SetInt(StarterGivenKey, 1);
        for (int t = 0; t < Keys.Length; t++) AddItem((Item.ItemType)t, StarterAmount);
    }

    private static void SetItemAmount(Item.ItemType itemType, int val) => Prefs.SetInt(KeyOf(itemType), val);

    private static Preferences Prefs => (Engine.Current ?? throw new InvalidOperationException("No engine is running.")).Prefs;

    /// <summary>The one item of <see cref="listItem"/> of that type; null, with an error line, when there is none or several.</summary>
    public Item? GetItem(Item.ItemType itemType)
    {
        Item? found = null;
        int matches = 0;
        foreach (var item in listItem)
        {
            if (!item.IsAlive() || item.itemType != itemType) continue;
            found = item;
            matches++;
        }
        if (matches == 1) return found;
        Log.Error($"The item manager holds {matches} items of type {itemType}, not one; nothing is selected.");
        return null;
    }

    /// <summary>Selects the item of that type; false when there is no such item or it has no units.</summary>
    public bool SelectItem(Item.ItemType itemType) => GetItem(itemType)?.SelectItem() ?? false;

    /// <summary>Unselects every item, in array order.</summary>
    public void UnSelectAllItem()
    {
        foreach (var item in listItem)
            if (item.IsAlive()) item.UnSelectItem();
    }
}
