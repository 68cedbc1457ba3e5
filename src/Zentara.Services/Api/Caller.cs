using Zentara.Services.Data;
using Zentara.Services.Hosting;

namespace Zentara.Services.Api;

/// <summary>Who sent a request, from its bearer token.</summary>
internal sealed record Caller(string Kind, Account? Player)
{
    internal static readonly Caller Anonymous = new("anonymous", null);
    internal bool IsService => Kind == TokenKinds.Service;
    internal bool IsClient => Kind == TokenKinds.Client;

    /// <summary>
    /// The caller of the request. No token (or "Bearer " with nothing after it) is an anonymous
    /// caller; a token that is not genuine, has expired, or belongs to a signed-out session is refused.
    /// </summary>
    internal static Caller Of(HttpContext http, ServicesContext services) => Of(http, services, publicRead: false);

    /// <summary>
    /// The caller of a read of public data (catalogue, zip codes, adverts): a genuine token that has
    /// run out or whose session ended counts as no token, so a device with a stale token still sees
    /// the rooms; a forged token is still refused.
    /// </summary>
    internal static Caller OfPublic(HttpContext http, ServicesContext services) => Of(http, services, publicRead: true);

    private static Caller Of(HttpContext http, ServicesContext services, bool publicRead)
    {
        string header = http.Request.Headers.Authorization.ToString();
        if (string.IsNullOrWhiteSpace(header)) return Anonymous;
        if (!header.StartsWith("Bearer", StringComparison.OrdinalIgnoreCase))
            throw new BadRequestException("The Authorization header must carry a bearer token.", StatusCodes.Status401Unauthorized);
        string token = header["Bearer".Length..].Trim();
        if (token.Length == 0) return Anonymous;
        var info = services.Tokens.Validate(token, out bool expired);
        if (info is null)
        {
            if (expired && publicRead) return Anonymous;
            throw new BadRequestException(expired ? "The bearer token has expired." : "The bearer token is not valid.", StatusCodes.Status401Unauthorized);
        }
        if (info.Kind != TokenKinds.Access) return new Caller(info.Kind, null);
        var account = services.Accounts.Find(info.UserId);
        if (account is null || account.TokenEpoch != info.Epoch)
        {
            if (publicRead && account is not null) return Anonymous;
            throw new BadRequestException("The bearer token is no longer valid; sign in again.", StatusCodes.Status401Unauthorized);
        }
        return new Caller(TokenKinds.Access, account);
    }

    internal Caller Require(params string[] kinds)
    {
        if (Array.IndexOf(kinds, Kind) < 0)
            throw new BadRequestException(Kind == "anonymous" ? "This call needs a bearer token." : "This token may not make this call.",
                StatusCodes.Status401Unauthorized);
        return this;
    }

    /// <summary>
    /// The account a call that names a player by e-mail acts for. With the app's service token the
    /// e-mail names the account; with a player's own token it must be that player's address.
    /// </summary>
    internal Account AccountFor(string email, IAccountStore accounts)
    {
        if (Player is not null)
        {
            if (!string.Equals(Player.Email, email.Trim(), StringComparison.OrdinalIgnoreCase))
                throw new BadRequestException("The e-mail address does not belong to this token.", StatusCodes.Status403Forbidden);
            return Player;
        }
        Require(TokenKinds.Service);
        return accounts.FindByEmail(email.Trim())
            ?? throw new BadRequestException("No account has this e-mail address.", StatusCodes.Status404NotFound);
    }
}
