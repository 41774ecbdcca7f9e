namespace Anvil;

/// <summary>The preference store (placeholder).</summary>
public sealed class Preferences
{
    internal Preferences(string path, Logger log) { _ = path; _ = log; }
}
