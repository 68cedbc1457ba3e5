/*
 * Drives the sign-in page with injected keys, taps and typed text, then checks what the page
 * displays and what a scripted HTTP server received. The constructor scripts the replies first,
 * because each test starts its AccountScene on the server's address. Injected input is given a few
 * frames to take effect, while answers from the server are awaited with RunUntil on a condition.
 * The scene is disposed when the test method ends, and Dispose then releases the server.
 */
using Zentara.App.Shell;
using Zentara.App.Tests.Finder;
using Zentara.App.Tests.Support;
using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Tests.Accounts;

/// <summary>The sign-in page as the player uses it: the keyboard, the show toggle, the button while a call runs.</summary>
public sealed class LoginPageTests : IDisposable
{
    private readonly ScriptedHttpServer _server = new();

    public LoginPageTests()
    {
        _server.On("/service/getcasinolistbylocation", 200, ListHarness.CasinosJson(ListHarness.Casino("12", "Summit Spur")));
        // The 300 ms delay keeps the call in flight while the keyboard test checks the running
        // flag and the disabled button.
        _server.On("/service/auth", new ScriptedReply(200, "[{\"MSG\":\"Invalid email or password.\",\"Error\":true,\"JWT\":\"\"}]", TimeSpan.FromMilliseconds(300)));
        _server.On("/service/register", 200, "[{\"success\":false,\"errorMessage\":\"An account with this email already exists.\"}]");
    }

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Finds the field by object name; a renamed object fails here with a null reference instead of
    /// a readable assertion.
    /// </summary>
    private static InputField Field(AccountScene scene, string name) => scene.App.Host.Scene.Find(name)!.GetComponent<InputField>()!;

    /// <summary>
    /// Runs three frames after the key so that a focus move or a submit has happened before the
    /// caller asserts.
    /// </summary>
    private static void Key(AccountScene scene, Keys keys)
    {
        scene.App.Host.Injector.Key(keys);
        scene.App.Frames(3);
    }

    [Fact]
    public void The_back_key_on_the_page_closes_it_to_the_list_instead_of_asking_to_quit()
    {
        using var scene = AccountScene.Start(_server.BaseUrl);
        scene.Register.OpenLoginPage();
        scene.App.Frames(2);
        Assert.True(Helper.IsPanelOn(scene.Login.GameObject));

        scene.App.Host.Injector.Back();
        scene.App.Frames(3);

        // The page must be gone, the pop-up with buttons must not have been raised, and the list
        // must be the current screen.
        Assert.False(Helper.IsPanelOn(scene.Login.GameObject));
        Assert.False(Helper.IsPanelOn(Helper.Panel("AlertPopupWithButtons")));
        Assert.Equal(Screens.CasinoList, Helper.ScreenName);
    }

    [Fact]
    public void Tab_and_shift_tab_walk_the_fields_and_enter_submits_the_form()
    {
        using var scene = AccountScene.Start(_server.BaseUrl);
        scene.Register.OpenLoginPage();
        Assert.True(Helper.IsPanelOn(scene.Login.GameObject));

        scene.TypeInto("EmailInput", "player@example.com");
        Key(scene, Keys.Tab);
        Assert.True(Field(scene, "PasswordInput").IsFocused);
        scene.App.Host.Injector.Type("secret-pass");
        scene.App.Frames(3);
        // Shift is combined with Tab as a flag. Going back and then forward again checks both
        // directions and leaves the password focused for Enter.
        Key(scene, Keys.Tab | Keys.Shift);
        Assert.True(Field(scene, "EmailInput").IsFocused);
        Key(scene, Keys.Tab);
        Key(scene, Keys.Enter);

        // Checked without waiting, so these lines depend on the delayed reply still being
        // outstanding.
        Assert.True(scene.Login.loginIsRunning);
        Assert.False(scene.Login.loginButton!.Interactable);
        Assert.Equal("secret-pass", scene.Login.up);
        scene.RunUntil(() => !scene.Login.loginIsRunning, "the answer");
        scene.Settle();
        Assert.Contains("Invalid email or password.", scene.PopUps());
        Assert.True(scene.Login.loginButton.Interactable);
        Assert.Single(_server.Requests, r => r.Path == "/service/auth");
        // The failure closes everything for the message, then the page comes back.
        Assert.False(Helper.IsPanelOn(scene.Login.GameObject));
        scene.RunUntil(() => Helper.IsPanelOn(scene.Login.GameObject), "the page again");

        scene.Tap("RegisterTab");
        // The array order is the expected Tab order: the loop asserts focus on each name before
        // typing into it.
        var fields = new[] { "FirstNameInput", "LastNameInput", "RegisterEmailInput", "RegisterPasswordInput", "PasswordVerifyInput" };
        // Only the first field is tapped; the other four must receive focus from Tab.
        scene.Tap(fields[0]);
        foreach (var (name, text) in fields.Zip(new[] { "Ann", "Lee", "ann@example.com", "password1", "password1" }))
        {
            Assert.True(Field(scene, name).IsFocused, name);
            scene.App.Host.Injector.Type(text);
            scene.App.Frames(3);
            // Enter on the last field submits the form, the other fields pass the focus on.
            Key(scene, name == fields[^1] ? Keys.Enter : Keys.Tab);
        }
        scene.RunUntil(() => scene.Register.registration is { Done: true }, "the registration");
        scene.Settle();
        // The text is the failure prefix followed by the service's errorMessage, and the typed
        // values survive the refusal.
        Assert.Equal("Registration failed: An account with this email already exists.", scene.Register.ErrorText!.Content);
        Assert.Equal("password1", Field(scene, "PasswordVerifyInput").Content);
    }

    [Fact]
    public void The_show_toggle_reveals_the_password_and_hides_it_again()
    {
        using var scene = AccountScene.Start(_server.BaseUrl);
        scene.Register.OpenLoginPage();
        scene.TypeInto("PasswordInput", "secret-pass");
        var field = Field(scene, "PasswordInput");
        var toggle = field.GameObject.FindChild("ShowPasswordButton")!;
        // "secret-pass" has 11 characters, so the masked text is 11 bullets.
        Assert.Equal(new string(InputField.Bullet, 11), field.DisplayText);

        scene.App.Host.Injector.TapObject(toggle);
        scene.App.Frames(4);
        Assert.Equal("secret-pass", field.DisplayText);
        // The label names what the next tap will do, so it reads "Hide" while the password is
        // visible.
        Assert.Equal("Hide", toggle.FindChild("Text")!.GetComponent<Text>()!.Content);

        scene.App.Host.Injector.TapObject(toggle);
        scene.App.Frames(4);
        Assert.Equal(new string(InputField.Bullet, 11), field.DisplayText);
        Assert.Equal("Show", toggle.FindChild("Text")!.GetComponent<Text>()!.Content);
    }
}
