using Zentara.App.Platform;
using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Shell;

/// <summary>The confirmation prompt with a text; its OK opens the account-removal contact page.</summary>
public class AlertPopupWithButtonsCustomMessages : Behaviour
{
    public void SetCustomMessagesText(string msg)
    {
        var text = GameObject.FindChild("CustomMessages")?.GetComponent<Text>();
        if (text != null)
            text.Content = msg ?? "";
    }

    public void OK()
    {
        AppLog.Log("AlertPopupWithButtonsCustomMessages OK");
        Helper.CloseAlertPopupWithButtonsCustomMessages();
        AppPlatform.UrlOpener.Open(StringValues.LinkToRemoveUserAccount);
    }

    public void Cancel() => Helper.CloseAlertPopupWithButtonsCustomMessages();
}

/// <summary>Switches its object's one canvas group on or off (bound to buttons).</summary>
public class clsToggleCanvasGroup : Behaviour
{
    public void ToggleCanvasGroup(bool on) => Helper.ToggleCanvasGroup(GetComponent<CanvasGroup>(), on);
}
