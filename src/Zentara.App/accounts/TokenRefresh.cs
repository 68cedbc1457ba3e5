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

    /// <summary>The refresh in flight, if any.</summary>
    public clsCallLogin? Running => _running is { Done: false } call ? call : null;

    /// <summary>Starts a refresh when there is a refresh token to spend; returns the call (or the one already running).</summary>
    public clsCallLogin? Start()
    {
        if (Running is { } running)
            return running;
        if (PlayerData.GetSecurePrefs(PlayerData.REFRESH_TOKEN).Length == 0)
        {
            AppLog.Log("GetRefeshToken: no refresh token stored");
            return null;
        }
        _running = new clsCallLogin();
        _running.CallLogInToken(ZentaraLiveAPI.LoginURL, ZentaraLiveAPI.GetRefeshToken ?? "", Stored);
        return _running;
    }

    private static void Stored(LogInStatus? answer)
    {
        if (answer?.status != 201)
        {
            AppLog.Log("GetRefeshToken: not renewed (status " + (answer?.status.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none") + ")");
            return;
        }
        PlayerData.SetSecurePrefs(PlayerData.REFRESH_TOKEN, answer.payload?.refreshToken ?? "");
        PlayerData.SetSecurePrefs(PlayerData.JWT_TOKEN, answer.payload?.jwt ?? "");
        // The player's profile reload comes with the player's-card screens.
        AppLog.Log("GetRefeshToken: renewed");
    }
}
