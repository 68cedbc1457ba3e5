/*
 * Exercises the profile and settings pages in the whole app, with a scripted server behind them. A
 * profile test starts the app first, then writes the signed-in state straight into PlayerData
 * without a sign-in call, and then opens the page, which requests the club cards for a signed-in
 * player. Results are read from the scene (texts, tagged card copies, panels that are on) and from
 * the requests that the server recorded. The answer of the cards path sets the situation: very
 * late, filled, empty or failed.
 */
using System.Text.Json;
using Zentara.App.Accounts;
using Zentara.App.Diagnostics;
using Zentara.App.Platform;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.App.Tests.Finder;
using Zentara.App.Tests.Support;
using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Tests.Profile;

/// <summary>The profile page on the whole app: who is signed in, the club cards, and who sees the tester controls.</summary>
public sealed class ProfileTests : IDisposable
{
    private const string CardsPath = "/GetZTAUserProfile";
    private readonly ScriptedHttpServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>A text of the profile page (the sign-in page has elements of the same names).</summary>
    internal static string TextOf(ListHarness app, string name) =>
        (app.Host.Scene.Find("ProfilePanel")!.FindChild(name) ?? app.Host.Scene.Find(name))!.GetComponent<Text>()!.Content;

    /// <summary>
    /// A panel counts as on by the app's own test and not merely because its object exists: objects
    /// of closed panels can still be found in the scene.
    /// </summary>
    internal static bool On(string name) => Helper.IsPanelOn(Helper.Panel(name));

    /// <summary>Stores a signed-in player (an administrator when <paramref name="admin"/>).</summary>
    internal static void SignedIn(string email, bool admin, bool adminMode)
    {
        // Call it after the app has started and before the page opens, as the tests here do. The
        // token is a made-up text, enough for the card request to carry a bearer header.
        PlayerData.SetSecurePrefs(PlayerData.c64, email);
        PlayerData.SetSecurePrefs(PlayerData.JWT_TOKEN, "a.bearer.token");
        PlayerData.UserLoggin = true;
        PlayerData.AdminUser = admin;
        PlayerData.AdminMode = adminMode;
    }

    /// <summary>
    /// The two staff rows differ only in the administrator mode, so a difference between them comes
    /// down to the toggle's label. The first row has an empty address, which the test takes as
    /// signed out.
    /// </summary>
    public static TheoryData<string, bool, bool, string, string, bool, string> Who => new()
    {
        // e-mail, administrator, administrator mode -> the line under the e-mail, the card heading, the toggle shown, its label
        { "", false, false, StringValues.PleaseLoginToSettingsSeeProfile, "", false, "" },
        { "ann@example.com", false, false, "", StringValues.TOP_ACTIVE_PLAYER_CARDS, false, "" },
        { "tester@staff.example", true, true, "", StringValues.TOP_ACTIVE_PLAYER_CARDS, true, ProfilePanel.AdminModeText },
        { "tester@staff.example", true, false, "", StringValues.TOP_ACTIVE_PLAYER_CARDS, true, ProfilePanel.ProductionText },
    };

    [Theory]
    [MemberData(nameof(Who))]
    public void The_profile_shows_the_signed_in_player_and_the_tester_controls_only_to_administrators(
        string email, bool admin, bool adminMode, string line, string heading, bool toggle, string toggleLabel)
    {
        // The answer is held back for 30 seconds, so the page is judged as it stands on opening,
        // before the card answer can change the heading or raise an error.
        _server.On(CardsPath, 500, "{}", TimeSpan.FromSeconds(30));
        using var app = ListHarness.Start(_server.BaseUrl);
        // With an empty address nothing is stored, and the app stays in the signed-out state of
        // its start.
        if (email.Length > 0) SignedIn(email, admin, adminMode);
        clsProfile.Instance!.OpenProfilePage();
        app.Frames(3);

        Assert.True(On("ProfilePanel"));
        Assert.Equal(Screens.ProfilePage, Helper.ScreenName);
        Assert.Equal(email, TextOf(app, "ProfileTextEmail"));
        Assert.Equal(line, TextOf(app, "ProfileTextName"));
        Assert.Equal(heading, TextOf(app, "PlayerCardsActive"));
        Assert.Equal(toggle, app.Host.Scene.Find("ToggleAdmin")!.ActiveInHierarchy);
        // The label is checked only where the toggle is shown; for the other rows it has no
        // expected text.
        if (toggle) Assert.Equal(toggleLabel, TextOf(app, "AdminText"));
        // Signed out, no card request is made.
        bool asked() => _server.Requests.Any(r => r.Path.EndsWith(CardsPath, StringComparison.Ordinal));
        if (email.Length > 0)
            app.RunUntil(asked, what: "the card request");
        else
        {
            // A missing request can only be shown by waiting. Thirty frames give the page time to
            // send one before the check.
            app.Frames(30);
            Assert.False(asked());
        }
    }

    /// <summary>
    /// Columns: the server's answer, the heading, the labels in order and the height of the holder.
    /// Three cards give 200 and no card gives 0; "abcd" is expected as "ABCD", since labels are in
    /// upper case.
    /// </summary>
    public static TheoryData<string, string, string[], float> CardAnswers => new()
    {
        { JsonSerializer.Serialize(new[] { Card("abcd"), Card("1002"), Card("zz9x") }), StringValues.TOP_ACTIVE_PLAYER_CARDS, ["ABCD", "1002", "ZZ9X"], 200 },
        { "[]", StringValues.NO_PLAYERS_CLUB_CARDS_FOUND, [], 0 },
    };

    /// <summary>
    /// The property names of the anonymous type become the JSON names, so renaming one changes the
    /// answer that the app has to read.
    /// </summary>
    private static object Card(string casino) => new { casinoID = casino, playerID = "12345678901", lastName = "Lee" };

    [Theory]
    [MemberData(nameof(CardAnswers))]
    public void The_cards_of_the_cloud_service_become_card_copies_labelled_with_their_room(string answer, string heading, string[] labels, float holderHeight)
    {
        _server.On(CardsPath, 200, answer);
        using var app = ListHarness.Start(_server.BaseUrl);
        SignedIn("ann@example.com", admin: false, adminMode: false);
        clsProfile.Instance!.OpenProfilePage();
        // Two signals are needed, and && binds tighter than ||. With no cards the heading changes
        // to the "not found" text, which ends the wait. With three cards the heading stays as it
        // was on opening, so the first tagged copy ends it.
        app.RunUntil(() => TextOf(app, "PlayerCardsActive") != StringValues.TOP_ACTIVE_PLAYER_CARDS || labels.Length > 0 && app.Host.Scene.FindAllWithTag(clsProfile.CardTag).Length > 0,
            what: "the cards");
        app.Frames(2);

        Assert.Equal(heading, TextOf(app, "PlayerCardsActive"));
        var copies = app.Host.Scene.FindAllWithTag(clsProfile.CardTag);
        // Compares the sequence, so the copies have to keep the order of the answer.
        Assert.Equal(labels, copies.Select(c => c.GetComponentInChildren<Text>(true)!.Content).ToArray());
        Assert.All(copies, c => Assert.Equal(clsProfile.CardTag, c.Name));
        Assert.Equal(holderHeight, app.Host.Scene.Find("ContentProfileCardsHolder")!.Rect.SizeDelta.Y);
        Assert.Equal(labels.Length, clsProfile.Cards.Count);
        // Single holds here because the page has been opened once. It has to stay before the
        // second opening below, which adds another request on the same path.
        var sent = _server.Requests.Single(r => r.Path.EndsWith(CardsPath, StringComparison.Ordinal));
        Assert.StartsWith("Bearer ", sent.Header("Authorization"));
        Assert.Contains("ann@example.com", sent.Body);

        // Opened again, the copies are replaced, not added to; closing the page leads to the list.
        clsProfile.Instance.OpenProfilePage();
        // The second request has only been received at this point. The frames that follow let its
        // answer be handled, so that old copies would show up as a doubled count, six in place of
        // three.
        app.RunUntil(() => _server.Requests.Count(r => r.Path.EndsWith(CardsPath, StringComparison.Ordinal)) == 2, what: "the second request");
        app.Frames(20);
        Assert.Equal(labels.Length, app.Host.Scene.FindAllWithTag(clsProfile.CardTag).Length);
        clsProfile.Instance.CloseProfilePage();
        app.Frames(2);
        Assert.False(On("ProfilePanel"));
        Assert.Equal(Screens.CasinoList, Helper.ScreenName);
    }

    [Fact]
    public void A_player_who_is_not_an_administrator_reaches_no_tester_control_by_tap_call_or_back_key()
    {
        _server.On(CardsPath, 200, "[]");
        using var app = ListHarness.Start(_server.BaseUrl);
        SignedIn("ann@example.com", admin: false, adminMode: false);
        clsProfile.Instance!.OpenProfilePage();
        app.Frames(3);
        // The component is fetched from the scene so that its methods can be called directly
        // further down, past the hidden buttons.
        var panel = app.Host.Scene.Find("ProfilePanel")!.GetComponent<ProfilePanel>()!;

        // Where the hidden buttons are, a tap reaches nothing of them.
        foreach (var name in new[] { "RunTests", "TurnOnLog", "AdminModeButton", "AdminOveride" })
        {
            // Taps the position where the hidden button lies, as a finger would. The object is
            // found by name although it is not shown.
            app.Host.Injector.Tap(app.Host.Scene.Find(name)!.Rect.WorldRect.Center);
            app.Frames(3);
        }
        // Hiding the buttons is one barrier; these direct calls check that the methods themselves
        // also do nothing for an ordinary player.
        panel.RunTests();
        panel.TurnOnLogging();
        app.Host.Scene.Find(TesterPanel.PanelName)!.GetComponent<TesterPanel>()!.OpenTestPage();
        app.Frames(3);
        Assert.False(On(TesterPanel.PanelName));
        Assert.False(On(LoggerPanel.PanelName));
        Assert.False(panel.logsRec);
        // The logging choice must not be stored either, or it could take effect at a later start.
        Assert.Equal(0, app.Prefs.GetInt(PlayerData.USER_SET_SAVE_LOGGING));
        // The app was started without loading the list, so a list or logout request here could
        // only come from the tester's checks having run.
        Assert.DoesNotContain(_server.Requests, r => r.Path.Contains("getcasinolistbylocation", StringComparison.Ordinal) || r.Path.Contains("logout", StringComparison.Ordinal));

        // The back key leads from the profile to the list, never to the log or the tester.
        app.Host.Injector.Back();
        app.Frames(3);
        // One press closes the profile and ends on the list, with neither hidden page coming up on
        // the way.
        Assert.False(On("ProfilePanel"));
        Assert.False(On(TesterPanel.PanelName));
        Assert.False(On(LoggerPanel.PanelName));
        Assert.Equal(Screens.CasinoList, Helper.ScreenName);
    }

    [Fact]
    public void The_removal_confirmation_opens_the_services_removal_page_and_cancel_opens_nothing()
    {
        using var app = ListHarness.Start(_server.BaseUrl);
        var opener = new RecordingUrlOpener();
        // The recorder takes the place of the real opener, so the address is noted and no browser
        // starts. It has to be set before the pop-up is confirmed.
        AppPlatform.UrlOpener = opener;
        AppPlatform.Settings.LinkToRemoveUserAccount = _server.BaseUrl + "account/remove";
        clsSettings.Instance!.OpenSettings();
        app.Frames(2);
        app.Host.Injector.TapObject(app.Host.Scene.Find("MenuRemoveAccount")!);
        app.Frames(3);
        Assert.True(On("AlertPopupWithButtonsCustomMessages"));
        // This text lies outside the profile page, so TextOf falls back to searching the whole
        // scene.
        Assert.Equal(StringValues.RemoveAccount, TextOf(app, "CustomMessages"));
        Helper.Panel("AlertPopupWithButtonsCustomMessages")!.GetComponent<AlertPopupWithButtonsCustomMessages>()!.Cancel();
        // Checked between Cancel and OK, because the recorder keeps its entries: after the OK an
        // address opened by Cancel could not be told from the right one.
        Assert.Empty(opener.Opened);
        clsSettings.Instance.OpenRemoveAccountPanel();
        Helper.Panel("AlertPopupWithButtonsCustomMessages")!.GetComponent<AlertPopupWithButtonsCustomMessages>()!.OK();
        // The list must hold exactly one entry, so the page is opened once and at the address from
        // the settings.
        Assert.Equal([_server.BaseUrl + "account/remove"], opener.Opened);
        Assert.False(On("AlertPopupWithButtonsCustomMessages"));
    }

    [Fact]
    public void The_back_key_on_the_settings_returns_to_the_list_without_the_exit_prompt()
    {
        _server.On("/service/getcasinolistbylocation", 200, ListHarness.CasinosJson(ListHarness.Casino("1", "A")));
        using var app = ListHarness.StartWithList(_server.BaseUrl);
        // The settings are reached through the menu, as a player would, so the test also covers
        // what the back key finds after that route.
        clsBackButton.Instance!.OpenOptions();
        app.Frame();
        app.Host.Injector.TapObject(app.Host.Scene.Find("MenuSettings")!);
        app.Frames(3);
        Assert.True(On(clsSettings.PanelName));
        Assert.Equal(Screens.SettingsPage, Helper.ScreenName);

        app.Host.Injector.Back();
        app.Frames(3);
        Assert.False(On(clsSettings.PanelName));
        // The exit prompt belongs to the list. One press on the settings must be used up by
        // closing them and must not also count as a press on the list.
        Assert.False(On("AlertPopupWithButtons"));
        Assert.Equal(Screens.CasinoList, Helper.ScreenName);
        // On the list the back key asks to quit, as before.
        app.Host.Injector.Back();
        app.Frames(3);
        Assert.True(On("AlertPopupWithButtons"));
    }

    /// <summary>
    /// The last value says whether the settings stay on behind the opened panel. The policy and the
    /// terms open over them, while the other five take their place.
    /// </summary>
    [Theory]
    [InlineData("MenuZipCode", "ZipcodePanel", false)]
    [InlineData("MenuDistance", "DistancePanel", false)]
    [InlineData("MenuTheme", "ThemeSelectorPanel", false)]
    [InlineData("adyellow", "AdPopup", false)]
    [InlineData("MenuLogin", "LoginPage", false)]
    [InlineData("MenuLocationPolicy", "AlertPopupPolicy", true)]
    [InlineData("MenuTerms", clsEula.PolicyPanelName, true)]
    public void Each_settings_button_opens_its_panel(string button, string panel, bool settingsStay)
    {
        // The advert answers late: its pop-up is up while it waits (an empty answer closes it).
        _server.On("/AdvertCarousel/", 200, "[]", TimeSpan.FromSeconds(5));
        using var app = ListHarness.Start(_server.BaseUrl);
        clsSettings.Instance!.OpenSettings();
        app.Frames(2);
        // The button is looked up inside the settings panel, so an object of the same name
        // elsewhere in the scene cannot be tapped by mistake.
        app.Host.Injector.TapObject(app.Host.Scene.Find(clsSettings.PanelName)!.FindChild(button)!);
        app.Frames(3);
        Assert.True(On(panel), panel);
        Assert.Equal(settingsStay, On(clsSettings.PanelName));
    }

    [Fact]
    public void A_failed_card_request_shows_the_error_and_keeps_the_heading_of_the_opening()
    {
        _server.On(CardsPath, 500, "{\"ErrorMsg\":\"down\"}");
        using var app = ListHarness.Start(_server.BaseUrl);
        SignedIn("ann@example.com", admin: false, adminMode: false);
        clsProfile.Instance!.OpenProfilePage();
        // The pop-up shows that the failure has been handled, so the heading and the missing
        // copies are judged after the answer and not before it.
        app.RunUntil(() => app.AlertShown, what: "the error pop-up");
        // The heading must not turn into the "no cards found" text: a failed request says nothing
        // about whether the player has cards.
        Assert.Equal(StringValues.TOP_ACTIVE_PLAYER_CARDS, TextOf(app, "PlayerCardsActive"));
        Assert.Empty(app.Host.Scene.FindAllWithTag(clsProfile.CardTag));
    }
}
