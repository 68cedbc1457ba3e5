using System.Collections;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.Engine;

namespace Zentara.App.Accounts;

// Member names are those the account screens use; they stay as they are.
#pragma warning disable IDE1006

/// <summary>
/// The registration call. The constructor sends it (when the network is reachable) and returns at
/// once: a job on the job host waits for the answer, so the frame loop never waits on it. A good
/// answer (HTTP 200, a list) goes to the callback; anything else to the error callback with a
/// text for the player. Nothing of the form reaches the log.
/// </summary>
public sealed class clsCallRegister
{
    public delegate void CallCompleteCallback(List<NewRegisterReturn> returned);

    public const string Offline = OffLineSensor.OfflineText;

    public string UUID;
    public string Email;
    public string Password;
    public string FirstName;
    public string LastName;
    public bool AcceptEula;

    private bool _success;
    private bool _done;
    private string _errorMsg = "";
    private List<NewRegisterReturn>? _returned;

    public CallCompleteCallback? OnCallCompleted;
    public Action<string>? OnError;

    public Job? ExecuteJob { get; private set; }

    /// <summary>The call ended with an answer that went to the callback.</summary>
    public bool Success
    {
        get => Volatile.Read(ref _success);
        private set => Volatile.Write(ref _success, value);
    }

    /// <summary>The call has ended, with or without an answer.</summary>
    public bool Done => Volatile.Read(ref _done);

    public string ErrorMsg
    {
        get => Volatile.Read(ref _errorMsg);
        private set => Volatile.Write(ref _errorMsg, value ?? "");
    }

    public List<NewRegisterReturn>? WebReturned
    {
        get => Volatile.Read(ref _returned);
        private set => Volatile.Write(ref _returned, value);
    }

    public clsCallRegister(string userid, string email, string pass, string firstName, string lastName, string url, string actionpath,
        CallCompleteCallback callback, bool acceptEula, Action<string>? onError = null)
    {
        UUID = userid ?? "";
        Email = email ?? "";
        Password = pass ?? "";
        FirstName = firstName ?? "";
        LastName = lastName ?? "";
        AcceptEula = acceptEula;
        OnCallCompleted = callback;
        OnError = onError;
        if (!OffLineSensor.Status())
        {
            ErrorMsg = Offline;
            Volatile.Write(ref _done, true);
            OnError?.Invoke(Offline);
            return;
        }
        ExecuteJob = StaticCoroutine.Start(Execute(url, actionpath));
    }

    private RestRequest Build(string url, string actionpath)
    {
        var request = new RestRequest(RestRequest.JoinUrl(url, actionpath), HttpMethod.Post) { TimeoutMs = clsCallLogin.RequestTimeoutMs };
        var fields = new List<KeyValuePair<string, string>>
        {
            new("uuid", UUID),
            new("Email", Email.ToLowerInvariant()),
            new("Password", Password),
            new("FirstName", FirstName),
            new("LastName", LastName),
            new("AcceptEula", AcceptEula ? "true" : "false"),
        };
        // "uuid" and "AcceptEula" always; the others only when set.
        var sent = fields.Where(f => f.Key is "uuid" or "AcceptEula" || f.Value.Length > 0);
        if (ZentaraLiveAPI.SERVER_SWITCH == ZentaraLiveAPI.ModeSql)
        {
            request.Query.AddRange(sent);
            request.EmptyJsonBody = true;
        }
        else
            request.Form.AddRange(sent);
        request.Headers.Add(new("Token", ZentaraLiveAPI.ServiceToken));
        request.Headers.Add(new("Authorization", "Bearer " + ZentaraLiveAPI.ServiceToken));
        return request;
    }

    private IEnumerator Execute(string url, string actionpath)
    {
        var sending = RestTransport.SendAsync(Build(url, actionpath));
        while (!sending.IsCompleted)
            yield return null;
        HttpAnswer answer = sending.Result;
        AppLog.Log("Register " + RestRequest.JoinUrl(url, actionpath) + " HTTP " + (answer.StatusCode > 0 ? answer.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture) : answer.ResponseStatus));
        Volatile.Write(ref _done, true);
        var list = answer.StatusCode == 200 && !string.IsNullOrWhiteSpace(answer.Body) ? ReadList(answer.Body) : null;
        if (list != null)
        {
            WebReturned = list;
            Success = true;
            Guarded(() => OnCallCompleted?.Invoke(list));
            yield break;
        }
        ErrorMsg = answer.StatusCode == 0 ? answer.ErrorText : clsCallLogin.ResponseNotOk;
        Guarded(() => OnError?.Invoke(FailureText(answer)));
    }

    private static List<NewRegisterReturn>? ReadList(string body)
    {
        try
        {
            return WebJson.Strict<List<NewRegisterReturn>>(body);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>What the player reads when the registration got no usable answer.</summary>
    internal static string FailureText(HttpAnswer answer)
    {
        if (answer.StatusCode == 0)
            return Offline;
        // The services explain a refusal (a limit, a field) in the body: show that.
        string? said = null;
        try
        {
            var token = JToken.Parse(answer.Body);
            var first = token is JArray array ? array.FirstOrDefault() as JObject : token as JObject;
            said = first?.GetValue("errorMessage", StringComparison.OrdinalIgnoreCase)?.ToString()
                ?? first?.GetValue("ErrorMsg", StringComparison.OrdinalIgnoreCase)?.ToString()
                ?? first?.GetValue("MSG", StringComparison.OrdinalIgnoreCase)?.ToString();
        }
        catch (JsonException)
        {
        }
        return string.IsNullOrWhiteSpace(said) ? clsRegister.RegistrationFailed + answer.StatusText : clsRegister.RegistrationFailed + said;
    }

    private static void Guarded(Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            AppLog.Exception("Register callback", ex);
        }
    }
}
