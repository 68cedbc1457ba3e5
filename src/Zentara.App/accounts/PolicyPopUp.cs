/*
 * Runs the pop-up that asks about location access, from looking up its scene objects to acting on
 * the answer. Open shows the animation panel and starts a timed job that swaps the buttons. Both
 * answers close the alert first; yes then hands over to the GPS service, while no stores default
 * coordinates and carries on with the app's start. Scene objects are optional throughout, and a
 * missing one is skipped.
 */
using System.Collections;
using Zentara.App.Finder;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Accounts;

/// <summary>
/// The location-policy pop-up on "AlertPopupPolicy": why the app wants the location, with a
/// short animation; "yes" starts the location search, "no" keeps the default location.
/// </summary>
public class PolicyPopUp : Behaviour, IPopUp
{
    /// <summary>Seconds after <see cref="Open"/> before the next button replaces the animation's button area.</summary>
    public const float NextButtonDelay = 5;

    public Text? PolcyText;
    public GameObject? panelAnimation;
    public CanvasGroup? canvasGroupPanelAnimation;
    public LocationAnime? locationAnime;
    public GameObject? buttonAnime;
    public GameObject? nextButtonAnime;

    /// <summary>
    /// Set once the lookup has run, even if some objects were not found, so they are not searched
    /// for again.
    /// </summary>
    private bool _found;

    protected override void Start() => FindElements();

    /// <summary>
    /// Called from both Start and Open, whichever comes first. Without the guard, a Start that runs
    /// after Open would hide the panel Open has just shown. Fields assigned beforehand are kept,
    /// since only null ones are looked up.
    /// </summary>
    private void FindElements()
    {
        if (_found)
            return;
        _found = true;
        PolcyText ??= GameObject.FindChild("PolcyText")?.GetComponent<Text>();
        if (PolcyText != null)
            PolcyText.Content = StringValues.PROMINENT_DISCLOSURE;
        panelAnimation ??= GameObject.FindChild("PanelAnimation");
        canvasGroupPanelAnimation ??= panelAnimation?.GetComponent<CanvasGroup>();
        locationAnime ??= panelAnimation?.GetComponentInChildren<LocationAnime>(true);
        buttonAnime ??= GameObject.FindChild("ButtonAnime");
        nextButtonAnime ??= GameObject.FindChild("NextButtonAnime");
        panelAnimation?.SetActive(false);
        nextButtonAnime?.SetActive(false);
        buttonAnime?.SetActive(true);
    }

    public void Open()
    {
        FindElements();
        if (panelAnimation != null)
        {
            panelAnimation.SetActive(true);
            // Close leaves the alpha at 0, so a reopened panel would be active but invisible
            // without this.
            if (canvasGroupPanelAnimation != null)
                canvasGroupPanelAnimation.Alpha = 1;
        }
        locationAnime?.Play();
        StartJob(ShowNextButton());
    }

    private IEnumerator ShowNextButton()
    {
        yield return new WaitForSeconds(NextButtonDelay);
        // Reverses the button states that FindElements set up.
        nextButtonAnime?.SetActive(true);
        buttonAnime?.SetActive(false);
    }

    public void YesButton()
    {
        Helper.CloseAlertLocationAccess();
        GPS.Instance?.StartService();
    }

    /// <summary>
    /// The default coordinates and the user-set flag are in place and the save is made before
    /// StartUp is called, so the start does not run ahead of the choice.
    /// </summary>
    public void NoButton()
    {
        Helper.CloseAlertLocationAccess();
        GPS.SetLatitude(GPS.DefaultLatitude);
        GPS.SetLongitude(GPS.DefaultLongitude);
        GPS.SetUserSetZip(true);
        PlayerData.Store.Save();
        Handover.StartUp();
    }

    public void Close()
    {
        if (canvasGroupPanelAnimation != null)
            canvasGroupPanelAnimation.Alpha = 0;
        panelAnimation?.SetActive(false);
    }
}
