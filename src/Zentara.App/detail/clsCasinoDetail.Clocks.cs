using Zentara.App.Clock;
using Zentara.App.Shell;

namespace Zentara.App.Detail;

/// <summary>The clock button: the list of the room's running tournament clocks.</summary>
public sealed partial class clsCasinoDetail
{
    /// <summary>The clock button: hide this screen and list the room's clocks.</summary>
    public void ClockListOpen()
    {
        HideForClocks();
        PopulateClockList();
    }

    public void PopulateClockList()
    {
        AppLog.Log("PopulateClockList");
        var clocks = returnedClockData;
        if (clocks == null) return;
        var clock = clsCasinoClock.Instance;
        if (clocks.Count > 0)
        {
            navigator?.Show(Screens.ClockDetailPanel);
            Zentara.App.Promotions.Analytics.Report("ClockDetailPanel");
            AppLog.Log("Helper.ScreenName " + Helper.ScreenName);
            if (clock != null) clock.ShowClock = true;
        }
        if (clock != null)
            foreach (var record in clocks)
                StartJob(clock.AddCasinoEventClock(record));
        SetHeight(Find("ClockListPanel"), listCellSize * clocks.Count);
    }
}
