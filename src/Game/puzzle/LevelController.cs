using Anvil;

namespace Zarvek;

/// <summary>Base of level loaders; every operation does nothing here.</summary>
public class LevelController : Component
{
    public virtual void LoadLevel(int level) { }

    public virtual void Reset() { }

    public virtual void NextLevel() { }

    public virtual void CloseLevel() { }

    public virtual void IncreaseLevel() { }
}
