using Zentara.App.Shell;

namespace Zentara.App.Finder;

/// <summary>
/// What the list and the location flows ask of the accounts screens: the automatic sign-in,
/// the token refresh after a list, and the sign-in page. The sign-in page sets these when it is
/// created and puts them back when it goes; without it a stored player goes on as a guest.
/// </summary>
public static class AccountLinks
{
    private static readonly Action GuestList = () =>
    {
        AppLog.Log("LoginAtStart: no sign-in page, opening the list as a guest");
        clsCasinoList.Instance?.StartCasinoList(null);
    };

    private static readonly Action NoRefresh = () => AppLog.Log("GetRefeshToken: no sign-in page, nothing to renew");

    private static readonly Action NoLoginPage = () => AppLog.Log("OpenLoginPage: no sign-in page");

    public static Action LoginAtStart { get; set; } = GuestList;

    public static Action RefreshToken { get; set; } = NoRefresh;

    public static Action OpenLoginPage { get; set; } = NoLoginPage;

    public static void Reset()
    {
        LoginAtStart = GuestList;
        RefreshToken = NoRefresh;
        OpenLoginPage = NoLoginPage;
    }
}
