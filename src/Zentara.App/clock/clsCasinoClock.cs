using System.Collections;
using System.Globalization;
using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.Engine;
using Zentara.Engine.UI;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Clock;

/// <summary>
/// The clock screen: the snapshot of one running tournament clock turned into a local countdown
/// that ticks every second and is kept in step with the service by a poll every five seconds.
/// The countdown ticks on a platform timer thread and writes only its own counters and
/// <see cref="TimeDisplay"/>; every change to the screen is made here, on the main thread.
/// </summary>
public sealed partial class clsCasinoClock : Behaviour
{
    public static clsCasinoClock? Instance { get => Platform.SceneInstance<clsCasinoClock>.Current; private set => Platform.SceneInstance<clsCasinoClock>.Set(value); }

    /// <summary>The scene this screen lives in (screens are always in one).</summary>
    Engine.Scene World => Scene ?? throw new InvalidOperationException("screen outside a scene");

    public const float RearmSeconds = 1f;
    public const float PollSeconds = 5f;
    public const float DisclaimerSeconds = 5f;

    public string ItemName { get; private set; } = "";
    public string TGSAKey { get; private set; } = "";
    public string TName { get; private set; } = "";
    public DateTime CurTime { get; private set; }
    public DateTime WebTime { get; private set; }
    public double LevelRemainingSecs { get; private set; }
    public double OffsetSecs { get; private set; }
    public string RunState { get; private set; } = "";
    public double Minutes { get; private set; }
    public double Seconds { get; private set; }
    public double TimeLeft { get; private set; }

    // Shared with the countdown's thread: replaced whole, never changed in place.
    volatile string timeDisplay = "";
    public string TimeDisplay { get => timeDisplay; set => timeDisplay = value ?? ""; }

    public int iAdjustedTime { get; private set; }
    public clsCTimer? cTimer { get; private set; }

    string lastState = "", lastLevelType = "", lastLevelStage = "";
    bool updates, updateRunning, startRun, ifOn, lookAtServer, detailUpdate;
    bool showClock;
    public bool ShowClock { get => showClock; set => showClock = value; }

    // The level-complete status recorded by the countdown's thread, applied by the frame loop.
    volatile string? pendingStatus;

    // Elements.
    Text? clockTitle, clockStatus, clockLevel, clockTimeUpdate;
    CanvasGroup? clockDetail, clockDetailPanel;
    GameObject? closeClockDetail;
    GameObject? clockListScrollPanel;
    // The list's own backdrop: shown while the list is in use and no clock covers it.
    CanvasGroup? clockList;
    bool listShown;
    readonly List<(ClockFigureRow Row, GameObject? RowObject, Text? Value)> figureRows = [];

    /// <summary>The list item template: one text and one button.</summary>
    public GameObject? ClockListItemTemplate { get; set; }

    Job? rearmJob, pollJob, closeButtonJob;

    // Every clock opened (and every close) gets a new number; answers for an earlier one are dropped.
    int clockVisit;

    internal bool Updates => updates;
    internal bool IfOn => ifOn;
    internal bool LookAtServer => lookAtServer;
    internal bool StartRun => startRun;
    internal bool UpdateRunning => updateRunning;

    protected override void Awake()
    {
        // A screen of a scene that has gone (a host torn down) does not count.
        if (Instance != null && Instance != this && Instance.Scene == Scene && !Instance.IsDestroyed && !Instance.GameObject.IsDestroyed)
        {
            World.Destroy(GameObject);
            return;
        }
        Instance = this;
        Zentara.App.Promotions.Analytics.Report("App Started");
        closeRegistration = Navigator.Of(Scene)?.OnCloseAll(CloseStep.ClockPanel, CloseClockFromBottomMenu);
        clockTitle = FindText("ClockTitle");
        clockStatus = FindText("ClockStatus");
        clockLevel = FindText("ClockLevel");
        clockTimeUpdate = FindText("ClockTimeUpdate");
        clockDetail = World.Find("ClockDetail")?.GetComponent<CanvasGroup>();
        clockDetailPanel = World.Find("ClockDetailPanel")?.GetComponent<CanvasGroup>();
        closeClockDetail = World.Find("CloseClockDetail");
        clockListScrollPanel = World.Find("ClockListScrollPanel");
        clockList = World.Find("ClockList")?.GetComponent<CanvasGroup>();
        foreach (var row in ClockFigures.Rows)
        {
            var rowObject = World.Find(row.RowName);
            var value = (rowObject?.FindChild(row.ValueTextName) ?? World.Find(row.ValueTextName))?.GetComponent<Text>();
            figureRows.Add((row, rowObject, value));
        }
        updateRunning = false;
        TName = "";
        CurTime = WebTime = DateTime.Now;
        RunState = "";
        ClearClockScreen(keepTime: false);
    }

    Text? FindText(string name) => World.Find(name)?.GetComponent<Text>();

    IDisposable? closeRegistration;

    /// <summary>The room whose clocks are asked for (given by the detail screen): its casino and management IDs.</summary>
    public Func<(string CasinoID, string ManagementID)> Room { get; set; } = () => ("", "x");

    /// <summary>Raised when the clock page closes, so the room's screen takes its part down.</summary>
    public event Action? ClockClosed;

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        closeRegistration?.Dispose();
        if (cTimer != null) cTimer.onTick -= OnTick;
        StopRearm();
        StopPoll();
        ifOn = detailUpdate = startRun = lookAtServer = updates = false;
        CloseClockFromBottomMenu();
        cTimer?.Stop();
        Instance = null;
    }

    // ---- Countdown handlers (platform timer thread) ----

    void OnTick(int mins, int secs) => TimeDisplay = ClockMath.FormatDisplay(mins, secs);

    void OnTimeEnded() => pendingStatus = StringValues.ClockStatus_LEVEL_COMPLETE;

    void AttachHandlers(clsCTimer timer)
    {
        // Removing first keeps each handler attached at most once.
        timer.onTick -= OnTick;
        timer.onTick += OnTick;
        timer.onTimeEnded -= OnTimeEnded;
        timer.onTimeEnded += OnTimeEnded;
    }

    // ---- Requests ----

    /// <summary>Clock requests sent and not yet answered (a test waits on it between steps of time).</summary>
    internal int RequestsInFlight { get; private set; }

    void RequestClocks(Action<List<ReturnObject>> completion)
    {
        var (casinoId, managementId) = Room();
        int visit = clockVisit;
        bool sent = OffLineSensor.Status();
        var prams = new Dictionary<string, string>
        {
            ["casinoid"] = casinoId ?? "",
            ["mgmtid"] = managementId ?? "x",
        };
        if (sent) RequestsInFlight++;
        new ClsAsyncRestCall().AWSURLRestCall(prams, ZentaraLiveAPI.GCloudURL, true, ZentaraLiveAPI.GetClocksByCasinoID!, HttpMethod.Post,
            list =>
            {
                if (sent) RequestsInFlight--;
                if (visit != clockVisit) { AppLog.Log("clock answer for a clock no longer open dropped"); return; }
                completion(list);
            },
            message =>
            {
                if (sent) RequestsInFlight--;
                if (visit != clockVisit) return;
                Helper.WebCallError(message);
            }, true);
    }

    bool IsClockOnScreen(ReturnObject item) => item.TName == ItemName && item.TGSAKey == TGSAKey;

    /// <summary>A clock chosen in the list: remember it and ask for the room's clocks.</summary>
    public void AddClockButton(ReturnObject item)
    {
        AppLog.Log("AddClockButton");
        AppLog.Log(" item.TName " + item?.TName);
        clockVisit++;
        ItemName = item?.TName ?? "";
        TGSAKey = item?.TGSAKey ?? "";
        ClearClockScreen(keepTime: false);
        RequestClocks(SetPopulateCasinoClocksData);
    }

    public void SetPopulateCasinoClocksData(List<ReturnObject>? WebReturned)
    {
        if (WebReturned == null) return;
        ClearClockScreen(keepTime: false);
        if (!updates) GetClockDisclaimer();
        foreach (var item in WebReturned)
        {
            if (item == null || !IsClockOnScreen(item)) continue;
            try
            {
                PopulateClockDetails(item);
            }
            catch (Exception ex) when (ex is FormatException or OverflowException)
            {
                // A timestamp or remaining time the parser cannot read ends this answer; the countdown goes on.
                AppLog.Exception("PopulateClockDetails", ex);
                return;
            }
        }
    }

    // ---- Parsing ----

    static DateTime ParseTime(string? text)
    {
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var local)) return local;
        return DateTime.Parse(text ?? throw new FormatException("no timestamp"), CultureInfo.InvariantCulture);
    }

    /// <summary>Seconds as the service writes them (a "." decimal point); absent is 0.</summary>
    static double ParseSeconds(string? text)
        => string.IsNullOrEmpty(text) ? 0 : double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    void TakeRecord(ReturnObject item, bool refreshed)
    {
        // Parse everything before storing anything, so a bad record leaves the clock as it was.
        var cur = ParseTime(item.CurrentTime);
        var web = ParseTime(item.WebTime);
        double remaining = ParseSeconds(item.LevelRemainingSecs);
        TName = item.TName ?? "";
        CurTime = cur;
        WebTime = web;
        LevelRemainingSecs = remaining;
        OffsetSecs = item.OffsetSecs;
        RunState = item.ClockState ?? "";
        ClockFigures.ApplyEmptyFigures(item, includeBlinds: refreshed);
    }

    // ---- Time left ----

    public string GetTimerDisplayText(DateTime CurrentTime, DateTime WebT, double LevelRemainSecs, string? ClockState, double OffSetSecs)
    {
        TimeLeft = ClockMath.TimeLeft(CurrentTime, WebT, LevelRemainSecs, ClockState, OffSetSecs);
        if (TimeLeft <= 0)
        {
            if (startRun && !updates)
            {
                updates = updateRunning = ifOn = true;
                startRun = false;
            }
            TimeLeft = 0;
        }
        var (m, s) = ClockMath.Split(TimeLeft);
        Minutes = m;
        Seconds = s;
        TimeDisplay = ClockMath.FormatDisplay(m, s);
        return TimeDisplay;
    }

    public int AdjustTime(DateTime CurrentTime, DateTime WebT, double LevelRemainingS, string? ClockState, double OffSetSecs)
    {
        iAdjustedTime = ClockMath.AdjustedSeconds(ClockMath.TimeLeft(CurrentTime, WebT, LevelRemainingS, ClockState, OffSetSecs));
        return iAdjustedTime;
    }

    // ---- Showing a record ----

    public void PopulateClockDetails(ReturnObject? item)
    {
        if (item == null) return;
        AppLog.Log("PopulateClockDetails");
        ifOn = true;
        if (!updates)
        {
            CloseClockListPanel();
            ClearClockScreen(keepTime: true);
        }
        ShowClockScreen();
        Appearance.ThemeBase.ColorizeScene();
        updates = false;

        TakeRecord(item, refreshed: false);

        GetTimerDisplayText(CurTime, WebTime, LevelRemainingSecs, RunState, OffsetSecs);
        AdjustTime(CurTime, WebTime, LevelRemainingSecs, RunState, OffsetSecs);

        if (cTimer != null)
        {
            cTimer.Stop();
            cTimer.onTick -= OnTick;
            cTimer.onTimeEnded -= OnTimeEnded;
        }
        var timer = new clsCTimer(iAdjustedTime);
        AttachHandlers(timer);
        cTimer = timer;
        pendingStatus = null;

        string status;
        switch (item.ClockState)
        {
            case P: timer.StartPaused(); status = StringValues.ClockStatus_PAUSED; break;
            case B: timer.Start(); status = StringValues.ClockStatus_BREAK; break;
            case S: timer.Start(); status = StringValues.ClockStatus_STOPPED; break;
            default: timer.Start(); status = StringValues.ClockStatus_RUNNING; break;
        }
        SetText(clockStatus, status);
        SetText(clockTitle, ClockFigures.DisplayName(TName));
        SetText(clockTimeUpdate, TimeDisplay);

        RedrawViews(item);
        RestartRearm();
    }

    // ---- Refresh ----

    public void WebCallRefreshFinished(List<ReturnObject>? list)
    {
        CurTime = WebTime = DateTime.Now;
        LevelRemainingSecs = OffsetSecs = 0;
        RunState = "";
        if (list == null) return;
        try
        {
            foreach (var item in list)
            {
                if (item == null) break;
                if (!IsClockOnScreen(item)) continue;
                Refresh(item);
            }
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            // The answer's handling ends here; the countdown and the screen go on as they were,
            // and the next poll still comes, so one bad snapshot does not end the clock's updates.
            AppLog.Exception("WebCallRefreshFinished", ex);
            lookAtServer = true;
        }
    }

    void Refresh(ReturnObject item)
    {
        AppLog.Log("item.TName " + item.TName);
        TakeRecord(item, refreshed: true);
        AppLog.Log("CurTime " + CurTime.ToString(CultureInfo.InvariantCulture));
        AppLog.Log("WebTime" + WebTime.ToString(CultureInfo.InvariantCulture));

        AdjustTime(CurTime, WebTime, LevelRemainingSecs, RunState, OffsetSecs);
        AppLog.Log("iAdjustedTime " + iAdjustedTime);
        AppLog.Log("cTimer " + cTimer);
        AppLog.Log("item.ClockState " + item.ClockState);

        var timer = cTimer;
        if (timer != null)
        {
            timer.SetTime(iAdjustedTime);
            var action = ClockRefreshRules.Decide(item.ClockState, timer.Paused, timer.Running, iAdjustedTime, item.LevelType,
                StringValues.ClockStatus_RUNNING, StringValues.ClockStatus_PAUSED, StringValues.ClockStatus_BREAK,
                StringValues.ClockStatus_LEVEL_COMPLETE);
            if (action.Pause) timer.Pause();
            if (action.Status != null)
            {
                pendingStatus = null;
                SetText(clockStatus, action.Status);
            }
            if (action.Unpause) timer.Resume();
            if (action.Start)
            {
                AttachHandlers(timer);
                timer.Start();
            }
            SetText(clockLevel, StringValues.ClockStatus_LEVEL + ": " + item.LevelCurrent);
        }

        AppLog.Log("lastLevelStage " + lastLevelStage);
        AppLog.Log("item.LevelCurrent " + item.LevelCurrent);
        bool changed = (item.LevelType ?? "") != lastLevelType || (item.ClockState ?? "") != lastState || (item.LevelCurrent ?? "") != lastLevelStage;
        if (changed && startRun && !updates)
        {
            updates = updateRunning = ifOn = true;
            startRun = false;
        }

        lookAtServer = true;
        lastLevelStage = item.LevelCurrent ?? "";
        lastState = item.ClockState ?? "";
        lastLevelType = item.LevelType ?? "";
        RedrawViews(item);
        GetTimerDisplayText(CurTime, WebTime, LevelRemainingSecs, RunState, OffsetSecs);
    }

    /// <summary>Asks for a full refresh on the next frame.</summary>
    public void UpdateClockData()
    {
        updates = updateRunning = ifOn = true;
        startRun = false;
    }

    // ---- Frame loop ----

    protected override void Update()
    {
        bool listWanted = showClock && !(clockDetail?.Alpha > 0);
        if (clockList != null && listWanted != listShown)
        {
            listShown = listWanted;
            if (listWanted) Helper.OpenPanel(clockList); else Helper.ClosePanel(clockList);
        }

        // After a stall (process stopped, machine asleep) the countdown is behind: this frame shows it caught up.
        int skipped = cTimer?.CatchUp() ?? 0;
        if (skipped > 0)
        {
            SetText(clockTimeUpdate, TimeDisplay);
            AppLog.Info("countdown caught up " + skipped + " s after a stall; shows " + TimeDisplay);
        }

        var ended = pendingStatus;
        if (ended != null)
        {
            pendingStatus = null;
            SetText(clockStatus, ended);
        }

        if (updateRunning)
        {
            updateRunning = false;
            AppLog.Log("UpdateClockData");
            StopClocks();
            AppLog.Log("UpdateClockData updateRunning");
            RequestClocks(SetPopulateCasinoClocksData);
        }

        // A handled answer starts the next poll on the next frame, not at the next once-a-second
        // turn of the time text, so the service is asked every 5 s plus the answer's own time.
        if (lookAtServer)
        {
            lookAtServer = false;
            RestartPoll();
        }

        if (!ifOn) return;

        // Texts are laid out again by the engine whenever their content changes; nothing to force here.
        if (!detailUpdate) detailUpdate = true;

        string display = TimeDisplay;
        if (display.Length > 0)
        {
            SetText(clockTimeUpdate, display);
            ifOn = false;
            RestartRearm();
        }
    }

    void RestartRearm()
    {
        StopRearm();
        rearmJob = StartJob(Rearm());
    }

    void StopRearm()
    {
        if (rearmJob != null) StopJob(rearmJob);
        rearmJob = null;
    }

    IEnumerator Rearm()
    {
        yield return new WaitForSeconds(RearmSeconds);
        ifOn = true;
        if (cTimer != null) AttachHandlers(cTimer);
    }

    void RestartPoll()
    {
        StopPoll();
        pollJob = StartJob(Poll());
    }

    void StopPoll()
    {
        if (pollJob != null) StopJob(pollJob);
        pollJob = null;
    }

    IEnumerator Poll()
    {
        yield return new WaitForSeconds(PollSeconds);
        RequestClocks(WebCallRefreshFinished);
    }

    // ---- Stopping ----

    public void StopClocks()
    {
        var timer = cTimer;
        if (timer != null)
        {
            timer.onTick -= OnTick;
            timer.Stop();
        }
        cTimer = null;
        iAdjustedTime = 0;
        StopRearm();
    }

    public void StopUpdate()
    {
        updates = updateRunning = startRun = ifOn = lookAtServer = false;
        lastState = lastLevelType = "";
    }

    static void SetText(Text? text, string value)
    {
        if (text != null) text.Content = value;
    }
}
