using System.Numerics;
using Zentara.App.Platform;
using Zentara.App.Scene;
using Zentara.App.Shell;
using Zentara.App.Tests.Location;
using Zentara.App.Tests.Support;
using Zentara.Engine;
using Zentara.Engine.Headless;

namespace Zentara.App.Tests.Shell;

/// <summary>
/// The app's test platform (<see cref="AppHarness"/>) with the shell's pop-ups built, and the
/// shell's own stand-ins: a scripted location source, permissions kept in memory and a
/// recording URL opener.
/// </summary>
public sealed class ShellScene : IDisposable
{
    public const string DeviceId = "5f0c2d6a9e8b47a1b3c4d5e6f7a8b9c1";

    private readonly AppHarness _app = new(DeviceId);

    public ManualClock Clock => _app.Clock;
    public EngineHost Host => _app.Host;
    public Zentara.Engine.Scene Scene => Host.Scene;
    public GameObject Canvas { get; }
    public ScriptedLocationSource LocationSource { get; } = new();
    public DesktopLocationService Location { get; }
    public DesktopPermissionService Permissions { get; }
    public RecordingUrlOpener Opener { get; } = new();
    public MemoryPreferenceStore Prefs => _app.Prefs;
    public HeadlessTextureLoader Textures => (HeadlessTextureLoader)Host.Textures;

    public IReadOnlyList<string> Log => _app.Log;

    public ShellScene(Action<ShellScene>? build = null)
    {
        Location = new DesktopLocationService([LocationSource], Clock, permitted: DesktopLocationService.LocationPermitted);
        LocationSource.Service = Location;
        AppPlatform.Location = Location;
        Permissions = new DesktopPermissionService(null);
        AppPlatform.Permissions = Permissions;
        AppPlatform.UrlOpener = Opener;
        Helper.stopProgressPopUp = false;
        Canvas = Scene.CreateObject("Canvas");
        Canvas.Rect.Stretch();
        if (build != null)
            build(this);
        else
            PopupsBuilder.Build(Scene, Canvas);
        Host.RunFrame();
    }

    /// <summary>The player has allowed the location before (the answer is remembered).</summary>
    public void GrantLocation()
    {
        Permissions.RequestUserPermission(Permission.CoarseLocation, new PermissionCallbacks());
        Find("PermissionPrompt").GetComponent<PermissionPromptPanel>()!.Answer(PermissionOutcome.Granted);
    }

    public GameObject Find(string name) => Scene.Find(name) ?? throw new InvalidOperationException("no element " + name);

    public bool IsOn(string name) => Helper.IsPanelOn(Scene.Find(name));

    public void Seconds(double seconds) => Host.AdvanceSeconds(seconds);

    public void Frames(int n = 1) => Host.RunFrames(n);

    /// <summary>Taps the centre of an element and runs the frames the tap takes.</summary>
    public void Tap(string name)
    {
        var target = Find(name);
        Host.Injector.Tap(target.Rect.WorldRect.Center);
        Host.RunFrames(3);
    }

    public void Tap(Vector2 point)
    {
        Host.Injector.Tap(point);
        Host.RunFrames(3);
    }

    /// <summary>Points the app's service calls at these services (the embedded ones or a scripted server).</summary>
    public void UseServices(string baseUrl, string serviceToken = "svc.test-token", string pin = "") =>
        AppHarness.UseSettings(AppHarness.ServicesAt(baseUrl, serviceToken, pin));

    /// <summary>Runs frames of 1/60 s, letting real time pass for the HTTP threads, until the condition holds.</summary>
    public bool RunUntil(Func<bool> done, double seconds = 15) => _app.RunUntil(done, seconds, () => Host.RunFrames(1));

    public void Dispose() => _app.Dispose();
}
