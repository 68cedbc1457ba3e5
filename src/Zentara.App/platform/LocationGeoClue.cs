/*
 * Finds the desktop's position by polling GeoClue over D-Bus and hands it on as LocationInfo
 * values. LocateAsync sets up a client, starts it and polls until its location path is no longer
 * "/", then returns that first fix. From there FollowAsync goes on polling the same client in the
 * background and passes each new location to the update callback until the token is cancelled. One
 * connection serves the whole run and has one owner at a time: LocateAsync until the first fix,
 * FollowAsync afterwards, and the owner ends it through CloseAsync. All bus traffic goes through
 * CallAsync, with GetAsync and SetAsync wrapping the standard property calls.
 */
using System.Globalization;
using Tmds.DBus.Protocol;
using Zentara.App.Shell;

namespace Zentara.App.Platform;

/// <summary>
/// The system's location service on Linux desktops: GeoClue 2 on the system bus. A client is
/// asked of the manager, told who we are and how accurate we need to be, started, and its
/// "Location" object read. Where there is no bus or no GeoClue, the first call fails at once
/// and this source reports no position.
/// </summary>
public sealed class GeoClueLocationSource : ILocationSource
{
    private const string Service = "org.freedesktop.GeoClue2";
    private const string ManagerPath = "/org/freedesktop/GeoClue2/Manager";
    private const string ManagerInterface = "org.freedesktop.GeoClue2.Manager";
    private const string ClientInterface = "org.freedesktop.GeoClue2.Client";
    private const string LocationInterface = "org.freedesktop.GeoClue2.Location";
    private const string PropertiesInterface = "org.freedesktop.DBus.Properties";

    private readonly string? _address;
    /// <summary>
    /// Limits only the polling for a first position; connecting and setting up the client come
    /// before this clock starts.
    /// </summary>
    private readonly TimeSpan _firstFixTimeout;
    private readonly TimeSpan _pollInterval;

    /// <param name="address">The bus address; the system bus when null.</param>
    public GeoClueLocationSource(string? address = null, TimeSpan? firstFixTimeout = null, TimeSpan? pollInterval = null)
    {
        _address = address;
        _firstFixTimeout = firstFixTimeout ?? TimeSpan.FromSeconds(15);
        _pollInterval = pollInterval ?? TimeSpan.FromMilliseconds(500);
    }

    /// <summary>The application name GeoClue shows and checks against its allow list.</summary>
    public const string DesktopId = "zentara";

    public string Name => "GeoClue";

    /// <summary>GeoClue's accuracy levels for an accuracy in metres.</summary>
    public static uint AccuracyLevel(double metres) => metres switch
    {
        <= 50 => 8,      // exact
        <= 500 => 6,     // street
        <= 5000 => 5,    // neighbourhood
        <= 50000 => 4,   // city
        _ => 1,          // country
    };

    /// <summary>
    /// Returns null when there is no bus address, on a D-Bus failure or when no fix comes in time.
    /// Cancellation by the caller is not turned into null: the OperationCanceledException passes
    /// through after the finally block has closed the client.
    /// </summary>
    public async Task<LocationInfo?> LocateAsync(double desiredAccuracyInMeters, Action<LocationInfo> update, CancellationToken cancel)
    {
        var address = _address ?? DBusAddress.System;
        if (string.IsNullOrEmpty(address))
            return null;
        var connection = new DBusConnection(address);
        string? client = null;
        // Tells the finally block who owns the connection: while false, every way out closes it
        // here; once true, FollowAsync closes it.
        var keepRunning = false;
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            client = await CallAsync(connection, ManagerPath, ManagerInterface, "GetClient", null, null,
                m => m.GetBodyReader().ReadObjectPath().ToString()).ConfigureAwait(false);
            // The properties have to be set before Start, because GeoClue checks the desktop id
            // and applies the accuracy level when the client starts.
            await SetAsync(connection, client, "DesktopId", (ref MessageWriter w) => w.WriteVariantString(DesktopId)).ConfigureAwait(false);
            // A wish for 300 metres, for example, is above 50 but within 500, so level 6 is
            // requested.
            await SetAsync(connection, client, "RequestedAccuracyLevel",
                (ref MessageWriter w) => w.WriteVariantUInt32(AccuracyLevel(desiredAccuracyInMeters))).ConfigureAwait(false);
            await CallAsync<object?>(connection, client, ClientInterface, "Start", null, null, _ => null).ConfigureAwait(false);

            // Linked so that either the caller or the time-out ends the wait; the catch filter
            // below tells them apart by looking at the caller's own token.
            using var firstFix = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            firstFix.CancelAfter(_firstFixTimeout);
            LocationInfo? fix = null;
            string last = "/";
            while (fix == null)
            {
                try
                {
                    // The wait comes before each read, so even a position that is ready at once is
                    // returned only after one interval, 500 ms by default.
                    await Task.Delay(_pollInterval, firstFix.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
                {
                    AppLog.Log("GeoClue gave no position in " + _firstFixTimeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s");
                    return null;
                }
                var path = await GetLocationPathAsync(connection, client).ConfigureAwait(false);
                // The path "/" is GeoClue's way of saying that the client has no location yet.
                if (path != "/")
                {
                    last = path;
                    fix = await ReadLocationAsync(connection, path).ConfigureAwait(false);
                }
            }

            // Keep the client running for later fixes until the service is stopped.
            keepRunning = true;
            // Not awaited, so the first fix returns at once. It gets the caller's token, not
            // firstFix, whose time-out would otherwise end the updates and which is disposed on
            // return.
            _ = FollowAsync(connection, client, last, update, cancel);
            return fix;
        }
        catch (Exception ex) when (ex is DBusExceptionBase or DBusConnectFailedException or DBusConnectionClosedException)
        {
            AppLog.Log("GeoClue not available: " + Describe(ex));
            return null;
        }
        finally
        {
            if (!keepRunning)
                await CloseAsync(connection, client).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Polls at twice the first-fix interval, one second by default. Nobody awaits this task, so
    /// D-Bus errors are logged here, and update is called from whatever thread the polling resumes
    /// on.
    /// </summary>
    private async Task FollowAsync(DBusConnection connection, string client, string last, Action<LocationInfo> update, CancellationToken cancel)
    {
        try
        {
            while (!cancel.IsCancellationRequested)
            {
                await Task.Delay(_pollInterval * 2, cancel).ConfigureAwait(false);
                var path = await GetLocationPathAsync(connection, client).ConfigureAwait(false);
                // A new position appears as a new object path, so an unchanged path means there is
                // nothing to report.
                if (path != "/" && path != last)
                {
                    last = path;
                    update(await ReadLocationAsync(connection, path).ConfigureAwait(false));
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception ex) when (ex is DBusExceptionBase or DBusConnectionClosedException)
        {
            AppLog.Log("GeoClue updates ended: " + Describe(ex));
        }
        finally
        {
            await CloseAsync(connection, client).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Stops the client if one was obtained, then disposes the connection. The client is null when
    /// connecting or GetClient failed, and then there is nothing to stop.
    /// </summary>
    private static async Task CloseAsync(DBusConnection connection, string? client)
    {
        if (client != null)
        {
            try
            {
                await CallAsync<object?>(connection, client, ClientInterface, "Stop", null, null, _ => null).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is DBusExceptionBase or DBusConnectionClosedException or DBusConnectFailedException or ObjectDisposedException)
            {
                // The client goes away with our connection anyway.
            }
        }
        connection.Dispose();
    }

    /// <summary>
    /// An error reply is described by its D-Bus error name alone; other exceptions by type and
    /// message.
    /// </summary>
    private static string Describe(Exception ex) =>
        ex is DBusErrorReplyException reply ? reply.ErrorName : ex.GetType().Name + ": " + ex.Message;

    private static async Task<string> GetLocationPathAsync(DBusConnection connection, string client)
    {
        var value = await GetAsync(connection, client, ClientInterface, "Location").ConfigureAwait(false);
        return value.GetObjectPathAsString();
    }

    private static async Task<LocationInfo> ReadLocationAsync(DBusConnection connection, string path)
    {
        var lat = (await GetAsync(connection, path, LocationInterface, "Latitude").ConfigureAwait(false)).GetDouble();
        var lon = (await GetAsync(connection, path, LocationInterface, "Longitude").ConfigureAwait(false)).GetDouble();
        var accuracy = (await GetAsync(connection, path, LocationInterface, "Accuracy").ConfigureAwait(false)).GetDouble();
        // The timestamp is the moment of reading, not a time reported by GeoClue.
        return new LocationInfo(lat, lon, accuracy, DateTimeOffset.UtcNow);
    }

    private static Task<VariantValue> GetAsync(DBusConnection connection, string path, string iface, string property) =>
        CallAsync(connection, path, PropertiesInterface, "Get", "ss", (ref MessageWriter w) =>
        {
            w.WriteString(iface);
            w.WriteString(property);
        }, m => m.GetBodyReader().ReadVariantValue());

    /// <summary>
    /// Sets a property of the client interface only. The value callback must write a variant, since
    /// it fills the "v" of the signature "ssv".
    /// </summary>
    private static Task<object?> SetAsync(DBusConnection connection, string path, string property, WriteBody value) =>
        CallAsync<object?>(connection, path, PropertiesInterface, "Set", "ssv", (ref MessageWriter w) =>
        {
            w.WriteString(ClientInterface);
            w.WriteString(property);
            value(ref w);
        }, _ => null);

    /// <summary>
    /// Needed because Action cannot take its argument by ref, and the body has to advance the
    /// caller's own writer.
    /// </summary>
    private delegate void WriteBody(ref MessageWriter writer);

    /// <summary>
    /// Sends one method call to GeoClue. The body must write exactly the types in the signature, in
    /// order; both are null for a call without arguments. The read callback extracts the result
    /// while the reply is being handled, so callers never hold the message itself.
    /// </summary>
    private static Task<T> CallAsync<T>(DBusConnection connection, string path, string iface, string member,
        string? signature, WriteBody? body, Func<Message, T> read)
    {
        var writer = connection.GetMessageWriter();
        try
        {
            writer.WriteMethodCallHeader(destination: Service, path: path, @interface: iface, member: member, signature: signature);
            body?.Invoke(ref writer);
            var message = writer.CreateMessage();
            return connection.CallMethodAsync(message, (Message m, object? _) => read(m));
        }
        finally
        {
            writer.Dispose();
        }
    }
}
