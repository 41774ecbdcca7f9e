namespace Anvil;

/// <summary>Application services (placeholder).</summary>
public sealed class AppServices
{
    internal AppServices(Engine engine) { _ = engine; }
}
