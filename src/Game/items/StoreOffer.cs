using Anvil;

/// <summary>
/// The offer shown when an item has no units left: open the coin store, or close and play on. The
/// store panel is the one set here, else the scene object named <see cref="StoreObjectName"/>. The
/// level stays held while the store is open and goes on when it closes.
/// </summary>
public sealed class StoreOffer : Component
{
    public const string StoreObjectName = "StorePanel";

    public SceneObject? store;

    /// <summary>Hides the offer and opens the store over the held level; without a store, says so in the log and plays on.</summary>
    public void OpenStore()
    {
        var panel = store.IsAlive() ? store : Engine.Find(StoreObjectName);
        if (!panel.IsAlive())
        {
            Log.Warning("The item offer found no store panel to open; play goes on.");
            Close();
            return;
        }
        SceneObject.SetActive(false);
        panel!.SetActive(true);
        if (ItemManager.Instance is { } items) items.ResumePlayWhenClosed(panel);
        else Close();
    }

    public void Close() => PowerUpsManager.Instance.OnDeactivatingPanel();
}
