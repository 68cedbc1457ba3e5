using System.Text.RegularExpressions;

namespace Zentara.App.Service;

/// <summary>
/// Masks what must never reach a log from the call engine's diagnostics: values of parameters
/// that carry secrets, addresses or the player's position, e-mail addresses and
/// bearer-token-like strings in texts. Bodies are never logged, only their size.
/// </summary>
public static partial class LogRedaction
{
    public const string Mask = "***";

    private static readonly string[] SecretKeyParts = ["pass", "pwd", "token", "jwt", "secret", "apikey", "mail", "authorization", "uuid", "device"];

    // Where the player is (or searches): never in a log.
    private static readonly HashSet<string> PositionKeys = new(StringComparer.OrdinalIgnoreCase)
        { "lat", "lon", "lng", "latitude", "longitude", "zip", "zipcode" };

    /// <summary>Whether a parameter of this name holds something a log must not show.</summary>
    public static bool IsSecretKey(string? key) =>
        key != null && (PositionKeys.Contains(key) || SecretKeyParts.Any(p => key.Contains(p, StringComparison.OrdinalIgnoreCase)));

    /// <summary>What a log says of a request or answer body: its size only.</summary>
    public static string Body(string? body) => "(" + (body?.Length ?? 0) + " characters)";

    /// <summary>The value as a log may show it.</summary>
    public static string Value(string? key, string? value) =>
        IsSecretKey(key) ? Mask : Text(value);

    /// <summary>A body or parameter text with e-mail addresses and token-like strings masked.</summary>
    public static string Text(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return text ?? "";
        text = Email().Replace(text, Mask);
        text = Jwt().Replace(text, Mask);
        return SecretMember().Replace(text, m => m.Groups[1].Value + Mask + "\"");
    }

    [GeneratedRegex(@"[A-Za-z0-9._%+\-]+@[A-Za-z0-9.\-]+\.[A-Za-z]{2,}")]
    private static partial Regex Email();

    // Three base64url parts, as bearer and refresh tokens are written.
    [GeneratedRegex(@"[A-Za-z0-9_\-]{8,}\.[A-Za-z0-9_\-]{8,}\.[A-Za-z0-9_\-]{8,}")]
    private static partial Regex Jwt();

    // "password":"...", "jwt":"...", "refreshToken":"..." and the like in JSON texts.
    [GeneratedRegex("(\"[A-Za-z_]*(?:pass|pwd|token|jwt|secret|apikey|uuid|device)[A-Za-z_]*\"\\s*:\\s*\")(?:[^\"\\\\]|\\\\.)*\"", RegexOptions.IgnoreCase)]
    private static partial Regex SecretMember();
}
