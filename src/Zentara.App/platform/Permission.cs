using System.Text.Json;
using Zentara.App.Shell;

namespace Zentara.App.Platform;

/// <summary>The runtime permissions the app asks for (the names are those kept in the answers file).</summary>
public static class Permission
{
    public const string CoarseLocation = "location.coarse";
    public const string FineLocation = "location.fine";
    public const string ExternalStorageRead = "storage.read";
    public const string ExternalStorageWrite = "storage.write";
}

/// <summary>The player's answer to a permission request.</summary>
public enum PermissionOutcome
{
    Granted,
    Denied,
    DeniedAndDontAskAgain,
}

/// <summary>The three handlers of one permission request; each receives the permission's name.</summary>
public sealed class PermissionCallbacks
{
    public event Action<string>? PermissionGranted;
    public event Action<string>? PermissionDenied;
    public event Action<string>? PermissionDeniedAndDontAskAgain;

    internal void Raise(string permission, PermissionOutcome outcome)
    {
        var handler = outcome switch
        {
            PermissionOutcome.Granted => PermissionGranted,
            PermissionOutcome.Denied => PermissionDenied,
            _ => PermissionDeniedAndDontAskAgain,
        };
        handler?.Invoke(permission);
    }
}

/// <summary>The runtime permission query and request.</summary>
public interface IPermissionService
{
    bool HasUserAuthorizedPermission(string permission);

    /// <summary>Asks the player (or answers from what was remembered); exactly one handler runs.</summary>
    void RequestUserPermission(string permission, PermissionCallbacks callbacks);

    /// <summary>The lasting answer remembered for a permission, if any.</summary>
    PermissionOutcome? Remembered(string permission);

    /// <summary>Forgets the lasting answer for a permission, so the next request asks the player again.</summary>
    void Forget(string permission);
}

/// <summary>Shows the question for one permission and reports the player's answer once.</summary>
public interface IPermissionPrompt
{
    void Ask(string permission, Action<PermissionOutcome> answer);
}

/// <summary>
/// The desktop's permissions: our own prompt, with the answers that last ("allow" and "deny,
/// don't ask again") remembered in a small file of the data directory. A plain "deny" is not
/// remembered, so the next request asks again. Storage permissions are always held: the app's
/// files live in its own data directory.
/// </summary>
public sealed class DesktopPermissionService : IPermissionService
{
    public const string FileName = "permissions.json";

    private readonly string? _file;
    private readonly Dictionary<string, PermissionOutcome> _remembered = new(StringComparer.Ordinal);
    private bool _asking;

    /// <param name="file">Where the answers are kept; null keeps them in memory only.</param>
    /// <param name="prompt">The question shown to the player; without one a request is denied.</param>
    public DesktopPermissionService(string? file, IPermissionPrompt? prompt = null)
    {
        _file = file;
        Prompt = prompt;
        Load();
    }

    /// <summary>The question shown to the player (the scene's prompt, set once the scene is built).</summary>
    public IPermissionPrompt? Prompt { get; set; }

    public bool HasUserAuthorizedPermission(string permission) =>
        permission is Permission.ExternalStorageRead or Permission.ExternalStorageWrite
        || (_remembered.TryGetValue(permission, out var outcome) && outcome == PermissionOutcome.Granted);

    /// <summary>The lasting answer remembered for a permission, if any.</summary>
    public PermissionOutcome? Remembered(string permission) =>
        _remembered.TryGetValue(permission, out var outcome) ? outcome : null;

    public void RequestUserPermission(string permission, PermissionCallbacks callbacks)
    {
        ArgumentNullException.ThrowIfNull(permission);
        ArgumentNullException.ThrowIfNull(callbacks);
        if (HasUserAuthorizedPermission(permission))
        {
            callbacks.Raise(permission, PermissionOutcome.Granted);
            return;
        }
        if (Remembered(permission) == PermissionOutcome.DeniedAndDontAskAgain)
        {
            callbacks.Raise(permission, PermissionOutcome.DeniedAndDontAskAgain);
            return;
        }
        if (Prompt == null || _asking)
        {
            // No way to ask now (or a question is already open): treat as a plain refusal.
            callbacks.Raise(permission, PermissionOutcome.Denied);
            return;
        }
        _asking = true;
        var answered = false;
        Prompt.Ask(permission, outcome =>
        {
            if (answered)
                return;
            answered = true;
            _asking = false;
            if (outcome != PermissionOutcome.Denied)
            {
                _remembered[permission] = outcome;
                Save();
            }
            callbacks.Raise(permission, outcome);
        });
    }

    public void Forget(string permission)
    {
        if (_remembered.Remove(permission))
            Save();
    }

    /// <summary>Forgets every remembered answer (clearing all the app's data).</summary>
    public void Reset()
    {
        _remembered.Clear();
        Save();
    }

    private void Load()
    {
        if (_file == null || !File.Exists(_file))
            return;
        try
        {
            var stored = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(_file));
            foreach (var (name, value) in stored ?? [])
            {
                if (Enum.TryParse<PermissionOutcome>(value, out var outcome) && outcome != PermissionOutcome.Denied)
                    _remembered[name] = outcome;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            // A damaged file only means the player is asked again.
            AppLog.Log("Permissions file not read: " + ex.Message);
        }
    }

    private void Save()
    {
        if (_file == null)
            return;
        try
        {
            var json = JsonSerializer.Serialize(_remembered.ToDictionary(e => e.Key, e => e.Value.ToString()));
            var temp = _file + ".tmp";
            File.WriteAllText(temp, json);
            File.Move(temp, _file, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            AppLog.Log("Permissions file not written: " + ex.Message);
        }
    }
}
