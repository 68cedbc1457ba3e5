namespace Zentara.App.Platform;

/// <summary>A device identity with a given identifier; for tests, and changeable to act as another device.</summary>
public sealed class FixedDeviceIdentity(string deviceUniqueIdentifier) : IDeviceIdentity
{
    public string DeviceUniqueIdentifier { get; set; } = deviceUniqueIdentifier;
}
