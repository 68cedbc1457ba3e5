using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Zentara.Engine.Raylib;

/// <summary>
/// Checks that an X server answers before raylib is asked for a window: raylib 5.5 crashes
/// inside InitWindow when GLFW cannot start, instead of returning. The check only connects to
/// the server's socket (calling Xlib here, before GLFW, makes GLFW crash now and then).
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Null when a window can be tried; else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "there is no X display (DISPLAY is not set); run under xvfb-run for a virtual one";
        var m = DisplayName().Match(display);
        if (!m.Success)
            return null; // a form we do not know: let the window system decide
        var host = m.Groups["host"].Value;
        var number = int.Parse(m.Groups["n"].Value, System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            if (host is "" or "unix")
            {
                var path = $"/tmp/.X11-unix/X{number}";
                using var unix = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                try
                {
                    unix.Connect(new UnixDomainSocketEndPoint(path));
                }
                catch (SocketException)
                {
                    // Some servers listen only on the abstract name.
                    unix.Connect(new UnixDomainSocketEndPoint("\0" + path));
                }
            }
            else
            {
                using var tcp = new TcpClient();
                if (!tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(3)))
                    return $"the X display {display} does not answer";
            }
            return null;
        }
        catch (Exception ex) when (ex is SocketException or AggregateException)
        {
            return $"the X display {display} cannot be reached";
        }
    }

    [GeneratedRegex(@"^(?<host>[^:]*):(?<n>\d+)(\.\d+)?$")]
    private static partial Regex DisplayName();
}
