/*
 * Drives the profile panel's tester controls in an app started against a scripted HTTP server, and
 * checks the log, the mailed device details, the administrator switches and the service checks.
 * The constructor and Dispose run around every test case and empty LoggerString.logger, which is
 * static and would carry lines from one case to the next. Most tests open the profile page through
 * AdminOnProfile, press buttons by object name with Tap, then read labels, preferences or the
 * requests the server recorded. Replies a test needs must be scripted before the tap that causes
 * the call.
 */
using Zentara.App.Accounts;
using Zentara.App.Diagnostics;
using Zentara.App.Platform;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.App.Tests.Finder;
using Zentara.App.Tests.Profile;
using Zentara.App.Tests.Support;
using Zentara.Engine.UI;

namespace Zentara.App.Tests.Diagnostics;

/// <summary>The in-app log, the tester controls of the profile panel and the tester's checks.</summary>
public sealed class TesterTests : IDisposable
{
    private const string ListPath = "/service/getcasinolistbylocation", ClockPath = "/service/getclocksbycasinoid";
    private readonly ScriptedHttpServer _server = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so the server and its replies are never
    /// shared. The profile request gets an empty array, a successful answer with no data in it.
    /// </summary>
    public TesterTests()
    {
        _server.On("/GetZTAUserProfile", 200, "[]");
        LoggerString.logger.Clear();
    }

    public void Dispose()
    {
        LoggerString.logger.Clear();
        _server.Dispose();
    }

    private static ProfilePanel Panel(ListHarness app) => app.Host.Scene.Find("ProfilePanel")!.GetComponent<ProfilePanel>()!;

    private static TesterPanel Tester(ListHarness app) => app.Host.Scene.Find(TesterPanel.PanelName)!.GetComponent<TesterPanel>()!;

    /// <summary>
    /// The button is looked up below ProfilePanel, so controls of other panels cannot be pressed
    /// this way, and a wrong name ends in a null reference. The three frames let the app handle the
    /// tap before the caller asserts.
    /// </summary>
    private static void Tap(ListHarness app, string name)
    {
        app.Host.Injector.TapObject(app.Host.Scene.Find("ProfilePanel")!.FindChild(name)!);
        app.Frames(3);
    }

    /// <summary>
    /// This label is the child named "Text" of the button itself, so it is reached through the
    /// button; the other labels have names of their own and go through ProfileTests.TextOf.
    /// </summary>
    private static string OverideLabel(ListHarness app) =>
        app.Host.Scene.Find("ProfilePanel")!.FindChild("AdminOveride")!.FindChild("Text")!.GetComponent<Text>()!.Content;

    /// <summary>
    /// The order matters: clsProfile.Instance is used once the app has started, and the sign-in
    /// comes before the page opens so that the panel is built for an administrator. The caller owns
    /// the returned harness and disposes it.
    /// </summary>
    private ListHarness AdminOnProfile()
    {
        var app = ListHarness.Start(_server.BaseUrl);
        ProfileTests.SignedIn("tester@staff.example", admin: true, adminMode: true);
        clsProfile.Instance!.OpenProfilePage();
        app.Frames(3);
        return app;
    }

    /// <summary>
    /// A real plus must become %2B while a blank becomes %20, so "a+b c" gives "a%2Bb%20c". The
    /// letter ë takes two UTF-8 bytes and therefore two escapes, %C3%AB. Empty text stays empty.
    /// </summary>
    [Theory]
    [InlineData("My Info:  deviceModel: x", "My%20Info%3A%20%20deviceModel%3A%20x")]
    [InlineData("a+b c", "a%2Bb%20c")]
    [InlineData("Zoë & co", "Zo%C3%AB%20%26%20co")]
    [InlineData("", "")]
    public void Escaping_writes_a_blank_as_percent_20_never_plus(string text, string escaped) =>
        Assert.Equal(escaped, LoggerString.MyEscapeURL(text));

    [Fact]
    public void The_log_keeps_the_newest_5000_lines()
    {
        for (int i = 0; i < LogLines.Capacity + 7; i++)
            LoggerString.logger.Add("line " + i);
        var lines = LoggerString.logger.ToArray();
        Assert.Equal(LogLines.Capacity, lines.Length);
        // ToArray returns the oldest line first; the tests below rely on that order too.
        Assert.Equal("line 7", lines[0]);
        Assert.Equal("line " + (LogLines.Capacity + 6), lines[^1]);
    }

    /// <summary>
    /// The steps build on one another: logging has to be on before the JSON switch and the log page
    /// can be used, and the last tap returns the panel to its first state.
    /// </summary>
    [Fact]
    public void Logging_shows_its_buttons_and_the_log_page_shows_the_lines_and_empties_the_log_then_back_returns_to_the_profile()
    {
        using var app = AdminOnProfile();
        var panel = Panel(app);
        Assert.False(panel.mShowLog!.ActiveSelf);
        // Off in this launch: the log page does not open.
        panel.ShowLog();
        Assert.False(ProfileTests.On(LoggerPanel.PanelName));

        Tap(app, "TurnOnLog");
        Assert.Equal(1, app.Prefs.GetInt(PlayerData.USER_SET_SAVE_LOGGING));
        Assert.Equal(ProfilePanel.On, ProfileTests.TextOf(app, "TurnOnLogText"));
        Assert.True(panel.mShowLog.ActiveSelf && panel.mjsonButton!.ActiveSelf);
        Tap(app, "ShowJson");
        Assert.Equal(1, app.Prefs.GetInt(PlayerData.USER_SET_SAVE_LOGGING_SHOW_JSON));
        Assert.Equal(ProfilePanel.JsonOn, ProfileTests.TextOf(app, "ShowJsonText"));

        // The samples have a closed colour tag, no tag and an unclosed tag. The page must copy
        // them unchanged and end every line, the last included, with a line break.
        foreach (var line in new[] { "<color=red>one</color>", "two", "<color=green>three" })
            LoggerString.logger.Add(line);
        Tap(app, "ShowLog");
        Assert.True(ProfileTests.On(LoggerPanel.PanelName));
        Assert.False(ProfileTests.On("ProfilePanel"));
        Assert.Equal(Screens.LoggerPage, Helper.ScreenName);
        var text = app.Host.Scene.Find("LoggerText")!.GetComponent<Text>()!;
        Assert.Equal("<color=red>one</color>\ntwo\n<color=green>three\n", text.Content);
        // Showing the page takes the lines out of the log, so code that needs them has to read
        // them before the page opens.
        Assert.Equal(0, LoggerString.logger.Count);

        app.Host.Injector.Back();
        app.Frames(3);
        Assert.False(ProfileTests.On(LoggerPanel.PanelName));
        Assert.True(ProfileTests.On("ProfilePanel"));
        Assert.Equal(Screens.ProfilePage, Helper.ScreenName);

        Tap(app, "TurnOnLog");
        Assert.Equal(0, app.Prefs.GetInt(PlayerData.USER_SET_SAVE_LOGGING));
        // The combined condition is false only when both buttons are hidden.
        Assert.False(panel.mShowLog.ActiveSelf || panel.mjsonButton.ActiveSelf);
    }

    /// <summary>
    /// Known values are stored first, so that a leak would be recognisable in the mail text. The
    /// mail is tried once with logging off and once with it on.
    /// </summary>
    [Fact]
    public void The_mail_of_the_device_details_carries_no_token_password_or_device_identifier()
    {
        using var app = AdminOnProfile();
        var opener = new RecordingUrlOpener();
        AppPlatform.UrlOpener = opener;
        PlayerData.SetSecurePrefs(PlayerData.z80, "secret-pass");
        PlayerData.SetSecurePrefs(PlayerData.REFRESH_TOKEN, "refresh-secret");
        // Called on the panel directly, with logging still off: no link may be opened. That is
        // also why exactly one link is expected after the later tap.
        Panel(app).EmailLog();
        Assert.Empty(opener.Opened);

        Tap(app, "TurnOnLog");
        Tap(app, "EmailLog");
        var mail = Assert.Single(opener.Opened);
        Assert.StartsWith("mailto:tester@staff.example?subject=Zentara&body=My%20Info%3A%20%20", mail);
        // A plus would mean that blanks were written in the form style, which a mailto link does
        // not turn back into blanks.
        Assert.DoesNotContain("+", mail);
        // The link is unescaped before the search, because an escaped value would not match its
        // plain text.
        foreach (var secret in new[] { PlayerData.DeviceUniqueIdentifier, "secret-pass", "refresh-secret", "a.bearer.token", "deviceUniqueIdentifier" })
            Assert.DoesNotContain(secret, Uri.UnescapeDataString(mail));
    }

    /// <summary>
    /// The indicator is the opposite of AdminMode: hidden while the mode is on, shown after the
    /// first tap turns it off, and hidden again after the second.
    /// </summary>
    [Fact]
    public void Administrator_mode_switches_the_test_server_indicator_and_the_label()
    {
        using var app = AdminOnProfile();
        Assert.Equal(ProfilePanel.AdminModeText, ProfileTests.TextOf(app, "AdminText"));
        Assert.False(TestServerSensor.Shown);
        Tap(app, "AdminModeButton");
        Assert.False(PlayerData.AdminMode);
        Assert.True(TestServerSensor.Shown);
        Assert.Equal(ProfilePanel.ProductionText, ProfileTests.TextOf(app, "AdminText"));
        Tap(app, "AdminModeButton");
        Assert.True(PlayerData.AdminMode);
        Assert.False(TestServerSensor.Shown);
        Assert.Equal(ProfilePanel.AdminModeText, ProfileTests.TextOf(app, "AdminText"));
    }

    [Fact]
    public void The_first_override_only_relabels_the_second_signs_out_resets_the_paths_and_signs_in_again()
    {
        _server.On("/service/logout", 200, "[{\"MSG\":\"Logged out\"}]");
        // The sign-in is answered with an error and an empty JWT. The test needs the call to be
        // made, not to succeed.
        _server.On("/service/auth", 200, "[{\"MSG\":\"Invalid email or password.\",\"Error\":true,\"JWT\":\"\"}]");
        using var app = AdminOnProfile();
        PlayerData.SetSecurePrefs(PlayerData.z80, "secret-pass");
        // Both paths are counted, since either call would show that the second step had already
        // begun.
        int SignInCalls() => _server.Requests.Count(r => r.Path.EndsWith("/service/logout", StringComparison.Ordinal) || r.Path.EndsWith("/service/auth", StringComparison.Ordinal));
        Tap(app, "AdminOveride");
        // Twenty frames give a request sent too early the time to arrive; without them the zero
        // below would prove little.
        app.Frames(20);
        Assert.True(Panel(app).firebaseOn);
        Assert.Equal(ProfilePanel.OverideOnText, OverideLabel(app));
        Assert.Equal(0, SignInCalls());

        Tap(app, "AdminOveride");
        app.RunUntil(() => _server.Requests.Any(r => r.Path.EndsWith("/service/logout", StringComparison.Ordinal))
            && _server.Requests.Any(r => r.Path.EndsWith("/service/auth", StringComparison.Ordinal)), what: "the sign-out and the sign-in");
        Assert.False(Panel(app).firebaseOn);
        // The sign-in must still carry the tester's address, although the sign-out came before it.
        var auth = _server.Requests.Last(r => r.Path.EndsWith("/service/auth", StringComparison.Ordinal));
        Assert.Contains(new KeyValuePair<string, string>("email", "tester@staff.example"), auth.FormPairs);
        Assert.Equal(ProfilePanel.OverideOffText, OverideLabel(app));
    }

    /// <summary>
    /// A failing list ends the run after one line, so the second list call and the clock never run.
    /// With 200 and 500 the list passes twice and the clock fails, which gives three lines.
    /// </summary>
    public static TheoryData<int, int, string[]> Runs => new()
    {
        // the list's and the clock's HTTP status -> the lines of the run
        { 200, 200, ["PASS " + ListPath, "PASS " + ListPath, "PASS " + ClockPath] },
        { 500, 200, ["FAIL " + ListPath] },
        { 200, 500, ["PASS " + ListPath, "PASS " + ListPath, "FAIL " + ClockPath] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_checks_run_the_list_twice_then_the_clock_and_stop_at_the_first_failure(int listStatus, int clockStatus, string[] lines)
    {
        _server.On(ListPath, listStatus, listStatus == 200 ? ListHarness.CasinosJson(ListHarness.Casino("1001", "A")) : "{}");
        // An empty array with status 200 counts as a pass for the clock; no clock has to be
        // listed.
        _server.On(ClockPath, clockStatus, clockStatus == 200 ? "[]" : "{}");
        using var app = AdminOnProfile();
        Tap(app, "RunTests");
        var tester = Tester(app);
        Assert.True(ProfileTests.On(TesterPanel.PanelName));
        app.RunUntil(() => !tester.Running, what: "the run");
        app.Frames(2);

        var log = LoggerString.logger.ToArray();
        // Every log line is reduced to a verdict and a path: a line without PASS counts as FAIL,
        // and one without the clock path counts as the list. An extra line makes the array longer
        // and fails the comparison.
        Assert.Equal(lines, log.Select(l => (l.Contains("PASS", StringComparison.Ordinal) ? "PASS " : "FAIL ") + (l.Contains(ClockPath, StringComparison.Ordinal) ? ClockPath : ListPath)).ToArray());
        // Three lines are not enough for success: the run with a failing clock also has three, but
        // its last line is a FAIL.
        Assert.Equal(lines[^1].StartsWith("PASS", StringComparison.Ordinal) && lines.Length == 3, tester.Success);
        string text = app.Host.Scene.Find("TesterText")!.GetComponent<Text>()!.Content;
        if (lines.Length == 3 && tester.Success)
            Assert.EndsWith("getclocksbycasinoid?&casinoid=" + AppPlatform.Settings.TesterCasinoID + "&mgmtid=x<color=green> PASS </color>", text);
        else
            Assert.Equal(TesterPanel.StartText, text);
        // The list check asks around the search position with the distance of the settings.
        var list = _server.Requests.First(r => r.Path.EndsWith(ListPath, StringComparison.Ordinal));
        // The order of the fields is checked here because the next assertion takes the distance by
        // its index, 2.
        Assert.Equal(["lat", "lon", "mile"], list.FormPairs.Select(p => p.Key).ToArray());
        Assert.Equal(clsSettings.Instance!.maxDistance.ToString(System.Globalization.CultureInfo.InvariantCulture), list.FormPairs[2].Value);
    }
}
