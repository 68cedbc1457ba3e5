using Zentara.App.Storage;

namespace Zentara.App.Shell;

public static partial class Helper
{
    /// <summary>
    /// The location-access step: the first time, the explanation of why the app wants the
    /// location (its buttons go on); afterwards the location search starts at once.
    /// </summary>
    public static void OpenAlertLocationAccess()
    {
        CloseAllScreens();
        var policy = Panel("AlertPopupPolicy");
        if (PlayerData.Store.GetInt(PlayerData.seenAlertPopupPolicy) != 0)
        {
            TurnOffCanvasGroup(policy);
            Navigator.Current?.StartLocationSearch?.Invoke();
            return;
        }
        TurnONCanvasGroup(policy);
        policy?.GetComponent<IPopUp>()?.Open();
        PlayerData.Store.SetInt(PlayerData.seenAlertPopupPolicy, 1);
        PlayerData.Store.Save();
    }

    /// <summary>The explanation shown again from the settings (no animation, the seen mark unchanged).</summary>
    public static void OpenAlertLocationAccessFromSettings() => TurnONCanvasGroup(Panel("AlertPopupPolicy"));

    public static void CloseAlertLocationAccess()
    {
        GetMessagePopUp();
        if (_messageFromServer != null)
            _messageFromServer.Content = "";
        TurnOffCanvasGroup(Panel("AlertPopupPolicy"));
    }
}
