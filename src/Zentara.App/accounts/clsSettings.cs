using System.Globalization;
using Zentara.App.Finder;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Accounts;

/// <summary>
/// The settings screen: search location (current location or a zip code) and search distance.
/// The operations of the location flows live here; the rest of the screen comes with the
/// profile and settings work.
/// </summary>
public partial class clsSettings : Behaviour, ISearchLocationSettings
{
    public static clsSettings? Instance { get => Platform.SceneInstance<clsSettings>.Current; private set => Platform.SceneInstance<clsSettings>.Set(value); }

    /// <summary>The search zip code (mirror of "ZIPCODE").</summary>
    public int zipcode;

    /// <summary>The search radius in miles (mirror of "MAXDISTANCE"); 10000 means any distance.</summary>
    public int maxDistance;

    /// <summary>The last distance set through <see cref="SetTempMaxDistance"/>.</summary>
    public int tempDistance;

    public Text? mCurrentLocationTex;
    public Text? mCasinoSearchDistanceValueLabel;
    public Text? loginText;
    public PopUpObject? zipPanelCode;
    public PopUpObject? distancePanelCode;
    public PopUpObject? themeSelectorPanelCode;
    public GameObject? adYellow;

    public const int AnyDistance = 10000;

    public int ZIPCODE
    {
        get => zipcode;
        set => zipcode = value;
    }

    public int MAXDISTANCE
    {
        get => maxDistance;
        set => maxDistance = value;
    }

    private bool _firstFrameDone;
    private Navigator? _navigator;

    protected override void Awake()
    {
        if (Instance != null && Instance != this && !Instance.GameObject.IsDestroyed)
        {
            Scene?.Destroy(GameObject);
            return;
        }
        Instance = this;
        _navigator = Navigator.Of(Scene);
        if (_navigator != null)
        {
            _navigator.SignInChanged += UpdateLogIn;
            // The back key on the settings leads back to the list.
            _navigator.OnBack(Screens.SettingsPage, CloseSettings);
        }
        var store = PlayerData.Store;
        if (store.GetInt(PlayerData.ZIPCODE) == 0)
            store.SetInt(PlayerData.ZIPCODE, GPS.DefaultZipCode);
        zipcode = store.GetInt(PlayerData.ZIPCODE);
        maxDistance = ReadMaxDistance();
        FindElements();
        if (adYellow != null)
            adYellow.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (_navigator != null)
            _navigator.SignInChanged -= UpdateLogIn;
        if (Instance == this)
            Instance = null;
    }

    protected override void Update()
    {
        if (_firstFrameDone)
            return;
        _firstFrameDone = true;
        FindElements();
        CurrentLocationText = PlayerData.Store.GetInt(PlayerData.ZIPCODE) == GPS.DefaultZipCode
            ? StringValues.CurrentLocation
            : PlayerData.Store.GetInt(PlayerData.ZIPCODE).ToString(CultureInfo.InvariantCulture);
        SetText(Scene!.Find("MenuText")?.GetComponent<Text>(), StringValues.Menu);
        UpdateLogIn();
        SetCasinoSarchDistanceValueLabel(maxDistance);
    }

    private void FindElements()
    {
        mCurrentLocationTex ??= Scene!.Find("CurrentLocationText")?.GetComponent<Text>();
        mCasinoSearchDistanceValueLabel ??= Scene!.Find("CasinoSearchDistanceValueLabel")?.GetComponent<Text>();
        loginText ??= Scene!.Find("LoginButtonText")?.GetComponent<Text>();
        zipPanelCode ??= Scene!.Find("ZipcodePanel")?.GetComponent<PopUpObject>();
        distancePanelCode ??= Scene!.Find("DistancePanel")?.GetComponent<PopUpObject>();
        themeSelectorPanelCode ??= Scene!.Find("ThemeSelectorPanel")?.GetComponent<PopUpObject>();
        adYellow ??= Scene!.Find("adyellow");
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null)
            text.Content = value;
    }

    /// <summary>"MAXDISTANCE", storing 10000 first when it reads 0.</summary>
    private static int ReadMaxDistance()
    {
        var store = PlayerData.Store;
        if (store.GetInt(PlayerData.MAXDISTANCE) == 0)
            store.SetInt(PlayerData.MAXDISTANCE, AnyDistance);
        return store.GetInt(PlayerData.MAXDISTANCE);
    }

    private string _currentLocationText = "";

    /// <summary>The current-location text ("Current Location" or the zip code), also shown by its label when the screen has one.</summary>
    public string CurrentLocationText
    {
        get => _currentLocationText;
        set
        {
            _currentLocationText = value ?? "";
            SetText(mCurrentLocationTex, _currentLocationText);
        }
    }

    // ---- Opening the location pop-ups --------------------------------------------------------

    /// <summary>Hides the settings and opens the zip-code panel.</summary>
    public void ChangeLocation()
    {
        CloseSettingsScreen();
        FindElements();
        Helper.OpenPopUpPanel(zipPanelCode?.GameObject ?? Helper.Panel("ZipcodePanel"));
    }

    /// <summary>Hides the settings and opens the distance panel.</summary>
    public void ChangeDistance()
    {
        CloseSettingsScreen();
        FindElements();
        Helper.OpenPopUpPanel(distancePanelCode?.GameObject ?? Helper.Panel("DistancePanel"));
    }

    private void CloseSettingsScreen()
    {
        Helper.TurnOffCanvasGroup(Helper.Panel("OptionsPanel"));
        Helper.TurnOffCanvasGroup(Scene?.Find(PanelName));
    }

    /// <summary>Back to the device's position: everything closes and the location-access step starts.</summary>
    public void FindLocationFromButton()
    {
        Handover.CloseAllScreens();
        zipcode = PlayerData.Store.GetInt(PlayerData.ZIPCODE);
        CurrentLocationText = StringValues.CurrentLocation;
        maxDistance = ReadMaxDistance();
        Helper.OpenAlertLocationAccess();
    }

    // ---- Distance ---------------------------------------------------------------------------

    public void SetCasinoSarchDistanceValueLabel(int mi) =>
        SetText(mCasinoSearchDistanceValueLabel, mi.ToString(CultureInfo.InvariantCulture));

    public void SetTempMaxDistance(int miles)
    {
        tempDistance = miles;
        maxDistance = miles;
        PlayerData.Store.SetInt(PlayerData.MAXDISTANCE, miles);
        PlayerData.Store.Save();
    }

    /// <summary>Rebuilds the casino list.</summary>
    public void Refreash() => Handover.OpenNewCasinoList();

    /// <summary>The location-policy explanation shown again from the settings.</summary>
    public void OpenLocationPermissionspolicy() => Helper.OpenAlertLocationAccessFromSettings();

    // ---- Sign-in label ----------------------------------------------------------------------

    /// <summary>The sign-in button reads "Log out" while a player is signed in, else "Log in".</summary>
    public void UpdateLogIn()
    {
        FindElements();
        SetText(loginText, PlayerData.UserLoggin ? StringValues.LogoutText : StringValues.LoginText);
    }

    /// <summary>
    /// Wipes the player's data: the sign-in, the cards and favourites in memory and every
    /// preference entry, keeping only "UUID", the names and the accepted terms. What was not
    /// there is not written back: a sign-out that answers after "Clear all data" leaves the
    /// first start it made.
    /// </summary>
    public static void ClearPlayerData()
    {
        PlayerData.SetSecurePrefs(PlayerData.c64, "");
        PlayerData.SetSecurePrefs(PlayerData.z80, "");
        PlayerData.AdminUser = false;
        if (Detail.clsCasinoDetail.Instance is { } detail)
            detail.playerCardsList = [];
        PlayerData.AdminMode = false;

        var store = PlayerData.Store;
        string uuid = store.GetString(PlayerData.UUID);
        string firstName = PlayerData.GetSecurePrefs(PlayerData.FIRST_NAME);
        string lastName = PlayerData.GetSecurePrefs(PlayerData.LAST_NAME);
        int accepted = store.GetInt(PlayerData.EULA_READ);
        clsCasinoList.GetFavList().Clear();
        store.DeleteAll();
        if (accepted > 0)
            store.SetInt(PlayerData.EULA_READ, Math.Max(accepted, 1));
        if (uuid.Length > 0)
            store.SetString(PlayerData.UUID, uuid);
        if (firstName.Length > 0)
            PlayerData.SetSecurePrefs(PlayerData.FIRST_NAME, firstName);
        if (lastName.Length > 0)
            PlayerData.SetSecurePrefs(PlayerData.LAST_NAME, lastName);
        store.Save();
    }
}
