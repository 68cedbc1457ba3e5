using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Zentara.Services.Hosting;

/// <summary>
/// Where players reach the services, for links that leave the request (the reset mail): the
/// configured address, else the one the server listens on. A request's Host header never counts.
/// </summary>
internal sealed class PublicAddress(IServer server, Uri? configured)
{
    internal string Base => configured is not null ? configured.GetLeftPart(UriPartial.Path).TrimEnd('/') : Listening();

    private string Listening()
    {
        string address = server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault() ?? "https://127.0.0.1";
        var uri = new Uri(address.Replace("[::]", "127.0.0.1").Replace("0.0.0.0", "127.0.0.1").Replace("://+", "://localhost").Replace("://*", "://localhost"));
        return uri.GetLeftPart(UriPartial.Authority);
    }
}
