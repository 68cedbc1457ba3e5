/*
 * Assembles the pop-ups as named objects under the canvas and connects their buttons. Build is the
 * entry point: it creates the service objects, then one pop-up after another, and ends with
 * Helper.GetAllObjectRef. The pop-ups laid out here start with their CanvasGroup off, so they are
 * invisible and let touches through until other code turns them on. Their buttons call either
 * static Helper methods or a component on the pop-up itself, which therefore has to be added
 * before the buttons that name its methods.
 */
using System.Numerics;
using Zentara.App.Accounts;
using Zentara.App.Finder;
using Zentara.App.Platform;
using Zentara.App.Shell;
using Zentara.Engine;
using Zentara.Engine.UI;
using static Zentara.App.Scene.PopupsLook;

namespace Zentara.App.Scene;

/// <summary>
/// Builds the shell's pop-ups with the element names the screens look up: the alert line, the
/// exit and confirmation prompts, the server-message box, the progress spinner, the loading
/// indicator, the location-policy explanation and the permission prompt; plus the location
/// component "GPS" and the settings object. Built last, so the pop-ups draw above every screen.
/// </summary>
public static class PopupsBuilder
{
    public static void Build(Zentara.Engine.Scene scene, GameObject canvas)
    {
        // The texts that come with the deployment, before any screen wakes and reads them.
        var services = scene.CreateObject("LocationServices", canvas);
        // The holder only groups components and draws nothing, so it gets no area.
        services.Rect.SetTopLeft(0, 0, 0, 0);
        scene.CreateObject("GPS", services).AddComponent<GPS>();
        scene.CreateObject("Settings", services).AddComponent<clsSettings>();
        scene.CreateObject("ScreenTools", services).AddComponent<ScreenTools>();

        DistancePanelBuilder.Build(scene, canvas);
        ZipPanelBuilder.Build(scene, canvas);
        BuildPolicy(scene, canvas);
        BuildExitPrompt(scene, canvas);
        BuildCustomMessagePrompt(scene, canvas);
        BuildServerMessage(scene, canvas);
        BuildProgress(scene, canvas);
        BuildLoading(scene, canvas);
        BuildPermissionPrompt(scene, canvas);
        // Created after the other pop-ups so that the alert line is drawn over them too.
        BuildAlert(scene, canvas);
        // Has to follow the calls above; run earlier, it would meet a canvas on which some pop-ups
        // do not exist yet.
        Helper.GetAllObjectRef();
    }

    // The alert: an opaque pill above the bottom of the screen that grows upward with a long text
    // (the clock disclaimer runs to four lines), so nothing behind shows through or between the
    // lines; only its own rectangle takes touches.
    private static void BuildAlert(Zentara.Engine.Scene scene, GameObject canvas)
    {
        var alert = scene.CreateObject("AlertPopup", canvas);
        alert.Rect.SetTopLeft(70, 1560, 940, 150);
        // With the pivot on the bottom left corner, the position below names the bottom edge, 1560
        // + 150 = 1710. Extra height then goes upward: a pill 300 tall would span 1410 to 1710.
        alert.Rect.Pivot = new Vector2(0, 1);
        alert.Rect.AnchoredPosition = new Vector2(70, 1710);
        // The alert does without Overlay and its full-screen dimmer, so the screen around it stays
        // usable while it shows.
        Off(alert.AddComponent<CanvasGroup>());
        var pill = alert.AddComponent<Image>();
        pill.Color = Toast;
        // Half the starting height of 150, which makes the ends full half circles; a taller pill
        // keeps this radius and gets straight sides.
        pill.CornerRadius = 75;
        pill.OutlineColor = CardEdge;
        pill.OutlineWidth = 2;
        var layout = alert.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(50, 30, 50, 30);
        // The text keeps its own width of 840, which gives wrapping a fixed line length; only its
        // height is left to the layout, and the fitter then sizes the pill to it.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = true;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        alert.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var text = Label(scene, alert, "AlertText", "", 50, 10, 840, 90, 40);
        text.Wrap = true;
        text.GameObject.AddComponent<LayoutElement>().MinHeight = 90;
    }

    private static void BuildExitPrompt(Zentara.Engine.Scene scene, GameObject canvas)
    {
        var root = Overlay(scene, canvas, "AlertPopupWithButtons");
        var card = CardBox(scene, root, "ExitCard", 700, 860, 460);
        Glyph(scene, card, "ExitIcon", "♠", 375, 40, 110, Quiet, Gold);
        Label(scene, card, "ExitTitle", "Leave Zentara?", 40, 170, 780, 70, 52, bold: true);
        Label(scene, card, "ExitMessage", "The games will still be running when you come back.", 60, 240, 740, 80, 36, color: TextMuted);
        Button(scene, card, "ExitCancelButton", "Stay", 50, 340, 370, 96, Helper.CloseAlertPopupWithButtons, primary: false);
        // The prompt is closed before quitting, so it does not stay up if no host is current and
        // Quit is skipped.
        Button(scene, card, "ExitQuitButton", "Quit", 440, 340, 370, 96, () =>
        {
            Helper.CloseAlertPopupWithButtons();
            EngineHost.Current?.Quit();
        });
    }

    /// <summary>
    /// The prompt component goes on the root before the card is filled, because both buttons bind
    /// to its methods. The message starts empty and wraps within 740 by 330.
    /// </summary>
    private static void BuildCustomMessagePrompt(Zentara.Engine.Scene scene, GameObject canvas)
    {
        var root = Overlay(scene, canvas, "AlertPopupWithButtonsCustomMessages");
        var prompt = root.AddComponent<AlertPopupWithButtonsCustomMessages>();
        var card = CardBox(scene, root, "CustomMessagesCard", 640, 860, 560);
        var message = Label(scene, card, "CustomMessages", "", 60, 50, 740, 330, 44);
        message.Wrap = true;
        Button(scene, card, "CustomMessagesCancel", "Cancel", 50, 430, 370, 96, prompt.Cancel, primary: false);
        var ok = Button(scene, card, "CustomMessagesOK", "OK", 440, 430, 370, 96, prompt.OK);
        // Button paints a primary button in the accent colour, so the warning colour has to be set
        // afterwards. The image is there because Button adds one, and its white normal tint leaves
        // the new colour unchanged.
        ok.GetComponent<Image>()!.Color = Danger;
    }

    private static void BuildServerMessage(Zentara.Engine.Scene scene, GameObject canvas)
    {
        var root = Overlay(scene, canvas, "AlertMessagesFromServer");
        var card = CardBox(scene, root, "MessageCard", 700, 860, 470);
        Glyph(scene, card, "MessageIcon", "!", 375, 40, 110, Gold, Card);
        var text = Label(scene, card, "MessageFromServer", "", 60, 170, 740, 160, 42);
        text.Wrap = true;
        // The handler needs a component that can only be added once the button exists. The lambda
        // captures the variable, not its present null, so a tap finds the component assigned two
        // lines further down.
        Accounts.ServerAlartButton? click = null;
        var ok = Button(scene, card, "MessageOKButton", "OK", 245, 350, 370, 96, () => click?.Click());
        click = ok.GameObject.AddComponent<Accounts.ServerAlartButton>();
        click.messageText = text;
    }

    /// <summary>
    /// Offers no button: the user cannot dismiss this pop-up, so the code that shows it also has to
    /// take it down.
    /// </summary>
    private static void BuildProgress(Zentara.Engine.Scene scene, GameObject canvas)
    {
        var root = Overlay(scene, canvas, "AlertPopupProgress");
        var card = CardBox(scene, root, "ProgressCard", 760, 420, 400);
        Spinner(scene, card, "ImageSpinnerAlart", 110, 60, 200);
        Label(scene, card, "ProgressText", "Please wait…", 20, 290, 380, 70, 38, color: TextMuted);
    }

    private static void BuildLoading(Zentara.Engine.Scene scene, GameObject canvas)
    {
        var root = Overlay(scene, canvas, "LoadingPanel");
        // Overrides the dimmer colour that Overlay has just set with black at alpha 120 of 255.
        // This relies on Overlay being called with its default dim, which adds the Image.
        root.GetComponent<Image>()!.Color = new Zentara.Engine.Backend.Color(0, 0, 0, 120);
        var card = CardBox(scene, root, "LoadingCard", 760, 560, 400);
        Spinner(scene, card, "WaitingList", 190, 50, 180);
        var label = Label(scene, card, "LoadingText", "", 30, 260, 500, 110, 40);
        label.Wrap = true;
        // The LoadingImage sits on the root and is given the label directly, so that text does not
        // depend on a lookup by name.
        var loading = root.AddComponent<LoadingImage>();
        loading.Label = label;
    }

    // A ring of eight dots fading round the circle; turning the object turns the ring.
    private static GameObject Spinner(Zentara.Engine.Scene scene, GameObject parent, string name, float x, float y, float size)
    {
        var wheel = scene.CreateObject(name, parent);
        wheel.Rect.SetTopLeft(x, y, size, size);
        var dot = size * 0.16f;
        // The count comes from SpinnerDots, which spaces the children by 360 / Count degrees; both
        // must agree for the ring to close. Place treats each child of the wheel as a dot, so add
        // nothing else under it.
        for (var i = 0; i < SpinnerDots.Count; i++)
        {
            var d = scene.CreateObject(name + "Dot" + i, wheel);
            d.Rect.SetTopLeft(0, 0, dot, dot);
            var image = d.AddComponent<Image>();
            // Alpha climbs from 60 for the first dot to 60 + 7 * 24 = 228 for the last. With ten
            // or more dots the sum would pass 255 and no longer fit a byte.
            image.Color = Accent.WithAlpha((byte)(60 + i * 24));
            image.CornerRadius = dot / 2;
            image.RaycastTarget = false;
        }
        // Places the dots at once; without this call they would sit stacked in the corner until
        // the first LateUpdate. For a size of 200 a dot is 32 wide and its centre runs on a radius
        // of 100 - 16 = 84.
        wheel.AddComponent<SpinnerDots>().Place();
        return wheel;
    }

    private static void BuildPolicy(Zentara.Engine.Scene scene, GameObject canvas)
    {
        var root = Overlay(scene, canvas, "AlertPopupPolicy");
        var card = CardBox(scene, root, "PolicyCard", 250, 940, 1420);
        Label(scene, card, "PolicyTitle", "Find poker rooms near you", 40, 40, 860, 80, 54, bold: true);

        // The animation: a map with two casino pins and a hand that taps it.
        var anim = scene.CreateObject("PanelAnimation", card);
        anim.Rect.SetTopLeft(70, 140, 800, 420);
        anim.AddComponent<CanvasGroup>();
        var map = anim.AddComponent<Image>();
        map.Color = Zentara.Engine.Backend.Color.FromHex("#17324a");
        map.CornerRadius = 28;
        for (var i = 0; i < 4; i++)
        {
            var road = scene.CreateObject("Road" + i, anim);
            // Even numbers give horizontal roads at y 90 and 310, odd ones vertical roads at x 260
            // and 540, each 26 thick and spanning the whole map.
            road.Rect.SetTopLeft(i % 2 == 0 ? 0 : 120 + i * 140, i % 2 == 0 ? 90 + i * 110 : 0, i % 2 == 0 ? 800 : 26, i % 2 == 0 ? 26 : 420);
            var r = road.AddComponent<Image>();
            r.Color = Zentara.Engine.Backend.Color.FromHex("#24496a");
            r.RaycastTarget = false;
        }
        var anime = anim.AddComponent<LocationAnime>();
        // The pins and then the hand are created after the roads, so they lie on top of them, with
        // the hand uppermost.
        anime.Casino1 = Glyph(scene, anim, "Casino1", "♠", 150, 80, 110, Danger, TextMain);
        anime.Casino2 = Glyph(scene, anim, "Casino2", "♦", 540, 200, 110, Gold, Card);
        anime.Hand = Glyph(scene, anim, "Hand", "●", 360, 250, 90, Accent, TextMain);

        var text = Label(scene, card, "PolcyText", "", 60, 590, 820, 560, 38, align: TextAnchor.UpperLeft);
        text.Wrap = true;
        text.RichText = true;

        var popup = root.AddComponent<PolicyPopUp>();
        // While the animation plays: a quiet pair of answers; then the clear call to action.
        var first = scene.CreateObject("ButtonAnime", card);
        // Both rows of answers take the same rectangle, so only one should be visible at a time;
        // nothing in this method hides either. The two pairs share the handlers NoButton and
        // YesButton, so an answer means the same in both.
        first.Rect.SetTopLeft(0, 1200, 940, 200);
        Button(scene, first, "NoButtonFirst", "No thanks", 60, 40, 390, 110, popup.NoButton, primary: false);
        Button(scene, first, "YesButtonFirst", "Allow", 490, 40, 390, 110, popup.YesButton);
        var next = scene.CreateObject("NextButtonAnime", card);
        next.Rect.SetTopLeft(0, 1200, 940, 200);
        Button(scene, next, "NoButton", "Not now", 60, 40, 300, 110, popup.NoButton, primary: false);
        Button(scene, next, "YesButton", "Use my location", 390, 40, 490, 110, popup.YesButton);
    }

    /// <summary>
    /// Each button reports one PermissionOutcome through prompt.Answer. The buttons are 100 tall
    /// and 20 apart, ending at 720 inside a card of 760.
    /// </summary>
    private static void BuildPermissionPrompt(Zentara.Engine.Scene scene, GameObject canvas)
    {
        var root = Overlay(scene, canvas, "PermissionPrompt");
        var prompt = root.AddComponent<PermissionPromptPanel>();
        var card = CardBox(scene, root, "PermissionCard", 560, 900, 760);
        Glyph(scene, card, "PermissionIcon", "◎", 395, 50, 110, Accent, TextMain);
        var question = Label(scene, card, "PermissionQuestion", "", 60, 190, 780, 160, 46, bold: true);
        question.Wrap = true;
        prompt.Question = question;
        Button(scene, card, "PermissionAllow", "While using the app", 60, 380, 780, 100, () => prompt.Answer(PermissionOutcome.Granted));
        Button(scene, card, "PermissionDeny", "Don't allow", 60, 500, 780, 100, () => prompt.Answer(PermissionOutcome.Denied), primary: false);
        Button(scene, card, "PermissionNever", "Don't allow, don't ask again", 60, 620, 780, 100,
            () => prompt.Answer(PermissionOutcome.DeniedAndDontAskAgain), primary: false, size: 36);
        // Only the desktop permission service is given this prompt; with any other service, or
        // none, the panel is still built but stays unconnected here. By now its question label is
        // set.
        if (AppPlatform.Permissions is DesktopPermissionService desktop)
            desktop.Prompt = prompt;
    }
}
