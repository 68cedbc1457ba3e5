using System.Security.Claims;
using System.Security.Cryptography;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Zentara.Services;

/// <summary>What a token the services issued is for (its "use" claim).</summary>
internal static class TokenKinds
{
    internal const string Service = "service";
    internal const string Client = "client";
    internal const string Access = "access";
}

/// <summary>A token that passed the signature, issuer, lifetime and kind checks.</summary>
internal sealed record TokenInfo(string Kind, long UserId, string DeviceId, int Epoch);

/// <summary>Issues and checks the HMAC-SHA256 signed JSON Web Tokens of the services.</summary>
internal sealed class TokenIssuer
{
    internal const string Issuer = "zentara";
    // Tokens shipped with the app hold from a fixed past date, whatever a deployment's clock says.
    private static readonly DateTimeOffset LongLivedFrom = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly SymmetricSecurityKey _key;
    private readonly TimeProvider _clock;
    private readonly JsonWebTokenHandler _handler = new() { SetDefaultTimesOnTokenCreation = false };

    internal TokenIssuer(byte[] signingKey, TimeProvider clock)
    {
        _key = new SymmetricSecurityKey(signingKey);
        _clock = clock;
    }

    /// <summary>
    /// A long-lived token handed to every installation of the app. A filler identifier brings it
    /// to the length the app's settings expect.
    /// </summary>
    internal string IssueLongLived(string kind, int length)
    {
        var now = _clock.GetUtcNow();
        string best = "";
        for (int n = 1; n < 400; n++)
        {
            string id = Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(n))[..n];
            string token = Create(new Dictionary<string, object>
            {
                ["use"] = kind, ["jti"] = id,
            }, null, LongLivedFrom, now.AddYears(20));
            if (token.Length == length) return token;
            if (token.Length > length) break;
            best = token;
        }
        return best;
    }

    internal string IssueAccess(long userId, string deviceId, int epoch, TimeSpan lifetime)
    {
        var now = _clock.GetUtcNow();
        return Create(new Dictionary<string, object>
        {
            ["use"] = TokenKinds.Access, ["sub"] = userId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["dev"] = deviceId, ["ep"] = epoch, ["jti"] = Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(9)),
        }, now, now, now + lifetime);
    }

    private string Create(Dictionary<string, object> claims, DateTimeOffset? notBefore, DateTimeOffset issuedAt, DateTimeOffset expires) =>
        _handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = Issuer,
            Claims = claims,
            IssuedAt = issuedAt.UtcDateTime,
            NotBefore = notBefore?.UtcDateTime,
            Expires = expires.UtcDateTime,
            SigningCredentials = new SigningCredentials(_key, SecurityAlgorithms.HmacSha256),
        });

    // The app's long-lived tokens arrive with nearly every call: checked once, then remembered with their expiry.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, (TokenInfo Info, DateTime Expires)> _longLived = new(StringComparer.Ordinal);

    /// <summary>The token's facts when it is genuine and current, else null.</summary>
    internal TokenInfo? Validate(string? token) => Validate(token, out _);

    /// <summary>As <see cref="Validate(string?)"/>; <paramref name="expired"/> tells a genuine token that has only run out.</summary>
    internal TokenInfo? Validate(string? token, out bool expired)
    {
        expired = false;
        if (string.IsNullOrWhiteSpace(token) || token.Length > 4096) return null;
        if (_longLived.TryGetValue(token, out var known))
        {
            expired = _clock.GetUtcNow().UtcDateTime >= known.Expires;
            return expired ? null : known.Info;
        }
        var parameters = new TokenValidationParameters
        {
            ValidIssuer = Issuer,
            ValidateAudience = false,
            IssuerSigningKey = _key,
            ValidAlgorithms = [SecurityAlgorithms.HmacSha256],
            ClockSkew = TimeSpan.FromSeconds(5),
            LifetimeValidator = (nbf, exp, _, _) =>
            {
                var now = _clock.GetUtcNow().UtcDateTime;
                return exp is { } e && now < e + TimeSpan.FromSeconds(5) && (nbf is not { } n || now >= n - TimeSpan.FromSeconds(5));
            },
        };
        var result = _handler.ValidateTokenAsync(token, parameters).GetAwaiter().GetResult();
        if (!result.IsValid)
        {
            expired = result.Exception is SecurityTokenInvalidLifetimeException or SecurityTokenExpiredException;
            return null;
        }
        var claims = result.ClaimsIdentity;
        string kind = claims.FindFirst("use")?.Value ?? "";
        if (kind == TokenKinds.Access)
        {
            if (!long.TryParse(claims.FindFirst(ClaimTypes.NameIdentifier)?.Value ?? claims.FindFirst("sub")?.Value, out long user)) return null;
            int.TryParse(claims.FindFirst("ep")?.Value, out int epoch);
            return new TokenInfo(kind, user, claims.FindFirst("dev")?.Value ?? "", epoch);
        }
        if (kind is not (TokenKinds.Service or TokenKinds.Client)) return null;
        var info = new TokenInfo(kind, 0, "", 0);
        if (_longLived.Count < 64) _longLived[token] = (info, result.SecurityToken.ValidTo);
        return info;
    }
}
