using Anvil;

/// <summary>
/// The offer shown when an item has no units left: open the coin store, or close and play on. The
/// store panel is the one set here, else the scene object named <see cref="StoreObjectName"/>.
/// </summary>
public sealed class StoreOffer : Component
{
    public const string StoreObjectName = "StorePanel";

    public SceneObject? store;

    /// <summary>Closes the offer and opens the store panel; without one, says so in the log and plays on.</summary>
    public void OpenStore()
    {
        var panel = store.IsAlive() ? store : Engine.Find(StoreObjectName);
        PowerUpsManager.Instance.OnDeactivatingPanel();
        if (panel.IsAlive()) panel!.SetActive(true);
        else Log.Warning("The item offer found no store panel to open; play goes on.");
    }

    public void Close() => PowerUpsManager.Instance.OnDeactivatingPanel();
}
