using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.App.Storage;

namespace Zentara.App.Accounts;

/// <summary>
/// The main controller's token refresh (at start and after every rebuilt list of a signed-in
/// player; the favourites toggle asks for it too): a 201 answer replaces both tokens, any other
/// answer leaves them as they were. One refresh at a time: a second request while one runs joins
/// it, since a refresh token is good for one use and presenting it twice would be refused.
/// </summary>
public sealed class TokenRefresh
{
    private clsCallLogin? _running;
    private readonly List<Action> _then = [];

    /// <summary>The refresh in flight, if any.</summary>
    public clsCallLogin? Running => _running is { Done: false } call ? call : null;

    /// <summary>
    /// Starts a refresh when there is a refresh token to spend and returns the call (or the one
    /// already running); <paramref name="then"/> runs once the refresh has answered (renewed or
    /// not), or at once when there is nothing to renew.
    /// </summary>
    public clsCallLogin? Start(Action? then = null)
    {
        if (Running is { } running)
        {
            if (then != null)
                _then.Add(then);
            return running;
        }
        if (PlayerData.GetSecurePrefs(PlayerData.REFRESH_TOKEN).Length == 0)
        {
            AppLog.Log("GetRefeshToken: no refresh token stored");
            then?.Invoke();
            return null;
        }
        if (then != null)
            _then.Add(then);
        string spent = PlayerData.GetSecurePrefs(PlayerData.REFRESH_TOKEN);
        var call = new clsCallLogin();
        _running = call;
        call.CallLogInToken(ZentaraLiveAPI.LoginURL, ZentaraLiveAPI.GetRefeshToken ?? "", answer =>
        {
            Stored(answer, spent);
            var waiting = _then.ToList();
            _then.Clear();
            foreach (var next in waiting)
                next();
        });
        return call;
    }

    private static void Stored(LogInStatus? answer, string spent)
    {
        if (answer?.status != 201)
        {
            AppLog.Log("GetRefeshToken: not renewed (status " + (answer?.status.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none") + ")");
            return;
        }
        // The sign-in ended meanwhile (signed out, all data cleared): its new tokens are not kept.
        if (PlayerData.GetSecurePrefs(PlayerData.REFRESH_TOKEN) != spent)
        {
            AppLog.Log("GetRefeshToken: renewed after the sign-in ended, not kept");
            return;
        }
        PlayerData.SetSecurePrefs(PlayerData.REFRESH_TOKEN, answer.payload?.refreshToken ?? "");
        PlayerData.SetSecurePrefs(PlayerData.JWT_TOKEN, answer.payload?.jwt ?? "");
        AppLog.Log("GetRefeshToken: renewed");
        // The player's cards of every room, as the bridge knows them now.
        if (PlayerData.UserLoggin) Detail.clsCasinoDetail.Instance?.GetPlayerProfile();
    }
}
