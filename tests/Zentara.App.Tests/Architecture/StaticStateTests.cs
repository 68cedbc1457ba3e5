using System.Reflection;
using System.Runtime.CompilerServices;

namespace Zentara.App.Tests.Architecture;

/// <summary>
/// What changes at run time lives in the app scope or on a scene, not in a writable static:
/// a writable static is shared by every scene in the process (and by the tests that run side by
/// side). Fixed values are constants or read-only.
/// </summary>
public class StaticStateTests
{
    /// <summary>The few process-wide writable statics, each on purpose.</summary>
    private static readonly string[] Allowed =
    [
        // The host's logger factory: one per process, set by the program at start.
        "Zentara.App.Shell.AppLog._factory",
    ];

    [Fact]
    public void The_app_keeps_no_writable_static_state()
    {
        var writable = typeof(ZentaraApp).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.Name.Contains('<'))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsLiteral && !f.IsInitOnly && !f.Name.Contains('<') || f.Name.EndsWith(">k__BackingField") && !f.IsInitOnly)
                .Select(f => t.FullName + "." + f.Name))
            .Where(name => !Allowed.Contains(name))
            .ToList();
        Assert.True(writable.Count == 0,
            "Writable statics (put run-time state in the app scope, AppScope.Current.State<T>(), or on the scene, SceneInstance<T>):\n"
            + string.Join("\n", writable));
    }
}
