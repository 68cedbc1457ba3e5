using System.Net.Mail;
using Zentara.App.Shell;

namespace Zentara.App.Accounts;

/// <summary>
/// The checks of the registration form, in the order the player meets them; the first that
/// fails gives the message shown, and nothing is sent. After the form's own checks come the
/// services' input rules (docs/SERVICES.md), so the form never sends what they would refuse.
/// </summary>
public static class RegistrationRules
{
    public const int MinPassword = 8;
    public const int MaxPassword = 128;
    public const int MaxName = 60;
    public const int MaxEmail = 254;

    public const string PasswordTooShort = "Password must be at least 8 characters.";
    public const string PasswordBlank = "Both Password fields must not be blank.";
    public const string PasswordsDiffer = "Both Passwords must match.";

    /// <summary>The two password checks: length of the first, then both set, then equal (exactly).</summary>
    public static string? PasswordProblem(string password1, string password2)
    {
        if ((password1 ?? "").Length <= MinPassword - 1)
            return PasswordTooShort;
        if (string.IsNullOrEmpty(password1) || string.IsNullOrEmpty(password2))
            return PasswordBlank;
        if (password1 != password2)
            return PasswordsDiffer;
        return null;
    }

    /// <summary>The message for the first check the form fails, or null when it may be sent.</summary>
    public static string? Problem(string firstName, string lastName, string email, string password, string passwordVerify)
    {
        firstName ??= "";
        lastName ??= "";
        email ??= "";
        if (firstName.Length == 0)
            return StringValues.FIRST_NAME_EMPTY;
        if (lastName.Length == 0)
            return StringValues.LAST_NAME_EMPTY;
        if (email.Length == 0)
            return StringValues.EMAIL_EMPTY;
        if (!email.Contains('@'))
            return StringValues.EMAIL_BAD_FORMATE;
        if (PasswordProblem(password, passwordVerify) is { } passwordProblem)
            return passwordProblem;

        // What the services refuse as well: control characters, over-long fields, a malformed address.
        foreach (var (label, value) in new[] { ("First Name", firstName), ("Last Name", lastName), ("Email", email), ("Password", password) })
        {
            if (value.Any(char.IsControl))
                return label + " must not contain control characters.";
        }
        // The services trim every text before their checks.
        string first = firstName.Trim(), last = lastName.Trim(), address = email.Trim().ToLowerInvariant(), secret = password.Trim();
        if (first.Length == 0)
            return StringValues.FIRST_NAME_EMPTY;
        if (last.Length == 0)
            return StringValues.LAST_NAME_EMPTY;
        if (first.Length > MaxName)
            return "First Name must be at most " + MaxName + " characters.";
        if (last.Length > MaxName)
            return "Last Name must be at most " + MaxName + " characters.";
        if (address.Length > MaxEmail)
            return "Email must be at most " + MaxEmail + " characters.";
        if (!IsEmail(address))
            return StringValues.EMAIL_BAD_FORMATE;
        if (secret.Length < MinPassword)
            return PasswordTooShort;
        if (secret.Length > MaxPassword)
            return "Password must be at most " + MaxPassword + " characters.";
        return null;
    }

    /// <summary>One address with a domain that has a dot and no blanks, as the services take it.</summary>
    public static bool IsEmail(string email)
    {
        if (email.Length is < 3 or > MaxEmail || email.Contains(' '))
            return false;
        if (!MailAddress.TryCreate(email, out var address) || address.Address != email)
            return false;
        int at = email.LastIndexOf('@');
        return at > 0 && email.IndexOf('.', at) > at + 1 && !email.EndsWith('.');
    }
}
