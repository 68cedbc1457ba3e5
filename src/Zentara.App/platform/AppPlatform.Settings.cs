namespace Zentara.App.Platform;

public static partial class AppPlatform
{
    /// <summary>The deployment's hosts and secrets; the program fills it at start.</summary>
    public static DeploymentSettings Settings
    {
        get => AppScope.Current.Settings;
        set => AppScope.Current.Settings = value;
    }
}
