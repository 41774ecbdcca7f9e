using Anvil;
using Zarvek;

/// <summary>A key on the board: the first plate that touches it unlocks its hole, and the key goes.</summary>
public sealed class ItemKey : Component
{
    public BoardScrewHole? lockedHole;

    /// <summary>The key has not fired yet.</summary>
    public bool isEnable = true;

    /// <summary>Unlocks the hole (its lock badge goes) and hides the key.</summary>
    public void OnActive()
    {
        if (lockedHole.IsAlive()) lockedHole!.Unlock();
        else Log.Warning($"The key '{Name}' has no hole to unlock.");
        SceneObject.SetActive(false);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!isEnable || other.SceneObject.GetComponent<Plate>() is null) return;
        isEnable = false;
        OnActive();
    }
}
