using System.Collections;
using System.Text;
using Newtonsoft.Json;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.Engine;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Service;

// Member names are those the screens use; they stay as they are.
#pragma warning disable IDE1006

/// <summary>Receives the single record of a single-record or JSON-object call.</summary>
public delegate void CallCompleteCallback(ReturnObject returned);

/// <summary>Receives the records of a list call.</summary>
public delegate void AWSCallCompleteCallback(List<ReturnObject> returned);

/// <summary>Receives the failure text of a call.</summary>
public delegate void ErrorCallback(string ErrorMsg);

/// <summary>
/// One service call: builds the request from named string parameters, runs it on the shared
/// HTTP client without blocking, waits for the answer in a job on the job host and calls the
/// caller back exactly once, on the main thread. One object serves one call.
/// </summary>
/// <remarks>
/// The HTTP completion runs on a worker thread and writes only the result fields, then
/// publishes <see cref="Success"/> or the failure mark with a release write; the job reads the
/// mark with an acquire read before it touches the results.
/// </remarks>
public sealed class ClsAsyncRestCall
{
    public const int TimeOutMs = 30000;

    /// <summary>The time-out of every request; tests shorten it to see a time-out without waiting 30 s.</summary>
    internal static int RequestTimeoutMs
    {
        get => Platform.AppScope.Current.State<CallSettings>().TimeoutMs;
        set => Platform.AppScope.Current.State<CallSettings>().TimeoutMs = value;
    }

    sealed class CallSettings
    {
        public int TimeoutMs = TimeOutMs;
    }

    public const string ExecuteCallName = "ExecuteCall";
    public const string AWSExecuteCallName = "AWSExecuteCall";

    private bool _success;
    private bool _failed;
    private string _errorMsg = "";
    private string _failureText = "";
    private ReturnObject? _webReturned;
    private List<ReturnObject>? _awsWebReturned;
    private bool _delivered;
    private bool _startedBefore;

    public CallCompleteCallback? OnCallCompleted;
    public AWSCallCompleteCallback? AWSOnCallCompleted;
    public ErrorCallback? OnError;

    /// <summary>The bearer token of this call.</summary>
    public string token = "";
    /// <summary>The parameters sent, key=value joined by "&amp;".</summary>
    public string req = "";
    public bool useHeaders;
    public bool useBody;
    /// <summary>The routine of the running call.</summary>
    public IEnumerator? iExecuteCall;
    /// <summary>The job host's job of the running call.</summary>
    public Job? ExecuteJob { get; private set; }

    /// <summary>The answer has been handled. Not cleared by a new call on the same object.</summary>
    public bool Success
    {
        get => Volatile.Read(ref _success);
        set => Volatile.Write(ref _success, value);
    }

    public string ErrorMsg
    {
        get => Volatile.Read(ref _errorMsg);
        set => Volatile.Write(ref _errorMsg, value ?? "");
    }

    /// <summary>Decipher the answer before parsing ("AWS" mode).</summary>
    public bool Encrypted { get; set; }

    /// <summary>Not read by the app.</summary>
    public string UUID { get; set; } = "";

    public ReturnObject? WebReturned
    {
        get => Volatile.Read(ref _webReturned);
        set => Volatile.Write(ref _webReturned, value);
    }

    public List<ReturnObject>? AWSWebReturned
    {
        get => Volatile.Read(ref _awsWebReturned);
        set => Volatile.Write(ref _awsWebReturned, value);
    }

    private bool Failed => Volatile.Read(ref _failed);

    private static bool AwsMode => ZentaraLiveAPI.SERVER_SWITCH == ZentaraLiveAPI.ModeAws;
    private static bool SqlMode => ZentaraLiveAPI.SERVER_SWITCH == ZentaraLiveAPI.ModeSql;

    // ---- Entry points --------------------------------------------------------------------

    /// <summary>A call answered by one record.</summary>
    public void URLRestCall(IEnumerable<KeyValuePair<string, string>> prams, string hostURL, bool needsToken, string actionpath,
        HttpMethod method, CallCompleteCallback callback, ErrorCallback error, bool isEncrypted = false)
    {
        OnCallCompleted = callback;
        OnError = error;
        WebReturned = new ReturnObject();
        token = PlayerData.GetSecurePrefs(PlayerData.JWT_TOKEN);
        useHeaders = AwsMode || actionpath == ZentaraLiveAPI.ZipCodeLookupPath;
        useBody = actionpath == ZentaraLiveAPI.AWSAddToWatingList || actionpath == ZentaraLiveAPI.AWSGetWaitingLisyByPlayer
            || actionpath == ZentaraLiveAPI.AWSAddPlayerCard;
        Encrypted = AwsMode && isEncrypted;
        var pairs = Snapshot(prams);
        Launch(ExecuteCallName, () => SqlMode
            ? PlainSingleJob(pairs, hostURL, actionpath)
            : SingleJob(pairs, hostURL, needsToken, actionpath, method));
    }

    /// <summary>A call answered by a list of records.</summary>
    public void AWSURLRestCall(IEnumerable<KeyValuePair<string, string>> prams, string hostURL, bool needsToken, string actionpath,
        HttpMethod method, AWSCallCompleteCallback callback, ErrorCallback error, bool isEncrypted = false)
    {
        AWSOnCallCompleted = callback;
        OnError = error;
        AWSWebReturned = [];
        token = PlayerData.GetSecurePrefs(PlayerData.JWT_TOKEN);
        useHeaders = AwsMode;
        useBody = actionpath == ZentaraLiveAPI.BannerAd || actionpath == ZentaraLiveAPI.AWSGetZTAUserProfile
            || actionpath == ZentaraLiveAPI.AWSGetWaitingLisyByPlayer || actionpath == ZentaraLiveAPI.AWSAddToWatingList;
        Encrypted = AwsMode && isEncrypted;
        var pairs = Snapshot(prams);
        Launch(AWSExecuteCallName, () => SqlMode
            ? PlainListJob(pairs, hostURL, actionpath)
            : ListJob(pairs, hostURL, needsToken, actionpath, method));
    }

    /// <summary>A call whose body is a ready JSON text, answered by one record.</summary>
    public void URLRestCallJsonObj(string prams, string hostURL, bool needsToken, bool usebody, string actionpath,
        HttpMethod method, CallCompleteCallback callback, ErrorCallback error, bool isEncrypted = false)
    {
        OnCallCompleted = callback;
        OnError = error;
        WebReturned = new ReturnObject();
        token = PlayerData.GetSecurePrefs(PlayerData.JWT_TOKEN);
        useHeaders = AwsMode;
        useBody = usebody;
        Encrypted = AwsMode && isEncrypted;
        Launch(ExecuteCallName, () => JsonObjectJob(prams ?? "", hostURL, needsToken, actionpath, method));
    }

    /// <summary>Drops both results.</summary>
    public void Delete()
    {
        WebReturned = null;
        AWSWebReturned = null;
    }

    private void Launch(string jobName, Func<IEnumerator> job)
    {
        // Only jobs started by name stop here; a call job already running (a job object) keeps running.
        if (_startedBefore)
            StaticCoroutine.Stop(jobName);
        if (!OffLineSensor.Status())
            return;
        _startedBefore = true;
        _delivered = false;
        Volatile.Write(ref _failed, false);
        iExecuteCall = job();
        ExecuteJob = StaticCoroutine.Start(iExecuteCall);
    }

    private static List<KeyValuePair<string, string>> Snapshot(IEnumerable<KeyValuePair<string, string>> prams) =>
        prams == null ? [] : prams.ToList();

    // ---- Request builder -----------------------------------------------------------------

    /// <summary>
    /// The request for a single-record or list call: the pairs in insertion order, pairs with an
    /// empty key or value skipped, placed as headers, one JSON body, form fields or query pairs.
    /// </summary>
    public RestRequest BuildRequest(IReadOnlyList<KeyValuePair<string, string>> prams, bool needsToken, string actionpath, HttpMethod method)
    {
        var request = new RestRequest(actionpath, method);
        string logged = JoinSent(prams, text => text, (key, value) =>
        {
            if (useHeaders)
                request.Headers.Add(new(key, value));
            else if (useBody)
                request.JsonBody = JsonObjectOf(prams);
            else if (!SqlMode)
                request.Form.Add(new(key, value));
            else
                request.Query.Add(new(key, value));
        });
        // The service token authorises these requests, never the player's stored one.
        token = ZentaraLiveAPI.ServiceToken;
        AppLog.Log("req: " + actionpath + "?" + logged);
        if (needsToken)
            request.Headers.Add(new("Authorization", "Bearer " + token));
        request.TimeoutMs = RequestTimeoutMs;
        return request;
    }

    /// <summary>The query text of a plain request: "?" and the sent pairs joined by "&amp;".</summary>
    public string BuildParam(IReadOnlyList<KeyValuePair<string, string>> prams)
    {
        string logged = JoinSent(prams, Uri.EscapeDataString);
        AppLog.Log("req: ?" + logged);
        return "?" + req;
    }

    /// <summary>
    /// Walks the pairs that are sent, in order: logs each, hands it to <paramref name="place"/>
    /// and keeps them joined by "&amp;" in <see cref="req"/> (key and value through
    /// <paramref name="encode"/>). Returns the same join with the values redacted, for the log.
    /// </summary>
    private string JoinSent(IReadOnlyList<KeyValuePair<string, string>> prams, Func<string, string> encode,
        Action<string, string>? place = null)
    {
        var sent = new StringBuilder();
        var logged = new StringBuilder();
        foreach (var (key, value) in prams)
        {
            if (!ShouldSend(key, value))
                continue;
            AppLog.Log("key: " + key + ", Values : " + LogRedaction.Value(key, value));
            string sep = sent.Length == 0 ? "" : "&";
            sent.Append(sep).Append(encode(key)).Append('=').Append(encode(value));
            logged.Append(sep).Append(key).Append('=').Append(LogRedaction.Value(key, value));
            place?.Invoke(key, value);
        }
        req = sent.ToString();
        return logged.ToString();
    }

    private static bool ShouldSend(string? key, string? value)
    {
        if (key == null)
        {
            AppLog.Log("key: IS NULL ");
            return false;
        }
        if (key.Length == 0)
        {
            AppLog.Log("key: IS NULL or missing ");
            return false;
        }
        if (string.IsNullOrEmpty(value))
        {
            AppLog.Log("key: " + key + ", Values NULL:  or missing ");
            return false;
        }
        return true;
    }

    /// <summary>One JSON object with every pair of the map, in order, values as strings (empty ones too).</summary>
    private static string JsonObjectOf(IReadOnlyList<KeyValuePair<string, string>> prams)
    {
        var sw = new StringWriter();
        using (var w = new JsonTextWriter(sw))
        {
            w.WriteStartObject();
            foreach (var (key, value) in prams)
            {
                if (key == null)
                    continue;
                w.WritePropertyName(key);
                w.WriteValue(value ?? "");
            }
            w.WriteEndObject();
        }
        return sw.ToString();
    }

    // ---- Jobs ----------------------------------------------------------------------------

    private IEnumerator SingleJob(IReadOnlyList<KeyValuePair<string, string>> prams, string host, bool needsToken, string path, HttpMethod method)
    {
        AppLog.Log(host + path + " prams " + prams.Count);
        AppLog.Log(path);
        Send(() => WithUrl(BuildRequest(prams, needsToken, path, method), host, path), answer => HandleSingle(answer, host, path));
        yield return AwaitAnswer(ExecuteCallName, () => WebReturned, DeliverRecord, hideLoading: false);
    }

    private IEnumerator ListJob(IReadOnlyList<KeyValuePair<string, string>> prams, string host, bool needsToken, string path, HttpMethod method)
    {
        AppLog.Log(host + path + " prams " + prams.Count);
        AppLog.Log(path);
        Send(() => WithUrl(BuildRequest(prams, needsToken, path, method), host, path), answer => HandleList(answer, host, path));
        yield return AwaitAnswer(AWSExecuteCallName, () => AWSWebReturned, DeliverList, hideLoading: true);
    }

    private IEnumerator JsonObjectJob(string json, string host, bool needsToken, string path, HttpMethod method)
    {
        Send(() =>
        {
            var request = new RestRequest(RestRequest.JoinUrl(host, path), method) { JsonBody = json, TimeoutMs = RequestTimeoutMs };
            if (needsToken)
                request.Headers.Add(new("Authorization", "Bearer " + token));
            AppLog.Log(path + " JSON body " + LogRedaction.Body(json));
            return request;
        }, answer => HandleJsonObject(answer, host, path));
        yield return AwaitAnswer(ExecuteCallName, () => WebReturned, DeliverRecord, hideLoading: false);
    }

    /// <summary>
    /// Waits (a frame at a time) until the worker thread has handled the answer, then delivers
    /// the result, or the failure when there is none. A nested routine: it runs within the
    /// caller's step, so the frames are those of the call's own job.
    /// </summary>
    private IEnumerator AwaitAnswer<T>(string jobName, Func<T?> result, Action<T> deliver, bool hideLoading) where T : class
    {
        while (!Success && !Failed)
            yield return null;

        if (Success)
        {
            StaticCoroutine.Stop(jobName);
            if (result() is { } value)
            {
                deliver(value);
                yield return null;
                yield return null;
                yield break;
            }
            MarkFailed("The service's answer could not be read");
        }
        DeliverError(hideLoading);
    }

    private IEnumerator PlainSingleJob(IReadOnlyList<KeyValuePair<string, string>> prams, string host, string path)
    {
        ReturnObject fresh = WebReturned ?? new ReturnObject();
        var done = StartPlain(prams, host, path);
        while (!done.IsCompleted)
            yield return null;
        HttpAnswer answer = done.Result;

        AppLog.Log("ResponseCode " + answer.StatusCode + " result " + LogRedaction.Body(answer.Body));
        if (PlainOk(answer))
            WebReturned = WebJson.Lenient<ReturnObject>(answer.Body) ?? fresh;
        else
            AppLog.Log(host + path + " " + FailureTextOf(answer));
        Success = true;
        DeliverRecord(WebReturned ?? fresh);
    }

    private IEnumerator PlainListJob(IReadOnlyList<KeyValuePair<string, string>> prams, string host, string path)
    {
        var done = StartPlain(prams, host, path);
        while (!done.IsCompleted)
            yield return null;
        HttpAnswer answer = done.Result;

        AppLog.Log("ResponseCode " + answer.StatusCode + " result " + LogRedaction.Body(answer.Body));
        if (!PlainOk(answer))
        {
            MarkFailed(FailureTextOf(answer));
            DeliverError(hideLoading: true);
            yield break;
        }
        // "no update": nothing changed on the server side; the caller gets no records.
        if (string.IsNullOrEmpty(answer.Body) || answer.Body == "no update")
        {
            Success = true;
            DeliverList([]);
            yield break;
        }
        var list = WebJson.Lenient<List<ReturnObject>>(answer.Body);
        if (list == null)
        {
            MarkFailed("The service's answer could not be read");
            DeliverError(hideLoading: true);
            yield break;
        }
        AWSWebReturned = list;
        Success = true;
        DeliverList(list);
    }

    private Task<HttpAnswer> StartPlain(IReadOnlyList<KeyValuePair<string, string>> prams, string host, string path)
    {
        try
        {
            string query = BuildParam(prams);
            token = PlayerData.GetSecurePrefs(PlayerData.JWT_TOKEN);
            var request = new RestRequest(RestRequest.JoinUrl(host, path) + query, HttpMethod.Post)
            {
                EmptyJsonBody = true,
                TimeoutMs = RequestTimeoutMs,
            };
            request.Headers.Add(new("Authorization", "Bearer " + token));
            return RestTransport.SendAsync(request);
        }
        catch (Exception ex) when (ex is ArgumentException or FormatException or InvalidOperationException)
        {
            AppLog.Log(">Exception< .................... " + ex.Message);
            return Task.FromResult(new HttpAnswer(0, "", "", true, ex.Message, false));
        }
    }

    private static bool PlainOk(HttpAnswer a) => !a.IsError && !a.TimedOut && a.StatusCode is >= 200 and < 300;

    private static RestRequest WithUrl(RestRequest request, string host, string path)
    {
        request.Url = RestRequest.JoinUrl(host, path);
        return request;
    }

    /// <summary>Builds and sends on the caller's thread; the handler runs on the HTTP client's worker thread.</summary>
    private void Send(Func<RestRequest> build, Action<HttpAnswer> handler)
    {
        RestRequest request;
        try
        {
            request = build();
        }
        catch (Exception ex)
        {
            ErrorMsg = ex.Message;
            AppLog.Log(">Exception< .................... " + ex.Message);
            Encrypted = false;
            Success = false;
            MarkFailed(ex.Message);
            return;
        }
        _ = Task.Run(async () =>
        {
            HttpAnswer answer = await RestTransport.SendAsync(request).ConfigureAwait(false);
            try
            {
                handler(answer);
            }
            catch (Exception ex)
            {
                AppLog.Log(request.Url + " Exception " + ex.Message);
                MarkFailed(ex.Message);
            }
        });
    }

    // ---- Response handlers (HTTP worker thread: write results, then publish the flag) ----

    private void HandleSingle(HttpAnswer a, string host, string path)
    {
        if (a.Body == "error")
        {
            AppLog.Log(host + path + " DeserializeObject error in lamdba " + a.Body);
            WebReturned = null;
            MarkFailed("The service answered with an error");
            return;
        }
        AppLog.Log(host + path + " no list Content " + LogRedaction.Body(a.Body));
        AppLog.Log(host + path + " no list StatusCode" + a.StatusCode);
        AppLog.Log(host + path + " no list ResponseStatus " + a.ResponseStatus);

        Settle(a, () => WebReturned = WebJson.Lenient<ReturnObject>(a.Body), mayRepair: true);
    }

    private void HandleList(HttpAnswer a, string host, string path)
    {
        if (a.Body == "error")
        {
            AppLog.Log(host + path + " DeserializeObject error " + a.Body);
            AppLog.Log("> ReturnObject Error <" + a.ResponseStatus);
            MarkFailed("The service answered with an error");
            return;
        }
        AppLog.Log(host + path + " Content " + LogRedaction.Body(a.Body));
        AppLog.Log(host + path + " StatusCode" + a.StatusCode);
        AppLog.Log(host + path + " ResponseStatus " + a.ResponseStatus);

        Settle(a, () =>
        {
            // The waiting-list counts come enciphered elsewhere; this list stays empty.
            if (path != ZentaraLiveAPI.GetWaitingListPlayerCountByCasinoID)
                AWSWebReturned = WebJson.Lenient<List<ReturnObject>>(a.Body);
        }, mayRepair: WebReturned == null);
    }

    /// <summary>
    /// The answer step of single-record and list calls: a good answer is read by
    /// <paramref name="readOk"/> (and deciphered in "AWS" mode); a flagged one is repaired and
    /// read again when <paramref name="mayRepair"/>; then the call is marked handled or failed.
    /// </summary>
    private void Settle(HttpAnswer a, Action readOk, bool mayRepair)
    {
        bool handled = false;
        if (a.IsOk && !Success)
        {
            readOk();
            handled = true;
        }
        if (Encrypted && handled)
            WebReturned = WebJson.Strict<ReturnObject>(SecurePlayerPrefs.GetAWSString(a.Body));
        if (!handled && a.IsError && !Success && mayRepair)
            handled = TryRepair(a.Body);
        if (handled)
            Success = true;
        else
            MarkFailed(FailureTextOf(a));
    }

    /// <summary>
    /// Repairs a flagged answer and reads it again: a list becomes the list result, one record
    /// both the record and a list of it. False when it still does not read.
    /// </summary>
    private bool TryRepair(string body)
    {
        string repaired = Repair(body);
        if (repaired.EndsWith(']'))
        {
            if (StrictOrNull<List<ReturnObject>>(repaired) is not { } list)
                return false;
            AWSWebReturned = list;
            return true;
        }
        if (StrictOrNull<ReturnObject>(repaired) is not { } one)
            return false;
        WebReturned = one;
        AWSWebReturned = [one];
        return true;
    }

    private void HandleJsonObject(HttpAnswer a, string host, string path)
    {
        if (a.Body == "error")
        {
            AppLog.Log(host + path + " DeserializeObject error in lamdba " + a.Body);
            MarkFailed("The service answered with an error");
            return;
        }
        AppLog.Log(host + path + " Content " + LogRedaction.Body(a.Body));
        if (a.IsOk && !Success)
        {
            WebReturned = WebJson.Lenient<ReturnObject>(a.Body);
            Success = true;
            return;
        }
        MarkFailed(FailureTextOf(a));
    }

    /// <summary>An answer the client flagged may be a JSON text quoted and escaped once more; undo that.</summary>
    internal static string Repair(string body)
    {
        string text = (body ?? "").Replace("\\", "");
        if (text.Length >= 2 && text[0] == '"' && text[^1] == '"')
            text = text[1..^1];
        return text;
    }

    private static T? StrictOrNull<T>(string json) where T : class
    {
        try
        {
            return WebJson.Strict<T>(json);
        }
        catch (JsonException ex)
        {
            AppLog.Log("HandleDeserializationError .................... " + ex.Message);
            return null;
        }
    }

    private static string FailureTextOf(HttpAnswer a)
    {
        if (a.ErrorText.Length > 0)
            return a.ErrorText;
        if (a.StatusText.Length > 0)
            return a.StatusText;
        return "The request failed";
    }

    private void MarkFailed(string text)
    {
        Volatile.Write(ref _failureText, text);
        Volatile.Write(ref _failed, true);
    }

    // ---- Delivery (main thread, exactly once) --------------------------------------------

    private void DeliverRecord(ReturnObject record)
    {
        if (FirstDelivery())
            Guarded("OnCallCompleted", () => OnCallCompleted?.Invoke(record));
    }

    private void DeliverList(List<ReturnObject> list)
    {
        if (FirstDelivery())
            Guarded("AWSOnCallCompleted", () => AWSOnCallCompleted?.Invoke(list));
    }

    private void DeliverError(bool hideLoading)
    {
        if (!FirstDelivery())
            return;
        if (hideLoading)
            Guarded("ShowLoading", () => Helper.ShowLoading(false, ""));
        string text = ErrorMsg.Length > 0 ? ErrorMsg : Volatile.Read(ref _failureText);
        AppLog.Log("Call failed: " + text);
        Guarded("OnError", () => OnError?.Invoke(text));
    }

    /// <summary>True the first time only: a call answers exactly once.</summary>
    private bool FirstDelivery()
    {
        if (_delivered)
            return false;
        _delivered = true;
        return true;
    }

    /// <summary>Runs screen code; what it throws is logged, and the call engine goes on.</summary>
    private static void Guarded(string what, Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            AppLog.Exception(what, ex);
        }
    }
}
