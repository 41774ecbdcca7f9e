using Anvil;

/// <summary>
/// Shows which store packs the balance cannot pay for: the pack fades and its price pill goes grey.
/// Looked at after the frame's updates, so a purchase or a reward shows in the same frame; the looks
/// change only when the balance does.
/// </summary>
public sealed class PackAffordability : Component
{
    public static readonly Color PricePill = UiKit.ButtonColor;
    public static readonly Color TooDearPill = new(0.58f, 0.58f, 0.60f);
    public const float TooDearAlpha = 0.55f;

    public TPK_StoreManager? store;

    private int shownCoins = int.MinValue;

    /// <summary>Whether the pack the button sells looks affordable now.</summary>
    public static bool LooksAffordable(Button pack) => pack.GetComponent<UiGroup>() is not { Alpha: < 1f };

    protected override void OnEnable() => shownCoins = int.MinValue;

    protected override void LateUpdate()
    {
        if (store is null) return;
        int coins = SaveData.Instance?.Coins ?? 0;
        if (coins == shownCoins) return;
        shownCoins = coins;
        foreach (var item in store.VirtualItems)
            if (item.ItemButton.IsAlive()) Show(item.ItemButton!, coins >= item.Price);
    }

    private static void Show(Button pack, bool affordable)
    {
        var group = pack.GetComponent<UiGroup>() ?? pack.SceneObject.AddComponent<UiGroup>();
        group.Alpha = affordable ? 1f : TooDearAlpha;
        if (pack.Transform.Find("PriceRow")?.SceneObject.GetComponent<Image>() is { } pill) pill.Color = affordable ? PricePill : TooDearPill;
    }
}
