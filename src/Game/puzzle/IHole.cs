namespace Zarvek;

/// <summary>A hole a screw can sit in: a board hole or a plate hole.</summary>
public interface IHole
{
    /// <summary>The hole is free for a screw.</summary>
    bool CanPin { get; }

    /// <summary>Marks the hole as holding <paramref name="screw"/>.</summary>
    void Pin(Screw screw);

    /// <summary>Marks the hole as free.</summary>
    void UnPin();
}
