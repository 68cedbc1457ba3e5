namespace Zentara.App.Platform;

/// <summary>Where the device's location service stands.</summary>
public enum LocationServiceStatus
{
    Stopped,
    Initializing,
    Running,
    Failed,
}

/// <summary>One position fix: degrees, the radius of its uncertainty in metres, and when it was taken.</summary>
public readonly record struct LocationInfo(double Latitude, double Longitude, double HorizontalAccuracy, DateTimeOffset Timestamp);

/// <summary>
/// The device's location service as the app sees it: started with a desired accuracy, it
/// initialises, then runs (a last position is known) or fails. Read from the main thread.
/// </summary>
public interface ILocationService
{
    LocationServiceStatus Status { get; }

    /// <summary>The last position found; default while none was found since the last start.</summary>
    LocationInfo LastData { get; }

    /// <summary>The accuracy in metres asked for by the last start.</summary>
    double DesiredAccuracyInMeters { get; }

    /// <summary>Starts looking for the position (a second start while running only changes the accuracy).</summary>
    void Start(double desiredAccuracyInMeters);

    void Stop();
}
