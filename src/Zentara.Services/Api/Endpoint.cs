using Zentara.Services.Hosting;

namespace Zentara.Services.Api;

/// <summary>Runs a handler with the request's parameters and turns refusals into clear error answers.</summary>
internal static class Endpoint
{
    internal static readonly string[] GetOrPost = ["GET", "POST"];

    internal delegate Task<IResult> Handler(HttpContext http, RequestParameters p, ServicesContext services);
    internal delegate IResult SyncHandler(HttpContext http, RequestParameters p, ServicesContext services);

    internal static RouteHandlerBuilder Map(this IEndpointRouteBuilder app, string path, SyncHandler handler) =>
        app.Map(path, (h, p, s) => Task.FromResult(handler(h, p, s)));

    internal static RouteHandlerBuilder Map(this IEndpointRouteBuilder app, string path, Handler handler) =>
        app.MapMethods(path, GetOrPost, async (HttpContext http, ServicesContext services) =>
        {
            try
            {
                var p = await RequestParameters.ReadAsync(http.Request);
                return await handler(http, p, services);
            }
            catch (BadRequestException e)
            {
                return Answers.Error(e.Status, e.Message);
            }
        });

    /// <summary>Scheme and host the caller used, for absolute addresses of pictures and pages.</summary>
    internal static string BaseUrl(HttpContext http) => $"{http.Request.Scheme}://{http.Request.Host}";
}
