using System.Collections;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Zentara.App.Platform;
using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.Engine;

namespace Zentara.App.Accounts;

// Member names are those the account screens use; they stay as they are.
#pragma warning disable IDE1006

/// <summary>
/// One account call (sign-in, token sign-in, token refresh, the two sign-outs, password reset):
/// the request is sent without blocking, a job on the job host waits a frame at a time for the
/// answer and calls the caller back exactly once on the main thread, with the answer or with
/// none (offline, no response, a body that does not parse). The object may be used again for a
/// follow-up call from its own callback.
/// </summary>
/// <remarks>
/// The HTTP completion runs on a worker thread: it writes the result and <see cref="ErrorMsg"/>,
/// then publishes <see cref="Success"/> (or the no-answer mark) with a release write; the job
/// reads the mark with an acquire read before it reads the result. No credential, token or body
/// reaches the log: only the operation, the address and the HTTP status.
/// </remarks>
public sealed class clsCallLogin
{
    public delegate void CallCompleteCallback(List<NewLoginReturn>? returned);

    public delegate void CallCompleteCallLogInStatus(LogInStatus? returned);

    public const int TimeOutMs = ClsAsyncRestCall.TimeOutMs;

    /// <summary>The time-out of every account request; tests shorten it.</summary>
    internal static int RequestTimeoutMs
    {
        get => Platform.AppScope.Current.State<CallSettings>().TimeoutMs;
        set => Platform.AppScope.Current.State<CallSettings>().TimeoutMs = value;
    }

    private sealed class CallSettings
    {
        public int TimeoutMs = TimeOutMs;
    }

    public const string ResponseNotOk = "Response not OK";

    private bool _success;
    private bool _noAnswer;
    private bool _delivered;
    private string _errorMsg = "";
    private List<NewLoginReturn>? _webReturned;
    private LogInStatus? _statusReturned;

    public CallCompleteCallback? OnCallCompleted;
    public CallCompleteCallLogInStatus? OnLogInStatusCallCompleted;

    /// <summary>The stored "JWT" read when a list-answer call starts.</summary>
    public string token = "";

    /// <summary>The job of the running call.</summary>
    public Job? ExecuteJob { get; private set; }

    /// <summary>False while a call runs; true once its answer has been taken.</summary>
    public bool Success
    {
        get => Volatile.Read(ref _success);
        set => Volatile.Write(ref _success, value);
    }

    /// <summary>The call has ended and its callback has run (with or without an answer).</summary>
    public bool Done => Volatile.Read(ref _delivered);

    /// <summary>"Response not OK" or an exception's text; kept for diagnostics.</summary>
    public string ErrorMsg
    {
        get => Volatile.Read(ref _errorMsg);
        set => Volatile.Write(ref _errorMsg, value ?? "");
    }

    public List<NewLoginReturn>? WebReturned
    {
        get => Volatile.Read(ref _webReturned);
        private set => Volatile.Write(ref _webReturned, value);
    }

    public LogInStatus? LoginStatusReturned
    {
        get => Volatile.Read(ref _statusReturned);
        private set => Volatile.Write(ref _statusReturned, value);
    }

    private static bool SqlMode => ZentaraLiveAPI.SERVER_SWITCH == ZentaraLiveAPI.ModeSql;

    private static string ClientToken => AppPlatform.Settings.ClientToken;

    private static string Stored(string key) => PlayerData.GetSecurePrefs(key);

    private static string Uuid => PlayerData.Store.GetString(PlayerData.UUID);

    // ---- The calls ---------------------------------------------------------------------------

    /// <summary>Sign-in with e-mail and password (trimmed, each sent only when set).</summary>
    public void CallLogIn(string urlHost, string actionpath, string e, string p, CallCompleteCallback callback)
    {
        StartList(callback);
        var fields = Fields(("email", (e ?? "").Trim()), ("pass", (p ?? "").Trim()), ("userid", Uuid));
        RunList("CallLogIn", () => ListRequest(urlHost, actionpath, fields, bearerWhenSet: true));
    }

    /// <summary>Token sign-in: the <see cref="TokenData"/> body, under the client token.</summary>
    public void CallLogInStatus(string urlHost, string actionpath, string uuid, string em, string pe, CallCompleteCallLogInStatus callback)
    {
        StartStatus(callback);
        RunStatus("CallLogInStatus", () =>
        {
            var body = new TokenData { email = em ?? "", password = pe ?? "", deviceId = uuid ?? "" };
            var request = new RestRequest(RestRequest.JoinUrl(urlHost, actionpath), HttpMethod.Post)
            {
                JsonBody = WebJson.Serialize(body),
                TimeoutMs = RequestTimeoutMs,
            };
            request.Headers.Add(new("Authorization", "Bearer " + ClientToken));
            return request;
        });
    }

    /// <summary>Token refresh with the stored refresh token.</summary>
    public void CallLogInToken(string urlHost, string actionpath, CallCompleteCallLogInStatus callback)
    {
        StartStatus(callback);
        RunStatus("CallLogInToken", () =>
        {
            var request = new RestRequest(RestRequest.JoinUrl(urlHost, actionpath), HttpMethod.Post) { TimeoutMs = RequestTimeoutMs };
            // The "SQL" mode's refresh carries neither fields nor header.
            if (SqlMode)
            {
                request.EmptyJsonBody = true;
                return request;
            }
            AddFields(request.Form, Fields(("deviceId", Uuid), ("refreshToken", Stored(PlayerData.REFRESH_TOKEN))));
            request.Headers.Add(new("Authorization", "Bearer " + ClientToken));
            return request;
        });
    }

    /// <summary>Sign-out of the stored player.</summary>
    public void CallLogOut(CallCompleteCallback callback)
    {
        StartList(callback);
        var fields = Fields(("email", Stored(PlayerData.c64)), ("userid", Uuid));
        RunList("CallLogOut", () => ListRequest(ZentaraLiveAPI.GCloudURL, ZentaraLiveAPI.LogOut ?? "", fields, bearerWhenSet: false));
    }

    /// <summary>The administrator sign-out: the service's sign-in ends, the credentials stay.</summary>
    public void CallLogOutAdmin(CallCompleteCallback callback)
    {
        StartList(callback);
        var fields = SqlMode
            ? Fields(("email", Stored(PlayerData.c64)), ("userid", Uuid))
            : Fields(("userid", Uuid), ("email", Stored(PlayerData.c64)), ("pass", Stored(PlayerData.z80)));
        RunList("CallLogOutAdmin", () => ListRequest(ZentaraLiveAPI.GCloudURL, ZentaraLiveAPI.LogOut ?? "", fields, bearerWhenSet: false));
    }

    /// <summary>Asks for a password-reset link for the e-mail.</summary>
    public void CallResetPassword(string urlHost, string e, string id, string actionpath, CallCompleteCallback callback)
    {
        StartList(callback);
        var fields = SqlMode
            ? Fields(("email", e ?? ""), ("userid", id ?? ""))
            : Fields(("uuid", id ?? ""), ("email", e ?? ""));
        RunList("CallResetPassword", () => ListRequest(urlHost, actionpath, fields, bearerWhenSet: false));
    }

    // ---- Building ----------------------------------------------------------------------------

    private static List<KeyValuePair<string, string>> Fields(params (string Key, string Value)[] pairs) =>
        pairs.Select(p => new KeyValuePair<string, string>(p.Key, p.Value ?? "")).ToList();

    /// <summary>Pairs with an empty value are not sent.</summary>
    private static void AddFields(List<KeyValuePair<string, string>> to, IEnumerable<KeyValuePair<string, string>> fields) =>
        to.AddRange(fields.Where(f => f.Value.Length > 0));

    /// <summary>
    /// A list-answer request: form fields and "Authorization" with the stored bearer token
    /// (always, or only when one is stored); in the "SQL" mode query parameters with the JSON
    /// content type and the bearer token always.
    /// </summary>
    private RestRequest ListRequest(string host, string path, List<KeyValuePair<string, string>> fields, bool bearerWhenSet)
    {
        var request = new RestRequest(RestRequest.JoinUrl(host, path), HttpMethod.Post) { TimeoutMs = RequestTimeoutMs };
        if (SqlMode)
        {
            AddFields(request.Query, fields);
            request.EmptyJsonBody = true;
            request.Headers.Add(new("Authorization", "Bearer " + token));
            return request;
        }
        AddFields(request.Form, fields);
        if (!bearerWhenSet || token.Length > 0)
            request.Headers.Add(new("Authorization", "Bearer " + token));
        return request;
    }

    // ---- Running -----------------------------------------------------------------------------

    private void StartList(CallCompleteCallback callback)
    {
        OnCallCompleted = callback;
        Reset();
        token = Stored(PlayerData.JWT_TOKEN);
    }

    private void StartStatus(CallCompleteCallLogInStatus callback)
    {
        OnLogInStatusCallCompleted = callback;
        Reset();
    }

    private void Reset()
    {
        Success = false;
        Volatile.Write(ref _noAnswer, false);
        Volatile.Write(ref _delivered, false);
        WebReturned = null;
        LoginStatusReturned = null;
    }

    private void RunList(string operation, Func<RestRequest> build)
    {
        var callback = OnCallCompleted;
        Run(operation, build, body => WebReturned = ReadList(body), () => Deliver(operation, () => callback?.Invoke(WebReturned)));
    }

    private void RunStatus(string operation, Func<RestRequest> build)
    {
        var callback = OnLogInStatusCallCompleted;
        Run(operation, build, body => LoginStatusReturned = Read<LogInStatus>(body),
            () => Deliver(operation, () => callback?.Invoke(LoginStatusReturned)));
    }

    /// <summary>Marks the call done, then runs its callback (which may start a follow-up call on this object).</summary>
    private void Deliver(string operation, Action callback)
    {
        Volatile.Write(ref _delivered, true);
        Guarded(operation, callback);
    }

    private void Run(string operation, Func<RestRequest> build, Action<string> read, Action deliver)
    {
        // Offline nothing is sent and the call ends at once without an answer.
        if (!OffLineSensor.Status())
        {
            AppLog.Log(operation + ": offline, nothing sent");
            deliver();
            return;
        }
        ExecuteJob = StaticCoroutine.Start(Execute(operation, build, read, deliver));
        if (ExecuteJob == null)
            deliver();
    }

    private IEnumerator Execute(string operation, Func<RestRequest> build, Action<string> read, Action deliver)
    {
        RestRequest? request = null;
        try
        {
            request = build();
        }
        catch (Exception ex) when (ex is ArgumentException or FormatException or InvalidOperationException or JsonException)
        {
            ErrorMsg = ex.Message;
            AppLog.Log(operation + ": the request could not be built (" + ex.GetType().Name + ")");
        }
        if (request != null)
        {
            string address = request.Url;
            _ = Task.Run(async () =>
            {
                HttpAnswer answer = await RestTransport.SendAsync(request).ConfigureAwait(false);
                Handle(operation, address, answer, read);
            });
            while (!Success && !Volatile.Read(ref _noAnswer))
                yield return null;
        }
        deliver();
    }

    /// <summary>The HTTP completion (worker thread): the result first, then the flag.</summary>
    private void Handle(string operation, string address, HttpAnswer answer, Action<string> read)
    {
        bool received = !answer.TimedOut && answer.StatusCode > 0;
        AppLog.Log(operation + " " + address + " HTTP " + (received ? answer.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture) : answer.ResponseStatus));
        if (!received)
        {
            ErrorMsg = answer.TimedOut ? answer.ErrorText : answer.ErrorText.Length > 0 ? answer.ErrorText : ResponseNotOk;
            Volatile.Write(ref _noAnswer, true);
            return;
        }
        if (string.IsNullOrWhiteSpace(answer.Body) || answer.StatusCode != 200)
            ErrorMsg = ResponseNotOk;
        try
        {
            read(answer.Body);
        }
        catch (Exception ex)
        {
            ErrorMsg = ex.Message;
            AppLog.Log(operation + ": the answer could not be read (" + ex.GetType().Name + ")");
        }
        Success = true;
    }

    private static T? Read<T>(string body) where T : class
    {
        if (string.IsNullOrWhiteSpace(body))
            return null;
        if (SqlMode)
            return WebJson.Lenient<T>(body);
        try
        {
            return WebJson.Strict<T>(body);
        }
        catch (JsonException)
        {
            AppLog.Log("HandleDeserializationError: the answer is not a " + typeof(T).Name);
            return null;
        }
    }

    /// <summary>
    /// The answer list. A refusal that comes as one object (the services' limits and errors,
    /// {"MSG"} or {"ErrorMsg"}) becomes a list of that one element, so the player reads its text
    /// rather than a bare "Login Failed".
    /// </summary>
    internal static List<NewLoginReturn>? ReadList(string body)
    {
        var list = Read<List<NewLoginReturn>>(body);
        if (list != null || string.IsNullOrWhiteSpace(body) || body.TrimStart()[0] != '{')
            return list;
        try
        {
            var obj = JObject.Parse(body);
            string? text = (string?)(obj.GetValue("MSG", StringComparison.OrdinalIgnoreCase)
                ?? obj.GetValue("ErrorMsg", StringComparison.OrdinalIgnoreCase));
            return string.IsNullOrEmpty(text) ? null : [new NewLoginReturn { MSG = text, Error = true, JWT = "" }];
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static void Guarded(string what, Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            AppLog.Exception(what + " callback", ex);
        }
    }
}
