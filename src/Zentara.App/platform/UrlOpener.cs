using System.Diagnostics;
using Zentara.App.Shell;

namespace Zentara.App.Platform;

/// <summary>Hands web, telephone and mail addresses to the system (browser, dialler, mail app).</summary>
public interface IUrlOpener
{
    /// <summary>Opens the address when its scheme is allowed; returns whether it was handed on.</summary>
    bool Open(string url);
}

/// <summary>The schemes the app lets out of its window; everything else is refused.</summary>
public static class UrlSchemes
{
    private static readonly string[] Allowed = ["http", "https", "tel", "mailto"];

    /// <summary>True when the text is an absolute address with one of the allowed schemes.</summary>
    public static bool IsAllowed(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl))
            return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed))
            return false;
        if (!Allowed.Contains(parsed.Scheme, StringComparer.OrdinalIgnoreCase))
            return false;
        // A web address needs a host; "http:foo" or "https:///x" would reach the opener as a file.
        if ((parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps) && string.IsNullOrEmpty(parsed.Host))
            return false;
        uri = parsed;
        return true;
    }
}

/// <summary>
/// The desktop's opener: "xdg-open" started directly (no shell) with the address as its only
/// argument, so nothing in the address is ever interpreted as a command.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly string _opener;

    public DesktopUrlOpener(string opener = "xdg-open") => _opener = opener;

    public bool Open(string url)
    {
        if (!UrlSchemes.IsAllowed(url, out var uri))
        {
            AppLog.Log("UrlOpener: refused address with a scheme that is not http, https, tel or mailto");
            return false;
        }
        try
        {
            var start = new ProcessStartInfo(_opener)
            {
                UseShellExecute = false,
                RedirectStandardOutput = false,
                RedirectStandardError = false,
                CreateNoWindow = true,
            };
            start.ArgumentList.Add(uri!.OriginalString);
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception ex)
        {
            AppLog.Exception("UrlOpener", ex);
            return false;
        }
    }
}

/// <summary>Records what would have been opened; used by tests and headless runs.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = [];
    private readonly List<string> _refused = [];

    public IReadOnlyList<string> Opened => _opened;
    public IReadOnlyList<string> Refused => _refused;

    public bool Open(string url)
    {
        if (!UrlSchemes.IsAllowed(url, out var uri))
        {
            _refused.Add(url ?? "");
            AppLog.Log("UrlOpener: refused address with a scheme that is not http, https, tel or mailto");
            return false;
        }
        _opened.Add(uri!.OriginalString);
        return true;
    }
}
