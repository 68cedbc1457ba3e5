using Zentara.App.Platform;
using Zentara.Engine;

namespace Zentara.App.Service;

// Field names are those the rest of the app and the services know; they stay as they are.
#pragma warning disable IDE1006, CA2211

/// <summary>
/// The table of service endpoints and the server mode. The paths are constants; the hosts are
/// read-only faces over the deployment's settings; the little that changes at run time (the
/// mode, the admin override, the zip-code path) belongs to the current app scope.
/// </summary>
public sealed class ZentaraLiveAPI : Behaviour
{
    public const string ModeGoogle = "GOOGLE";
    public const string ModeSql = "SQL";
    public const string ModeAws = "AWS";

    /// <summary>The run-time part of the table, one per app scope.</summary>
    sealed class EndpointState
    {
        public string Mode = ModeGoogle;
        public string AdminOverride = "0";
        public string? ZipCodePath;
        public bool TestServer;
        public bool SqlHost;
    }

    static EndpointState State => AppScope.Current.State<EndpointState>();
    static DeploymentSettings Settings => AppPlatform.Settings;

    /// <summary>How calls travel: "GOOGLE" (default), "SQL" or "AWS". Fixed for a build; tests switch it.</summary>
    public static string SERVER_SWITCH
    {
        get => State.Mode;
        set => State.Mode = value;
    }

    /// <summary>"PRODUCTION" or "TEST"; fixed for a build, only <see cref="SwitchToProduction"/> reads it.</summary>
    public static readonly string SERVER_SWITCH_TEST_PRODUCTION = "PRODUCTION";

    /// <summary>"1" while the profile panel's admin override is on; no request depends on it.</summary>
    public static string ADMIN_OVERIDE
    {
        get => State.AdminOverride;
        set => State.AdminOverride = value;
    }

    // Hosts, read from the deployment's settings.
    /// <summary>The main REST service; the SQL-mode server when the scene was made in "SQL" mode.</summary>
    public static string GCloudURL =>
        State.TestServer ? Settings.TestServerURL : State.SqlHost ? Settings.SqlServerURL : Settings.GCloudURL;
    public static string LoginURL => Settings.LoginURL;
    public static string BannerAdURL => Settings.BannerAdURL;
    public static string AWSServerEastURL => Settings.AWSServerEastURL;
    public static string AWSGetZTAUserProfile_URL => Settings.CloudBridgeURL;
    public static string AWSAddToWatingList_URL => Settings.CloudBridgeURL;
    public static string AWSGetWaitingLisyByPlayer_URL => Settings.CloudBridgeURL;
    public static string AWSAddPlayerCard_URL => Settings.CloudBridgeURL;
    /// <summary>The messaging sender ID; read by no request.</summary>
    public static readonly string FIREBASE_USER_TOKEN_ID = "";

    // Paths.
    public const string GetGameListByCasinoID = "/service/gglbc";
    public const string GetWaitingListPlayerCountByCasinoID = "/service/games";
    public const string GetCasinoListByLocation = "/service/getcasinolistbylocation";
    public const string GetCasinoDetailbyID = "/service/getcasinodetailbyid";
    public const string GetCasinoListByTournament = "/service/getcasinolistbytournament";
    public const string GetCasinoListByGameID = "/service/getcasinolistbygame";
    public const string GetGamesNearby = "/service/getgamesnearby";
    public const string GetClocksByCasinoID = "/service/getclocksbycasinoid";
    public const string GetGameList = "/service/getgamelist";
    public const string GetGameLimitList = "/service/getgamelimitlist";
    public const string GetID = "/service/getid";
    public const string GetDailyTournamentListByCasinoID = "/service/getdailytournamentlistbycasinoid";
    public const string Login = "/service/auth";
    public const string LogOut = "/service/logout";
    public const string Register = "/service/register";
    public const string ResetPassword = "/service/resetpassword";
    /// <summary>Unset until <see cref="SwitchToProduction"/>; only written to the log.</summary>
    public static string? GetZipCode => State.ZipCodePath;
    public const string Tournamentlink = "/service/tournamentlink";
    public const string Favorites = "/service/favaction";
    public const string BannerAd = "/AdvertCarousel/";
    public const string GetRefeshToken = "/api/tokens";

    public const string AWSGetZTAUserProfile = "/GetZTAUserProfile";
    public const string AWSAddToWatingList = "/AddToWaitList";
    public const string AWSGetWaitingLisyByPlayer = "/GetWaitListGamesByPlayer";
    public const string AWSAddPlayerCard = "/AddPlayerCard";

    /// <summary>The path of the zip-code look-up as the calls send it.</summary>
    public const string ZipCodeLookupPath = "/GetZipCode";

    protected override void Awake() => Initialize();

    /// <summary>The service token with which the request builder authorises requests (a setting).</summary>
    public static string ServiceToken => AppPlatform.Settings.ServiceToken;

    /// <summary>
    /// What the endpoint object does when the scene creates it: the admin override off and, in
    /// "SQL" mode, the SQL-mode server as the main host. The paths are fixed.
    /// </summary>
    public static void Initialize()
    {
        ADMIN_OVERIDE = "0";
        State.SqlHost = SERVER_SWITCH == ModeSql;
    }

    /// <summary>The admin override's way back: the override off, the zip-code path set, and the test server in "TEST" mode.</summary>
    public static void SwitchToProduction()
    {
        ADMIN_OVERIDE = "0";
        State.ZipCodePath = "/service/gpsfromzip";
        State.TestServer = SERVER_SWITCH_TEST_PRODUCTION == "TEST";
    }
}
