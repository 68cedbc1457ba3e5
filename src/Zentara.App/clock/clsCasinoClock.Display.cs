using System.Collections;
using Zentara.App.Shell;
using Zentara.Engine;
using Zentara.Engine.UI;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Clock;

/// <summary>The clock screen's drawing: the clock list, the figures, the disclaimer and the closing paths.</summary>
public sealed partial class clsCasinoClock
{
    public const string ListItemTag = "temp";

    /// <summary>Empties the four texts and the figures and hides every figure row.</summary>
    void ClearClockScreen(bool keepTime)
    {
        SetText(clockTitle, "");
        SetText(clockStatus, "");
        SetText(clockLevel, "");
        if (!keepTime)
        {
            SetText(clockTimeUpdate, "");
            TimeDisplay = "";
        }
        foreach (var (_, rowObject, value) in figureRows)
        {
            SetText(value, "");
            rowObject?.SetActive(false);
            value?.GameObject.Parent?.SetActive(false);
        }
    }

    void ShowClockScreen()
    {
        Helper.OpenPanel(clockDetailPanel);
        // While the disclaimer is up the close button waits for it.
        if (closeButtonJob == null || !closeButtonJob.IsRunning) closeClockDetail?.SetActive(true);
        Helper.OpenPanel(clockDetail);
    }

    /// <summary>Draws the figures of a clock record.</summary>
    public void RedrawViews(ReturnObject? item)
    {
        if (item == null) return;
        detailUpdate = false;
        startRun = lookAtServer = updates = true;
        foreach (var (_, rowObject, value) in figureRows)
        {
            rowObject?.SetActive(false);
            value?.GameObject.Parent?.SetActive(false);
        }
        var result = ClockFigures.Compute(item);
        foreach (var figure in result.Shown)
        {
            var (_, rowObject, value) = figureRows.First(r => r.Row == figure.Row);
            rowObject?.SetActive(true);
            value?.GameObject.Parent?.SetActive(true);
            SetText(value, figure.Value);
        }
        if (result.Complete)
            SetText(clockLevel, StringValues.ClockStatus_LEVEL + ": " + item.LevelCurrent);
    }

    /// <summary>The job that adds one clock to the list.</summary>
    public IEnumerator AddCasinoEventClock(ReturnObject? item)
    {
        if (item == null) yield break;
        ClearClockScreen(keepTime: false);
        yield return WaitForEndOfFrame.Instance;
        var panel = World.Find("ClockListPanel");
        if (ClockListItemTemplate == null || panel == null)
        {
            AppLog.Error("clock list item template or ClockListPanel missing");
            yield break;
        }
        var listItem = World.Instantiate(ClockListItemTemplate, panel);
        listItem.Name = "ClockListItem";
        listItem.Rect.Scale = System.Numerics.Vector2.One;
        listItem.Tag = ListItemTag;
        listItem.SetActive(true);
        var text = listItem.FindChild("ClockListItemText")?.GetComponent<Text>() ?? listItem.GetComponentInChildren<Text>(includeInactive: true);
        if (text != null) text.Content = ClockFigures.DisplayName(item.TName);
        var button = listItem.GetComponentInChildren<Button>(includeInactive: true);
        var record = item;
        button?.OnClick.AddListener(() => AddClockButton(record));
    }

    /// <summary>Removes every item of the clock list.</summary>
    public void CloseClockListPanel()
    {
        var panel = World.Find("ClockListPanel");
        if (panel != null)
            foreach (var child in panel.Children.ToList())
                World.Destroy(child);
        Host?.ReleaseUnusedAssets();
    }

    /// <summary>True while the clock list has items that are not on their way out.</summary>
    public bool HasListItems => World.Find("ClockListPanel")?.Children.Any(c => !c.IsDestroyed) == true;

    // ---- Disclaimer ----

    public void GetClockDisclaimer()
    {
        closeClockDetail?.SetActive(false);
        // Timed here, not by the pop-up's own timer: that one outlives a closed clock and would
        // take the next clock's disclaimer down early.
        Helper.AlertPopup(StringValues.ClockDisclaimer, true, 0);
        if (closeButtonJob != null) StopJob(closeButtonJob);
        closeButtonJob = StartJob(ShowCloseButton());
    }

    public IEnumerator ShowCloseButton()
    {
        yield return new WaitForSeconds(DisclaimerSeconds);
        closeButtonJob = null;
        if (Helper.AlertText == StringValues.ClockDisclaimer) Helper.AlertPopup("", false, 0);
        closeClockDetail?.SetActive(true);
    }

    public void CloseClockDisclaimer() => Helper.turnOnOffAlart(false);

    // ---- Closing ----

    /// <summary>The close button: back to the room's detail with everything reset.</summary>
    public void Close()
    {
        AppLog.Log("CloseClockDetail");
        CloseClockDetail();
        CloseClockFromBottomMenu();
        CloseClockDisclaimer();
    }

    public void CloseClockDetail()
    {
        AppLog.Log("CloseClockDetail");
        clockVisit++;
        showClock = updateRunning = startRun = ifOn = lookAtServer = false;
        Helper.ClosePanel(clockDetailPanel);
        if (cTimer != null) cTimer.onTick -= OnTick;
        StopRearm();
        StopPoll();
        ClearClockScreen(keepTime: false);
        CloseClockDisclaimer();
        detailUpdate = false;
        StopClocks();
        ClockClosed?.Invoke();
        StopCloseButtonJob();
        closeClockDetail?.SetActive(false);
        Helper.ClosePanel(clockDetail);
    }

    public void CloseClockFromBottomMenu()
    {
        AppLog.Log("CloseClockDetail");
        clockVisit++;
        showClock = ifOn = detailUpdate = false;
        ClearClockScreen(keepTime: false);
        StopUpdate();
        StopClocks();
        StopPoll();
        CloseClockListPanel();
        CloseClockDisclaimer();
        StopCloseButtonJob();
        Helper.ClosePanel(clockDetailPanel);
        Helper.ClosePanel(clockDetail);
        closeClockDetail?.SetActive(false);
    }

    void StopCloseButtonJob()
    {
        if (closeButtonJob != null) StopJob(closeButtonJob);
        closeButtonJob = null;
    }
}
