namespace Zentara.Desktop.Settings;

/// <summary>How the desktop program itself runs: the window, the frame rate and the stand-ins
/// for the phone's connectivity and location.</summary>
public sealed class DesktopOptions
{
    /// <summary>Initial client width of the window in screen pixels (before the DPI factor).</summary>
    public int WindowWidth { get; set; } = 540;
    /// <summary>Initial client height of the window in screen pixels.</summary>
    public int WindowHeight { get; set; } = 960;
    /// <summary>Frames per second the window aims for at most.</summary>
    public int TargetFps { get; set; } = 60;
    /// <summary>Connectivity reported as off, whatever the network says (also <c>--offline</c>).</summary>
    public bool ForceOffline { get; set; }
    /// <summary>Position the location stand-in reports; unset, it reports what the system has or fails.</summary>
    public double? Latitude { get; set; }
    public double? Longitude { get; set; }
}
