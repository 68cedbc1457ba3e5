using System.Collections.Concurrent;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.JwtBearer;
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.Authorization.Policy;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;
using Microsoft.AspNetCore.OpenApi;
using Microsoft.OpenApi;
using Zentara.Services.Hosting;

namespace Zentara.Services.Api;

/// <summary>
/// Who may call what. Bearer tokens are checked by the framework's JWT handler against our key
/// and clock; the policies below are set once on each feature's route group.
/// </summary>
internal static class Access
{
    /// <summary>Anyone; a token that is sent must be genuine (one that has only run out counts as none).</summary>
    internal const string Public = "public";
    /// <summary>The app's service token or the player's own bearer token.</summary>
    internal const string PlayerData = "player-data";
    /// <summary>The player's own bearer token only.</summary>
    internal const string Player = "player";
    /// <summary>The app's service token only.</summary>
    internal const string Service = "service";
    /// <summary>The app's client token only (the token service).</summary>
    internal const string Client = "client";

    private const string CallerKey = "zentara.caller", FailureKey = "zentara.token-failure";

    private enum Failure { Invalid, Expired, Ended }

    internal static void AddTokenAccess(this IServiceCollection services, ServicesContext context)
    {
        services.AddAuthentication(JwtBearerDefaults.AuthenticationScheme).AddJwtBearer(o =>
        {
            o.MapInboundClaims = false;
            o.TokenHandlers.Clear();
            o.TokenHandlers.Add(new LongLivedTokenHandler(context.Clock));
            o.TokenValidationParameters = context.Tokens.ValidationParameters();
            o.Events = new JwtBearerEvents
            {
                OnTokenValidated = ctx =>
                {
                    var info = ctx.Principal?.Identity is System.Security.Claims.ClaimsIdentity id ? TokenIssuer.Describe(id) : null;
                    if (info is null) return Refuse(ctx, Failure.Invalid);
                    if (info.Kind != TokenKinds.Access)
                    {
                        ctx.HttpContext.Items[CallerKey] = new Caller(info.Kind, null);
                        return Task.CompletedTask;
                    }
                    // Sign-out and a password change raise the account's epoch, which ends the tokens issued before.
                    var account = context.Accounts.Find(info.UserId);
                    if (account is null || account.TokenEpoch != info.Epoch) return Refuse(ctx, Failure.Ended);
                    ctx.HttpContext.Items[CallerKey] = new Caller(TokenKinds.Access, account, info.DeviceId);
                    return Task.CompletedTask;
                },
                OnAuthenticationFailed = ctx =>
                {
                    ctx.HttpContext.Items[FailureKey] = ctx.Exception is SecurityTokenExpiredException or SecurityTokenInvalidLifetimeException
                        ? Failure.Expired : Failure.Invalid;
                    return Task.CompletedTask;
                },
            };
        });
        services.AddAuthorization(o =>
        {
            o.AddPolicy(Public, p => p.AddRequirements(new NoForgedToken()));
            o.AddPolicy(PlayerData, p => p.RequireClaim("use", TokenKinds.Service, TokenKinds.Access));
            o.AddPolicy(Player, p => p.RequireClaim("use", TokenKinds.Access));
            o.AddPolicy(Service, p => p.RequireClaim("use", TokenKinds.Service));
            o.AddPolicy(Client, p => p.RequireClaim("use", TokenKinds.Client));
        });
        services.AddSingleton<IAuthorizationHandler, NoForgedTokenHandler>();
        services.AddSingleton<IAuthorizationMiddlewareResultHandler, RefusalWriter>();
    }

    private static Task Refuse(TokenValidatedContext ctx, Failure failure)
    {
        ctx.HttpContext.Items[FailureKey] = failure;
        ctx.Fail(failure.ToString());
        return Task.CompletedTask;
    }

    /// <summary>The caller the request's token shows (anonymous without a valid one).</summary>
    internal static Caller CallerOf(HttpContext http) => http.Items[CallerKey] as Caller ?? Caller.Anonymous;

    private static string Message(HttpContext http) => http.Items[FailureKey] switch
    {
        Failure.Expired => "The bearer token has expired.",
        Failure.Ended => "The bearer token is no longer valid; sign in again.",
        Failure.Invalid => "The bearer token is not valid.",
        _ => "This call needs a bearer token.",
    };

    private sealed class NoForgedToken : IAuthorizationRequirement;

    private sealed class NoForgedTokenHandler : AuthorizationHandler<NoForgedToken>
    {
        protected override Task HandleRequirementAsync(AuthorizationHandlerContext context, NoForgedToken requirement)
        {
            var http = context.Resource as HttpContext;
            if (http?.Items[FailureKey] is not Failure.Invalid) context.Succeed(requirement);
            return Task.CompletedTask;
        }
    }

    /// <summary>Refusals of the policies in the shape of the endpoint's answers, always 401 (as the app expects).</summary>
    private sealed class RefusalWriter : IAuthorizationMiddlewareResultHandler
    {
        public async Task HandleAsync(RequestDelegate next, HttpContext context, AuthorizationPolicy policy, PolicyAuthorizationResult result)
        {
            if (result.Succeeded)
            {
                await next(context);
                return;
            }
            string message = result.Forbidden ? "This token may not make this call." : Message(context);
            await Refusal.Write(context, StatusCodes.Status401Unauthorized, message);
        }
    }

    /// <summary>The bearer scheme in the OpenAPI document, and on each operation the tokens its policy admits.</summary>
    internal sealed class DocumentTokens : IOpenApiDocumentTransformer, IOpenApiOperationTransformer
    {
        private const string Scheme = "bearer";

        public Task TransformAsync(OpenApiDocument document, OpenApiDocumentTransformerContext context, CancellationToken cancellationToken)
        {
            document.Components ??= new OpenApiComponents();
            document.Components.SecuritySchemes ??= new Dictionary<string, IOpenApiSecurityScheme>();
            document.Components.SecuritySchemes[Scheme] = new OpenApiSecurityScheme
            {
                Type = SecuritySchemeType.Http,
                Scheme = "bearer",
                BearerFormat = "JWT",
                Description = "The app's service or client token, or a player's own token (see docs/SECURITY.md).",
            };
            return Task.CompletedTask;
        }

        public Task TransformAsync(OpenApiOperation operation, OpenApiOperationTransformerContext context, CancellationToken cancellationToken)
        {
            var policies = context.Description.ActionDescriptor.EndpointMetadata.OfType<IAuthorizeData>()
                .Select(a => a.Policy).OfType<string>().Where(p => p != Public).Distinct().ToList();
            if (policies.Count == 0) return Task.CompletedTask;
            operation.Security ??= [];
            operation.Security.Add(new OpenApiSecurityRequirement { [new OpenApiSecuritySchemeReference(Scheme, context.Document)] = [] });
            operation.Description = $"Token: {string.Join(" and ", policies)}. " + operation.Description;
            return Task.CompletedTask;
        }
    }

    /// <summary>
    /// The app's long-lived tokens arrive with nearly every call: their check is remembered with
    /// their expiry (on our clock), so a list call does not verify the same signature again.
    /// </summary>
    private sealed class LongLivedTokenHandler(TimeProvider clock) : JsonWebTokenHandler
    {
        private readonly ConcurrentDictionary<string, TokenValidationResult> _known = new(StringComparer.Ordinal);

        public override async Task<TokenValidationResult> ValidateTokenAsync(string token, TokenValidationParameters validationParameters)
        {
            if (token.Length > TokenIssuer.MaxTokenLength)
                return new TokenValidationResult { IsValid = false, Exception = new SecurityTokenMalformedException("The token is too long.") };
            if (_known.TryGetValue(token, out var known))
            {
                if (clock.GetUtcNow().UtcDateTime < known.SecurityToken.ValidTo) return known;
                _known.TryRemove(token, out _);
            }
            var result = await base.ValidateTokenAsync(token, validationParameters);
            if (result.IsValid && result.ClaimsIdentity.FindFirst("use")?.Value is TokenKinds.Service or TokenKinds.Client && _known.Count < 64)
                _known[token] = result;
            return result;
        }
    }
}
