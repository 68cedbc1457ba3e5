using Zentara.App.Shell;
using Zentara.Engine.UI;

namespace Zentara.App.Finder;

/// <summary>The zip-code pop-up: type a zip code, or go back to the device's position.</summary>
public class ZipPanel : PopUpObject
{
    public InputField? zipCodeInputField;

    protected override void Awake() => Find();

    private void Find() => zipCodeInputField ??= GameObject.FindChild("ZipCodeInputField")?.GetComponent<InputField>();

    public override void Init()
    {
        Find();
        var label = GameObject.FindChild("Enter Manual Location")?.GetComponent<Text>();
        if (label != null)
            label.Content = StringValues.ENTER_LOCATION;
    }

    /// <summary>
    /// Hands the typed zip code to the settings; the panel closes when it was taken and stays
    /// open on a text that is not a five-digit number, so the player can correct it.
    /// </summary>
    public void SetZipcodeFromButton()
    {
        Find();
        var text = zipCodeInputField?.Content ?? "";
        if (text.Length == 0)
        {
            Done();
            return;
        }
        if (SearchLocationSettings.Of(Scene)?.SetZipcode(text) ?? false)
            Done();
    }

    public void FindLocationFromButton()
    {
        SearchLocationSettings.Of(Scene)?.FindLocationFromButton();
        Done();
    }

    public void CancelFromButton()
    {
        Done();
        Handover.OpenCasinoList();
    }

    public override void CloseAction()
    {
        base.CloseAction();
        Helper.ClosePanel(GetComponent<CanvasGroup>());
    }
}
