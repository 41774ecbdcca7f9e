using System.Collections;
using System.Numerics;
using Anvil;

/// <summary>
/// A consumable the player owns in stored units and spends on the board. Selected (armed) from the item
/// bar, its routine watches the pointer after each frame and the first held touch on a fitting target
/// spends one unit.
/// </summary>
public abstract class Item : Component
{
    public enum ItemType
    {
        Bomb = 0,
        Screwdrivers = 1,
    }

    /// <summary>Asset path of the item's picture in its UI.</summary>
    public string? icon;

    /// <summary>Description text for the UI.</summary>
    public string desc = "";

    /// <summary>Level at which the item unlocks, for the UI.</summary>
    public int levelUnlock;

    /// <summary>Which stored count the item spends.</summary>
    public ItemType itemType;

    /// <summary>The item is selected and its routine is watching the pointer.</summary>
    public bool active;

    /// <summary>Raised when the item is armed or disarmed (also through <see cref="ItemManager.ArmedChanged"/>).</summary>
    public event Action? ArmedChanged;

    private Routine? loopCheck;

    /// <summary>Camera that turns the pointer into a world point; the main camera when none is set.</summary>
    public Camera? camera;

    protected Camera? mainCamera => camera.IsAlive() ? camera : Camera.Main;

    /// <summary>True when the stored count of <see cref="itemType"/> is above 0.</summary>
    public bool HasItem() => ItemManager.ItemCount(itemType) > 0;

    /// <summary>
    /// Arms the item and (re)starts its routine. An item with no units is not armed and false is
    /// returned (the caller shows the refusal), so a unit is never spent that is not owned.
    /// </summary>
    public bool SelectItem()
    {
        if (!HasItem())
        {
            Log.Info($"The {itemType} item has no units left; it is not selected.");
            return false;
        }
        Arm(true);
        StopRoutine(loopCheck);
        loopCheck = StartRoutine(LoopCheck());
        return true;
    }

    /// <summary>Disarms the item and stops its routine.</summary>
    public void UnSelectItem()
    {
        StopRoutine(loopCheck);
        loopCheck = null;
        Arm(false);
    }

    private void Arm(bool on)
    {
        active = on;
        var manager = ItemManager.Instance;
        if (manager is not null) manager.isActiveItem = on;
        ArmedChanged?.Invoke();
        manager?.OnArmedChanged();
    }

    /// <summary>Disarms the item and spends one unit (never going below 0); the routine ends by itself after it.</summary>
    public virtual void Used()
    {
        active = false;
        if (!ItemManager.UseItem(itemType)) Log.Warning($"The {itemType} item was used with no units left; nothing is spent.");
        Arm(false);
    }

    /// <summary>The routine that watches the pointer while the item is selected.</summary>
    protected abstract IEnumerator LoopCheck();

    /// <summary>What the item would act on at a world point (a plate, a screw), or null.</summary>
    public abstract Component? TargetAt(Vector2 point);

    /// <summary>
    /// The world point of a held pointer after this frame, or null when the pointer is up, over a UI
    /// control (the item bar itself) or there is no camera.
    /// </summary>
    protected Vector2? HeldWorldPoint()
    {
        if (!Engine.Input.GetPointer() || Engine.Ui.PointerOverUiThisFrame) return null;
        var viewer = mainCamera;
        if (viewer is null) return null;
        return viewer.ScreenToWorld(Engine.Input.PointerPosition);
    }
}
