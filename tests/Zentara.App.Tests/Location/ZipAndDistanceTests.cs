/*
 * Checks how the search point and radius change: by a typed zip code, by going back to the device
 * position and by picking a distance. The tests drive a ShellScene through its panels, then read
 * the outcome from the preferences, GPS, the log and the panels' texts. The first class works
 * against the embedded services; the second uses a scripted server, so that it can force an empty
 * or failed answer. Both constructors set the services before the first frames run, and a test
 * must step frames for a tap or an answer to take effect.
 */
using Zentara.App.Accounts;
using Zentara.App.Finder;
using Zentara.App.Platform;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.App.Tests.Shell;
using Zentara.App.Tests.Support;
using Zentara.Engine.UI;

namespace Zentara.App.Tests.Location;

public sealed class ZipAndDistanceTests : IDisposable, IClassFixture<EmbeddedServicesFixture>
{
    private readonly ShellScene _s = new();
    private readonly EmbeddedServicesFixture _services;

    public ZipAndDistanceTests(EmbeddedServicesFixture services)
    {
        _services = services;
        _s.UseServices(services.Services.BaseAddress.ToString(), services.Services.Secrets.ServiceToken);
        _s.Frames(2);
    }

    public void Dispose() => _s.Dispose();

    private clsSettings Settings => clsSettings.Instance ?? throw new InvalidOperationException("no settings");

    /// <summary>
    /// Counts over the whole log of the test, matching part of a line, so a count includes what
    /// earlier steps logged.
    /// </summary>
    private int Count(string line) => _s.Log.Count(l => l.Contains(line));

    /// <summary>
    /// Checks that the panel is really on, so a later failure points at the step under test and not
    /// at the opening.
    /// </summary>
    private void OpenZipPanel()
    {
        Settings.ChangeLocation();
        _s.Frames(2);
        Assert.True(_s.IsOn("ZipcodePanel"));
    }

    /// <summary>
    /// Too short, too long, a letter, a sign, a space and nothing. "-8910" and "8 104" are five
    /// characters long, and "-8910" even parses as a number, so neither a length check nor a parse
    /// alone would refuse them all.
    /// </summary>
    [Theory]
    [InlineData("8910")]
    [InlineData("891040")]
    [InlineData("89a04")]
    [InlineData("-8910")]
    [InlineData("8 104")]
    [InlineData("")]
    public void A_zip_code_that_is_not_five_digits_changes_nothing(string typed)
    {
        // Known values set beforehand, so that a change by the refused entry would show.
        _s.Prefs.SetInt(PlayerData.ZIPCODE, 10001);
        GPS.SetUserSetZip(false);
        Assert.False(Settings.SetZipcode(typed));
        // Frames for a wrongly started lookup to show its effect before the checks.
        _s.Frames(10);
        Assert.Equal(10001, _s.Prefs.GetInt(PlayerData.ZIPCODE));
        Assert.False(GPS.GetUserSetZip());
        Assert.False(_s.IsOn("AlertMessagesFromServer"));
    }

    [Fact]
    public void A_short_zip_code_typed_in_the_panel_keeps_the_panel_open()
    {
        _s.Prefs.SetInt(PlayerData.ZIPCODE, 10001);
        OpenZipPanel();
        _s.Tap("ZipCodeInputField");
        _s.Host.Injector.Type("8910");
        _s.Frames(3);
        _s.Tap("SetZipcodeButton");
        _s.Frames(10);
        Assert.True(_s.IsOn("ZipcodePanel"));
        Assert.Equal(10001, _s.Prefs.GetInt(PlayerData.ZIPCODE));

        _s.Tap("ZipCancelButton");
        Assert.False(_s.IsOn("ZipcodePanel"));
        // The count covers the whole test, so the refused attempt and the cancel together may open
        // the list only once.
        Assert.Equal(1, Count(Handover.OpenListLine));
    }

    [Fact]
    public void A_zip_code_typed_in_the_panel_moves_the_search_and_rebuilds_the_list()
    {
        OpenZipPanel();
        var field = _s.Find("ZipCodeInputField");
        _s.Tap("ZipCodeInputField");
        _s.Host.Injector.Type("08001");
        _s.Frames(3);
        Assert.Equal("08001", field.GetComponent<InputField>()!.Content);
        _s.Tap("SetZipcodeButton");

        Assert.False(_s.IsOn("ZipcodePanel"));
        // The zip code is stored as an int, so the leading zero of "08001" is lost, and the
        // location text below shows "8001" too.
        Assert.Equal(8001, _s.Prefs.GetInt(PlayerData.ZIPCODE));
        Assert.True(GPS.GetUserSetZip());
        Assert.Equal("8001", Settings.CurrentLocationText);
        // The position comes with the service's answer, so the coordinates can be checked only
        // after the new list has been logged.
        Assert.True(_s.RunUntil(() => Count(Handover.NewListLine) > 0));
        Assert.Equal(39.54788f, GPS.GetLatitude(), 4);
        Assert.Equal(-75.346384f, GPS.GetLongitude(), 4);
        Assert.False(_s.IsOn("AlertMessagesFromServer"));
    }

    /// <summary>
    /// Looked up on each use, so it also holds after the panel has been closed and opened again.
    /// </summary>
    private InputField ZipField => _s.Find("ZipCodeInputField").GetComponent<InputField>()!;

    private ZipPanel Panel => _s.Find("ZipcodePanel").GetComponent<ZipPanel>()!;

    private void Type(string text)
    {
        _s.Host.Injector.Type(text);
        _s.Frames(2);
    }

    [Fact]
    public void The_field_opens_empty_each_time_and_a_sixth_digit_is_refused_with_a_note()
    {
        _s.Prefs.SetInt(PlayerData.ZIPCODE, 8001);
        OpenZipPanel();
        // The stored 8001 is padded back to five digits for the placeholder.
        Assert.Equal("08001", ZipField.Placeholder);
        _s.Tap("ZipCodeInputField");
        // Left half typed and cancelled, to show that the next opening does not bring it back.
        Type("1234");
        _s.Tap("ZipCancelButton");
        _s.Frames(2);

        OpenZipPanel();
        Assert.Equal("", ZipField.Content);
        Assert.Equal("", Panel.Message);
        _s.Tap("ZipCodeInputField");
        Type("8950");
        // Four digits plus two would make six. The whole entry is refused, including the first
        // digit, which would still have fitted, so the field stays at "8950".
        Type("12");
        Assert.Equal("8950", ZipField.Content);
        Assert.Equal(ZipPanel.TooLongText, Panel.Message);
        Assert.True(_s.Find("ZipMessage").IsShownOnScreen);

        // Corrected, the note goes and the zip code is taken.
        _s.Host.Injector.Key(Zentara.Engine.Keys.Backspace);
        _s.Frames(2);
        Type("1");
        // Backspace leaves "895" and the 1 makes "8951"; by then the note is cleared.
        Assert.Equal("8951", ZipField.Content);
        Assert.Equal("", Panel.Message);
    }

    [Theory]
    [InlineData("-8910")]
    [InlineData("891")]
    public void A_refused_zip_code_says_why_and_the_panel_stays(string typed)
    {
        _s.Prefs.SetInt(PlayerData.ZIPCODE, 10001);
        OpenZipPanel();
        _s.Tap("ZipCodeInputField");
        Type(typed);
        // The field itself takes both entries, even the minus sign; the refusal comes only when
        // the button is tapped.
        Assert.Equal(typed, ZipField.Content);
        _s.Tap("SetZipcodeButton");
        _s.Frames(2);

        Assert.True(_s.IsOn("ZipcodePanel"));
        Assert.Equal(ZipPanel.NotAZipText, Panel.Message);
        Assert.True(_s.Find("ZipMessage").IsShownOnScreen);
        Assert.Equal(10001, _s.Prefs.GetInt(PlayerData.ZIPCODE));
    }

    [Fact]
    public void Use_my_location_asks_again_after_a_plain_refusal()
    {
        // With the explanation marked as seen, the button leads straight to the permission prompt.
        _s.Prefs.SetInt(PlayerData.seenAlertPopupPolicy, 1);
        _s.Permissions.RequestUserPermission(Permission.CoarseLocation, new PermissionCallbacks());
        _s.Tap("PermissionDeny");
        _s.Frames(2);
        Assert.False(_s.IsOn("PermissionPrompt"));

        OpenZipPanel();
        Assert.Equal(ZipPanel.FindLocationCaption, _s.Find("FindLocationButtonText").GetComponent<Text>()!.Content);
        _s.Tap("FindLocationButton");
        _s.Frames(2);
        Assert.True(_s.IsOn("PermissionPrompt"));
        // The open prompt alone reads nothing; the source is called only after the permission is
        // allowed.
        Assert.Equal(0, _s.LocationSource.Calls);

        _s.Tap("PermissionAllow");
        _s.Frames(3);
        Assert.Equal(1, _s.LocationSource.Calls);
        Assert.True(_s.Permissions.HasUserAuthorizedPermission(Permission.CoarseLocation));
    }

    [Fact]
    public void After_dont_ask_again_the_panel_says_so_and_offers_to_ask_once_more()
    {
        _s.Prefs.SetInt(PlayerData.seenAlertPopupPolicy, 1);
        _s.Permissions.RequestUserPermission(Permission.CoarseLocation, new PermissionCallbacks());
        _s.Tap("PermissionNever");
        _s.Frames(2);

        OpenZipPanel();
        Assert.Equal(ZipPanel.LocationOffText, Panel.Message);
        Assert.Equal(ZipPanel.AskAgainCaption, _s.Find("FindLocationButtonText").GetComponent<Text>()!.Content);
        _s.Tap("FindLocationButton");
        _s.Frames(2);
        // A "never" answer keeps later launches from asking, but the user's own tap on this button
        // still brings the prompt up.
        Assert.True(_s.IsOn("PermissionPrompt"));

        // Refused for good once more: nothing is read, and the offer stands the next time.
        _s.Tap("PermissionNever");
        _s.Frames(3);
        Assert.Equal(0, _s.LocationSource.Calls);
        OpenZipPanel();
        Assert.Equal(ZipPanel.LocationOffText, Panel.Message);
        _s.Tap("FindLocationButton");
        _s.Frames(2);
        _s.Tap("PermissionAllow");
        _s.Frames(3);
        // One call in the whole test: the two refusals read nothing, and only the final allow did.
        Assert.Equal(1, _s.LocationSource.Calls);
        OpenZipPanel();
        Assert.Equal("", Panel.Message);
        Assert.Equal(ZipPanel.FindLocationCaption, _s.Find("FindLocationButtonText").GetComponent<Text>()!.Content);
    }

    [Fact]
    public void An_unknown_zip_code_shows_the_message_and_falls_back_to_89104()
    {
        // Set to 0 so that the reset to AnyDistance can be seen.
        _s.Prefs.SetInt(PlayerData.MAXDISTANCE, 0);
        GPS.SetLatitude(39.5f);
        GPS.SetLongitude(-75.3f);
        // "99999" has the right form, so it is accepted and stored at once. Only the service's
        // answer shows that it is unknown, and the default zip code then replaces it.
        Assert.True(Settings.SetZipcode("99999"));
        Assert.Equal(99999, _s.Prefs.GetInt(PlayerData.ZIPCODE));
        Assert.Equal(clsSettings.AnyDistance, _s.Prefs.GetInt(PlayerData.MAXDISTANCE));

        Assert.True(_s.RunUntil(() => _s.IsOn("AlertMessagesFromServer")));
        Assert.Equal(StringValues.NoZipCode, Helper.MessageFromServerText);
        Assert.Equal(GPS.DefaultZipCode, _s.Prefs.GetInt(PlayerData.ZIPCODE));
        // The answer's -1, -1 is no position: the search keeps its previous point.
        Assert.Equal((39.5f, -75.3f), (GPS.GetLatitude(), GPS.GetLongitude()));
        // A failed lookup must not rebuild the list, since the search point has not moved.
        Assert.Equal(0, Count(Handover.NewListLine));
    }

    [Fact]
    public void Back_to_the_device_position_closes_everything_and_starts_the_location_step()
    {
        // With the permission granted beforehand, the button reads the location at once and no
        // prompt comes in between.
        _s.GrantLocation();
        _s.Prefs.SetInt(PlayerData.seenAlertPopupPolicy, 1);
        _s.Prefs.SetInt(PlayerData.MAXDISTANCE, 0);
        OpenZipPanel();
        _s.Tap("FindLocationButton");
        _s.Frames(2);

        Assert.False(_s.IsOn("ZipcodePanel"));
        Assert.Equal(StringValues.CurrentLocation, Settings.CurrentLocationText);
        Assert.Equal(clsSettings.AnyDistance, Settings.MAXDISTANCE);
        Assert.Equal(1, _s.LocationSource.Calls);
        Assert.False(GPS.GetUserSetZip());
    }

    [Fact]
    public void Picking_a_distance_with_casinos_in_it_adopts_the_radius()
    {
        GPS.SetLatitude(GPS.DefaultLatitude);
        GPS.SetLongitude(GPS.DefaultLongitude);
        // Starts from a radius other than 50, so that the change can be seen.
        _s.Prefs.SetInt(PlayerData.MAXDISTANCE, 10000);
        Settings.ChangeDistance();
        _s.Frames(2);
        Assert.True(_s.IsOn("DistancePanel"));
        Assert.Equal(StringValues.MilesButton50, _s.Find("50MilesButton").GetComponentInChildren<Text>()!.Content);

        _s.Tap("50MilesButton");
        // The tap only starts a check of the new radius. The panel stays in this state until the
        // answer is in, and the radius is adopted after that.
        Assert.True(_s.Find("DistancePanel").GetComponent<DistancePanel>()!.checking);
        Assert.True(_s.RunUntil(() => Count(Handover.NewListLine) > 0));

        Assert.Equal(50, _s.Prefs.GetInt(PlayerData.MAXDISTANCE));
        Assert.Equal(50, Settings.MAXDISTANCE);
        // Index 2 belongs to the 50-mile button; the key at index 0 must not be set along with it.
        Assert.Equal(1, _s.Prefs.GetInt(PlayerData.MilesToggleKey(2)));
        Assert.Equal(0, _s.Prefs.GetInt(PlayerData.MilesToggleKey(0)));
        Assert.False(_s.IsOn("DistancePanel"));
        Assert.Equal(DistancePanel.ChosenColor, _s.Find("50MilesButton").GetComponent<Image>()!.Color);
    }
}

/// <summary>
/// Covers the answers that keep a radius from being adopted. The server is scripted, so each test
/// decides what the check gets back.
/// </summary>
public sealed class DistanceCheckFaultTests : IDisposable
{
    private readonly ShellScene _s = new();
    private readonly ScriptedHttpServer _server = new();

    public DistanceCheckFaultTests()
    {
        _s.UseServices(_server.BaseUrl);
        _s.Frames(2);
    }

    public void Dispose()
    {
        // The scene goes first, so that it does not outlive the server it calls.
        _s.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void No_recent_updates_shows_the_no_casinos_text_and_keeps_the_radius()
    {
        // An empty area is reported with status 200 and a message entry in the list, not with an
        // error or an empty array.
        _server.On("/service/getcasinolistbylocation", 200, "[{\"MSG\":\"No recent updates...\"}]");
        _s.Prefs.SetInt(PlayerData.MAXDISTANCE, 100);
        clsSettings.Instance!.ChangeDistance();
        _s.Frames(2);
        _s.Tap("5MilesButton");
        var panel = _s.Find("DistancePanel").GetComponent<DistancePanel>()!;
        Assert.True(_s.RunUntil(() => !panel.checking));

        Assert.Equal(StringValues.NoCasinos, _s.Find("TextInforDist").GetComponent<Text>()!.Content);
        // The 5 that was tried is dropped and the earlier 100 stays.
        Assert.Equal(100, _s.Prefs.GetInt(PlayerData.MAXDISTANCE));
        Assert.True(_s.IsOn("DistancePanel"));
        // Single also proves that one tap sent one request. The fields are checked in order, so
        // form[2] is "mile".
        var form = _server.Requests.Single().FormPairs;
        Assert.Equal(["lat", "lon", "mile"], form.Select(p => p.Key));
        Assert.Equal("5", form[2].Value);
    }

    [Fact]
    public void A_failed_check_goes_to_the_error_pop_up_and_stays_checking_until_reopened()
    {
        _server.On("/service/getcasinolistbylocation", 500, "error");
        clsSettings.Instance!.ChangeDistance();
        _s.Frames(2);
        _s.Tap("100MilesButton");
        Assert.True(_s.RunUntil(() => _s.IsOn("AlertPopup")));
        var panel = _s.Find("DistancePanel").GetComponent<DistancePanel>()!;
        // The failure does not end the check, so further taps send nothing until the panel is
        // opened again.
        Assert.True(panel.checking);

        _s.Tap("500MilesButton"); // ignored while a check is under way
        _s.Frames(5);
        Assert.Single(_server.Requests);

        panel.Exit();
        Assert.Equal(500, panel.mMiles); // the button still sets its radius; only the check waits
        // Neither tap reached the stored radius: the check for 100 failed and 500 was never
        // checked.
        Assert.Equal(clsSettings.AnyDistance, _s.Prefs.GetInt(PlayerData.MAXDISTANCE));
        clsSettings.Instance!.ChangeDistance();
        // No frame runs in between, so it is ChangeDistance itself that clears the state.
        Assert.False(panel.checking);
    }

    [Fact]
    public void Closing_the_distance_panel_without_a_choice_takes_the_stored_radius()
    {
        _s.Prefs.SetInt(PlayerData.MAXDISTANCE, 500);
        clsSettings.Instance!.ChangeDistance();
        _s.Frames(2);
        var panel = _s.Find("DistancePanel").GetComponent<DistancePanel>()!;
        _s.Tap("DistanceExitButton");
        Assert.Equal(500, panel.mMiles);
        Assert.False(_s.IsOn("DistancePanel"));
        // Leaving without a choice needs no check, so nothing is sent.
        Assert.Empty(_server.Requests);
    }
}
