using Zentara.App.Finder;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.Engine;

namespace Zentara.App.Accounts;

/// <summary>The settings screen "SettingsPanel": its buttons beyond the search location.</summary>
public partial class clsSettings
{
    public const string PanelName = "SettingsPanel";

    private GameObject? SettingsScreen => Scene?.Find(PanelName);

    public bool IsOpen => Helper.IsPanelOn(SettingsScreen);

    public void OpenSettings()
    {
        UpdateLogIn();
        Helper.TurnOffCanvasGroup(Helper.Panel("OptionsPanel"));
        Helper.TurnONCanvasGroup(SettingsScreen);
        Navigator.Of(Scene)?.Show(Screens.SettingsPage);
    }

    public void CloseSettings()
    {
        Helper.TurnOffCanvasGroup(SettingsScreen);
        Navigator.Of(Scene)?.Home?.OpenCasinoList();
    }

    /// <summary>Hides the settings and opens the theme selector.</summary>
    public void ChangeTheme()
    {
        CloseSettingsScreen();
        FindElements();
        var panel = themeSelectorPanelCode?.GameObject ?? Helper.Panel(Appearance.ThemeBase.PanelName);
        if (panel?.GetComponent<PopUpObject>() is { } popUp)
            popUp.Open();
        else
            Helper.TurnONCanvasGroup(panel);
    }

    /// <summary>The launch advert again.</summary>
    public void ShowAd()
    {
        FindElements();
        adYellow?.SetActive(true);
        CloseSettingsScreen();
        Promotions.BannerAd.Instance?.Show();
    }

    /// <summary>Asks first; OK opens the services' account-removal page in the browser.</summary>
    public void OpenRemoveAccountPanel() => Helper.OpenAlertPopupWithButtonsCustomMessage(StringValues.RemoveAccount);

    /// <summary>
    /// Back to a first start: the service is told of the sign-out, every preference entry goes
    /// in one write, then the database and the favourites, and the list is built again (which
    /// asks for the terms). The sign-out's answer changes nothing any more, so no entry comes
    /// back after the clearing; a kill at any point leaves either everything or a fresh start
    /// (an empty preference file empties the database at the next start).
    /// </summary>
    public void ClearAllData()
    {
        if (PlayerData.GetSecurePrefs(PlayerData.c64).Length > 0)
            new clsCallLogin().CallLogOut(_ => AppLog.Log("Clear all data: the sign-out answered"));
        PlayerData.UserLoggin = false;
        PlayerData.AdminUser = false;
        PlayerData.AdminMode = false;
        clsProfile.Instance?.CleanPlayerCards();
        if (Detail.clsCasinoDetail.Instance is { } detail)
            detail.playerCardsList = [];
        clsCasinoList.GetFavList().Clear();
        var store = PlayerData.Store;
        store.DeleteAll();
        store.Save();
        // The values the screen mirrors, as a first start reads them.
        store.SetInt(PlayerData.ZIPCODE, GPS.DefaultZipCode);
        zipcode = GPS.DefaultZipCode;
        maxDistance = ReadMaxDistance();
        CurrentLocationText = StringValues.CurrentLocation;
        SetCasinoSarchDistanceValueLabel(maxDistance);
        Navigator.Of(Scene)?.RaiseSignInChanged();
        UpdateLogIn();
        Helper.TurnOffCanvasGroup(SettingsScreen);
        clsCasinoList.Instance?.ClearUserData();
    }
}
