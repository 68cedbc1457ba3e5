using Zentara.App.Platform;

namespace Zentara.Desktop.Settings;

/// <summary>Everything the settings file and the environment supply.</summary>
public sealed class DesktopSettings
{
    public DeploymentSettings Deployment { get; } = new();
    public DesktopOptions Desktop { get; } = new();

    /// <summary>The settings file that was read, or null when none was found.</summary>
    public string? SourceFile { get; internal set; }

    /// <summary>Keys and variables that name no setting (likely typing errors), for a warning.</summary>
    public List<string> Warnings { get; } = [];

    /// <summary>True when no service host is configured: the program then starts the services embedded.</summary>
    public bool NamesNoHosts =>
        string.IsNullOrWhiteSpace(Deployment.GCloudURL)
        && string.IsNullOrWhiteSpace(Deployment.LoginURL)
        && string.IsNullOrWhiteSpace(Deployment.BannerAdURL)
        && string.IsNullOrWhiteSpace(Deployment.AWSServerEastURL)
        && string.IsNullOrWhiteSpace(Deployment.CloudBridgeURL);
}
