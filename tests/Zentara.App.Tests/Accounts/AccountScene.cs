using Zentara.App.Accounts;
using Zentara.App.Platform;
using Zentara.App.Storage;
using Zentara.App.Tests.Finder;
using Zentara.App.Tests.Location;

namespace Zentara.App.Tests.Accounts;

/// <summary>
/// The whole app (list, sign-in page, pop-ups) pointed at one base address, with the client
/// token and staff domain of a deployment and a location service that finds nothing, so a
/// sign-in goes on to the favourites and the list without a location step.
/// </summary>
internal sealed class AccountScene : IDisposable
{
    public const string ClientToken = "test-client-token";
    public const string StaffDomain = "staff.zentara.example";

    public ListHarness App { get; }

    private AccountScene(ListHarness app) => App = app;

    public static AccountScene Start(string baseUrl, string serviceToken = "test-service-token", string clientToken = ClientToken,
        Action<IPreferenceStore>? seed = null, bool locationFound = false, string? dataDirectory = null, MemoryPreferenceStore? prefs = null)
    {
        var app = ListHarness.Start(baseUrl, serviceToken, seed: seed, dataDirectory: dataDirectory, prefs: prefs);
        AppPlatform.Settings.ClientToken = clientToken;
        AppPlatform.Settings.StaffEmailDomain = StaffDomain;
        var source = locationFound
            ? new ScriptedLocationSource { Immediate = (ListHarness.DefaultLat, ListHarness.DefaultLon) }
            : new ScriptedLocationSource { ImmediateNone = true };
        AppPlatform.Location = new DesktopLocationService([source], app.Host.Clock);
        return new AccountScene(app);
    }

    public clsLogin Login => clsLogin.Instance ?? throw new InvalidOperationException("no sign-in page");
    public clsRegister Register => clsRegister.Instance ?? throw new InvalidOperationException("no registration form");

    public IReadOnlyList<string> Log => App.Log;

    /// <summary>The texts of the message pop-ups started so far, in order.</summary>
    public List<string> PopUps() =>
        Log.Where(l => l.Contains("ShowPopUpMessage: ")).Select(l => l[(l.IndexOf("ShowPopUpMessage: ", StringComparison.Ordinal) + 18)..]).ToList();

    public static string Secure(string key) => PlayerData.GetSecurePrefs(key);

    /// <summary>Fills the sign-in form and taps the sign-in button.</summary>
    public void SignIn(string email, string password)
    {
        Login.ein!.Content = email;
        Login.uin!.Content = password;
        Login.Login();
    }

    /// <summary>Taps the named element (it must be shown).</summary>
    public void Tap(string name)
    {
        var target = App.Host.Scene.Find(name)
            ?? throw new InvalidOperationException("no shown " + name);
        App.Host.Injector.Tap(target.Rect.WorldRect.Center);
        App.Frames(4);
    }

    /// <summary>Taps the input and types into it, as the player does.</summary>
    public void TypeInto(string name, string text)
    {
        Tap(name);
        App.Host.Injector.Type(text);
        App.Frames(3);
    }

    public void RunUntil(Func<bool> done, string what, double seconds = 20) => App.RunUntil(done, seconds, what);

    /// <summary>A few more frames for the jobs started by the last answer.</summary>
    public void Settle(int frames = 10) => App.Frames(frames);

    public void Dispose() => App.Dispose();
}
