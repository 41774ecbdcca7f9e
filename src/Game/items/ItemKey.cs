using Anvil;
using Zarvek;

/// <summary>A key on the board: the first plate that touches it unlocks its hole, and the key goes.</summary>
public sealed class ItemKey : Component
{
    public BoardScrewHole? lockedHole;

    /// <summary>The key has not fired yet.</summary>
    public bool isEnable = true;

    /// <summary>Played when the key opens its hole; kept off the key's own object, which is hidden as it plays.</summary>
    public AudioSource? unlockSound;

    /// <summary>Unlocks the hole (its lock badge goes) and hides the key.</summary>
    public void OnActive()
    {
        if (lockedHole.IsAlive()) lockedHole!.Unlock();
        else Log.Warning($"The key '{Name}' has no hole to unlock.");
        unlockSound?.Play();
        SceneObject.SetActive(false);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!isEnable || other.SceneObject.GetComponent<Plate>() is null) return;
        isEnable = false;
        OnActive();
    }
}
