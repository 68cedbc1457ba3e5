/*
 * Drives the whole app through simulated taps against embedded services: list, room detail, clock
 * list, running clock, and back again by the same way. Service time comes from a stepped provider
 * and countdown ticks from ManualPlatformTimers, so both move only when the test moves them. Each
 * tap is followed by frames run until the expected state is reached, because answers arrive
 * asynchronously.
 */
using Zentara.App.Clock;
using Zentara.App.Detail;
using Zentara.App.Platform;
using Zentara.App.Shell;
using Zentara.App.Tests.Finder;
using Zentara.App.Tests.Storage;
using Zentara.App.Tests.Support;
using Zentara.Engine.UI;
using Zentara.Services.Hosting;

namespace Zentara.App.Tests.Detail;

/// <summary>The whole app: a tap on a room of the list, its detail, its clocks and back.</summary>
public sealed class DetailFromListTests
{
    static bool Shown(string name) => Helper.IsPanelOn(Helper.Panel(name));

    [Fact]
    public async Task A_tapped_room_opens_with_its_live_games_and_its_running_clock_counts_down()
    {
        using var data = new TempDir();
        // A Wednesday afternoon in Las Vegas: the rooms' tournaments are running.
        var time = new SteppedTimeProvider(new DateTimeOffset(2026, 3, 11, 22, 0, 0, TimeSpan.Zero));
        // The services take their time from the stepped provider, so their clocks stand still
        // until Advance is called.
        await using var services = await EmbeddedServices.StartAsync(new EmbeddedServicesOptions { DataDirectory = data.Path, Https = false, Clock = time });
        using var timers = new Clock.ManualPlatformTimers();
        using var app = ListHarness.Start(services.BaseAddress.ToString(), services.Secrets.ServiceToken);
        AppPlatform.Settings.LiveGamesKeyIndexes = services.Secrets.LiveGamesKeyIndexes;
        AppPlatform.Settings.LiveGamesAlphabet = services.Secrets.LiveGamesAlphabet;
        app.List.StartUp();
        app.WaitForListSettled();

        var detail = clsCasinoDetail.Instance!;
        var clock = clsCasinoClock.Instance!;
        var rows = app.Rows();
        Assert.NotEmpty(rows);
        bool opened = false;
        // Not every room need have a running clock, so up to ten are opened in turn, going back to
        // the list after each miss.
        foreach (var row in rows.Take(10))
        {
            app.Host.Injector.TapObject(row.GameObject);
            // Three things must have arrived: this row's room, the live games that make the
            // sections ready, and the clock answer. The clock data must be non-null before it is
            // searched below.
            app.RunUntil(() => detail.CasinoID == row.Item!.CasinoID && detail.isToggleAccordianReady && detail.returnedClockData != null,
                what: "the detail");
            Assert.True(Shown("CasinoDetail"));
            Assert.False(Shown("CasinoListPanel") && Helper.ScreenName != Screens.CasinoDetail);
            Assert.Equal(Screens.CasinoDetail, Helper.ScreenName);
            Assert.Equal(row.Item!.CasinoID, detail.CasinoID);
            Assert.Equal(row.Item.Name, app.Host.Scene.Find("CasinoDetailTitle")!.GetComponent<Text>()!.Content);
            if (detail.returnedClockData!.Any(c => c.ClockState == "R"))
            {
                opened = true;
                break;
            }
            // The header's back button leads to the list as the back key does.
            app.Host.Injector.TapObject(app.Host.Scene.Find("CasinoDetailBack")!);
            // The list has to be current again before the next row is tapped.
            app.RunUntil(() => Helper.ScreenName == Screens.CasinoList, what: "the list again");
            Assert.False(Shown("CasinoDetail"));
            app.Frames(2);
        }
        Assert.True(opened, "no room with a running clock");

        // The clock button lists the clocks; a running one opens with its countdown.
        app.Frames(2);
        app.Host.Injector.TapObject(app.Host.Scene.Find("ClockButton")!);
        app.RunUntil(() => app.Host.Scene.Find("ClockListItemButton") is { ActiveInHierarchy: true }, what: "the clock list");
        Assert.False(Shown("CasinoDetail"));
        Assert.Equal(Screens.ClockDetailPanel, Helper.ScreenName);
        var running = detail.returnedClockData!.First(c => c.ClockState == "R");
        // Clock names carry underscores that the screen shows as spaces, so the same replacement
        // is made here to find the row by its text.
        var item = app.Host.Scene.All().First(o => o.Name == "ClockListItem" && o.ActiveInHierarchy
            && o.GetComponentInChildren<Text>(true)!.Content == running.TName!.Replace('_', ' '));
        app.Host.Injector.TapObject(item.FindChild("ClockListItemButton")!);
        app.RunUntil(() => clock.cTimer != null && clock.TimeDisplay.Length > 0, what: "the clock");
        Assert.Equal(running.TName!.Replace('_', ' '), app.Host.Scene.Find("ClockTitle")!.GetComponent<Text>()!.Content);
        Assert.Equal(StringValues.ClockDisclaimer, Helper.AlertText);

        string before = app.Host.Scene.Find("ClockTimeUpdate")!.GetComponent<Text>()!.Content;
        // One second passes on both sides: the app's countdown gets its tick and the service time
        // moves by the same amount.
        timers.TickAll();
        time.Advance(TimeSpan.FromSeconds(1));
        // The new time reaches the text only when frames run.
        app.Frames(70);
        string after = app.Host.Scene.Find("ClockTimeUpdate")!.GetComponent<Text>()!.Content;
        Assert.NotEqual(before, after);

        // The close button waits out the disclaimer, then leads back to the room.
        app.Host.AdvanceSeconds(5);
        var close = app.Host.Scene.Find("CloseClockDetail")!;
        Assert.True(close.ActiveInHierarchy);
        app.Host.Injector.TapObject(close);
        app.Frames(3);
        Assert.True(Shown("CasinoDetail"));
        // Closing must drop the countdown and also leave no platform timer started, or it would go
        // on ticking behind the room.
        Assert.Null(clock.cTimer);
        Assert.DoesNotContain(timers.Created, t => t.Started && !t.Disposed);

        app.Host.Injector.TapObject(app.Host.Scene.Find("CasinoDetailBack")!);
        app.RunUntil(() => Helper.ScreenName == Screens.CasinoList, what: "the list after the room");
        Assert.False(Shown("CasinoDetail"));
        // Leaving the room empties its text, so the next room cannot open showing this one's
        // address.
        Assert.Equal("", app.Host.Scene.Find("CasinoInfoText")!.GetComponent<Text>()!.Content);
    }
}
