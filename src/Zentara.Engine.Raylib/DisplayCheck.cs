using System.Net.Sockets;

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
        if (!TryParse(display, out var host, out var number))
            return null; // a form we do not know: let the window system decide
        if (host is "" or "unix")
        {
            var path = $"/tmp/.X11-unix/X{number}";
            // Some servers listen only on the abstract name.
            return UnixSocketAnswers(path) || UnixSocketAnswers("\0" + path) ? null : $"the X display {display} cannot be reached";
        }
        return TcpProblem(display, host, number);
    }

    /// <summary>"host:n" or "host:n.screen" (host may be empty); the display number must fit.</summary>
    internal static bool TryParse(string display, out string host, out int number)
    {
        host = "";
        number = 0;
        var colon = display.IndexOf(':');
        if (colon < 0)
            return false;
        var rest = display.AsSpan(colon + 1);
        var dot = rest.IndexOf('.');
        var digits = dot < 0 ? rest : rest[..dot];
        if (digits.IsEmpty || !IsDigits(digits) || (dot >= 0 && (rest.Length == dot + 1 || !IsDigits(rest[(dot + 1)..]))))
            return false;
        if (!int.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out number))
            return false;
        host = display[..colon];
        return true;
    }

    private static bool IsDigits(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
            if (c is < '0' or > '9')
                return false;
        return true;
    }

    // Apart, so that a local display never loads the managed sockets.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static string? TcpProblem(string display, string host, int number)
    {
        try
        {
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(3)) ? null : $"the X display {display} does not answer";
        }
        catch (Exception ex) when (ex is SocketException or AggregateException)
        {
            return $"the X display {display} cannot be reached";
        }
    }

    /// <summary>
    /// Whether a server accepts a connection on the Unix socket <paramref name="path"/> (a leading
    /// NUL: the abstract name). Straight through libc: the managed sockets would cost the start
    /// their loading, tens of milliseconds, before the window is even asked for.
    /// </summary>
    private static unsafe bool UnixSocketAnswers(string path)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(path);
        var address = new SockAddrUn { Family = AfUnix };
        if (bytes.Length >= SunPathLength)
            return false;
        for (var i = 0; i < bytes.Length; i++)
            address.Path[i] = bytes[i];
        var fd = socket(AfUnix, SockStream, 0);
        if (fd < 0)
            return false;
        try
        {
            // An abstract name counts its bytes exactly; a path ends at its NUL.
            var length = sizeof(ushort) + bytes.Length + (bytes[0] == 0 ? 0 : 1);
            return connect(fd, &address, length) == 0;
        }
        finally
        {
            close(fd);
        }
    }

    private const int AfUnix = 1, SockStream = 1, SunPathLength = 108;

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private unsafe struct SockAddrUn
    {
        public ushort Family;
        public fixed byte Path[SunPathLength];
    }

    [System.Runtime.InteropServices.LibraryImport("libc", SetLastError = true)]
    private static partial int socket(int domain, int type, int protocol);

    [System.Runtime.InteropServices.LibraryImport("libc", SetLastError = true)]
    private static unsafe partial int connect(int fd, SockAddrUn* address, int length);

    [System.Runtime.InteropServices.LibraryImport("libc")]
    private static partial int close(int fd);

}
