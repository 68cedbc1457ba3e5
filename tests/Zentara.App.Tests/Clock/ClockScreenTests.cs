/*
 * Drives the whole clock screen offline: records go in as if the service had answered, and texts,
 * colours, layout and countdown state are read back. Two sources of time are moved by hand.
 * TickAll fires the countdown's timers, and the scene's frames or AdvanceSeconds let the screen
 * draw and its delays run out, so a test that expects a new time usually needs both, in that
 * order. Open shows a clock directly, WebCallRefreshFinished stands for a later poll, and
 * SetPopulateCasinoClocksData takes the path that brings up the disclaimer.
 */
using System.Globalization;
using Zentara.App.Clock;
using Zentara.App.Shell;
using Zentara.App.Tests.Detail;
using Zentara.App.Tests.Support;
using Zentara.Engine.UI;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Tests.Clock;

/// <summary>The clock screen on the headless host with the countdown's timer driven by the test.</summary>
public sealed class ClockScreenTests : IDisposable
{
    /// <summary>
    /// Initializers run in this order, so the hand-driven timers exist before the scene is built.
    /// </summary>
    readonly ManualPlatformTimers timers = new();
    readonly DetailScene scene = DetailScene.Create(online: false);
    readonly CultureInfo previousCulture = CultureInfo.CurrentCulture;

    /// <summary>
    /// Figures such as "1,000" and "$12,500.00" are formatted with the current culture.
    /// </summary>
    public ClockScreenTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

    public void Dispose()
    {
        // The scene goes first, while the timers its clock may still hold are in place.
        scene.Dispose();
        timers.Dispose();
        CultureInfo.CurrentCulture = previousCulture;
    }

    clsCasinoClock Clock => scene.Clock;

    /// <summary>
    /// WebTime is fixed and CurrentTime lies elapsedSeconds after it, so a running clock with 600
    /// and 30 has 570 s left. Numbers and dates are written invariantly, as service text must not
    /// follow the test's culture. The empty Ante and NextPrizePayout hide their rows, which leaves
    /// blinds, next break and prize pool.
    /// </summary>
    static ReturnObject Record(string state, double remaining, int elapsedSeconds, string levelType = "A", string level = "12") => new()
    {
        TName = "Daily_Deepstack_Event", TGSAKey = "K1", ClockState = state, LevelType = levelType, LevelCurrent = level,
        LevelRemainingSecs = remaining.ToString(CultureInfo.InvariantCulture),
        WebTime = "2026-01-01T10:00:00",
        CurrentTime = new DateTime(2026, 1, 1, 10, 0, 0).AddSeconds(elapsedSeconds).ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture),
        SmallBlind = "1000", BigBlind = "2000", Ante = "", MinsToBreak = "12",
        ShowPrizePool = true, PrizePool = "12500", NextPrizePayout = "",
    };

    /// <summary>
    /// Calls PopulateClockDetails directly and so stays clear of the disclaimer that
    /// SetPopulateCasinoClocksData shows. The frame afterwards lets the texts settle before they
    /// are read.
    /// </summary>
    void Open(ReturnObject record)
    {
        Clock.AddClockButton(record); // offline: no request leaves
        Clock.PopulateClockDetails(record);
        scene.Frames(1);
    }

    string Time => scene.Text("ClockTimeUpdate");
    string Status => scene.Text("ClockStatus");

    [Fact]
    public void A_running_clock_shows_the_time_left_and_counts_down_each_second()
    {
        Open(Record("R", 600, 30));
        Assert.Equal("09 : 30", Time);
        // The whole seconds loaded into the countdown: 600 less the 30 already elapsed.
        Assert.Equal(570, Clock.iAdjustedTime);
        Assert.Equal("RUNNING", Status);
        Assert.Equal("LEVEL: 12", scene.Text("ClockLevel"));
        Assert.Equal("Daily Deepstack Event", scene.Text("ClockTitle"));

        timers.TickAll();
        // The tick takes a second off the countdown, but the text on screen follows only when the
        // scene's time moves on.
        scene.Host.AdvanceSeconds(1.05);
        Assert.Equal("09 : 29", Time);
    }

    [Fact]
    public void A_paused_clock_is_held()
    {
        // The 30 s since WebTime are not taken off while the clock is paused, so it opens at the
        // full ten minutes.
        Open(Record("P", 600, 30));
        Assert.Equal("10 : 00", Time);
        Assert.Equal("PAUSED", Status);
        // Ticks keep arriving; the paused countdown has to ignore them.
        for (int i = 0; i < 3; i++) { timers.TickAll(); scene.Host.AdvanceSeconds(1.05); }
        Assert.Equal("10 : 00", Time);
    }

    [Fact]
    public void A_held_clock_shows_the_time_of_each_refresh_and_a_paused_one_the_time_it_was_paused_at()
    {
        // Held from the start, then given more time by the floor while still held.
        Open(Record("P", 600, 0));
        // No pause is called for, as the clock is already held, yet the new 900 s must still reach
        // the display as 15 : 00.
        Clock.WebCallRefreshFinished([Record("P", 900, 0)]);
        for (int i = 0; i < 3; i++) { timers.TickAll(); scene.Host.AdvanceSeconds(1.05); }
        Assert.Equal("15 : 00", Time);

        // Running, then paused by the service at a time the local countdown has not reached.
        Open(Record("R", 600, 0));
        timers.TickAll();
        scene.Host.AdvanceSeconds(1.05);
        Assert.Equal("09 : 59", Time);
        // The local countdown stands at 599 and the service says 590. The service's figure wins,
        // so the display jumps to 09 : 50 instead of freezing at 09 : 59.
        Clock.WebCallRefreshFinished([Record("P", 590, 0)]);
        for (int i = 0; i < 3; i++) { timers.TickAll(); scene.Host.AdvanceSeconds(1.05); }
        Assert.Equal("09 : 50", Time);
        Assert.Equal("PAUSED", Status);
    }

    [Fact]
    public void A_level_that_ran_out_completes_at_the_first_tick()
    {
        // 20 s remaining less 45 elapsed is -25, which shows and loads as zero. The status changes
        // only when the first tick finds nothing left to count.
        Open(Record("R", 20, 45));
        Assert.Equal("00 : 00", Time);
        Assert.Equal(0, Clock.iAdjustedTime);
        timers.TickAll();
        scene.Frames(1);
        Assert.Equal("LEVEL COMPLETE", Status);
        // A timer that is gone counts as not running.
        Assert.False(Clock.cTimer?.Running ?? false);
    }

    [Fact]
    public void A_refresh_after_the_level_ended_restarts_the_countdown_on_a_break()
    {
        Open(Record("R", 5, 0));
        // Six ticks for a five-second level, one more than it takes to reach zero.
        for (int i = 0; i < 6; i++) timers.TickAll();
        scene.Frames(1);
        Assert.Equal("LEVEL COMPLETE", Status);

        // The finished countdown is no longer running, so a running state with 900 s to load
        // starts it again. Level type B makes the status BREAK although the state is R.
        Clock.WebCallRefreshFinished([Record("R", 900, 0, levelType: "B", level: "13")]);
        scene.Host.AdvanceSeconds(1.05);
        Assert.Equal("BREAK", Status);
        Assert.True(Clock.cTimer!.Running);
        Assert.Equal(900, Clock.cTimer.TotalSecs);
        // No tick has fired since the restart, so the full 900 s are still shown.
        Assert.Equal("15 : 00", Time);
    }

    [Fact]
    public void A_refresh_paused_on_a_complete_level_holds_the_countdown()
    {
        Open(Record("R", 600, 0));
        // Level type C decides the wording: the countdown is paused, but the status reads LEVEL
        // COMPLETE rather than PAUSED.
        Clock.WebCallRefreshFinished([Record("P", 300, 0, levelType: "C")]);
        scene.Frames(1);
        Assert.True(Clock.cTimer!.Paused);
        Assert.Equal("LEVEL COMPLETE", Status);
    }

    [Fact]
    public void A_refresh_with_a_bad_timestamp_leaves_the_countdown_going()
    {
        Open(Record("R", 600, 0));
        var bad = Record("R", 100, 0);
        bad.CurrentTime = "not a time";
        scene.Frames(1);
        // Checked before the refresh, so that the true value below can only come from the refresh
        // itself.
        Assert.False(Clock.LookAtServer);
        Clock.WebCallRefreshFinished([bad]);
        // The record's 100 s are not taken over, because without a readable CurrentTime the time
        // left cannot be worked out.
        Assert.Equal(600, Clock.cTimer!.TotalSecs);
        Assert.True(Clock.LookAtServer); // the next poll still comes
        timers.TickAll();
        scene.Host.AdvanceSeconds(1.05);
        Assert.Equal("09 : 59", Time);

        var badSeconds = Record("R", 0, 0);
        badSeconds.LevelRemainingSecs = "ten";
        Clock.WebCallRefreshFinished([badSeconds]);
        // Unreadable remaining seconds are passed over in the same way: the countdown keeps 599,
        // which is 600 less the one tick.
        Assert.Equal(599, Clock.cTimer.TotalSecs);
    }

    [Fact]
    public void Figures_follow_the_rooms_choices()
    {
        Open(Record("R", 600, 0));
        Assert.Equal("1,000 - 2,000", scene.Text("BlindsText"));
        Assert.True(scene.Find("Clock_Blinds").ActiveSelf);
        // The rows for an empty ante and an empty next payout are switched off, not shown with a
        // blank value.
        Assert.False(scene.Find("Clock_Ante").ActiveSelf);
        Assert.Equal("12 minutes", scene.Text("Next_BreakText"));
        Assert.Equal("$12,500.00", scene.Text("Current_Prize_PoolText"));
        Assert.False(scene.Find("Clock_NextPrizePayout").ActiveSelf);
    }

    /// <summary>
    /// Paused and stopped share one colour, so between those two only the wording differs.
    /// </summary>
    [Theory]
    [InlineData("R", "RUNNING", "#1fa36b")]
    [InlineData("B", "BREAK", "#4f9dde")]
    [InlineData("P", "PAUSED", "#d64045")]
    [InlineData("S", "STOPPED", "#d64045")]
    public void The_status_wears_a_colour_of_its_own(string state, string status, string colour)
    {
        Open(Record(state, 600, 0));
        scene.Frames(1);
        Assert.Equal(status, Status);
        Assert.Equal(Zentara.Engine.Backend.Color.FromHex(colour), scene.Find("ClockStatus").GetComponent<Text>()!.Color);
    }

    [Fact]
    public void All_eighteen_figures_fit_on_the_card_below_the_time_one_under_the_other()
    {
        var record = Record("R", 600, 0);
        // Together with what Record sets, this gives every row a value, which is the tallest card
        // the screen has to hold.
        record.Ante = "500"; record.Limit = "2000/4000"; record.BringIn = "100"; record.NextPrizePayout = "900";
        record.ShowPlayerStats = record.ShowAverageChips = record.ShowChopValue = record.ShowNextBlinds = true;
        record.NumEntrants = "120"; record.NumPaid = "12"; record.NumUnpaid = "30"; record.NumRemaining = "42";
        record.AverageChips = "15234.75"; record.TotalChips = "640000"; record.ChopValue = "1500";
        record.NextAnte = "600"; record.NextBlinds = "3000/6000"; record.NextBringIn = "200"; record.NextLimits = "3000/6000";
        Open(record);
        scene.Frames(2);

        var card = scene.Find("ClockDetailPanel").Rect.WorldRect;
        var time = scene.Find("ClockTimeBox").Rect.WorldRect;
        // 1920 is the lower edge of the screen in layout units, and Y grows downwards.
        Assert.True(card.Top >= time.Bottom && card.Bottom <= 1920, $"card {card}, time {time}");
        // Carried from row to row, so each one must start where the one before ended or lower. The
        // half unit of slack absorbs floating-point rounding.
        float previousBottom = card.Top;
        foreach (var row in ClockFigures.Rows)
        {
            var o = scene.Find(row.RowName);
            Assert.True(o.ActiveSelf, row.RowName + " shown");
            var r = o.Rect.WorldRect;
            Assert.True(r.Height >= 50 && r.Top >= previousBottom - 0.5f && r.Bottom <= card.Bottom + 0.5f, $"{row.RowName} at {r}, card {card}");
            previousBottom = r.Bottom;
        }

        // A room that publishes three figures gets a card that ends below them.
        Open(Record("R", 600, 0));
        scene.Frames(2);
        card = scene.Find("ClockDetailPanel").Rect.WorldRect;
        // Prize pool is the lowest of the three rows shown, so the card may end at most 40 units
        // below it.
        var last = scene.Find("Clock_Current_Prize_Pool").Rect.WorldRect;
        Assert.True(last.Bottom <= card.Bottom && card.Bottom - last.Bottom <= 40, $"card {card}, last row {last}");
    }

    [Fact]
    public void The_first_clock_of_a_visit_shows_the_disclaimer_and_holds_the_close_button_for_five_seconds()
    {
        var close = scene.Find("CloseClockDetail");
        Clock.AddClockButton(Record("R", 600, 0));
        // This is the path of a clock chosen from the list; the disclaimer and the held close
        // button come from here, not from AddClockButton.
        Clock.SetPopulateCasinoClocksData([Record("R", 600, 0)]);
        Assert.True(scene.Find("ClockDetail").GetComponent<CanvasGroup>()!.Alpha > 0);
        scene.Frames(1);
        Assert.False(close.ActiveSelf);
        Assert.Equal(StringValues.ClockDisclaimer, Helper.AlertText);
        // An opaque box around every line of it, so the figure rows do not show through.
        var alert = scene.Find("AlertPopup");
        var box = alert.Rect.WorldRect;
        var text = scene.Find("AlertText").GetComponent<Text>()!;
        // The rectangle takes the height of the laid-out text, since the lines may need more room
        // than the text object itself has.
        var lines = text.Rect.WorldRect with { Height = text.PreferredHeight };
        // More than three font sizes high means the text really wrapped; a single line would make
        // the box check below meaningless.
        Assert.True(text.PreferredHeight > 3 * text.FontSize, $"disclaimer laid out in {text.PreferredHeight} units");
        Assert.True(box.Top <= lines.Top && lines.Bottom <= box.Bottom && box.Bottom <= 1920, $"box {box}, lines {lines}");
        Assert.Equal(255, alert.GetComponent<Image>()!.Color.A);
        // A one-line alert afterwards gets the one-line pill back, at the same bottom edge.
        var bottom = box.Bottom;
        Helper.AlertPopup("Offline", true, 0);
        scene.Frames(1);
        Assert.Equal(150, alert.Rect.WorldRect.Height, 0.5);
        Assert.Equal(bottom, alert.Rect.WorldRect.Bottom, 0.5);
        Helper.AlertPopup(StringValues.ClockDisclaimer, true, 0);
        scene.Frames(1);
        // 4.5 s and then 0.6 s more put one check on either side of the five-second mark.
        scene.Host.AdvanceSeconds(4.5);
        Assert.False(close.ActiveSelf);
        scene.Host.AdvanceSeconds(0.6);
        Assert.True(close.ActiveSelf);

        // The same clock again in this visit: no second disclaimer.
        Helper.AlertPopup("", false, 0);
        Clock.SetPopulateCasinoClocksData([Record("R", 590, 0)]);
        // A repeated disclaimer would have hidden the button again at once.
        Assert.True(close.ActiveSelf);
        Assert.Equal("", Helper.AlertText);
    }

    [Fact]
    public void A_clock_chosen_again_soon_after_closing_one_shows_its_disclaimer_for_five_seconds_too()
    {
        var alert = scene.Find("AlertPopup").GetComponent<CanvasGroup>()!;
        var close = scene.Find("CloseClockDetail");
        Clock.AddClockButton(Record("R", 600, 0));
        Clock.SetPopulateCasinoClocksData([Record("R", 600, 0)]);
        // Closing at 3 s leaves 2 s of the first disclaimer's time. Were its hiding still pending,
        // it would take down the second disclaimer 2 s into the new visit, which the check at 4.5
        // s would catch.
        scene.Host.AdvanceSeconds(3);
        Clock.Close();
        Assert.False(Zentara.App.Scene.UiKit.IsOn(alert));

        // The record has the same key as before, but Close ended the visit, so the disclaimer is
        // due again.
        Clock.AddClockButton(Record("R", 590, 0));
        Clock.SetPopulateCasinoClocksData([Record("R", 590, 0)]);
        scene.Host.AdvanceSeconds(4.5);
        Assert.True(Zentara.App.Scene.UiKit.IsOn(alert), "disclaimer gone before its five seconds");
        Assert.Equal(StringValues.ClockDisclaimer, Helper.AlertText);
        Assert.False(close.ActiveSelf);
        scene.Host.AdvanceSeconds(0.6);
        Assert.False(Zentara.App.Scene.UiKit.IsOn(alert));
        Assert.True(close.ActiveSelf);
    }

    [Fact]
    public void The_clock_list_names_each_clock_and_is_145_units_a_clock()
    {
        var detail = scene.Detail;
        // The last two records carry nothing but a name, which is enough for a place in the list.
        detail.SetPopulateCasinoClocksData([Record("R", 600, 0), new ReturnObject { TName = "Noon_Turbo" }, new ReturnObject { TName = "Late_Night" }]);
        detail.ClockListOpen();
        scene.Frames(2);
        var panel = scene.Find("ClockListPanel");
        // Three clocks at 145 units each.
        Assert.Equal(435, panel.Rect.SizeDelta.Y);
        // Destroyed children may still be in the collection, so they are left out before the names
        // are compared.
        var names = panel.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponentInChildren<Text>()!.Content).ToList();
        Assert.Equal(["Daily Deepstack Event", "Noon Turbo", "Late Night"], names);
        Assert.True(Clock.ShowClock);
        Assert.Equal(Screens.ClockDetailPanel, Helper.ScreenName);

        Clock.Close();
        scene.Frames(1);
        // Children that are only marked for destruction already count as gone.
        Assert.DoesNotContain(panel.Children, c => !c.IsDestroyed && !c.IsDestroyPending);
    }

    [Fact]
    public void Only_one_countdown_ticks_however_often_the_clock_is_shown_and_refreshed()
    {
        Open(Record("R", 600, 0));
        Open(Record("R", 590, 0));
        Clock.WebCallRefreshFinished([Record("R", 580, 0)]);
        // Created keeps the disposed timers too, so they are filtered out. A second live timer
        // would take more than one second off per second.
        Assert.Single(timers.Created, t => t.Started && !t.Disposed);
    }
}
