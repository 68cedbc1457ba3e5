using Zentara.App.Shell;
using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Appearance;

/// <summary>The about page: the app's text (its links open in the desktop's programs) and its version.</summary>
public sealed class About : Behaviour
{
    public const string PanelName = "AboutPanel";

    /// <summary>Hands a screen (name, class) to analytics (set by the composition root).</summary>
    public Action<string, string>? ReportScreen { get; set; }

    public GameObject? about;
    public Text? aboutText, version_Number;

    protected override void Awake()
    {
        about = GameObject;
        aboutText = Scene?.Find("AboutText")?.GetComponent<Text>();
        version_Number = Scene?.Find("VersionNumber")?.GetComponent<Text>();
        if (aboutText != null) aboutText.Content = StringValues.ABOUT + AboutLinks;
        if (version_Number != null) version_Number.Content = "Version " + AppVersion.Display;
    }

    /// <summary>Where a player reaches the operator (the contact page of its website, a setting), as a link.</summary>
    public static string AboutLinks => StringValues.LinkToRemoveUserAccount.Length == 0 ? ""
        : "\n\n<b>Contact</b>\n<color=#4f9dde><link=\"" + StringValues.LinkToRemoveUserAccount + "\">The operator's contact page</link></color>";

    public void OpenAboutPage()
    {
        Helper.CloseAllScreens();
        Helper.TurnONCanvasGroup(about);
        ThemeBase.ColorizeScene();
        Navigator.Of(Scene)?.Show(Screens.AboutPage);
        ReportScreen?.Invoke("AboutPage", nameof(About));
    }

    public void CloseAboutPage()
    {
        Helper.TurnOffCanvasGroup(about);
        Navigator.Of(Scene)?.GoBack();
    }
}
