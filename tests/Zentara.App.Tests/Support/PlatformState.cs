using Zentara.App.Platform;
using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.App.Storage;

namespace Zentara.App.Tests.Support;

/// <summary>
/// The app's static state a test scene replaces: every platform stand-in, the server mode,
/// the request time-out, the log sink and the signed-in flag. <see cref="Restore"/> puts it
/// back and fills the endpoint table again from the settings restored.
/// </summary>
public sealed class PlatformState
{
    private readonly IPreferenceStore _prefs = AppPlatform.Preferences;
    private readonly IDeviceIdentity _device = AppPlatform.DeviceIdentity;
    private readonly AppPaths _paths = AppPlatform.Paths;
    private readonly DeploymentSettings _settings = AppPlatform.Settings;
    private readonly IConnectivity _connectivity = AppPlatform.Connectivity;
    private readonly HttpClients _http = AppPlatform.Http;
    private readonly ILocationService _location = AppPlatform.Location;
    private readonly IPermissionService _permissions = AppPlatform.Permissions;
    private readonly IUrlOpener _opener = AppPlatform.UrlOpener;
    private readonly Action<string> _sink = AppLog.Sink;
    private readonly string _mode = ZentaraLiveAPI.SERVER_SWITCH;
    private readonly int _timeout = ClsAsyncRestCall.RequestTimeoutMs;
    private readonly bool _userLoggin = PlayerData.UserLoggin;

    private PlatformState()
    {
    }

    public static PlatformState Save() => new();

    public void Restore()
    {
        AppPlatform.Preferences = _prefs;
        AppPlatform.DeviceIdentity = _device;
        AppPlatform.Paths = _paths;
        AppPlatform.Settings = _settings;
        AppPlatform.Connectivity = _connectivity;
        AppPlatform.Http = _http;
        AppPlatform.Location = _location;
        AppPlatform.Permissions = _permissions;
        AppPlatform.UrlOpener = _opener;
        AppLog.Sink = _sink;
        ZentaraLiveAPI.SERVER_SWITCH = _mode;
        ClsAsyncRestCall.RequestTimeoutMs = _timeout;
        PlayerData.UserLoggin = _userLoggin;
        ZentaraLiveAPI.Initialize();
        OffLineSensor.sensor = null;
    }
}
