namespace Anvil;

/// <summary>Runs tweens (placeholder).</summary>
public sealed class TweenSystem
{
    internal TweenSystem(Engine engine) { _ = engine; }

    internal void Update(float scaledDelta, float unscaledDelta) { _ = scaledDelta; _ = unscaledDelta; }
}
