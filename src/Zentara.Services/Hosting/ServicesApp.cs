using System.Net;
using System.Security.Cryptography.X509Certificates;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Zentara.Services.Api;
using Zentara.Services.Media;

namespace Zentara.Services.Hosting;

/// <summary>Builds the one web host that serves all five services.</summary>
internal static class ServicesApp
{
    internal const string SignInLimit = "sign-in";
    internal const long MaxBodyBytes = 64 * 1024;
    internal const string PageSecurityPolicy =
        "default-src 'none'; img-src 'self'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
    internal const string TooManyAttempts = "Too many attempts; wait a minute and try again.";

    /// <summary>
    /// The host. <paramref name="listen"/> sets the addresses (embedded: 127.0.0.1 and a port);
    /// when null the usual ASP.NET Core settings (--urls) decide.
    /// </summary>
    internal static WebApplication Build(ServicesContext services, X509Certificate2? certificate, string[] args,
        Action<KestrelServerOptions>? listen, bool quietLogs, Action<WebApplication>? extra = null, ILoggerFactory? logTo = null)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        // Request lines carry query strings, which hold e-mail addresses and passwords in the "SQL"
        // mode: the framework's request logging stays off whatever the settings say.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Routing", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel", LogLevel.Warning);
        // Token failures are answered to the caller; their details stay out of the log.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Authentication", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Authorization", LogLevel.Warning);
        // The framework's keys are kept unencrypted in the owner-only data folder, as the secrets
        // are; its warning about that at every first start is no news to the operator.
        builder.Logging.AddFilter("Microsoft.AspNetCore.DataProtection", LogLevel.Error);
        if (logTo is not null)
        {
            builder.Logging.ClearProviders();
            builder.Logging.AddProvider(new HostLoggerProvider(logTo));
        }
        else if (quietLogs)
        {
            builder.Logging.ClearProviders();
            builder.Logging.AddConsole().SetMinimumLevel(LogLevel.Warning);
        }
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = MaxBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 32 * 1024;
            if (certificate is not null) k.ConfigureHttpsDefaults(h => h.ServerCertificate = certificate);
            listen?.Invoke(k);
        });
        // --urls https://… needs the HTTPS set-up that the slim builder leaves out.
        builder.WebHost.UseKestrelHttpsConfiguration();
        builder.Services.AddSingleton(services);
        Uri? publicBase = services.Options.PublicBaseAddress
            ?? (Uri.TryCreate(builder.Configuration["PublicBaseAddress"], UriKind.Absolute, out var setting) ? setting : null);
        builder.Services.AddSingleton(sp => new PublicAddress(sp.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>(), publicBase));
        builder.Services.ConfigureHttpJsonOptions(o => Answers.Configure(o.SerializerOptions));
        builder.Services.AddTokenAccess(services);
        builder.Services.AddSingleton(sp => new NamedAccounts(services.Accounts, services.Options.ServiceCallsPerAccountPerMinute,
            sp.GetRequiredService<ILogger<NamedAccounts>>()));
        // The framework's own keys (the authentication stack asks for them) live in the data folder, not the user's home.
        builder.Services.AddDataProtection().SetApplicationName("zentara-services")
            .PersistKeysToFileSystem(SecureFiles.OwnerOnlyFolder(Path.Combine(services.DataDirectory, "keys")));
        builder.Services.AddOpenApi(o =>
        {
            o.AddDocumentTransformer((document, _, _) =>
            {
                document.Info.Title = "Zentara services";
                document.Info.Description = "Main REST service, token service, cloud bridge, zip-code gateway and advert service on one address.";
                return Task.CompletedTask;
            });
            o.AddDocumentTransformer<Access.DocumentTokens>();
            o.AddOperationTransformer<Access.DocumentTokens>();
        });
        builder.Services.AddAntiforgery(o =>
        {
            o.Cookie.Name = "zentara-form";
            o.Cookie.SameSite = SameSiteMode.Strict;
        });
        builder.Services.AddHealthChecks().AddCheck<DatabaseHealthCheck>("database");
        builder.Services.Configure<Microsoft.AspNetCore.Http.Features.FormOptions>(f =>
        {
            f.ValueCountLimit = 64;
            // A field may be as long as the body: each call's own limits name the field that is too long.
            f.ValueLengthLimit = (int)MaxBodyBytes + 1;
            f.MultipartBodyLengthLimit = MaxBodyBytes;
        });
        builder.Services.AddRateLimiter(r =>
        {
            r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            r.OnRejected = (ctx, _) => new ValueTask(Refusal.Write(ctx.HttpContext, StatusCodes.Status429TooManyRequests, TooManyAttempts));
            r.AddPolicy(SignInLimit, http => RateLimitPartition.GetFixedWindowLimiter(
                http.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = Math.Max(1, services.Options.SignInAttemptsPerMinute), Window = TimeSpan.FromMinutes(1), QueueLimit = 0,
                }));
        });

        var app = builder.Build();
        app.UseExceptionHandler(e => e.Run(async http =>
        {
            // A fault of ours: a short answer, no stack trace; details stay in the server log.
            var fault = http.Features.Get<IExceptionHandlerFeature>()?.Error;
            int status = fault is Microsoft.AspNetCore.Http.BadHttpRequestException bad ? bad.StatusCode : StatusCodes.Status500InternalServerError;
            http.Response.StatusCode = status;
            http.Response.ContentType = "application/json";
            await http.Response.WriteAsync(status == 500
                ? """{"ErrorMsg":"The service could not answer this request.","status":500}"""
                : $$"""{"ErrorMsg":"The request could not be read.","status":{{status}}}""");
        }));
        app.Use((http, next) =>
        {
            // Pages are not to be framed or to load anything but their own pictures and style.
            http.Response.OnStarting(() =>
            {
                var headers = http.Response.Headers;
                headers.XContentTypeOptions = "nosniff";
                if (http.Response.ContentType?.StartsWith("text/html", StringComparison.OrdinalIgnoreCase) == true)
                {
                    headers.XFrameOptions = "DENY";
                    headers.ContentSecurityPolicy = PageSecurityPolicy;
                    headers.Append("Referrer-Policy", "no-referrer");
                }
                return Task.CompletedTask;
            });
            return next(http);
        });
        app.UseRouting();
        app.UseRateLimiter();
        app.UseAuthentication();
        app.UseAuthorization();

        app.MapOpenApi();
        app.MapGet("/health", async (Microsoft.Extensions.Diagnostics.HealthChecks.HealthCheckService health, CancellationToken ct) =>
        {
            var report = await health.CheckHealthAsync(ct);
            return Answers.Ok(new HealthAnswer(report.Status.ToString()),
                report.Status == Microsoft.Extensions.Diagnostics.HealthChecks.HealthStatus.Healthy ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
        }).WithTags("Health").Produces<HealthAnswer>().Produces<HealthAnswer>(StatusCodes.Status503ServiceUnavailable);

        CatalogueEndpoints.Map(app);
        ZipCodeEndpoint.Map(app);
        DetailEndpoints.Map(app);
        AccountEndpoints.Map(app);
        BridgeEndpoints.Map(app);
        AdvertEndpoints.Map(app);
        MediaEndpoints.Map(app);
        AnalyticsEndpoints.Map(app);
        NearbyGamesEndpoints.Map(app);
        extra?.Invoke(app);
        // Every other path, also one that looks like a file name.
        app.MapFallback("{*path}", (HttpContext http) => Answers.Error(StatusCodes.Status404NotFound, $"No service answers {http.Request.Path}."))
            .ExcludeFromDescription();
        return app;
    }

    internal static Action<KestrelServerOptions> Loopback(int port, bool https) =>
        k => k.Listen(IPAddress.Loopback, port, l => { if (https) l.UseHttps(); });
}
