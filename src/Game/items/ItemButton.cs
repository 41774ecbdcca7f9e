using System.Numerics;
using Anvil;

/// <summary>
/// One item in the item bar: its stored count, its armed look, and what a tap does: arm it, disarm it
/// when armed, or refuse (shake, refusal sound, the offer to open the store) when no unit is left.
/// </summary>
public sealed class ItemButton : Component
{
    /// <summary>Real seconds of the refusal shake, and how far it throws the button (reference pixels).</summary>
    public const float ShakeSeconds = 0.4f;

    public const float ShakeAmplitude = 18f;

    public Item? item;
    public Button? button;
    public Image? background;
    public TextLabel? countText;

    /// <summary>The caption: the item's name, or what to tap while it is armed.</summary>
    public TextLabel? caption;

    public string idleCaption = "";
    public string armedCaption = "";
    public Color idleColour = UiKit.ButtonSecondary;
    public Color armedColour = new(0.98f, 0.76f, 0.20f);
    public Color emptyColour = new(0.35f, 0.37f, 0.42f);

    /// <summary>Shown while the item is armed: what to tap, and how to cancel.</summary>
    public SceneObject? armedHint;

    /// <summary>Played when a tap is refused.</summary>
    public AudioSource? refuseSound;

    /// <summary>The offer to open the store, shown when a tap is refused.</summary>
    public SceneObject? outOfStockPanel;

    private Action? onTap, openOffer, wake;
    private int shownCount = -1;
    private bool shownArmed;
    private float shakeLeft;
    private Vector2 restPosition;
    private UiRect? rect;

    protected override void Start()
    {
        rect = GetComponent<UiRect>();
        if (rect is not null) restPosition = rect.AnchoredPosition;
        if (SceneValues.Expect(this, button, nameof(button))) button!.OnClick.AddListener(onTap ??= OnTap);
        SceneValues.Expect(this, item, nameof(item));
        // The count and the armed look change only when the stored counts or the item's state do.
        wake ??= Wake;
        Engine.Prefs.Changed += wake;
        if (item is not null) item.ArmedChanged += wake;
        Refresh(force: true);
    }

    protected override void OnDestroy()
    {
        if (wake is null) return;
        Engine.Prefs.Changed -= wake;
        if (item is not null) item.ArmedChanged -= wake;
    }

    private void Wake() => Idle = false;

    protected override void Update()
    {
        Refresh(force: false);
        if (shakeLeft > 0f) Shake();
        else Idle = true;
    }

    /// <summary>Arms the item, disarms it when it is armed, or refuses when no unit is left.</summary>
    public void OnTap()
    {
        if (!item.IsAlive()) return;
        if (item!.active)
        {
            item.UnSelectItem();
            return;
        }
        // One armed item at a time: the next tap does one clear thing.
        ItemManager.Instance?.UnSelectAllItem();
        if (!item.SelectItem()) Refuse();
    }

    private void Refuse()
    {
        shakeLeft = ShakeSeconds;
        Idle = false;
        refuseSound?.Play();
        // The offer comes once the shake has been seen; its backdrop would hide the button.
        CancelInvoke(nameof(OpenOffer));
        InvokeRealtime(openOffer ??= OpenOffer, ShakeSeconds);
    }

    private void OpenOffer()
    {
        // A level won, lost or paused meanwhile keeps its own panel; the offer would put it back in play.
        if (!Zarvek.GameManager.Exists() || Zarvek.GameManager.Instance.gameState != Zarvek.TypeManager.GameState.Playing) return;
        if (outOfStockPanel.IsAlive() && !outOfStockPanel!.ActiveSelf) PowerUpsManager.Instance.OnActivatingPanel(outOfStockPanel);
    }

    private void Refresh(bool force)
    {
        if (!item.IsAlive()) return;
        int count = ItemManager.ItemCount(item!.itemType);
        bool armed = item.active;
        if (!force && count == shownCount && armed == shownArmed) return;
        shownCount = count;
        shownArmed = armed;
        countText?.SetNumber(count);
        FitBadge(count);
        if (caption is not null) caption.Text = armed ? armedCaption : idleCaption;
        if (armedHint.IsAlive() && armedHint!.ActiveSelf != armed) armedHint.SetActive(armed);
        if (background is not null)
        {
            background.Color = armed ? armedColour : count > 0 ? idleColour : emptyColour;
            background.OutlineColor = Color.White;
            background.OutlineWidth = armed ? 8f : 0f;
        }
    }

    /// <summary>The count's badge is round for one digit and a pill, widened over the picture, for more.</summary>
    private void FitBadge(int count)
    {
        if (countText?.Transform.Parent?.SceneObject.GetComponent<UiRect>() is not { } badge) return;
        int digits = count >= 100 ? 3 : count >= 10 ? 2 : 1;
        float height = badge.SizeDelta.Y;
        badge.SizeDelta = new System.Numerics.Vector2(height * (1f + 0.5f * (digits - 1)), height);
    }

    private void Shake()
    {
        shakeLeft = MathF.Max(0f, shakeLeft - Time.UnscaledDeltaTime);
        if (rect is null) return;
        rect.AnchoredPosition = restPosition + new Vector2(Zarvek.RefusalShake.Offset(shakeLeft, ShakeSeconds, ShakeAmplitude), 0f);
    }
}
