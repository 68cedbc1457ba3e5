using Zentara.App.Clock;
using Zentara.App.Detail;
using Zentara.App.Platform;
using Zentara.App.Scene;
using Zentara.Engine;
using Zentara.Engine.Headless;
using Zentara.Engine.UI;

namespace Zentara.App.Tests.Detail;

/// <summary>
/// The detail and clock screens on a headless host with a manual clock, a preference store in
/// memory and a recording URL opener. Puts the platform back as it was when disposed.
/// </summary>
public sealed class DetailScene : IDisposable
{
    readonly IPreferenceStore previousPrefs = AppPlatform.Preferences;
    readonly IUrlOpener previousOpener = AppPlatform.UrlOpener;
    readonly IConnectivity previousConnectivity = AppPlatform.Connectivity;

    public required EngineHost Host { get; init; }
    public required clsCasinoDetail Detail { get; init; }
    public required clsCasinoClock Clock { get; init; }
    public required RecordingUrlOpener Opener { get; init; }
    public required FixedConnectivity Connectivity { get; init; }

    public static DetailScene Create(bool online)
    {
        AppPlatform.Preferences = new MemoryPreferenceStore();
        var opener = new RecordingUrlOpener();
        AppPlatform.UrlOpener = opener;
        var connectivity = new FixedConnectivity(online);
        AppPlatform.Connectivity = connectivity;
        var host = HeadlessHost.Create();
        var canvas = host.Scene.CreateObject("Canvas");
        canvas.Rect.Stretch();
        var detail = CasinoDetailBuilder.Build(host.Scene, canvas);
        var clock = ClockScreenBuilder.Build(host.Scene, canvas);
        PopupsBuilder.Build(host.Scene, canvas);
        host.RunFrame();
        return new DetailScene { Host = host, Detail = detail, Clock = clock, Opener = opener, Connectivity = connectivity };
    }

    public void Frames(int n) => Host.RunFrames(n);

    public GameObject Find(string name) => Host.Scene.Find(name) ?? throw new InvalidOperationException("no object " + name);

    public string Text(string name) => Find(name).GetComponent<Text>()!.Content;

    /// <summary>The rows under the waiting-list container, in order, without those on their way out.</summary>
    public List<LiveGamesToggle> Rows() =>
        Find("containerWaitingList").Children
            .Where(c => !c.IsDestroyed && !c.IsDestroyPending)
            .Select(c => c.GetComponent<LiveGamesToggle>()!)
            .ToList();

    public void Dispose()
    {
        Host.Dispose();
        AppPlatform.Preferences = previousPrefs;
        AppPlatform.UrlOpener = previousOpener;
        AppPlatform.Connectivity = previousConnectivity;
    }
}
