using System.Collections;
using Zentara.Engine;

namespace Zentara.App.Shell;

/// <summary>
/// The shared job host: jobs that must outlive any screen run here. Made on demand as the
/// scene object "StaticCoroutine"; its jobs stop when it is destroyed or the app quits.
/// </summary>
public sealed class StaticCoroutine : Behaviour
{
    public const string ObjectName = "StaticCoroutine";

    internal static StaticCoroutine? m_instance
    {
        get => Platform.SceneInstance<StaticCoroutine>.Current;
        set => Platform.SceneInstance<StaticCoroutine>.Set(value);
    }

    /// <summary>Starts a job object on the host.</summary>
    public static Job? Start(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Build()?.StartJob(routine);
    }

    /// <summary>Starts the host's routine of that name; only such jobs stop by name.</summary>
    public static Job? Start(string methodName) => Build()?.StartJob(methodName);

    public static Job? Start(string methodName, object? value) => Build()?.StartJob(methodName, value);

    /// <summary>Stops that job.</summary>
    public static void Stop(Job? routine)
    {
        if (routine != null)
            Build()?.StopJob(routine);
    }

    /// <summary>Stops the jobs running that routine object.</summary>
    public static void Stop(IEnumerator? routine)
    {
        if (routine != null)
            Build()?.StopJob(routine);
    }

    /// <summary>Stops the jobs started under that name; jobs started as job objects keep running.</summary>
    public static void Stop(string methodName) => Build()?.StopJob(methodName);

    /// <summary>The host, found in the scene or made when there is none.</summary>
    public static StaticCoroutine? Build()
    {
        if (m_instance != null && !m_instance.GameObject.IsDestroyed && m_instance.Host == EngineHost.Current)
            return m_instance;
        m_instance = null;
        var scene = EngineHost.Current?.Scene;
        if (scene != null)
        {
            m_instance = scene.FindObjectOfType<StaticCoroutine>();
            if (m_instance == null)
            {
                var host = scene.CreateObject(ObjectName);
                host.Name = ObjectName;
                m_instance = host.AddComponent<StaticCoroutine>();
            }
        }
        if (m_instance == null)
            AppLog.Log("Build did not generate a replacement instance. Method Failed!");
        return m_instance;
    }

    protected override void Awake()
    {
        // A second host in the scene removes itself.
        if (m_instance != null && m_instance != this && !m_instance.GameObject.IsDestroyed && m_instance.Host == Host)
        {
            Destroy(GameObject);
            return;
        }
        m_instance = this;
    }

    protected override void OnDestroy()
    {
        StopAllJobs();
        if (m_instance == this)
            m_instance = null;
    }

    protected override void OnApplicationQuit() => StopAllJobs();
}
