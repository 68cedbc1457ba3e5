using Zentara.App.Platform;
using Zentara.Engine;

namespace Zentara.App.Service;

// Field names are those the rest of the app and the services know; they stay as they are.
#pragma warning disable IDE1006, CA2211

/// <summary>
/// The table of service endpoints and the server mode. Hosts come from the deployment settings
/// (<see cref="LoadHosts"/>); the paths are fixed. The endpoint object of the scene fills the
/// table when it is created (<see cref="Initialize"/>); the table itself is static and global.
/// </summary>
public sealed class ZentaraLiveAPI : Behaviour
{
    public const string ModeGoogle = "GOOGLE";
    public const string ModeSql = "SQL";
    public const string ModeAws = "AWS";

    /// <summary>How calls travel: "GOOGLE" (default), "SQL" or "AWS". Fixed for a build; tests switch it.</summary>
    public static string SERVER_SWITCH = ModeGoogle;

    /// <summary>"PRODUCTION" or "TEST"; only <see cref="SwitchToProduction"/> reads it.</summary>
    public static string SERVER_SWITCH_TEST_PRODUCTION = "PRODUCTION";

    /// <summary>"1" while the profile panel's admin override is on; no request depends on it.</summary>
    public static string ADMIN_OVERIDE = "0";

    // Hosts.
    public static string GCloudURL = "";
    public static string LoginURL = "";
    public static string BannerAdURL = "";
    public static string AWSServerEastURL = "";
    public static string AWSGetZTAUserProfile_URL = "";
    public static string AWSAddToWatingList_URL = "";
    public static string AWSGetWaitingLisyByPlayer_URL = "";
    public static string AWSAddPlayerCard_URL = "";
    /// <summary>The messaging sender ID; stored at start-up, read by no request.</summary>
    public static string FIREBASE_USER_TOKEN_ID = "";

    // Paths set when the endpoint object is created.
    public static string? GetGameListByCasinoID;
    public static string? GetWaitingListPlayerCountByCasinoID;
    public static string? GetCasinoListByLocation;
    public static string? GetCasinoDetailbyID;
    public static string? GetCasinoListByTournament;
    public static string? GetCasinoListByGameID;
    public static string? GetClocksByCasinoID;
    public static string? GetGameList;
    public static string? GetGameLimitList;
    public static string? GetID;
    public static string? GetDailyTournamentListByCasinoID;
    public static string? Login;
    public static string? LogOut;
    public static string? Register;
    public static string? ResetPassword;
    /// <summary>Unset until <see cref="SwitchToProduction"/>; only written to the log.</summary>
    public static string? GetZipCode;
    public static string? Tournamentlink;
    public static string? Favorites;
    public static string? BannerAd;
    public static string? GetRefeshToken;

    // Paths set when the class is first used.
    public static string AWSGetZTAUserProfile = "/GetZTAUserProfile";
    public static string AWSAddToWatingList = "/AddToWaitList";
    public static string AWSGetWaitingLisyByPlayer = "/GetWaitListGamesByPlayer";
    public static string AWSAddPlayerCard = "/AddPlayerCard";

    /// <summary>The path of the zip-code look-up as the calls send it.</summary>
    public const string ZipCodeLookupPath = "/GetZipCode";

    static ZentaraLiveAPI() => LoadHosts(AppPlatform.Settings);

    protected override void Awake() => Initialize();

    /// <summary>The service token with which the request builder authorises requests (a setting).</summary>
    public static string ServiceToken => AppPlatform.Settings.ServiceToken;

    /// <summary>Takes every host from the settings.</summary>
    public static void LoadHosts(DeploymentSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        GCloudURL = settings.GCloudURL;
        LoginURL = settings.LoginURL;
        BannerAdURL = settings.BannerAdURL;
        AWSServerEastURL = settings.AWSServerEastURL;
        AWSGetZTAUserProfile_URL = settings.CloudBridgeURL;
        AWSAddToWatingList_URL = settings.CloudBridgeURL;
        AWSGetWaitingLisyByPlayer_URL = settings.CloudBridgeURL;
        AWSAddPlayerCard_URL = settings.CloudBridgeURL;
    }

    /// <summary>
    /// What the endpoint object does when the scene creates it: hosts from the current settings,
    /// the paths, the admin override off, and in "SQL" mode the SQL-mode server as main host.
    /// </summary>
    public static void Initialize()
    {
        LoadHosts(AppPlatform.Settings);
        ADMIN_OVERIDE = "0";
        SetPaths();
        if (SERVER_SWITCH == ModeSql)
            GCloudURL = AppPlatform.Settings.SqlServerURL;
    }

    /// <summary>The admin override's way back: the paths again (now with <see cref="GetZipCode"/>), and the test server in "TEST" mode.</summary>
    public static void SwitchToProduction()
    {
        ADMIN_OVERIDE = "0";
        SetPaths();
        GetZipCode = "/service/gpsfromzip";
        if (SERVER_SWITCH_TEST_PRODUCTION == "TEST")
            GCloudURL = AppPlatform.Settings.TestServerURL;
    }

    private static void SetPaths()
    {
        GetGameListByCasinoID = "/service/gglbc";
        GetWaitingListPlayerCountByCasinoID = "/service/games";
        GetCasinoListByLocation = "/service/getcasinolistbylocation";
        GetCasinoDetailbyID = "/service/getcasinodetailbyid";
        GetCasinoListByTournament = "/service/getcasinolistbytournament";
        GetCasinoListByGameID = "/service/getcasinolistbygame";
        GetClocksByCasinoID = "/service/getclocksbycasinoid";
        GetGameList = "/service/getgamelist";
        GetGameLimitList = "/service/getgamelimitlist";
        GetID = "/service/getid";
        GetDailyTournamentListByCasinoID = "/service/getdailytournamentlistbycasinoid";
        Login = "/service/auth";
        LogOut = "/service/logout";
        Register = "/service/register";
        ResetPassword = "/service/resetpassword";
        Tournamentlink = "/service/tournamentlink";
        Favorites = "/service/favaction";
        BannerAd = "/AdvertCarousel/";
        GetRefeshToken = "/api/tokens";
    }
}
