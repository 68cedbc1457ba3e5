/*
 * Checks the registration rules, the suggested password, the registration call and the password
 * reset. Rule cases go first to RegistrationRules.Problem as a plain function and then, when a
 * message is expected, through the real form. The call tests fill the form, call Register, wait
 * until its registration object is Done, and let the scene settle before reading pop-ups and
 * stored values. Replies are scripted on the server per test, and stored player data is read back
 * through PlayerData and AccountScene.Secure.
 */
using Zentara.App.Accounts;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.App.Tests.Finder;
using Zentara.App.Tests.Support;

namespace Zentara.App.Tests.Accounts;

/// <summary>The registration form's checks, the suggested password and the password reset.</summary>
public sealed class RegistrationTests : IDisposable
{
    private readonly ScriptedHttpServer _server = new();

    public RegistrationTests()
    {
        // Only the list reply is common to these tests; register and reset replies are scripted
        // where they are needed.
        _server.On("/service/getcasinolistbylocation", 200, ListHarness.CasinosJson(ListHarness.Casino("12", "Summit Spur")));
    }

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// 10,000 characters exceed each length limit in the table by far: 60 for names, 254 for the
    /// address and 128 for the password.
    /// </summary>
    private static readonly string Long = new('a', 10_000);

    /// <summary>
    /// A row with several problems expects the first one in checking order: the first row lacks
    /// both names and the address but reports the first name. "1234567" with a blank verification
    /// is too short, while "12345678" reports the blank verification, so the minimum is 8 and
    /// length is checked earlier. Lengths count after trimming: "   x    " is 8 characters but too
    /// short, and 128 characters plus a space pass.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string?> Forms => new()
    {
        // first, last, e-mail, password, verification → message (null: sent)
        { "", "", "", "password1", "password1", StringValues.FIRST_NAME_EMPTY },
        { "Ann", "", "a@b.example", "password1", "password1", StringValues.LAST_NAME_EMPTY },
        { "Ann", "Lee", "", "password1", "password1", StringValues.EMAIL_EMPTY },
        { "Ann", "Lee", "ann.example", "password1", "password1", StringValues.EMAIL_BAD_FORMATE },
        { "Ann", "Lee", "ann@example", "password1", "password1", StringValues.EMAIL_BAD_FORMATE },
        { "Ann", "Lee", "a@b.example", "1234567", "", RegistrationRules.PasswordTooShort },
        { "Ann", "Lee", "a@b.example", "12345678", "", RegistrationRules.PasswordBlank },
        { "Ann", "Lee", "a@b.example", "12345678", "12345679", RegistrationRules.PasswordsDiffer },
        { "Ann", "Lee", "a@b.example", "12345678", "12345678", null },
        { "Zoë", "Łukasiewicz", "Zoe.Player@Example.com", "river-stone-42", "river-stone-42", null },
        { "美咲", "Σπύρος", "misaki@example.jp", "password1", "password1", null },
        { "Ann\u0007", "Lee", "a@b.example", "password1", "password1", "First Name must not contain control characters." },
        { "Ann", "Lee", "a@b.example", "pass\tword1", "pass\tword1", "Password must not contain control characters." },
        { Long, "Lee", "a@b.example", "password1", "password1", "First Name must be at most 60 characters." },
        { "Ann", "Lee", Long + "@b.example", "password1", "password1", "Email must be at most 254 characters." },
        { "Ann", "Lee", "a@b.example", Long, Long, "Password must be at most 128 characters." },
        { "Ann", "Lee", "a@b.example", "   x    ", "   x    ", RegistrationRules.PasswordTooShort },
        { "  Ann ", " Lee", " Ann@B.Example ", " password1", " password1", null },
        { "   ", "Lee", "a@b.example", "password1", "password1", StringValues.FIRST_NAME_EMPTY },
        { new string('a', 60) + "  ", "Lee", "a@b.example", "password1", "password1", null },
        { "Ann", new string('b', 61), "a@b.example", "password1", "password1", "Last Name must be at most 60 characters." },
        { "Ann", "Lee", "a@b.example", new string('p', 129), new string('p', 129), "Password must be at most 128 characters." },
        { "Ann", "Lee", "a@b.example", new string('p', 128) + " ", new string('p', 128) + " ", null },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void The_form_checks_stop_at_the_first_failure_and_send_nothing_then(string first, string last, string email,
        string password, string verify, string? message)
    {
        // Valid rows end after this check, since the rest of the test is about forms that must not
        // be sent.
        Assert.Equal(message, RegistrationRules.Problem(first, last, email, password, verify));
        if (message == null)
            return;

        // A success is scripted so that a form wrongly let through would register and show up in
        // the assertions below.
        _server.On("/service/register", 200, "[{\"success\":true,\"errorMessage\":\"\"}]");
        using var scene = AccountScene.Start(_server.BaseUrl);
        var form = scene.Register;
        // Contents are set directly, without key input, so control characters and very long texts
        // reach the form unchanged.
        form.FirstName!.Content = first;
        form.LastName!.Content = last;
        form.EmailInput!.Content = email;
        form.PasswordInput!.Content = password;
        form.PasswordVerifyInput!.Content = verify;
        form.Register();
        scene.Settle();
        // Exactly one message is expected even when several fields are wrong, in the pop-up and in
        // the form's error text alike.
        Assert.Equal([message], scene.PopUps());
        Assert.Equal(message, form.ErrorText!.Content);
        // Empty means no request of any kind, so starting the scene must not fetch the list by
        // itself either.
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void A_suggested_password_is_nine_characters_from_bang_to_closing_brace_and_fills_both_fields()
    {
        using var scene = AccountScene.Start(_server.BaseUrl);
        var form = scene.Register;
        // Collects the distinct characters over the 300 suggestions, to judge the spread of the
        // random source.
        var seen = new HashSet<char>();
        for (int i = 0; i < 300; i++)
        {
            string suggestion = form.RandomPassword();
            Assert.Equal(9, suggestion.Length);
            // InRange includes both ends: '!' is code 33 and '}' is 125, which gives 93 possible
            // characters.
            Assert.All(suggestion, c => Assert.InRange(c, '!', '}'));
            seen.UnionWith(suggestion);
        }
        // 2,700 draws from 93 characters reach nearly all of them; a fixed or narrow source would not.
        Assert.True(seen.Count > 85, seen.Count.ToString());

        // The picked password is random, so the test compares the places it is written to with
        // each other instead of with a fixed text.
        form.PickPassword();
        Assert.Equal(form.stringPassText!.Content, form.PasswordInput!.Content);
        Assert.Equal(form.PasswordInput.Content, form.PasswordVerifyInput!.Content);
        Assert.Equal(form.mPassword, form.mPasswordVerify);
    }

    /// <summary>
    /// Fills in a form that passes the rules. The capitals in the address make lower-casing
    /// visible, and the non-ASCII names show whether the encoding survives the trip to the server
    /// and the store.
    /// </summary>
    private static void Fill(clsRegister form, string email = "Zoe.Player@Example.com")
    {
        form.FirstName!.Content = "Zoë";
        form.LastName!.Content = "Łukasiewicz";
        form.EmailInput!.Content = email;
        form.PasswordInput!.Content = "river-stone-42";
        form.PasswordVerifyInput!.Content = "river-stone-42";
    }

    [Fact]
    public void A_two_element_answer_shows_the_failure_then_keeps_the_credentials_and_fills_the_sign_in_form()
    {
        // The elements are handled in order: the first yields the failure message, the second the
        // success, and the effects of the success are what remains.
        _server.On("/service/register", 200, "[{\"success\":false,\"errorMessage\":\"Try again\"},{\"success\":true,\"errorMessage\":\"\"}]");
        using var scene = AccountScene.Start(_server.BaseUrl);
        Fill(scene.Register);
        scene.Register.Register();
        // The button is disabled within the Register call itself, before a frame has run.
        Assert.False(scene.Register.registerButton!.Interactable);
        scene.RunUntil(() => scene.Register.registration is { Done: true }, "the registration");
        scene.Settle();

        Assert.Equal([clsRegister.RegistrationFailed + "Try again", clsRegister.RegistrationSucceeded], scene.PopUps());
        var sent = _server.Requests.Single(r => r.Path == "/service/register");
        // The order of the pairs matters to this comparison. Only the address is lower-cased on
        // the wire; the names and the password go as typed.
        Assert.Equal([new("uuid", "test-device-0001"), new("Email", "zoe.player@example.com"), new("Password", "river-stone-42"),
            new("FirstName", "Zoë"), new("LastName", "Łukasiewicz"), new("AcceptEula", "true")], sent.FormPairs);
        Assert.Equal("test-service-token", sent.Header("Token"));
        Assert.Equal("Bearer test-service-token", sent.Header("Authorization"));
        // The store keeps the address with its capitals, under both keys, although the request
        // carried it in lower case.
        Assert.Equal("Zoe.Player@Example.com", AccountScene.Secure(PlayerData.c64));
        Assert.Equal("Zoe.Player@Example.com", AccountScene.Secure(PlayerData.AutoEmail));
        Assert.Equal("river-stone-42", AccountScene.Secure(PlayerData.z80));
        Assert.Equal("Łukasiewicz", AccountScene.Secure(PlayerData.LAST_NAME));
        Assert.Equal("Zoe.Player@Example.com", scene.Login.ein!.Content);
        Assert.Equal("zoe.player@example.com", scene.Login.ue);
        Assert.Equal("river-stone-42", scene.Login.up);
        // Success empties the registration form but does not sign the player in; the filled
        // sign-in form is left for that.
        Assert.Equal("", scene.Register.EmailInput!.Content);
        Assert.False(PlayerData.UserLoggin);
        Assert.True(scene.Register.registerButton.Interactable);
    }

    /// <summary>
    /// A null reply stands for a device that is offline. An empty 500 falls back to the status code
    /// and reason, a 429 with a JSON body shows its ErrorMsg, and a connection closed without an
    /// answer gives the same text as being offline.
    /// </summary>
    public static TheoryData<ScriptedReply?, string> Failures => new()
    {
        { null, OffLineSensor.OfflineText },
        { new ScriptedReply(500, ""), clsRegister.RegistrationFailed + "500 Internal Server Error" },
        { new ScriptedReply(429, "{\"ErrorMsg\":\"Too many attempts; wait a minute.\",\"status\":429}"), clsRegister.RegistrationFailed + "Too many attempts; wait a minute." },
        { new ScriptedReply(Fault: ScriptedFault.CloseWithoutAnswer), OffLineSensor.OfflineText },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_registration_without_a_usable_answer_tells_the_player_and_keeps_the_form(ScriptedReply? reply, string message)
    {
        if (reply != null)
            _server.On("/service/register", reply);
        using var scene = AccountScene.Start(_server.BaseUrl);
        // Set before Register, because the null row must find the network off when the call is
        // made.
        scene.App.Net.Online = reply != null;
        Fill(scene.Register);
        scene.Register.Register();
        // Done is reached on failures as well, so one wait serves all the rows.
        scene.RunUntil(() => scene.Register.registration is { Done: true }, "the registration");
        scene.Settle();

        Assert.Equal([message], scene.PopUps());
        Assert.Equal(message, scene.Register.ErrorText!.Content);
        // The player can try again without retyping: both ends of the form keep their text,
        // nothing is stored and the button works again.
        Assert.Equal("Zoe.Player@Example.com", scene.Register.EmailInput!.Content);
        Assert.Equal("river-stone-42", scene.Register.PasswordVerifyInput!.Content);
        Assert.Equal("", AccountScene.Secure(PlayerData.c64));
        Assert.True(scene.Register.registerButton!.Interactable);
    }

    [Fact]
    public void The_reset_sends_the_lower_cased_address_and_tells_what_became_of_it()
    {
        _server.Once("/service/resetpassword", new ScriptedReply(200, "[{\"MSG\":\"Success\",\"Error\":false,\"JWT\":\"\"}]"));
        using var scene = AccountScene.Start(_server.BaseUrl);
        // Stored beforehand so that its removal after a successful reset can be seen.
        PlayerData.SetSecurePrefs(PlayerData.AutoPass, "river-stone-42");

        // The address field is still blank, so this call must stop at the message. The Single
        // check further down would find a second request if it had been sent.
        scene.Login.ResetPassword();
        scene.Settle();
        Assert.Equal([StringValues.Please_provide_an_email_Error], scene.PopUps());

        scene.Login.ein!.Content = "  Zoe.Player@Example.COM ";
        scene.Login.ResetPassword();
        // Waits for the text of the server message panel, which this answer uses instead of an
        // ordinary pop-up.
        scene.RunUntil(() => Helper.MessageFromServerText == StringValues.ResetPassword, "the reset answer");
        var sent = _server.Requests.Single(r => r.Path == "/service/resetpassword");
        Assert.Equal([new("uuid", "test-device-0001"), new("email", "zoe.player@example.com")], sent.FormPairs);
        // A reset makes the remembered password useless, so it is cleared.
        Assert.Equal("", AccountScene.Secure(PlayerData.AutoPass));

        // Its button leaves the sign-in page for the list; after another message it only closes.
        scene.Register.OpenLoginPage();
        // The reset message is still open over the page at this point, and its button is what
        // leads to the list.
        scene.Tap("MessageOKButton");
        scene.RunUntil(() => scene.App.Rows().Count > 0, "the list");
        Assert.False(Helper.IsPanelOn(scene.Login.GameObject));
        Assert.False(Helper.IsPanelOn(Helper.Panel("AlertMessagesFromServer")));
        scene.Register.OpenLoginPage();
        // The same panel and button with another text: the sign-in page must stay open this time.
        Helper.OpenAlertMessagesFromServer(StringValues.NoZipCode);
        scene.Tap("MessageOKButton");
        Assert.True(Helper.IsPanelOn(scene.Login.GameObject));

        // No answer at all: the player is told, and nothing else changes.
        _server.On("/service/resetpassword", new ScriptedReply(Fault: ScriptedFault.CloseWithoutAnswer));
        scene.Login.ResetPassword();
        scene.RunUntil(() => scene.PopUps().Contains(clsLogin.ResetUnreachable), "the failed reset");
        // The field still holds the spaces and capitals: trimming applies to the value sent and
        // not to what the player typed.
        Assert.Equal("  Zoe.Player@Example.COM ", scene.Login.ein.Content);
    }
}
