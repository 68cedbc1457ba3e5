using System.Net.Mail;

namespace Zentara.Services.Api;

/// <summary>
/// What the services accept for an account: the same rules the app's forms apply, so a refusal
/// here is one the app would have given itself (see docs/SERVICES.md, "Input rules").
/// </summary>
internal static class AccountRules
{
    internal const int MinPassword = 8, MaxPassword = 128, MaxEmail = 254, MaxName = 60;

    /// <summary>An address with one "@", a dotted domain, no blanks or control characters.</summary>
    internal static bool IsEmail(string email)
    {
        if (email.Length is < 3 or > MaxEmail || email.Contains(' ') || HasControl(email)) return false;
        if (!MailAddress.TryCreate(email, out var address) || address.Address != email) return false;
        int at = email.LastIndexOf('@');
        return at > 0 && email.IndexOf('.', at) > at + 1 && !email.EndsWith('.');
    }

    /// <summary>Control characters (and the line and paragraph separators) belong in no field; letters of any script do.</summary>
    internal static bool HasControl(string text) => text.Any(c => char.IsControl(c) || c is '\u2028' or '\u2029');

    /// <summary>Why a new password cannot be used, or null.</summary>
    internal static string? PasswordProblem(string password) =>
        password.Length < MinPassword ? $"Password must be at least {MinPassword} characters." :
        password.Length > MaxPassword ? $"Password must be at most {MaxPassword} characters." :
        HasControl(password) ? "Password must not contain control characters." : null;

    /// <summary>The registration's checks in the order the app's form makes them; null when all pass.</summary>
    internal static string? RegistrationProblem(string first, string last, string email, string password, string eula) =>
        first.Length == 0 ? "First Name field must not be empty." :
        HasControl(first) ? "First Name must not contain control characters." :
        last.Length == 0 ? "Last Name field must not be empty." :
        HasControl(last) ? "Last Name must not contain control characters." :
        !IsEmail(email) ? "Incompatible Email format." :
        PasswordProblem(password) is { } problem ? problem :
        !string.Equals(eula, "true", StringComparison.OrdinalIgnoreCase) ? "The terms of use must be accepted." : null;
}
