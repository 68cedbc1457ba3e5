/*
 * Plays the GeoClue service on a bus of its own, so that a location source can be tested over real
 * D-Bus messages. StartAsync launches dbus-daemon, connects to it, registers this object as the
 * handler and claims the service name. From then on Handle answers each call: a caller gets the
 * client, sets its properties, starts it and asks for its location until one appears. Tests choose
 * the outcome through Fix and FixAfter, read what the client was told from the other properties,
 * and end the daemon with DisposeAsync.
 */
using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Zentara.App.Tests.Location;

/// <summary>
/// A private D-Bus daemon with a small GeoClue 2 peer on it: the manager hands out one client,
/// the client records what it was told and, once started, shows a location object after
/// <see cref="FixAfter"/>. Lets the GeoClue source be tested over a real bus.
/// </summary>
public sealed class FakeGeoClue : IAsyncDisposable, IPathMethodHandler
{
    private const string ClientPath = "/org/freedesktop/GeoClue2/Client/1";
    private const string LocationPath = "/org/freedesktop/GeoClue2/Location/1";

    private readonly Process _daemon;
    private readonly DirectoryInfo _dir;
    private readonly DBusConnection _connection;
    private readonly Stopwatch _sinceStart = new();

    public string Address { get; }
    public string DesktopId { get; private set; } = "";
    public uint AccuracyLevel { get; private set; }
    public bool Started { get; private set; }
    public bool Stopped { get; private set; }
    public TimeSpan FixAfter { get; set; } = TimeSpan.FromMilliseconds(200);
    /// <summary>
    /// With null the client's location stays at "/", as on a device that never finds its position.
    /// </summary>
    public (double Lat, double Lon)? Fix { get; set; } = (36.17, -115.14);

    private FakeGeoClue(Process daemon, DirectoryInfo dir, string address, DBusConnection connection)
    {
        _daemon = daemon;
        _dir = dir;
        Address = address;
        _connection = connection;
    }

    /// <summary>Starts the daemon and the peer; null when this machine has no dbus-daemon.</summary>
    public static async Task<FakeGeoClue?> StartAsync()
    {
        var dir = Directory.CreateTempSubdirectory("zentara-bus");
        // The socket lies in a fresh temporary directory, so the fake stays apart from the
        // machine's own bus and from other fakes running at the same time.
        var address = "unix:path=" + System.IO.Path.Combine(dir.FullName, "bus");
        Process? daemon;
        try
        {
            var start = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // --nofork keeps the daemon in the process started here, so that killing that process
            // ends it. --print-address produces the line awaited below.
            foreach (var arg in new[] { "--session", "--nofork", "--print-address", "--address=" + address })
                start.ArgumentList.Add(arg);
            daemon = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            dir.Delete(true);
            return null;
        }
        if (daemon == null)
            return null;
        // The daemon prints its address once it listens.
        await daemon.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10));
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var fake = new FakeGeoClue(daemon, dir, address, connection);
        // The handler is added before the name is claimed, so whoever finds the name on the bus
        // also finds an object that answers.
        connection.AddMethodHandler(fake);
        await connection.RequestNameAsync("org.freedesktop.GeoClue2");
        return fake;
    }

    public string Path => "/org/freedesktop/GeoClue2";
    /// <summary>
    /// The client and location paths lie below Path, so this one handler receives the calls for the
    /// manager, the client and the location.
    /// </summary>
    public bool HandlesChildPaths => true;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        Handle(context);
        return default;
    }

    /// <summary>
    /// GetClient, Start and Stop are recognised by member name alone, Get and Set by the properties
    /// interface as well. Anything else gets an unknown-method error.
    /// </summary>
    private void Handle(MethodContext context)
    {
        var request = context.Request;
        var path = request.PathAsString;
        var member = request.MemberAsString;
        var iface = request.InterfaceAsString;
        if (member == "GetClient")
        {
            Reply(context, "o", (ref MessageWriter w) => w.WriteObjectPath(ClientPath));
        }
        else if (member == "Start")
        {
            Started = true;
            // Each Start begins the wait for the location anew.
            _sinceStart.Restart();
            Reply(context, null, (ref MessageWriter _) => { });
        }
        else if (member == "Stop")
        {
            Stopped = true;
            Reply(context, null, (ref MessageWriter _) => { });
        }
        else if (iface == "org.freedesktop.DBus.Properties" && member == "Set")
        {
            var reader = request.GetBodyReader();
            // The body of Set holds the interface name, the property name and the value, in that
            // order. The first is not used but has to be read to reach the others.
            reader.ReadString();
            var name = reader.ReadString();
            var value = reader.ReadVariantValue();
            if (name == "DesktopId")
                DesktopId = value.GetString();
            else if (name == "RequestedAccuracyLevel")
                AccuracyLevel = value.GetUInt32();
            // Other properties are accepted as well, without being recorded.
            Reply(context, null, (ref MessageWriter _) => { });
        }
        else if (iface == "org.freedesktop.DBus.Properties" && member == "Get")
        {
            var reader = request.GetBodyReader();
            reader.ReadString();
            var name = reader.ReadString();
            // With the default of 200 ms, a query 150 ms after Start gets "/", meaning no location
            // yet, and one after 250 ms gets the location's path.
            var hasFix = Started && Fix != null && _sinceStart.Elapsed >= FixAfter;
            switch (name)
            {
                case "Location" when path == ClientPath:
                    Reply(context, "v", (ref MessageWriter w) => w.WriteVariantObjectPath(hasFix ? LocationPath : "/"));
                    break;
                // Needs Fix to be set, which holds for a client that follows the path handed out
                // above, as long as the test does not clear Fix afterwards.
                case "Latitude" when path == LocationPath:
                    Reply(context, "v", (ref MessageWriter w) => w.WriteVariantDouble(Fix!.Value.Lat));
                    break;
                case "Longitude" when path == LocationPath:
                    Reply(context, "v", (ref MessageWriter w) => w.WriteVariantDouble(Fix!.Value.Lon));
                    break;
                case "Accuracy" when path == LocationPath:
                    Reply(context, "v", (ref MessageWriter w) => w.WriteVariantDouble(120));
                    break;
                default:
                    context.ReplyError("org.freedesktop.DBus.Error.UnknownProperty", name);
                    break;
            }
        }
        else
        {
            context.ReplyUnknownMethodError();
        }
    }

    // The writer is a struct: the body writes into it by reference.
    private delegate void Body(ref MessageWriter writer);

    /// <summary>
    /// Builds and sends one reply. The signature names the type of the body, "o" for an object path
    /// and "v" for a variant, and is null for an empty reply. The writer is disposed even when the
    /// body throws.
    /// </summary>
    private static void Reply(MethodContext context, string? signature, Body body)
    {
        var writer = context.CreateReplyWriter(signature!);
        try
        {
            body(ref writer);
            context.Reply(writer.CreateMessage());
        }
        finally
        {
            writer.Dispose();
        }
    }

    public async ValueTask DisposeAsync()
    {
        // The order matters: the connection goes first, then the daemon, and the directory last,
        // since the daemon's socket lies in it until the process has exited.
        _connection.Dispose();
        try
        {
            _daemon.Kill();
            await _daemon.WaitForExitAsync();
        }
        catch (InvalidOperationException)
        {
        }
        _daemon.Dispose();
        _dir.Delete(true);
    }
}
