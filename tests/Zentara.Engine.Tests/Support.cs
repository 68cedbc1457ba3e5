/*
 * Supplies the helpers for the engine tests: a behaviour that records its lifecycle hooks as text,
 * one with an endless and a finite coroutine, and a shortcut that puts a component on a new object
 * in a headless host's scene. Log entries stand in call order, so a test can compare the whole
 * list.
 */
using Zentara.Engine.Headless;

namespace Zentara.Engine.Tests;

/// <summary>Writes every hook it gets into a shared log as "name:Hook".</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Belongs to this probe alone until a test assigns one list to several probes; Label then
    /// tells their entries apart.
    /// </summary>
    public List<string> Log = [];
    public string Label = "p";

    private void Add(string hook) => Log.Add($"{Label}:{hook}");
    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() => Add("Start");
    protected override void Update() => Add("Update");
    protected override void FixedUpdate() => Add("FixedUpdate");
    protected override void LateUpdate() => Add("LateUpdate");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnApplicationPause(bool paused) => Add($"Pause({paused})");
    protected override void OnApplicationFocus(bool focused) => Add($"Focus({focused})");
    protected override void OnApplicationQuit() => Add("Quit");
    protected override void OnDestroy() => Add("OnDestroy");
}

/// <summary>A behaviour to hang jobs on.</summary>
public class Runner : Behaviour
{
    public List<string> Log = [];

    public System.Collections.IEnumerator Ticker(string tag)
    {
        // No end condition: the job runs until something stops it. With tag "t" it logs t0, t1,
        // t2, one entry per resume.
        for (var i = 0; ; i++)
        {
            Log.Add($"{tag}{i}");
            yield return null;
        }
    }

    public System.Collections.IEnumerator NoArg()
    {
        Log.Add("noarg");
        yield return null;
        Log.Add("noarg-end");
    }
}

internal static class TestHost
{
    public static EngineHost New() => HeadlessHost.Create();

    public static T Add<T>(this EngineHost host, string name = "obj", GameObject? parent = null) where T : Component, new() =>
        host.Scene.CreateObject(name, parent).AddComponent<T>();
}
