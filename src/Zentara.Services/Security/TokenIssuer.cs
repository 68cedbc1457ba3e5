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
    /// <summary>Longer texts are not looked at: ours are far shorter.</summary>
    internal const int MaxTokenLength = 4096;
    // Tokens shipped with the app hold from a fixed past date, whatever a deployment's clock says.
    private static readonly DateTimeOffset LongLivedFrom = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly SymmetricSecurityKey _key;
    private readonly TimeProvider _clock;
    private readonly JsonWebTokenHandler _handler = new() { SetDefaultTimesOnTokenCreation = false, MapInboundClaims = false };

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

    /// <summary>
    /// What a genuine token of ours must satisfy: our key and algorithm, our issuer, and a
    /// lifetime that holds on the services' own clock (an injected one in tests).
    /// </summary>
    internal TokenValidationParameters ValidationParameters(bool checkLifetime = true) => new()
    {
        ValidIssuer = Issuer,
        ValidateAudience = false,
        IssuerSigningKey = _key,
        ValidAlgorithms = [SecurityAlgorithms.HmacSha256],
        ValidateLifetime = checkLifetime,
        RequireExpirationTime = true,
        // A custom validator runs even when lifetime checks are off, so it is set only when they are on.
        LifetimeValidator = checkLifetime ? (nbf, exp, _, _) =>
        {
            var now = _clock.GetUtcNow().UtcDateTime;
            return exp is { } e && now < e + Skew && (nbf is not { } n || now >= n - Skew);
        } : null,
    };

    private static readonly TimeSpan Skew = TimeSpan.FromSeconds(5);

    /// <summary>
    /// The facts of a token whose signature and issuer are ours, whether or not it has run out
    /// (sign-out accepts a player's expired token as proof of the session); null for anything else.
    /// </summary>
    internal async Task<TokenInfo?> ReadGenuineAsync(string token)
    {
        if (string.IsNullOrWhiteSpace(token) || token.Length > MaxTokenLength) return null;
        var result = await _handler.ValidateTokenAsync(token, ValidationParameters(checkLifetime: false));
        return result.IsValid ? Describe(result.ClaimsIdentity) : null;
    }

    /// <summary>The kind, account, device and session epoch a validated token carries; null for a kind we never issue.</summary>
    internal static TokenInfo? Describe(ClaimsIdentity claims)
    {
        string kind = claims.FindFirst("use")?.Value ?? "";
        if (kind == TokenKinds.Access)
        {
            if (!long.TryParse(claims.FindFirst("sub")?.Value, out long user)) return null;
            int.TryParse(claims.FindFirst("ep")?.Value, out int epoch);
            return new TokenInfo(kind, user, claims.FindFirst("dev")?.Value ?? "", epoch);
        }
        return kind is TokenKinds.Service or TokenKinds.Client ? new TokenInfo(kind, 0, "", 0) : null;
    }
}
