using Zentara.App.Platform;
using Zentara.App.Shell;
using Zentara.Engine.UI;

namespace Zentara.App.Finder;

/// <summary>The zip-code pop-up: type a zip code, or go back to the device's position.</summary>
public class ZipPanel : PopUpObject
{
    public const int ZipLength = 5;
    public const string TooLongText = "A zip code has five digits: the sixth was not taken.";
    public const string NotAZipText = "Not a zip code: type its five digits, like 89104.";
    public const string LocationOffText = "Location access is off: you chose \"Don't ask again\".";
    public const string FindLocationCaption = "Use my current location";
    public const string AskAgainCaption = "Ask for location access again";

    public InputField? zipCodeInputField;
    private Text? message;
    private Text? findLocationCaption;
    private bool listening;
    private string accepted = "";

    protected override void Awake() => Find();

    private void Find()
    {
        zipCodeInputField ??= GameObject.FindChild("ZipCodeInputField")?.GetComponent<InputField>();
        message ??= GameObject.FindChild("ZipMessage")?.GetComponent<Text>();
        findLocationCaption ??= GameObject.FindChild("FindLocationButtonText")?.GetComponent<Text>();
        if (!listening && zipCodeInputField != null)
        {
            listening = true;
            zipCodeInputField.OnValueChanged.AddListener(Typed);
        }
    }

    public override void Init()
    {
        Find();
        var label = GameObject.FindChild("Enter Manual Location")?.GetComponent<Text>();
        if (label != null)
            label.Content = StringValues.ENTER_LOCATION;
        // Each visit starts empty: what was typed and cancelled before must not mix with the new digits.
        accepted = "";
        if (zipCodeInputField != null)
        {
            zipCodeInputField.SetTextWithoutNotify("");
            // The zip code searched last shows faintly in the empty field.
            zipCodeInputField.Placeholder = clsCasinoList.StoredZipCode().ToString("D5", System.Globalization.CultureInfo.InvariantCulture);
        }
        bool locationOff = LocationRefusedForGood;
        ShowMessage(locationOff ? LocationOffText : "");
        if (findLocationCaption != null)
            findLocationCaption.Content = locationOff ? AskAgainCaption : FindLocationCaption;
    }

    /// <summary>The text line under the field: why a zip code was not taken, or that location access is off.</summary>
    public string Message => message?.GameObject.ActiveSelf == true ? message.Content : "";

    private static bool LocationRefusedForGood =>
        AppPlatform.Permissions.Remembered(Permission.CoarseLocation) == PermissionOutcome.DeniedAndDontAskAgain;

    /// <summary>More than five characters are refused whole, and the panel says so.</summary>
    private void Typed(string text)
    {
        if (text.Length > ZipLength)
        {
            zipCodeInputField?.SetTextWithoutNotify(accepted);
            ShowMessage(TooLongText);
            return;
        }
        accepted = text;
        if (Message is TooLongText or NotAZipText)
            ShowMessage("");
    }

    private void ShowMessage(string text)
    {
        if (message == null)
            return;
        message.Content = text;
        message.GameObject.SetActive(text.Length > 0);
    }

    /// <summary>
    /// Hands the typed zip code to the settings; the panel closes when it was taken and stays
    /// open on a text that is not a five-digit number, saying why, so the player can correct it.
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
        else
            ShowMessage(NotAZipText);
    }

    /// <summary>
    /// Back to the device's position. The player asks for it, so a refusal that was not "don't
    /// ask again" is asked again; after "don't ask again" this button is the offer to ask once more.
    /// </summary>
    public void FindLocationFromButton()
    {
        Done();
        var permissions = AppPlatform.Permissions;
        if (permissions.HasUserAuthorizedPermission(Permission.CoarseLocation))
        {
            UseDeviceLocation();
            return;
        }
        if (LocationRefusedForGood)
            permissions.Forget(Permission.CoarseLocation);
        var callbacks = new PermissionCallbacks();
        callbacks.PermissionGranted += _ => UseDeviceLocation();
        callbacks.PermissionDenied += _ => UseDeviceLocation();
        callbacks.PermissionDeniedAndDontAskAgain += _ => UseDeviceLocation();
        permissions.RequestUserPermission(Permission.CoarseLocation, callbacks);
    }

    private void UseDeviceLocation() => SearchLocationSettings.Of(Scene)?.FindLocationFromButton();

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
