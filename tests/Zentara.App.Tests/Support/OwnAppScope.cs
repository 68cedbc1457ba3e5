using System.Reflection;
using Xunit.Sdk;
using Zentara.App.Platform;

[assembly: Zentara.App.Tests.Support.OwnAppScope]

namespace Zentara.App.Tests.Support;

/// <summary>
/// Every test runs in an app scope of its own (unless its class already began one), so what it
/// sets on the platform or in the subsystems' state never reaches a test running beside it.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class OwnAppScope : BeforeAfterTestAttribute
{
    private static readonly AsyncLocal<IDisposable?> Handle = new();

    public override void Before(MethodInfo methodUnderTest)
    {
        if (!AppScope.InScope)
            Handle.Value = AppScope.Begin();
    }

    public override void After(MethodInfo methodUnderTest)
    {
        Handle.Value?.Dispose();
        Handle.Value = null;
    }
}
