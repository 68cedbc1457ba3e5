/*
 * Walks the location flow in a shell scene with simulated time, a hand-answered location source
 * and a permission prompt. A test starts a search through GPS.StartService,
 * GPS.FindLocationService or the explanation pop-up, runs frames, answers the source or lets time
 * pass, and then reads the stored point and the log. The log lines of Handover show which step
 * came next: the start-up, the sign-in at start or the favourites. GPS.GetUserSetZip tells apart
 * outcomes that store the same point, so many tests check it as well.
 */
using Zentara.App.Accounts;
using Zentara.App.Finder;
using Zentara.App.Platform;
using Zentara.App.Scene;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.App.Tests.Shell;
using Zentara.App.Tests.Support;

namespace Zentara.App.Tests.Location;

public sealed class LocationFlowTests : IDisposable
{
    private readonly ShellScene _s = new();

    public void Dispose() => _s.Dispose();

    private GPS Gps => GPS.Instance ?? throw new InvalidOperationException("no GPS");

    /// <summary>
    /// Counts over the whole log of the scene, so a test with two searches sees the running total
    /// and not the count of the last one.
    /// </summary>
    private int Count(string line) => _s.Log.Count(l => l.Contains(line));

    private int StartUps => Count(Handover.StartUpLine);

    /// <summary>
    /// Answers through the panel component instead of a tap, so the permission is held before the
    /// search starts and no prompt interrupts it.
    /// </summary>
    private void Grant()
    {
        var callbacks = new PermissionCallbacks();
        _s.Permissions.RequestUserPermission(Permission.CoarseLocation, callbacks);
        _s.Find("PermissionPrompt").GetComponent<PermissionPromptPanel>()!.Answer(PermissionOutcome.Granted);
        Assert.True(_s.Permissions.HasUserAuthorizedPermission(Permission.CoarseLocation));
    }

    private void StoreLocation(float lat, float lon)
    {
        GPS.SetLatitude(lat);
        GPS.SetLongitude(lon);
    }

    [Fact]
    public void With_the_permission_held_one_job_reads_the_position_and_starts_the_list_once()
    {
        Grant();
        Gps.StartService();
        _s.Frames(3);
        Assert.Equal(1, Gps.StartGPSCount);
        Assert.Equal(1, _s.LocationSource.Calls);
        Assert.Equal(GPS.DesiredAccuracyInMeters, _s.LocationSource.LastAccuracy);

        // Three seconds without an answer must not end the job. The answer alone hands nothing
        // over either: the count is still 0 until the job gets time to notice the new status.
        _s.Seconds(3);
        _s.LocationSource.Answer(36.1699, -115.1398);
        Assert.Equal(0, StartUps);
        _s.Seconds(1.1);

        // The source answers in doubles while the stored point is float, so the comparison is with
        // the float value.
        Assert.Equal(36.1699f, GPS.GetLatitude());
        Assert.Equal(-115.1398f, GPS.GetLongitude());
        Assert.False(GPS.GetUserSetZip());
        Assert.Equal(LocationServiceStatus.Stopped, _s.Location.Status);
        // Two more seconds would expose a job that hands over twice or starts again.
        _s.Seconds(2);
        Assert.Equal(1, StartUps);
        Assert.Equal(1, Gps.StartGPSCount);
    }

    [Fact]
    public void Permission_granted_from_the_prompt_starts_one_job()
    {
        Gps.StartService();
        _s.Frames(2);
        Assert.True(_s.IsOn("PermissionPrompt"));
        // The source is not asked while the prompt is still open.
        Assert.Equal(0, _s.LocationSource.Calls);

        _s.Tap("PermissionAllow");
        _s.Frames(5);
        Assert.False(_s.IsOn("PermissionPrompt"));
        Assert.Equal(1, Gps.StartGPSCount);
        _s.LocationSource.Answer(40.7128, -74.006);
        _s.Seconds(2);
        Assert.Equal(1, StartUps);
        Assert.Equal(1, _s.LocationSource.Calls);
    }

    [Theory]
    [InlineData("PermissionDeny")]
    [InlineData("PermissionNever")]
    public void A_refused_permission_starts_the_list_with_the_stored_location(string button)
    {
        // A stored point that differs from the default shows that a refusal keeps it and does not
        // reset it.
        StoreLocation(34.05f, -118.24f);
        Gps.StartService();
        _s.Frames(2);
        _s.Tap(button);
        _s.Seconds(2);

        Assert.Equal(1, StartUps);
        Assert.Equal(0, _s.LocationSource.Calls);
        // A refusal skips the job altogether, so its start counter stays at 0 although the list is
        // started.
        Assert.Equal(0, Gps.StartGPSCount);
        Assert.Equal(34.05f, GPS.GetLatitude());
        Assert.False(GPS.GetUserSetZip());

        // "Don't ask again" is remembered; a plain refusal asks again.
        Gps.StartService();
        _s.Frames(2);
        Assert.Equal(button == "PermissionDeny", _s.IsOn("PermissionPrompt"));
    }

    [Fact]
    public void A_service_still_initialising_after_twenty_seconds_times_out_and_keeps_the_location()
    {
        Grant();
        StoreLocation(34.05f, -118.24f);
        // Set to true first, so that the false found at the end must come from the request itself.
        GPS.SetUserSetZip(true);
        Gps.StartService();
        // The source is never answered. At 19.5 seconds the service is still initialising and
        // nothing has happened; one more second, 20.5 in all, passes the limit.
        _s.Seconds(19.5);
        Assert.Equal(0, StartUps);
        Assert.Equal(LocationServiceStatus.Initializing, _s.Location.Status);

        _s.Seconds(1);
        Assert.Equal(1, StartUps);
        Assert.Contains("time out", _s.Log);
        Assert.Equal(34.05f, GPS.GetLatitude());
        Assert.Equal(-118.24f, GPS.GetLongitude());
        Assert.False(GPS.GetUserSetZip()); // as the request set it
        _s.Frames(2);
        Assert.True(_s.IsOn("AlertPopup"));
        Assert.Equal(StringValues.NoLocation, Helper.AlertText);
    }

    /// <summary>
    /// Latitude and longitude are judged separately: 0 and 12.5 store the default latitude
    /// 36.114647 but keep 12.5. One replaced coordinate is enough to set the user zip flag.
    /// </summary>
    [Theory]
    [InlineData(0, 12.5, 36.114647f, 12.5f)]
    [InlineData(51.5, 0, 51.5f, -115.17281f)]
    [InlineData(0, 0, 36.114647f, -115.17281f)]
    public void A_zero_coordinate_falls_back_to_the_default_one(double lat, double lon, float storedLat, float storedLon)
    {
        Grant();
        Gps.StartService();
        _s.Frames(3);
        _s.LocationSource.Answer(lat, lon);
        _s.Seconds(1.1);
        Assert.Equal(storedLat, GPS.GetLatitude());
        Assert.Equal(storedLon, GPS.GetLongitude());
        Assert.True(GPS.GetUserSetZip());
        Assert.Equal(1, StartUps);
    }

    [Fact]
    public void A_failing_service_shows_the_error_and_marks_the_point_as_not_the_devices()
    {
        Grant();
        Gps.StartService();
        _s.Frames(3);
        _s.LocationSource.AnswerNone();
        // The service stays initialising until its failure wait is over, so the test must outlast
        // that wait and leave the job time to see the failed status.
        _s.Seconds(DesktopLocationService.DefaultFailureWaitSeconds + 1.2);
        Assert.Equal(1, StartUps);
        // A failure sets the flag, whereas a time-out leaves it false; both show the same alert.
        Assert.True(GPS.GetUserSetZip());
        Assert.Equal(StringValues.NoLocation, Helper.AlertText);
    }

    /// <summary>
    /// The flag alone decides the next step: true gives one favourites line and no sign-in, false
    /// the reverse. Neither shows the error, unlike a failure after StartService.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 0, false)]
    [InlineData(false, 0, 1, false)]
    public void Finding_the_location_with_a_failing_service(bool fromLogin, int favourites, int signIns, bool errorShown)
    {
        Grant();
        Gps.FindLocationService(fromLogin);
        _s.Frames(2);
        _s.LocationSource.AnswerNone();
        _s.Seconds(DesktopLocationService.DefaultFailureWaitSeconds + 1.5);
        Assert.Equal(favourites, Count(Handover.FavoritesLine));
        Assert.Equal(signIns, Count(Handover.LoginAtStartLine));
        Assert.Equal(errorShown, Helper.AlertText == StringValues.NoLocation);
        Assert.DoesNotContain(_s.Log, l => l.StartsWith("ShowError"));
    }

    [Fact]
    public void Finding_the_location_stores_it_then_signs_in_and_a_time_out_shows_the_error()
    {
        Grant();
        Gps.FindLocationService(false);
        _s.Frames(2);
        _s.LocationSource.Answer(36.2, -115.3);
        _s.Seconds(1.5);
        Assert.Equal(36.2f, GPS.GetLatitude());
        Assert.Equal(1, Count(Handover.LoginAtStartLine));

        // The second search gets no answer, and 21 seconds are enough for it to time out. A
        // time-out does show the alert here, even though a failing service stays silent on this
        // path.
        Gps.FindLocationService(true);
        _s.Seconds(21);
        Assert.Equal(1, Count(Handover.FavoritesLine));
        _s.Frames(2);
        Assert.Equal(StringValues.NoLocation, Helper.AlertText);
    }

    [Fact]
    public void The_first_location_step_explains_and_yes_asks_for_the_permission()
    {
        Helper.OpenAlertLocationAccess();
        _s.Frames(2);
        Assert.True(_s.IsOn("AlertPopupPolicy"));
        // The seen mark is written when the explanation opens, before either button is tapped.
        Assert.Equal(1, _s.Prefs.GetInt(PlayerData.seenAlertPopupPolicy));
        Assert.Equal(StringValues.PROMINENT_DISCLOSURE, _s.Find("PolcyText").GetComponent<Zentara.Engine.UI.Text>()!.Content);
        Assert.True(_s.Find("PanelAnimation").ActiveSelf);
        Assert.Equal(1, _s.Find("PanelAnimation").GetComponent<LocationAnime>()!.Plays);
        Assert.True(_s.Find("ButtonAnime").ActiveSelf);
        Assert.False(_s.Find("NextButtonAnime").ActiveSelf);

        // The animation starts with one set of buttons and swaps it for the other by itself;
        // YesButton is tapped only after the swap.
        _s.Seconds(5.1);
        Assert.True(_s.Find("NextButtonAnime").ActiveSelf);
        Assert.False(_s.Find("ButtonAnime").ActiveSelf);

        _s.Tap("YesButton");
        Assert.False(_s.IsOn("AlertPopupPolicy"));
        Assert.True(_s.IsOn("PermissionPrompt"));
        Assert.True(Gps.androidDev);
    }

    [Fact]
    public void Declining_the_explanation_keeps_the_default_point_without_asking_for_the_permission()
    {
        Helper.OpenAlertLocationAccess();
        _s.Frames(2);
        _s.Tap("NoButtonFirst");
        Assert.False(_s.IsOn("AlertPopupPolicy"));
        Assert.False(_s.IsOn("PermissionPrompt"));
        Assert.Equal(GPS.DefaultLatitude, GPS.GetLatitude());
        Assert.Equal(GPS.DefaultLongitude, GPS.GetLongitude());
        // Declining stores the default point with the flag set, while a refused system permission
        // leaves the flag false.
        Assert.True(GPS.GetUserSetZip());
        Assert.Equal(1, StartUps);
        Assert.Equal(0, _s.LocationSource.Calls);
    }

    [Fact]
    public void On_later_launches_the_location_search_starts_at_once()
    {
        // Both the permission and the seen mark are needed: the mark skips the explanation, and
        // the permission lets the source be asked within two frames.
        Grant();
        _s.Prefs.SetInt(PlayerData.seenAlertPopupPolicy, 1);
        Helper.OpenAlertLocationAccess();
        _s.Frames(2);
        Assert.False(_s.IsOn("AlertPopupPolicy"));
        Assert.Equal(1, _s.LocationSource.Calls);
        Assert.False(GPS.GetUserSetZip());
    }

    [Fact]
    public void The_explanation_from_the_settings_has_no_animation_and_keeps_the_seen_mark()
    {
        clsSettings.Instance!.OpenLocationPermissionspolicy();
        _s.Frames(2);
        Assert.True(_s.IsOn("AlertPopupPolicy"));
        Assert.False(_s.Find("PanelAnimation").ActiveSelf);
        Assert.True(_s.Find("ButtonAnime").ActiveSelf);
        // Opened from the settings, the explanation leaves the mark at 0, so it does not count as
        // the first location step.
        Assert.Equal(0, _s.Prefs.GetInt(PlayerData.seenAlertPopupPolicy));
        Helper.OpenAlertMessagesFromServer("kept until the explanation closes");
        Helper.CloseAlertMessagesFromServer();
        // Closing the message pop-up keeps its text; it is emptied when the explanation closes.
        Assert.Equal("kept until the explanation closes", Helper.MessageFromServerText);
        _s.Tap("YesButtonFirst");
        Assert.False(_s.IsOn("AlertPopupPolicy"));
        Assert.Equal("", Helper.MessageFromServerText);
    }

    [Fact]
    public void A_second_location_component_removes_itself()
    {
        var first = Gps;
        var second = _s.Scene.CreateObject("GPS2", _s.Canvas);
        second.AddComponent<GPS>();
        // The removal needs frames to take effect, and the instance must still be the first
        // component afterwards.
        _s.Frames(2);
        Assert.True(second.IsDestroyed);
        Assert.Same(first, GPS.Instance);
    }

    [Fact]
    public void A_first_launch_without_a_position_searches_around_the_default_point()
    {
        // With no latitude stored, the getters have to supply the default point after the refusal.
        Assert.False(_s.Prefs.HasKey(PlayerData.LAT));
        Gps.StartService();
        _s.Frames(2);
        _s.Tap("PermissionDeny");
        Assert.Equal(1, StartUps);
        Assert.Equal(GPS.DefaultLatitude, GPS.GetLatitude());
        Assert.Equal(GPS.DefaultLongitude, GPS.GetLongitude());
        Assert.False(GPS.GetUserSetZip());
    }

    [Fact]
    public void Without_the_permission_the_location_is_never_read()
    {
        GPS.SetLatitude(34.05f);
        Gps.FindLocationService(false);
        _s.Frames(3);
        // Three frames are enough to reach the failed status: a missing permission fails before a
        // source is asked. The flow still goes on to the sign-in, and the stored latitude
        // survives.
        Assert.Equal(LocationServiceStatus.Failed, _s.Location.Status);
        Assert.Equal(0, _s.LocationSource.Calls);
        Assert.Equal(1, Count(Handover.LoginAtStartLine));
        Assert.Equal(34.05f, GPS.GetLatitude());
        Assert.Contains("Location: the location permission is not granted", _s.Log);
    }
}
