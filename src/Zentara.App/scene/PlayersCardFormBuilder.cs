/*
 * Builds the card-linking page, hidden at first, and connects its inputs to a PlayersCardLogin
 * component on the same object. Build creates the widgets from top to bottom and stores those the
 * form works with in its fields, then attaches the listeners and calls SetUpChoices. Text inputs
 * and their Tab order come from LoginPageBuilder, so a change to Field or Chain there also changes
 * this page. The listeners call the form directly, while the close, cancel and OK buttons look up
 * PlayersCardLogin.Instance at the moment of the tap and do nothing if it is null.
 */
using Zentara.App.Detail;
using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Scene;

/// <summary>
/// The player's-card form "PlayersCardLogin" over the detail screen: the room it links at, the
/// card number (digits only), the last name on the card, the PIN and birth date the club may ask
/// for, the error line "PlayersCardErrorText" and the "PlayersCardOkButton".
/// </summary>
public static class PlayersCardFormBuilder
{
    public static PlayersCardLogin Build(Zentara.Engine.Scene scene, GameObject canvas)
    {
        var page = UiKit.FullScreenPanel(canvas, "PlayersCardLogin", Palette.Background, on: false);
        page.AddComponent<Button>(); // taps stay on the form
        var form = page.AddComponent<PlayersCardLogin>();
        form.Panel = page.GetComponent<CanvasGroup>();

        var header = UiKit.HeaderBar(page, "PlayersCardHeader", "Link player's card");
        UiKit.IconButton(header, "ClosePlayersCardLogin", "✕", 1080 - 150, (Palette.HeaderHeight - 120) / 2f, 120,
            () => PlayersCardLogin.Instance?.ClosePlayersCardLogin(), Palette.TextSecondary, 56);

        float x = Palette.Margin, w = 1080 - 2 * Palette.Margin;
        UiKit.Label(page, "headLinkPlayerClubCard", PlayersCardLogin.Heading, x, 200, w, 70, Palette.FontTitle, Palette.TextPrimary, bold: true);
        var room = UiKit.Card(page, "PlayersCardRoom", x, 280, w, 210, Palette.SurfaceRaised);
        UiKit.Label(room, "PlayersCardRoomCaption", "Room", 32, 14, w - 64, 44, Palette.FontSmall, Palette.TextSecondary);
        form.RoomText = UiKit.Label(room, "PlayersCardRoomText", "", 32, 58, w - 64, 140, Palette.FontBody, Palette.TextPrimary,
            TextAnchor.UpperLeft, bold: true);
        var message = UiKit.Label(page, "messageLinkPlayerClubCard", PlayersCardLogin.Message, x, 510, w, 130, Palette.FontSmall,
            Palette.TextSecondary, TextAnchor.UpperLeft);
        message.Wrap = true;

        form.CardNumberField = LoginPageBuilder.Field(page, "PlayersCardNumberInput", "Card number (11 to 14 digits)", x, 650, w,
            ContentType.IntegerNumber, "e.g. 40010010001");
        // Replaces the 20,000 characters that Field sets. This caps the length at 14 only; the
        // lower bound of 11 in the label is not enforced here.
        form.CardNumberField.CharacterLimit = 14;
        form.LastNameField = LoginPageBuilder.Field(page, "PlayersCardLastNameInput", "Last name on the card", x, 840, w,
            ContentType.Standard, "Last name");
        // Built without the show toggle, so the PIN text gets the full width of the box.
        form.PinField = LoginPageBuilder.Field(page, "PlayersCardPinInput", "PIN (if your club uses one)", x, 1030, w,
            ContentType.Password, "Optional");
        // Tab runs from card number to last name to PIN and stops there; the birth date dropdowns
        // are not input fields and stay out of the chain.
        LoginPageBuilder.Chain(form.CardNumberField, form.LastNameField, form.PinField);

        UiKit.Label(page, "PlayersCardBirthLabel", "Date of birth", x + 8, 1220, w - 16, 56, Palette.FontSmall, Palette.TextSecondary);
        // Two gaps of 24 are taken off first, so three boxes and their gaps fill exactly w: 3 *
        // third + 48 = w.
        float third = (w - 48) / 3;
        form.BirthDay = Choice(page, "PlayersCardBirthDay", x, 1282, third);
        form.BirthMonth = Choice(page, "PlayersCardBirthMonth", x + third + 24, 1282, third);
        form.BirthYear = Choice(page, "PlayersCardBirthYear", x + 2 * (third + 24), 1282, third);

        form.ErrorText = UiKit.Label(page, "PlayersCardErrorText", "", x, 1420, w, 110, Palette.FontSmall, Palette.Danger,
            TextAnchor.MiddleCenter, bold: true);
        form.ErrorText.Wrap = true;

        UiKit.Button(page, "PlayersCardCancelButton", "Cancel", x, 1580, (w - 24) / 3, 130,
            () => PlayersCardLogin.Instance?.ClosePlayersCardLogin(), Palette.SurfaceRaised, Palette.TextPrimary);
        // Cancel takes one third and this button two thirds of w - 24; with the gap of 24 between
        // them the pair ends flush at x + w.
        UiKit.Button(page, "PlayersCardOkButton", "Link card", x + (w - 24) / 3 + 24, 1580, 2 * (w - 24) / 3, 130,
            () => PlayersCardLogin.Instance?.Ok());

        // The card number is handed over when editing ends, the last name and PIN on each change.
        form.CardNumberField.OnEndEdit.AddListener(_ => form.SetPlayersCardNumber());
        form.LastNameField.OnValueChanged.AddListener(_ => form.SetPlayersLastName());
        form.PinField.OnValueChanged.AddListener(_ => form.SetPlayersPin());
        form.LastNameField.OnSubmit.AddListener(_ => form.Ok());
        form.BirthDay.OnValueChanged.AddListener(form.SetPlayersBirthDay);
        form.BirthMonth.OnValueChanged.AddListener(form.SetPlayersBirthMonth);
        form.BirthYear.OnValueChanged.AddListener(form.SetPlayersBirthYear);
        // Must stay below the Choice calls: earlier, the form's three dropdown fields would still
        // be unassigned.
        form.SetUpChoices();
        return form;
    }

    /// <summary>
    /// Makes a dropdown that matches the text inputs of LoginPageBuilder.Field: the same height of
    /// 116, fill and outline. It has no FocusOutline, so its border keeps the divider colour. The
    /// list is left empty for the caller to fill.
    /// </summary>
    static Dropdown Choice(GameObject parent, string name, float x, float y, float w)
    {
        var box = UiKit.Create(parent, name);
        box.Rect.SetTopLeft(x, y, w, 116);
        var back = UiKit.Fill(box, Palette.Surface, 20, raycast: true);
        back.OutlineColor = Palette.Divider;
        back.OutlineWidth = 3;
        var caption = UiKit.Label(box, "Caption", "", 28, 0, w - 90, 116, Palette.FontBody, Palette.TextPrimary);
        UiKit.Label(box, "Arrow", "▾", w - 70, 0, 50, 116, Palette.FontBody, Palette.TextSecondary, TextAnchor.MiddleCenter);
        var d = box.AddComponent<Dropdown>();
        d.CaptionText = caption;
        d.FontSize = Palette.FontBody;
        d.ListColor = Palette.SurfaceRaised;
        return d;
    }
}
