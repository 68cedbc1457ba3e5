using System.Collections;
using Zentara.App.Diagnostics;
using Zentara.App.Platform;
using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.App.Storage;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Detail;

/// <summary>
/// The live-games call: posts the room and a fresh random key, reads the enciphered envelope and
/// hands the room's games to the completion on the main thread. Constructing it starts it.
/// </summary>
public sealed class clsCallGetWaitingListPlayerCountByCasinoID
{
    public const int TimeoutMs = 30000;

    readonly AWSCallCompleteCallback callback;
    readonly ErrorCallback error;
    readonly string url;
    readonly string actionpath;
    readonly string key;
    readonly IReadOnlyList<byte> keyIndexes;
    readonly string alphabet;

    public string Management { get; }
    public string Casino { get; }
    public string RequestString { get; }
    public string ID { get; }
    public bool Success { get; private set; }
    public List<ReturnObject> WebReturned { get; private set; } = [];
    public string ErrorMsg { get; private set; } = "";
    /// <summary>The deciphered text; kept for the screen, never written to a log.</summary>
    public string jsonText { get; private set; } = "";
    public bool loggerOn { get; private set; }
    public bool showJson { get; private set; }
    /// <summary>The HTTP client's own error text or status, when the call failed without a message.</summary>
    public string ClientError { get; private set; } = "";

    // Written last by the answer handler (release), read by the job once per frame (acquire).
    volatile bool handled;

    public clsCallGetWaitingListPlayerCountByCasinoID(string sManagementID, string sCasinoID, string url, string actionpath,
        string key, AWSCallCompleteCallback callback, ErrorCallback error)
    {
        this.callback = callback;
        this.error = error;
        this.url = url ?? "";
        this.actionpath = actionpath ?? "";
        this.key = key ?? "";
        keyIndexes = AppPlatform.Settings.LiveGamesKeyIndexes ?? [];
        alphabet = AppPlatform.Settings.LiveGamesAlphabet ?? "";
        Management = sManagementID ?? "";
        Casino = sCasinoID ?? "";
        RequestString = Casino + "|" + Management;
        ID = PlayerData.Store.GetString(PlayerData.UUID);
        if (OffLineSensor.Status())
            StaticCoroutine.Start(Run());
    }

    /// <summary>The form fields in the order the service reads them; empty values are not sent.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> FormFields()
    {
        var fields = new List<KeyValuePair<string, string>>(3)
        {
            new("casino", RequestString),
            new("apikey", key),
            new("uuid", ID),
        };
        return fields.Where(f => !string.IsNullOrEmpty(f.Key) && !string.IsNullOrEmpty(f.Value)).ToList();
    }

    IEnumerator Run()
    {
        AppLog.Log("url " + url + actionpath);
        AppLog.Log("RequestString " + RequestString);
        // The key is a per-request secret of the service; only its length goes to the log.
        AppLog.Log("apikey (" + key.Length + " characters)");
        loggerOn = PlayerData.Store.GetInt(PlayerData.USER_SET_SAVE_LOGGING) == 1;
        showJson = PlayerData.Store.GetInt(PlayerData.USER_SET_SAVE_LOGGING_SHOW_JSON) == 1;
        try
        {
            var request = BuildRequest();
            _ = SendAsync(request);
        }
        catch (Exception ex)
        {
            Fail(ex.Message + "\n" + ex.StackTrace);
            AppLog.Log("Error ");
            if (loggerOn) LoggerString.logger.Add("<color=red>" + url + actionpath + " Error " + ex.Message);
            handled = true;
        }

        while (!handled)
            yield return null;

        if (Success)
        {
            // The deciphered answer stays out of the log; its size says enough.
            AppLog.Log(url + actionpath + " " + WebReturned.Count + " games");
            AppLog.Log(url + actionpath + " Success " + Success);
            callback(WebReturned);
        }
        else
        {
            error(!string.IsNullOrEmpty(ErrorMsg) ? ErrorMsg : ClientError);
        }
    }

    /// <summary>POST with the form fields in order, a JSON answer asked for, no authorisation header.</summary>
    public RestRequest BuildRequest()
    {
        var request = new RestRequest(RestRequest.JoinUrl(url, actionpath), HttpMethod.Post) { TimeoutMs = TimeoutMs };
        request.Form.AddRange(FormFields());
        return request;
    }

    void Fail(string message)
    {
        if (string.IsNullOrEmpty(ErrorMsg)) ErrorMsg = message;
    }

    async Task SendAsync(RestRequest request)
    {
        try
        {
            var answer = await RestTransport.SendAsync(request).ConfigureAwait(false);
            HandleAnswer(answer);
        }
        catch (Exception ex)
        {
            Fail(ex.Message);
        }
        finally
        {
            handled = true;
        }
    }

    /// <summary>Runs on the HTTP client's thread: it only sets this call's fields.</summary>
    internal void HandleAnswer(HttpAnswer answer)
    {
        if (loggerOn)
        {
            LoggerString.logger.Add("<color=yellow>" + url + actionpath + "<color=white> StatusCode <color=green>" + answer.StatusText);
            LoggerString.logger.Add("<color=yellow>" + url + actionpath + "<color=white> ResponseStatus <color=green>" + answer.ResponseStatus);
        }
        if (!answer.IsOk)
        {
            ClientError = answer.ErrorText.Length > 0 ? answer.ErrorText : answer.StatusText;
            return;
        }
        string body = answer.Body;
        AppLog.Log(actionpath + " json " + LogRedaction.Body(body));
        if (loggerOn && showJson) LoggerString.logger.Add(url + actionpath + " json <color=blue>" + body);
        try
        {
            var (games, json) = LiveGamesAnswer.Read(body, keyIndexes, alphabet);
            WebReturned = games;
            jsonText = json;
            AppLog.Log("bottom waiting WebReturned " + games.Count);
            Success = true;
        }
        catch (LiveGamesCipherException ex)
        {
            Fail(ex.Message);
            if (loggerOn) LoggerString.logger.Add("<color=red>" + url + actionpath + " Error " + ex.Message);
        }
    }
}
