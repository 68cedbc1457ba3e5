using System.Collections;
using Zentara.Engine;

namespace Zentara.App.Shell;

/// <summary>Starts the shell's jobs that must outlive any screen (hide timers, pop-up jobs) on one host object.</summary>
internal static class ShellJobs
{
    public const string ObjectName = "ShellJobs";

    private sealed class Host : Behaviour
    {
    }

    private static Host? _host;

    public static Job? Start(IEnumerator routine)
    {
        var scene = EngineHost.Current?.Scene;
        if (scene == null)
            return null;
        if (_host == null || _host.IsDestroyed || _host.GameObject.IsDestroyed || !ReferenceEquals(_host.Scene, scene))
            _host = scene.FindObjectOfType<Host>() ?? scene.CreateObject(ObjectName).AddComponent<Host>();
        return _host.StartJob(routine);
    }
}
