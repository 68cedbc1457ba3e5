using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Zentara.Services.Hosting;

/// <summary>Starts the operator's five services inside the calling process, on 127.0.0.1.</summary>
public static class EmbeddedServices
{
    public static async Task<EmbeddedServicesHandle> StartAsync(EmbeddedServicesOptions options, CancellationToken cancellationToken = default)
    {
        if (string.IsNullOrWhiteSpace(options.DataDirectory)) throw new ArgumentException("A data directory is needed.", nameof(options));
        var services = ServicesContext.Create(options);
        var certificate = DamagedData.OpenOrSetAside(() => CertificateStore.LoadOrCreate(services.DataDirectory), options.RecoverDamagedData,
            services.SetAside, null, Path.Combine(services.DataDirectory, CertificateStore.FileName));
        var app = ServicesApp.Build(services, certificate, [], ServicesApp.Loopback(options.Port, options.Https), quietLogs: true, logTo: options.Logging);
        if (services.SetAside.Count > 0)
            app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Zentara.Services.Data")
                .LogWarning("Damaged services data was set aside and made anew: {Files}", string.Join(", ", services.SetAside));
        await app.StartAsync(cancellationToken);
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var uri = new Uri(address.Replace("[::]", "127.0.0.1").Replace("localhost", "127.0.0.1"));
        return new EmbeddedServicesHandle(app, services, certificate, new Uri($"{uri.Scheme}://127.0.0.1:{uri.Port}/"));
    }
}

/// <summary>The running services: where they answer, the certificate to pin, the shared secrets.</summary>
public sealed class EmbeddedServicesHandle : IAsyncDisposable
{
    private readonly WebApplication _app;

    internal EmbeddedServicesHandle(WebApplication app, ServicesContext context, X509Certificate2 certificate, Uri baseAddress)
    {
        _app = app;
        Context = context;
        BaseAddress = baseAddress;
        CertificateDer = certificate.RawData;
        CertificateSha256 = CertificateStore.Sha256Hex(certificate);
    }

    /// <summary>Base address of all five services ("https://127.0.0.1:port/").</summary>
    public Uri BaseAddress { get; }

    /// <summary>SHA-256 of the certificate in DER form, upper-case hexadecimal.</summary>
    public string CertificateSha256 { get; }

    public byte[] CertificateDer { get; }

    public ServiceSecrets Secrets => Context.Secrets;

    /// <summary>
    /// Damaged files (secrets, certificate, database) that this start set aside, by their new
    /// names in the data folder; empty on a normal start. Only with <see cref="EmbeddedServicesOptions.RecoverDamagedData"/>.
    /// </summary>
    public IReadOnlyList<string> SetAsideFiles => Context.SetAside;

    internal ServicesContext Context { get; }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
