using Zentara.App.Shell;

namespace Zentara.App.Finder;

/// <summary>
/// What the list and the location flows ask of the accounts screens: the automatic sign-in and
/// the token refresh after a list (the sign-in page itself is the navigator's). The sign-in page sets these when it is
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

    // Set by the accounts screens when their scene is made; one pair per app scope.
    private sealed class Links
    {
        public Action LoginAtStart = GuestList;
        public Action RefreshToken = NoRefresh;
        public Action<Action> RefreshTokenThen = NoRefreshThen;
    }

    private static Links State => Platform.AppScope.Current.State<Links>();

    public static Action LoginAtStart { get => State.LoginAtStart; set => State.LoginAtStart = value; }

    public static Action RefreshToken { get => State.RefreshToken; set => State.RefreshToken = value; }

    /// <summary>The token refresh, then the given step (once the refresh has answered, whatever it said).</summary>
    public static Action<Action> RefreshTokenThen { get => State.RefreshTokenThen; set => State.RefreshTokenThen = value; }

    private static void NoRefreshThen(Action then)
    {
        NoRefresh();
        then();
    }

    public static void Reset()
    {
        LoginAtStart = GuestList;
        RefreshToken = NoRefresh;
        RefreshTokenThen = NoRefreshThen;
    }
}
