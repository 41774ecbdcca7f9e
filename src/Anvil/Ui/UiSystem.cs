namespace Anvil;

/// <summary>The UI model (placeholder).</summary>
public sealed class UiSystem
{
    internal UiSystem(Engine engine) { _ = engine; }

    internal void ProcessInput() { }
}
