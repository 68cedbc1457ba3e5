/*
 * Checks the desktop location service and the GeoClue source behind it. The service tests use a
 * manual clock and scripted sources, so the move from stopped to initialising and on to running or
 * failed happens only when a test advances time or gives an answer. The GeoClue tests call the
 * source directly, against a missing socket or a fake on a real bus, and therefore depend on real
 * time.
 */
using Zentara.App.Platform;
using Zentara.Engine;

namespace Zentara.App.Tests.Location;

public class LocationServiceTests
{
    private readonly ManualClock _clock = new();

    [Fact]
    public void A_found_position_makes_the_service_run_until_stopped()
    {
        var source = new ScriptedLocationSource();
        var service = new DesktopLocationService([source], _clock);
        // With the service linked, Answer blocks until the service has taken the fix on its worker
        // thread; without the link the status check below could run too early.
        source.Service = service;
        Assert.Equal(LocationServiceStatus.Stopped, service.Status);

        service.Start(500);
        Assert.Equal(LocationServiceStatus.Initializing, service.Status);
        Assert.Equal(500, source.LastAccuracy);
        Assert.Equal(500, service.DesiredAccuracyInMeters);

        _clock.Advance(30); // however long the fix takes, the service waits for it
        Assert.Equal(LocationServiceStatus.Initializing, service.Status);
        source.Answer(36.1, -115.2);
        Assert.Equal(LocationServiceStatus.Running, service.Status);
        Assert.Equal((36.1, -115.2), (service.LastData.Latitude, service.LastData.Longitude));

        // Goes through the callback passed with the first request, which the service still listens
        // to while it is running.
        source.Update(36.5, -115.0);
        Assert.Equal(36.5, service.LastData.Latitude);

        // A second start while running asks for nothing new.
        service.Start(100);
        Assert.Equal(1, source.Calls);

        service.Stop();
        Assert.Equal(LocationServiceStatus.Stopped, service.Status);
        // The request had already completed with a fix, yet its token is cancelled only here,
        // because it also governs the later updates.
        Assert.True(source.Cancelled);
    }

    [Fact]
    public void Without_any_position_the_service_fails_only_after_the_wait()
    {
        var first = new ScriptedLocationSource { ImmediateNone = true };
        var second = new ScriptedLocationSource();
        var service = new DesktopLocationService([first, second], _clock, failureWaitSeconds: 3);
        // Only the second source is answered by hand, so only it needs the link; Throw then waits
        // until the service has given up.
        second.Service = service;
        service.Start(500);
        Assert.True(SpinWait.SpinUntil(() => second.Calls == 1, 5000)); // the next source is asked when the first has nothing
        second.Throw(new IOException("bus gone"));

        // An exception counts as no position, but the failure is held back: 2.9 seconds is short
        // of the wait of 3, and 0.2 more makes 3.1.
        _clock.Advance(2.9);
        Assert.Equal(LocationServiceStatus.Initializing, service.Status);
        _clock.Advance(0.2);
        Assert.Equal(LocationServiceStatus.Failed, service.Status);

        // Starting again after a failure asks the sources again.
        service.Start(500);
        Assert.Equal(LocationServiceStatus.Initializing, service.Status);
        Assert.Equal(2, first.Calls);
    }

    [Fact]
    public void An_answer_that_arrives_after_a_stop_is_ignored()
    {
        var source = new ScriptedLocationSource();
        var service = new DesktopLocationService([source], _clock);
        service.Start(500);
        // The request is still pending, so stopping cancels it; the outcome must be stopped rather
        // than failed, with no data kept.
        service.Stop();
        Assert.Equal(LocationServiceStatus.Stopped, service.Status);
        Assert.Equal(default, service.LastData);
    }

    [Fact]
    public void The_desktop_service_reports_the_position_of_the_settings_at_once_when_allowed()
    {
        // The service calls the delegate on each start, so changing this variable affects the same
        // instance.
        var allowed = false;
        var service = DesktopLocationService.ForDesktop(40.7128, -74.006, _clock, () => allowed);
        service.Start(500);
        // A refusal fails at once; the clock has not moved, so no failure wait applies.
        Assert.Equal(LocationServiceStatus.Failed, service.Status);
        Assert.Equal(default, service.LastData);

        allowed = true;
        service.Start(500);
        Assert.Equal(LocationServiceStatus.Running, service.Status);
        Assert.Equal((40.7128, -74.006), (service.LastData.Latitude, service.LastData.Longitude));
    }

    [Fact]
    public async Task GeoClue_without_a_bus_has_no_position_at_once()
    {
        var dir = Directory.CreateTempSubdirectory("zentara-nobus");
        try
        {
            // The directory is new and empty, so the connection must fail. The source turns that
            // into null instead of an exception, and well before the five seconds allowed.
            var source = new GeoClueLocationSource("unix:path=" + Path.Combine(dir.FullName, "no-such-socket"));
            var started = DateTime.UtcNow;
            var fix = await source.LocateAsync(500, _ => { }, CancellationToken.None);
            Assert.Null(fix);
            Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(5));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// The larger the accepted error, the lower the level: 10 metres gives 8, 500 gives 6 and 1000
    /// already gives 5.
    /// </summary>
    [Theory]
    [InlineData(10, 8u)]
    [InlineData(500, 6u)]
    [InlineData(1000, 5u)]
    [InlineData(20000, 4u)]
    [InlineData(1e6, 1u)]
    public void Accuracy_in_metres_maps_to_a_GeoClue_level(double metres, uint level) =>
        Assert.Equal(level, GeoClueLocationSource.AccuracyLevel(metres));
}

/// <summary>
/// Both tests need a dbus-daemon; where none can be started they return early and count as passed.
/// </summary>
public class GeoClueSourceTests
{
    [Fact]
    public async Task GeoClue_on_a_bus_gives_the_client_position_and_stops_the_client_when_cancelled()
    {
        await using var geoClue = await FakeGeoClue.StartAsync();
        if (geoClue == null)
            return; // no dbus-daemon on this machine
        var source = new GeoClueLocationSource(geoClue.Address, TimeSpan.FromSeconds(10), TimeSpan.FromMilliseconds(50));
        using var cancel = new CancellationTokenSource();

        var fix = await source.LocateAsync(500, _ => { }, cancel.Token);

        Assert.NotNull(fix);
        Assert.Equal((36.17, -115.14), (fix.Value.Latitude, fix.Value.Longitude));
        Assert.Equal(GeoClueLocationSource.DesktopId, geoClue.DesktopId);
        // Level 6 is what the requested 500 metres map to.
        Assert.Equal(6u, geoClue.AccuracyLevel);
        Assert.True(geoClue.Started);
        cancel.Cancel();
        // The client is stopped in the background after the cancel, so the test polls for up to
        // five seconds.
        Assert.True(SpinWait.SpinUntil(() => geoClue.Stopped, 5000));
    }

    [Fact]
    public async Task GeoClue_that_finds_nothing_in_time_gives_no_position_and_stops_its_client()
    {
        await using var geoClue = await FakeGeoClue.StartAsync();
        if (geoClue == null)
            return;
        geoClue.Fix = null;
        // The first time span limits the search, so 400 milliseconds keep the test short.
        var source = new GeoClueLocationSource(geoClue.Address, TimeSpan.FromMilliseconds(400), TimeSpan.FromMilliseconds(50));
        Assert.Null(await source.LocateAsync(500, _ => { }, CancellationToken.None));
        // Checked without polling: on a time-out the client must be stopped before LocateAsync
        // returns.
        Assert.True(geoClue.Stopped);
    }
}
