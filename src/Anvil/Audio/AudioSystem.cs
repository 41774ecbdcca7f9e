namespace Anvil;

/// <summary>The audio model (placeholder).</summary>
public sealed class AudioSystem : IDisposable
{
    internal AudioSystem(Engine engine) { _ = engine; }

    internal void Update() { }

    public void Dispose() { }
}
