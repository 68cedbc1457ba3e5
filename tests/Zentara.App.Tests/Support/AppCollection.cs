namespace Zentara.App.Tests.Support;

/// <summary>
/// Tests that need the whole process to themselves join this collection: they run one at a time
/// and never beside other tests. Every other app test runs in an app scope of its own
/// (<see cref="OwnAppScope"/>) on a scene of its own, so it runs beside the others; this is for
/// what is still process-wide (the engine's fallback host when a flow has none, the log factory),
/// and for tests that measure wall time, which a busy machine would otherwise fail.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AppCollection
{
    public const string Name = "App";
}
