/*
 * Builds the zip-code pop-up in one pass: an overlay holding a card with the input field, a
 * message line and three buttons. The ZipPanel component on the overlay root gets the field and
 * handles the button clicks.
 */
using Zentara.App.Finder;
using Zentara.App.Shell;
using Zentara.Engine;
using Zentara.Engine.UI;
using static Zentara.App.Scene.PopupsLook;

namespace Zentara.App.Scene;

/// <summary>The zip-code pop-up "ZipcodePanel": a five-digit field, "use my location" and cancel.</summary>
public static class ZipPanelBuilder
{
    public static GameObject Build(Zentara.Engine.Scene scene, GameObject canvas)
    {
        var root = Overlay(scene, canvas, "ZipcodePanel");
        // Added before the buttons, because their click handlers are methods of this instance.
        var panel = root.AddComponent<ZipPanel>();
        // Children are centred by hand on the 900-wide card, so a new width means new x values:
        // the field has 160 + 580 + 160.
        var card = CardBox(scene, root, "ZipCard", 430, 900, 990);
        Glyph(scene, card, "ZipIcon", "⌂", 395, 40, 110, Quiet, Gold);
        var title = Label(scene, card, "Enter Manual Location", StringValues.ENTER_LOCATION, 40, 170, 820, 150, 50, bold: true);
        title.Wrap = true;

        var fieldBox = scene.CreateObject("ZipCodeInputField", card);
        fieldBox.Rect.SetTopLeft(160, 350, 580, 120);
        var back = fieldBox.AddComponent<Image>();
        back.Color = Zentara.Engine.Backend.Color.FromHex("#12151a");
        back.CornerRadius = 24;
        back.OutlineColor = Accent;
        back.OutlineWidth = 3;
        // Starts empty and becomes the field's text component below; 30 units stay free on either
        // side (30 + 520 + 30 = 580).
        var typed = Label(scene, fieldBox, "ZipCodeText", "", 30, 0, 520, 120, 60, bold: true);
        var field = fieldBox.AddComponent<InputField>();
        field.TextComponent = typed;
        field.Placeholder = "89104";
        // No limit in the field itself: the panel refuses a sixth character and says so.
        field.CharacterLimit = 0;
        field.ContentType = ContentType.IntegerNumber;
        panel.zipCodeInputField = field;

        var message = Label(scene, card, "ZipMessage", "", 60, 482, 780, 96, 34, color: Palette.Warning);
        message.Wrap = true;
        // Hiding it moves nothing: the buttons below have fixed positions, the first at 594, after
        // the message's end at 482 + 96 = 578.
        message.GameObject.SetActive(false);

        Button(scene, card, "SetZipcodeButton", "Search this zip code", 100, 594, 700, 104, panel.SetZipcodeFromButton);
        Button(scene, card, "FindLocationButton", ZipPanel.FindLocationCaption, 100, 718, 700, 104, panel.FindLocationFromButton, primary: false);
        Button(scene, card, "ZipCancelButton", "Cancel", 245, 854, 410, 96, panel.CancelFromButton, primary: false);
        return root;
    }
}
