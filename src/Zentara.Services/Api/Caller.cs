using System.Threading.RateLimiting;
using Zentara.Services.Data;

namespace Zentara.Services.Api;

/// <summary>Who sent a request, from its bearer token (see <see cref="Access"/>).</summary>
internal sealed record Caller(string Kind, Account? Player, string DeviceId = "")
{
    internal static readonly Caller Anonymous = new("anonymous", null);
    internal bool IsService => Kind == TokenKinds.Service;
}

/// <summary>
/// The account a call that names a player by e-mail acts for. With a player's own token the
/// e-mail must be that player's. With the app's shared service token (the same in every
/// installation) the e-mail names the account: such calls are limited per account and logged,
/// and an address without an account is answered as an account without data, so the calls do
/// not tell who is registered.
/// </summary>
internal sealed class NamedAccounts(IAccountStore accounts, int callsPerAccountPerMinute, ILogger<NamedAccounts> log) : IDisposable
{
    private readonly PartitionedRateLimiter<string> _perAccount = PartitionedRateLimiter.Create<string, string>(email =>
        RateLimitPartition.GetFixedWindowLimiter(email, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = Math.Max(1, callsPerAccountPerMinute), Window = TimeSpan.FromMinutes(1), QueueLimit = 0,
        }));

    /// <summary>The account, or null for an address that has none (service token only).</summary>
    internal Account? For(HttpContext http, string email)
    {
        var caller = Access.CallerOf(http);
        email = email.Trim().ToLowerInvariant();
        if (caller.Player is { } player)
        {
            if (!string.Equals(player.Email, email, StringComparison.OrdinalIgnoreCase))
                throw new BadRequestException("The e-mail address does not belong to this token.", StatusCodes.Status403Forbidden);
            return player;
        }
        if (!caller.IsService) throw new BadRequestException("This call needs a bearer token.", StatusCodes.Status401Unauthorized);
        using var lease = _perAccount.AttemptAcquire(email);
        if (!lease.IsAcquired)
        {
            log.LogWarning("Too many service-token calls for one account on {Path} from {Client}", http.Request.Path, http.Connection.RemoteIpAddress);
            throw new BadRequestException("Too many requests for this account; wait a minute and try again.", StatusCodes.Status429TooManyRequests);
        }
        log.LogInformation("Service-token call for a named account on {Path} from {Client}", http.Request.Path, http.Connection.RemoteIpAddress);
        return accounts.FindByEmail(email);
    }

    /// <summary>Records a refused attempt to change an account's data with the shared token.</summary>
    internal void Refused(HttpContext http, string what) =>
        log.LogWarning("Refused with the service token: {What} on {Path} from {Client}", what, http.Request.Path, http.Connection.RemoteIpAddress);

    public void Dispose() => _perAccount.Dispose();
}
