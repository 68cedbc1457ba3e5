using System.Text.RegularExpressions;

namespace Zentara.App.Service;

/// <summary>
/// Masks what must never reach a log from the call engine's diagnostics: values of parameters
/// that carry secrets or addresses, e-mail addresses and bearer-token-like strings in bodies.
/// </summary>
public static partial class LogRedaction
{
    public const string Mask = "***";

    private static readonly string[] SecretKeyParts = ["pass", "pwd", "token", "jwt", "secret", "apikey", "mail", "authorization", "uuid", "device"];

    /// <summary>Whether a parameter of this name holds something a log must not show.</summary>
    public static bool IsSecretKey(string? key) =>
        key != null && SecretKeyParts.Any(p => key.Contains(p, StringComparison.OrdinalIgnoreCase));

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
