namespace Anvil;

/// <summary>The 2D physics world of an engine (placeholder until the adapter lands).</summary>
public sealed class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(Engine engine) { _ = engine; }

    internal void Step(float dt) { _ = dt; }

    public void Dispose() { }
}
