using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.App.Storage;

namespace Zentara.App.Accounts;

/// <summary>
/// The main controller's token refresh (at start and after every rebuilt list of a signed-in
/// player): a 201 answer replaces both tokens; any other answer leaves them as they were.
/// </summary>
public static class TokenRefresh
{
    /// <summary>
    /// Starts a refresh when there is a refresh token to spend; <paramref name="then"/> runs once
    /// the refresh has answered (renewed or not), or at once when there is nothing to renew.
    /// </summary>
    public static clsCallLogin? AfterList(Action? then = null)
    {
        if (PlayerData.GetSecurePrefs(PlayerData.REFRESH_TOKEN).Length == 0)
        {
            AppLog.Log("GetRefeshToken: no refresh token stored");
            then?.Invoke();
            return null;
        }
        var call = new clsCallLogin();
        call.CallLogInToken(ZentaraLiveAPI.LoginURL, ZentaraLiveAPI.GetRefeshToken ?? "", answer =>
        {
            Stored(answer);
            then?.Invoke();
        });
        return call;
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
