using System.Runtime.CompilerServices;

namespace Zentara.App.Tests.Support;

/// <summary>
/// The app tests run side by side and many of them wait for HTTP answers and timer ticks that
/// arrive on pool threads: enough pool threads from the start, so a tick is never late because
/// the pool is still growing.
/// </summary>
internal static class TestThreads
{
    [ModuleInitializer]
    internal static void Init()
    {
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
