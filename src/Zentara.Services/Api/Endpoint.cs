using Microsoft.OpenApi;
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
                return Refusal.For(http, e.Status, e.Message);
            }
        });

    /// <summary>
    /// Names the parameters a call reads, for the OpenAPI document. They may travel as query
    /// parameters, form fields, members of a JSON object body or headers; a name ending in "?" is optional.
    /// </summary>
    internal static TBuilder Parameters<TBuilder>(this TBuilder builder, params string[] names) where TBuilder : IEndpointConventionBuilder =>
        builder.AddOpenApiOperationTransformer((operation, _, _) =>
        {
            operation.Parameters ??= [];
            foreach (string entry in names)
            {
                string name = entry.TrimEnd('?');
                operation.Parameters.Add(new OpenApiParameter
                {
                    Name = name,
                    In = name == "ZipCode" ? ParameterLocation.Header : ParameterLocation.Query,
                    Required = !entry.EndsWith('?'),
                    Description = name == "ZipCode" ? "Header." : "Query parameter, form field, JSON member or header of this name (any case).",
                    Schema = new OpenApiSchema { Type = JsonSchemaType.String },
                });
            }
            return Task.CompletedTask;
        });

    /// <summary>Scheme and host the caller used, for absolute addresses of pictures and pages.</summary>
    internal static string BaseUrl(HttpContext http) => $"{http.Request.Scheme}://{http.Request.Host}";
}

/// <summary>
/// The shape in which an endpoint answers a refusal (a bad parameter, a missing token, too many
/// attempts): the app reads the account calls' refusals from their own answer records.
/// </summary>
internal sealed record Refusal(Func<int, string, IResult> Answer)
{
    internal static IResult For(HttpContext http, int status, string message) =>
        (http.GetEndpoint()?.Metadata.GetMetadata<Refusal>()?.Answer ?? Answers.Error)(status, message);

    internal static Task Write(HttpContext http, int status, string message) => For(http, status, message).ExecuteAsync(http);
}

internal static class RefusalExtensions
{
    /// <summary>Refusals of these endpoints answer in the given shape.</summary>
    internal static TBuilder RefuseAs<TBuilder>(this TBuilder builder, Func<int, string, IResult> answer) where TBuilder : IEndpointConventionBuilder =>
        builder.WithMetadata(new Refusal(answer));
}
