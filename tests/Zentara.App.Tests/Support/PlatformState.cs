using Zentara.App.Platform;

namespace Zentara.App.Tests.Support;

/// <summary>
/// The app's state a test replaces (every platform stand-in, the server mode, the request
/// time-out, the log sink, the signed-in flags): <see cref="Save"/> begins an app scope of the
/// test's own, <see cref="Restore"/> ends it, so whatever the test set is gone and a test running
/// beside it never saw it.
/// </summary>
public sealed class PlatformState
{
    private readonly IDisposable _scope = AppScope.Begin();

    private PlatformState()
    {
    }

    public static PlatformState Save() => new();

    public void Restore() => _scope.Dispose();
}
