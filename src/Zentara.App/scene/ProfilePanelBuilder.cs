/*
 * Builds the hidden profile page in code, along with the log page and the tester page on the same
 * canvas. Build lays out the account card, the card holder and its template, then the tester
 * section, and returns the clsProfile component that receives the template. Each component is
 * added before the buttons that call it, because their handlers are methods of that very instance.
 * Positions are fixed numbers for a page 1080 wide, so moving one block means checking its
 * neighbours.
 */
using System.Numerics;
using Zentara.App.Accounts;
using Zentara.App.Diagnostics;
using Zentara.App.Shell;
using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Scene;

/// <summary>
/// The profile page "ProfilePanel": the e-mail ("ProfileTextEmail"), the line under it
/// ("ProfileTextName"), the card heading "PlayerCardsActive" over the holder
/// "ContentProfileCardsHolder" (copies of the template "PlayerCardActive"), and the tester
/// section "ToggleAdmin" of administrators. Also the log page and the tester panel it opens.
/// </summary>
public static class ProfilePanelBuilder
{
    public static clsProfile Build(Zentara.Engine.Scene scene, GameObject canvas)
    {
        var page = UiKit.FullScreenPanel(canvas, "ProfilePanel", Palette.Background, on: false);
        var panel = page.AddComponent<ProfilePanel>();
        var header = UiKit.HeaderBar(page, "ProfileHeader", "Profile");

        const float width = 1080 - 2 * Palette.Margin;
        var card = UiKit.Card(page, "ProfileCard", Palette.Margin, Palette.HeaderHeight + 36, width, 200, Palette.Surface);
        UiKit.Icon(card, "ProfileIcon", "☺", 30, 40, 120, Palette.Accent, 80).RaycastTarget = false;
        // Both centred on the card: signed in, the e-mail shows and the line under it is empty;
        // signed out, only the line asking to sign in shows.
        var email = UiKit.Label(card, "ProfileTextEmail", "", 180, 20, width - 220, 160, Palette.FontHeading, Palette.TextPrimary, TextAnchor.MiddleLeft, bold: true);
        // Without wrapping a long address stays on one line, and the added component may shrink
        // it, with 28 set as its smallest font size.
        email.Wrap = false;
        email.GameObject.AddComponent<ShrinkToFitWidth>().MinFontSize = 28;
        UiKit.Label(card, "ProfileTextName", "", 180, 20, width - 220, 160, Palette.FontBody, Palette.TextSecondary, TextAnchor.MiddleLeft);

        UiKit.Label(page, "PlayerCardsActive", "", Palette.Margin + 8, Palette.HeaderHeight + 270, width, 70, Palette.FontBody, Palette.TextSecondary, TextAnchor.MiddleLeft, bold: true);
        var holder = UiKit.Create(page, "ContentProfileCardsHolder");
        // The holder starts with zero height and no cards. Its layout group sets the size of the
        // children, taking their height from the preferred height on the template.
        holder.Rect.SetTopLeft(Palette.Margin, Palette.HeaderHeight + 350, width, 0);
        var layout = holder.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 12;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = false;
        var template = CardTemplate(page, width);

        BuildTesterSection(page, panel, width);

        var profile = page.AddComponent<clsProfile>();
        profile.playerCardActiveTemplate = template;
        UiKit.IconButton(header, "ProfileBackButton", "‹", 1080 - 150, (Palette.HeaderHeight - 120) / 2f, 120, profile.CloseProfilePage);
        BuildLoggerPanel(canvas);
        return profile;
    }

    // One card: its room's ID on a gold chip, as the detail screen's card button shows it.
    private static GameObject CardTemplate(GameObject page, float width)
    {
        // The template hangs under the page, not under the holder, so the holder's layout never
        // counts it. It ends up inactive, so a copy has to be activated before it shows.
        var template = UiKit.Create(page, "PlayerCardActive");
        template.Rect.SetTopLeft(0, 0, width, clsProfile.CardHeight);
        UiKit.Fill(template, Palette.SurfaceRaised, Palette.RadiusSmall);
        // The 12 taken off here equals the holder's spacing, so each further card starts exactly
        // CardHeight below the previous one. Change both numbers together.
        template.AddComponent<LayoutElement>().PreferredHeight = clsProfile.CardHeight - 12;
        UiKit.Label(template, "PlayerCardCasinoID", "", 110, 0, width - 140, clsProfile.CardHeight - 12, Palette.FontBody, Palette.TextPrimary, TextAnchor.MiddleLeft, bold: true);
        UiKit.Icon(template, "PlayerCardIcon", "♦", 20, 4, 80, Palette.Gold, 52).RaycastTarget = false;
        template.SetActive(false);
        return template;
    }

    private static void BuildTesterSection(GameObject page, ProfilePanel panel, float width)
    {
        // The card is 880 high and its contents are placed by hand: rows start at 130, and the
        // hint lands at 780 and ends at 870. Another row needs a taller card, which already
        // reaches 1880 down the page.
        var section = UiKit.Card(page, "ToggleAdmin", Palette.Margin, 1000, width, 880, Palette.Surface);
        UiKit.Label(section, "TesterTitle", "Tester", 40, 24, 400, 70, Palette.FontHeading, Palette.TextPrimary, TextAnchor.MiddleLeft, bold: true);
        var indicator = UiKit.Create(section, TestServerSensor.ObjectName);
        indicator.Rect.SetTopLeft(width - 420, 30, 380, 64);
        UiKit.Fill(indicator, Palette.Danger, 32);
        UiKit.StretchedLabel(indicator, "OnTestServerText", "TEST SERVER", Palette.FontSmall, Palette.TextOnAccent, TextAnchor.MiddleCenter, bold: true);
        indicator.AddComponent<TestServerSensor>();

        // The 120 is three gaps of 40: left edge, middle and right edge. For a width of 1000, half
        // is 440, so the columns span 40 to 480 and 520 to 960.
        float half = (width - 120) / 2f;
        float left = 40, right = 80 + half, y = 130;
        Row(section, "AdminModeButton", "Mode", left, y, width - 80, panel.ToggleAdminMode, "AdminText");
        // Each step of 130 is a button height of 110 plus a gap of 20.
        y += 130;
        Row(section, "TurnOnLog", "Logging", left, y, half, panel.TurnOnLogging, "TurnOnLogText", ProfilePanel.Off);
        Row(section, "ShowJson", "Bodies", right, y, half, panel.TurnOnLogging_Json, "ShowJsonText", ProfilePanel.JsonOff);
        y += 130;
        UiKit.Button(section, "ShowLog", "Show the log", left, y, half, 110, panel.ShowLog, Palette.SurfaceRaised, Palette.TextPrimary);
        UiKit.Button(section, "EmailLog", "Mail my device", right, y, half, 110, panel.EmailLog, Palette.SurfaceRaised, Palette.TextPrimary);
        y += 130;
        var overide = UiKit.Button(section, "AdminOveride", "Admin override", left, y, width - 80, 110, panel.AdminOveride, Palette.SurfaceRaised, Palette.TextPrimary);
        overide.GameObject.Name = "AdminOveride";
        y += 130;
        UiKit.Button(section, "RunTests", "Run the checks", left, y, width - 80, 110, panel.RunTests);
        y += 130;
        UiKit.Label(section, "TesterHint", "Logging and the log page work only after logging is switched on in this launch.",
            left, y, width - 80, 90, Palette.FontSmall, Palette.TextMuted, TextAnchor.UpperLeft);
        // The section stays hidden until other code activates it, so building it for every user
        // shows nothing by itself.
        section.SetActive(false);
    }

    // A button with a caption on the left and its state on the right.
    private static void Row(GameObject parent, string name, string caption, float x, float y, float width, Action onClick, string stateName, string state = "")
    {
        // The button gets an empty text of its own, and the two labels are laid over it. They take
        // no raycasts, which leaves the touch to the button. For a width of 400 the caption spans
        // 30 to 230 and the state 170 to 370; the overlap stays unseen while both texts are short,
        // as they are aligned to opposite edges.
        var button = UiKit.Button(parent, name, "", x, y, width, 110, onClick, Palette.SurfaceRaised, Palette.TextPrimary);
        UiKit.Label(button.GameObject, name + "Caption", caption, 30, 0, width / 2, 110, Palette.FontBody, Palette.TextSecondary, TextAnchor.MiddleLeft).RaycastTarget = false;
        var label = UiKit.Label(button.GameObject, stateName, state, width / 2 - 30, 0, width / 2, 110, Palette.FontBody, Palette.Accent, TextAnchor.MiddleRight, bold: true);
        label.RaycastTarget = false;
        // The state label is the button's first text: the panel writes "ON"/"OFF" into it.
        label.GameObject.SetSiblingIndex(0);
    }

    private static void BuildLoggerPanel(GameObject canvas)
    {
        var page = UiKit.FullScreenPanel(canvas, LoggerPanel.PanelName, Palette.Background, on: false);
        var header = UiKit.HeaderBar(page, "LoggerHeader", "Log");
        var text = EulaBuilder.ScrollingText(page, "Logger", "LoggerText", "", "LoggerContent", Palette.HeaderHeight + 30, 40, 28);
        // Rich text makes markup inside the log text act as formatting instead of being printed.
        text.RichText = true;
        var logger = page.AddComponent<LoggerPanel>();
        UiKit.IconButton(header, "LoggerBackButton", "‹", 1080 - 150, (Palette.HeaderHeight - 120) / 2f, 120, logger.CloseLoggerePage);

        var tester = UiKit.FullScreenPanel(canvas, TesterPanel.PanelName, Palette.Background, on: false);
        var testerHeader = UiKit.HeaderBar(tester, "TesterHeader", "Tester's checks");
        EulaBuilder.ScrollingText(tester, "Tester", "TesterText", "", "TesterContent", Palette.HeaderHeight + 30, 40, 30);
        var panel = tester.AddComponent<TesterPanel>();
        // A function is stored, not a value, so position and distance are read at each call and
        // follow later changes. With no settings instance the distance falls back to AnyDistance.
        // The casino ID below is instead read once, while the page is built.
        panel.SearchArea = () => (Finder.GPS.GetLatitude(), Finder.GPS.GetLongitude(), clsSettings.Instance?.maxDistance ?? clsSettings.AnyDistance);
        panel.TestCasinoId = Platform.AppPlatform.Settings.TesterCasinoID;
        UiKit.IconButton(testerHeader, "TesterCloseButton", "✕", 1080 - 150, (Palette.HeaderHeight - 120) / 2f, 120, panel.CloseTestPage);
    }
}
