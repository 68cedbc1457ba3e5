namespace Zentara.Services.Hosting;

/// <summary>Hands the services' log lines to the logging of the program that embeds them (which owns and disposes it).</summary>
internal sealed class HostLoggerProvider(ILoggerFactory host) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => host.CreateLogger(categoryName);

    public void Dispose()
    {
    }
}
