using System.Collections;
using System.Globalization;
using Zentara.App.Platform;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.Engine;

namespace Zentara.App.Finder;

/// <summary>
/// The search location: asks for the location permission, reads the device's position with a
/// bounded wait, falls back to the default point when there is none, and hands over to the
/// main screen's start-up or to the automatic sign-in.
/// </summary>
public class GPS : Behaviour
{
    public const float DefaultLatitude = 36.114647f;
    public const float DefaultLongitude = -115.17281f;
    public const int DefaultZipCode = 89104;
    /// <summary>The accuracy asked of the location service, in metres.</summary>
    public const double DesiredAccuracyInMeters = 500;
    /// <summary>How many one-second waits a location request gives the service to initialise.</summary>
    public const int MaxWaits = 20;

    public static GPS? Instance { get => SceneInstance<GPS>.Current; private set => SceneInstance<GPS>.Set(value); }

    /// <summary>Mirror of "UserSetZip" as last read or written here.</summary>
    public static bool userSetZip
    {
        get => AppScope.Current.State<ZipMark>().UserSetZip;
        set => AppScope.Current.State<ZipMark>().UserSetZip = value;
    }

    private sealed class ZipMark
    {
        public bool UserSetZip;
    }

    /// <summary>A location request through <see cref="StartService"/> is under way.</summary>
    public bool androidDev;

    /// <summary>The current request has not yet started its job.</summary>
    public bool androidGPS = true;

    /// <summary>Jobs started by <see cref="StartService"/> (tests read it).</summary>
    public int StartGPSCount { get; private set; }

    private static ILocationService Location => AppPlatform.Location;
    private static IPermissionService Permissions => AppPlatform.Permissions;

    protected override void Awake()
    {
        if (Instance != null && Instance != this && !Instance.GameObject.IsDestroyed)
        {
            Scene?.Destroy(GameObject);
            return;
        }
        Instance = this;
        if (Navigator.Of(Scene) is { } navigator)
            navigator.StartLocationSearch = () => FindLocationService(false);
        // Phones ask for the storage permissions at first start; the desktop holds them.
        if (!Permissions.HasUserAuthorizedPermission(Permission.ExternalStorageRead)
            || !Permissions.HasUserAuthorizedPermission(Permission.ExternalStorageWrite))
        {
            Permissions.RequestUserPermission(Permission.ExternalStorageRead, new PermissionCallbacks());
            Permissions.RequestUserPermission(Permission.ExternalStorageWrite, new PermissionCallbacks());
        }
        androidDev = false;
        androidGPS = true;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    // ---- The stored search location ---------------------------------------------------------

    public static float GetLatitude() => PlayerData.Store.GetFloat(PlayerData.LAT);

    public static float GetLongitude() => PlayerData.Store.GetFloat(PlayerData.LON);

    public static void SetLatitude(float lat) => PlayerData.Store.SetFloat(PlayerData.LAT, lat);

    public static void SetLongitude(float lon) => PlayerData.Store.SetFloat(PlayerData.LON, lon);

    public static void SetUserSetZip(bool setZ)
    {
        PlayerData.Store.SetInt(PlayerData.USER_SET_ZIP, setZ ? 1 : 0);
        userSetZip = setZ;
    }

    public static bool GetUserSetZip()
    {
        userSetZip = PlayerData.Store.GetInt(PlayerData.USER_SET_ZIP) == 1;
        return userSetZip;
    }

    // ---- Location request after the explanation --------------------------------------------

    /// <summary>The location request after the player accepted the explanation.</summary>
    public void StartService()
    {
        SetUserSetZip(false);
        androidDev = true;
        androidGPS = true;
        if (Permissions.HasUserAuthorizedPermission(Permission.CoarseLocation))
        {
            StartGPSOnce();
            return;
        }
        var callbacks = new PermissionCallbacks();
        callbacks.PermissionGranted += PermissionCallbacks_PermissionGranted;
        callbacks.PermissionDenied += PermissionCallbacks_PermissionDenied;
        callbacks.PermissionDeniedAndDontAskAgain += PermissionCallbacks_PermissionDeniedAndDontAskAgain;
        Permissions.RequestUserPermission(Permission.CoarseLocation, callbacks);
    }

    public void PermissionCallbacks_PermissionGranted(string permissionName)
    {
        AppLog.Log(permissionName + " PermissionCallbacks_PermissionGranted");
        StartGPSOnce();
    }

    public void PermissionCallbacks_PermissionDenied(string permissionName)
    {
        AppLog.Log(permissionName + " PermissionCallbacks_PermissionDenied");
        CallStartUp();
    }

    public void PermissionCallbacks_PermissionDeniedAndDontAskAgain(string permissionName)
    {
        AppLog.Log(permissionName + " PermissionCallbacks_PermissionDeniedAndDontAskAgain");
        CallStartUp();
    }

    protected override void Update()
    {
        // The grant may be seen here before its handler runs; either way the job starts once.
        if (androidDev && Permissions.HasUserAuthorizedPermission(Permission.CoarseLocation))
            StartGPSOnce();
    }

    private void StartGPSOnce()
    {
        if (!androidGPS)
            return;
        androidGPS = false;
        StartGPSCount++;
        StartJob(StartGPS());
    }

    public IEnumerator StartGPS()
    {
        yield return new WaitForSeconds(0.01f);
        yield return StartLocationAndWait("StartGPS");
        try
        {
            var status = Location.Status;
            if (status == LocationServiceStatus.Initializing)
            {
                AppLog.Log("time out");
                ShowLocationError();
            }
            else if (status == LocationServiceStatus.Running)
            {
                StorePosition("StartGPS");
                Location.Stop();
            }
            else
            {
                ShowLocationError();
                SetUserSetZip(true);
            }
        }
        catch (Exception ex)
        {
            AppLog.Log("Unable to determine device location " + ex.Message);
            ShowLocationError();
            SetUserSetZip(true);
        }
        CallStartUp();
    }

    // ---- Location request when the explanation was seen -------------------------------------

    /// <summary>The location request without explanation; from the sign-in it ends in the favourites.</summary>
    public void FindLocationService(bool fromLogin)
    {
        SetUserSetZip(false);
        StartJob(GPSFind(fromLogin));
    }

    public IEnumerator GPSFind(bool fromLogin)
    {
        AppLog.Log("Location permission granted: " + Permissions.HasUserAuthorizedPermission(Permission.CoarseLocation));
        yield return StartLocationAndWait("GPSFind");
        var status = Location.Status;
        if (status == LocationServiceStatus.Failed)
        {
            AfterNoPosition(fromLogin);
            yield break;
        }
        if (status != LocationServiceStatus.Initializing)
        {
            StorePosition("GPS not working");
            Location.Stop();
            CallLoginAtStart();
            yield break;
        }
        AfterNoPosition(fromLogin);
        ShowLocationError();
    }

    // ---- Shared steps -----------------------------------------------------------------------

    /// <summary>
    /// Starts the location service and waits a second at a time, <see cref="MaxWaits"/> times at
    /// most, while it is still initialising. A nested routine: it runs within its caller's step.
    /// </summary>
    private static IEnumerator StartLocationAndWait(string caller)
    {
        try
        {
            Location.Start(DesiredAccuracyInMeters);
        }
        catch (Exception ex)
        {
            AppLog.Exception(caller + " location start", ex);
        }
        var waits = MaxWaits;
        while (Location.Status == LocationServiceStatus.Initializing && waits > 0)
        {
            yield return new WaitForSeconds(1);
            waits--;
        }
    }

    /// <summary>
    /// Stores the service's last position as the search location; a coordinate that is exactly
    /// 0 is taken as missing and replaced by the default one, marking the point as not the device's.
    /// </summary>
    private static void StorePosition(string logWhenMissing)
    {
        var data = Location.LastData;
        SetUserSetZip(false);
        SetLatitude((float)data.Latitude);
        SetLongitude((float)data.Longitude);
        if (data.Latitude == 0)
        {
            AppLog.Log(logWhenMissing + ": latitude 0, default latitude used");
            SetLatitude(DefaultLatitude);
            SetUserSetZip(true);
        }
        if (data.Longitude == 0)
        {
            AppLog.Log(logWhenMissing + ": longitude 0, default longitude used");
            SetLongitude(DefaultLongitude);
            SetUserSetZip(true);
        }
        PlayerData.Store.Save();
        AppLog.Log("Location stored");
    }

    private static void ShowLocationError() => ShellJobs.Start(Helper.ShowError(StringValues.NoLocation, 2));

    private static void AfterNoPosition(bool fromLogin)
    {
        if (fromLogin)
        {
            EnsureSearchLocation();
            Handover.FavoritesThenList();
        }
        else
            CallLoginAtStart();
    }

    private static void CallStartUp()
    {
        EnsureSearchLocation();
        Handover.StartUp();
    }

    /// <summary>
    /// A search location that was never stored (a first launch whose location was refused or
    /// not found) starts at the default point rather than at 0, 0.
    /// </summary>
    private static void EnsureSearchLocation()
    {
        var store = PlayerData.Store;
        if (!store.HasKey(PlayerData.LAT))
            SetLatitude(DefaultLatitude);
        if (!store.HasKey(PlayerData.LON))
            SetLongitude(DefaultLongitude);
    }

    private static void CallLoginAtStart()
    {
        EnsureSearchLocation();
        Handover.LoginAtStart();
    }
}
