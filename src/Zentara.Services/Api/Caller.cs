using Zentara.Services.Data;

namespace Zentara.Services.Api;

/// <summary>Who sent a request, from its bearer token (see <see cref="Access"/>).</summary>
internal sealed record Caller(string Kind, Account? Player, string DeviceId = "")
{
    internal static readonly Caller Anonymous = new("anonymous", null);
    internal bool IsService => Kind == TokenKinds.Service;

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
        if (!IsService) throw new BadRequestException("This call needs a bearer token.", StatusCodes.Status401Unauthorized);
        return accounts.FindByEmail(email.Trim())
            ?? throw new BadRequestException("No account has this e-mail address.", StatusCodes.Status404NotFound);
    }
}
