using System.Reflection;
using Xunit.Sdk;
using Zentara.App.Platform;

[assembly: Zentara.App.Tests.Support.OwnAppScope]

namespace Zentara.App.Tests.Support;

/// <summary>
/// Every test runs in an app scope of its own (unless its class already began one), so what it
/// sets on the platform or in the subsystems' state never reaches a test running beside it.
/// After the test, the program's own scope must be as it was: a test that changed it (state set
/// before any scope was begun, in a field of its class) fails, naming what it changed.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class OwnAppScope : BeforeAfterTestAttribute
{
    private static readonly AsyncLocal<IDisposable?> Handle = new();
    private static readonly object[] ProgramServices = Services(AppScope.ProgramScope);

    public override void Before(MethodInfo methodUnderTest)
    {
        if (!AppScope.InScope)
            Handle.Value = AppScope.Begin();
    }

    public override void After(MethodInfo methodUnderTest)
    {
        Handle.Value?.Dispose();
        Handle.Value = null;
        var now = Services(AppScope.ProgramScope);
        var changed = Enumerable.Range(0, now.Length).Where(i => !ReferenceEquals(now[i], ProgramServices[i])).ToList();
        if (changed.Count > 0)
            throw new InvalidOperationException(methodUnderTest.DeclaringType?.Name + "." + methodUnderTest.Name
                + " changed the program's own scope outside a scope of its own: " + string.Join(", ", changed.Select(i => now[i].GetType().Name)));
    }

    private static object[] Services(AppScope s) =>
        [s.Connectivity, s.Http, s.Location, s.Permissions, s.Preferences, s.UrlOpener, s.Settings, s.Paths, s.Timers, s.DeviceIdentity];
}
