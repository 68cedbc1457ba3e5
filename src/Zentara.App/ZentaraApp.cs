using Zentara.App.Appearance;
using Zentara.App.Detail;
using Zentara.App.Finder;
using Zentara.App.Platform;
using Zentara.App.Scene;
using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App;

/// <summary>
/// What the app runs with: its data directory, the deployment's settings and the device
/// services. A service left null keeps what <see cref="AppPlatform"/> already has.
/// </summary>
public sealed class AppEnvironment
{
    public AppEnvironment(string dataDirectory, DeploymentSettings settings)
    {
        DataDirectory = dataDirectory;
        Settings = settings;
    }

    public string DataDirectory { get; }
    public DeploymentSettings Settings { get; }

    public IPreferenceStore? Preferences { get; init; }
    public IDeviceIdentity? DeviceIdentity { get; init; }
    public ILocationService? Location { get; init; }
    public IPermissionService? Permissions { get; init; }
    public IUrlOpener? UrlOpener { get; init; }
    public IConnectivity? Connectivity { get; init; }
    public HttpClients? Http { get; init; }

    /// <summary>
    /// Run the launch step on the first frame (what the closing advert does on the phone:
    /// the location step, then the first list). Tests that drive the start themselves turn it off.
    /// </summary>
    public bool RunLaunchStep { get; init; } = true;
}

/// <summary>
/// The composition root: wires the device services and builds the one scene with every
/// screen, as the phone app's scene file would hold it. The desktop program and the tests
/// both start the app through <see cref="Build"/>, so a test sees the scene the window shows.
/// </summary>
public static class ZentaraApp
{
    /// <summary>Wires the platform and builds the scene; returns the main canvas.</summary>
    public static GameObject Build(EngineHost host, AppEnvironment env)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(env);
        Wire(env);

        var scene = host.Scene;
        // Built inactive and switched on at the end: every screen's creation step then runs
        // with the whole scene in place, as when a scene is loaded.
        var canvas = scene.CreateObject("MainCanvas");
        canvas.SetActive(false);
        canvas.Rect.Stretch();
        UiKit.Fill(canvas, Palette.Background);

        ZentaraLiveAPI.Initialize();

        // First, so the analytics gate is open when the screens are created (the clock reports "App Started").
        var events = scene.CreateObject(Promotions.Analytics.ObjectName, canvas);
        events.AddComponent<Promotions.Analytics>();
        events.AddComponent<Promotions.FirebaseController>();

        CasinoListBuilder.Build(scene, canvas);
        // Over the list, under the search screen's choosers it opens and the detail screen.
        GamesNearMeBuilder.Build(scene, canvas);
        SearchPanelBuilder.Build(scene, canvas);
        FavoritesBuilder.Build(scene, canvas);
        CasinoDetailBuilder.Build(scene, canvas);
        ClockScreenBuilder.Build(scene, canvas);
        PlayersCardFormBuilder.Build(scene, canvas);
        LoginPageBuilder.Build(scene, canvas);
        // Sheets over every screen they are opened from.
        DatePickerBuilder.Build(scene, canvas);
        ProfilePanelBuilder.Build(scene, canvas);
        SettingsBuilder.Build(scene, canvas);
        // After every screen, so the offline banner and the options menu draw over all of them.
        CasinoListBuilder.BuildOverlays(canvas);
        AboutPageBuilder.Build(scene, canvas).ReportScreen = Promotions.Analytics.ReportScreen;
        var tutorial = TutorialBuilder.Build(scene, canvas);
        tutorial.ReportScreen = Promotions.Analytics.ReportScreen;
        tutorial.ReportEvent = Promotions.Analytics.Report;
        // Over every screen; the pop-ups (loading, errors, the location step) draw above it.
        var advert = AdvertBuilder.Build(scene, canvas);
        advert.StartUp = () => clsCasinoList.Instance?.StartUp();
        // Over the advert: a first start asks for the terms before the tutorial and the location step.
        var terms = EulaBuilder.Build(scene, canvas);
        advert.LocationStep = () => terms.BeforeLaunchStep(Tutorial.LocationStepAfterFirstTutorial);
        // Last, so the pop-ups draw above every screen.
        PopupsBuilder.Build(scene, canvas);
        ThemePanelBuilder.Build(scene, canvas);
        NotificationPanelBuilder.Build(scene, canvas);
        // Links in the detail screen's texts open through the safe opener.
        foreach (var name in ThemeBase.SectionTexts)
            if (scene.Find(name) is { } sectionText) sectionText.AddComponent<OpenHyperlinks>();
        ThemeTagging.TagByPalette(canvas);
        ThemeTagging.TagByPalette(CasinoDetailTemplates.Root(scene));
        if (env.RunLaunchStep)
            scene.CreateObject("LaunchStep", canvas).AddComponent<clsCasinoListLaunch>();

        canvas.SetActive(true);
        return canvas;
    }

    /// <summary>Hands the environment's device services and settings to the app.</summary>
    public static void Wire(AppEnvironment env)
    {
        var paths = new AppPaths(env.DataDirectory).EnsureCreated();
        AppPlatform.Paths = paths;
        AppPlatform.Settings = env.Settings;
        if (env.Preferences != null) AppPlatform.Preferences = env.Preferences;
        if (env.DeviceIdentity != null) AppPlatform.DeviceIdentity = env.DeviceIdentity;
        if (env.Location != null) AppPlatform.Location = env.Location;
        if (env.Permissions != null) AppPlatform.Permissions = env.Permissions;
        if (env.UrlOpener != null) AppPlatform.UrlOpener = env.UrlOpener;
        if (env.Connectivity != null) AppPlatform.Connectivity = env.Connectivity;
        if (env.Http != null) AppPlatform.Http = env.Http;
    }
}
