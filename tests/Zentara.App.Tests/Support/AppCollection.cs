namespace Zentara.App.Tests.Support;

/// <summary>
/// Tests that set the app's static state (AppPlatform, PlayerData flags, AppLog.Sink, screen
/// singletons) join this collection: they run one at a time and never beside other tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AppCollection
{
    public const string Name = "App";
}
