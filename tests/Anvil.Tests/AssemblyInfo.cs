// Each engine is current on its own thread only, so test classes run side by side. The few that
// touch process-wide state (an environment variable, a fault hook, a static call log) share
// one collection that runs alone.
namespace Anvil.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideState
{
    public const string Name = "Process-wide state";
}
