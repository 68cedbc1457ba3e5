using System.Collections;
using System.Globalization;
using System.Text;
using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.Engine;
using Zentara.Engine.UI;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Diagnostics;

public enum CallBackType
{
    ReturnObject = 0,
    ClockDetailReturn = 1,
}

/// <summary>
/// The tester panel "TesterPanel" of administrators: two checks of the main service (the list
/// around the search position, twice, then the clocks of a test room), whose lines go to the
/// in-app log and end on the panel.
/// </summary>
public sealed class TesterPanel : Behaviour
{
    public const string PanelName = "TesterPanel";
    public const string StartText = "Staring Tests \n";

    public Text? logText;
    public RectTransform? scrollContentRectTransform;
    public CallBackType callBackType;
    public int nextTest;
    public string unitTestName = "";
    public bool Success;
    public string ErrorMsg = "";
    public List<ReturnObject> WebReturned = [];
    public List<ReturnObject> WebReturnedClock = [];

    /// <summary>The search position and radius the list check asks with (given by the composition root).</summary>
    public Func<(float Lat, float Lon, int Miles)> SearchArea { get; set; } = () => (0, 0, 10000);

    /// <summary>The room whose clocks the second check asks for.</summary>
    public string TestCasinoId { get; set; } = "";

    /// <summary>True while a run waits for an answer.</summary>
    public bool Running { get; private set; }

    private ClsAsyncRestCall? _call;
    private IDisposable? _closeRegistration;

    protected override void Awake()
    {
        logText ??= GameObject.FindChild("TesterText")?.GetComponent<Text>();
        scrollContentRectTransform ??= GameObject.FindChild("TesterContent")?.Rect;
        _closeRegistration = Navigator.Of(Scene)?.OnCloseAll(CloseStep.CasinoDetail, CloseTestPage);
    }

    protected override void OnDestroy() => _closeRegistration?.Dispose();

    public bool IsOpen => Helper.IsPanelOn(GameObject);

    /// <summary>Opens the panel and runs the checks; only an administrator's sign-in opens it.</summary>
    public void OpenTestPage()
    {
        if (!PlayerData.AdminUser)
        {
            AppLog.Log("Tester panel: not an administrator");
            return;
        }
        Helper.TurnONCanvasGroup(GameObject);
        StartRun();
    }

    public void CloseTestPage()
    {
        _call = null;
        Running = false;
        Helper.TurnOffCanvasGroup(GameObject);
    }

    public void SetTextLogger(string tex)
    {
        if (logText != null)
            logText.Content = tex ?? "";
    }

    private void StartRun()
    {
        SetTextLogger(StartText);
        nextTest = 0;
        RunTest();
    }

    public void RunTest()
    {
        callBackType = CallBackType.ReturnObject;
        var (lat, lon, miles) = SearchArea();
        var prams = new List<KeyValuePair<string, string>>
        {
            new("lat", lat.ToString(CultureInfo.InvariantCulture)),
            new("lon", lon.ToString(CultureInfo.InvariantCulture)),
            new("mile", miles.ToString(CultureInfo.InvariantCulture)),
        };
        unitTestName = ZentaraLiveAPI.GetCasinoListByLocation + "?" + QueryText(prams);
        StartTestJob(ZentaraLiveAPI.GetCasinoListByLocation, prams);
    }

    public void RunTest2()
    {
        callBackType = CallBackType.ClockDetailReturn;
        var prams = new List<KeyValuePair<string, string>> { new("casinoid", TestCasinoId), new("mgmtid", "x") };
        unitTestName = ZentaraLiveAPI.GetClocksByCasinoID + "?" + QueryText(prams);
        StartTestJob(ZentaraLiveAPI.GetClocksByCasinoID, prams);
    }

    /// <summary>"&amp;key=value" for each pair in order; a pair without a key or a value logs a red line instead.</summary>
    public static string QueryText(IEnumerable<KeyValuePair<string, string>> prams)
    {
        var query = new StringBuilder();
        foreach (var (key, value) in prams)
        {
            if (string.IsNullOrEmpty(key))
                LoggerString.logger.Add("<color=red>key: IS NULL ");
            else if (string.IsNullOrEmpty(value))
                LoggerString.logger.Add("<color=red> Error key: " + key + ", Values NULL: ");
            else
                query.Append('&').Append(key).Append('=').Append(value);
        }
        return query.ToString();
    }

    private void StartTestJob(string path, List<KeyValuePair<string, string>> prams)
    {
        Running = true;
        Success = false;
        if (!OffLineSensor.Status())
        {
            Fail("offline");
            return;
        }
        var call = new ClsAsyncRestCall();
        _call = call;
        call.AWSURLRestCall(prams.Where(p => p.Key.Length > 0 && p.Value.Length > 0), ZentaraLiveAPI.GCloudURL, false, path, HttpMethod.Post,
            answer => { if (ReferenceEquals(_call, call)) Answered(answer); },
            error => { if (ReferenceEquals(_call, call)) Fail(error); });
    }

    private void Answered(List<ReturnObject> answer)
    {
        if (callBackType == CallBackType.ReturnObject)
            WebReturned = answer ?? [];
        else
            WebReturnedClock = answer ?? [];
        Success = true;
        LoggerString.logger.Add("<color=green> UNIT TEST:</color> " + unitTestName + "<color=green> PASS </color>");
        int test = nextTest++;
        switch (test)
        {
            case 0: RunTest(); break;
            case 1: RunTest2(); break;
            default: TestDone(); break;
        }
    }

    private void Fail(string error)
    {
        ErrorMsg = error ?? "";
        Success = false;
        Running = false;
        LoggerString.logger.Add("<color=red> UNIT TEST:</color> " + unitTestName + "<color=red> FAIL </color>");
        AppLog.Log("Tester: a check failed");
    }

    /// <summary>
    /// The run's lines on the panel, the last one last. They stay in the log, so the log page
    /// shows them too (showing it empties the log).
    /// </summary>
    public void TestDone()
    {
        SetTextLogger(string.Join("\n", LoggerString.logger.ToArray()));
        Running = false;
    }
}
