using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Accounts;

// Member names are the JSON members of the account answers; they stay as they are.
#pragma warning disable IDE1006

/// <summary>One element of the answer list of the sign-in, sign-out and password-reset calls.</summary>
public sealed class NewLoginReturn
{
    /// <summary>"Success" (sign-out also "Logged out"), else the service's explanation for the player.</summary>
    public string? MSG { get; set; }
    public bool Error { get; set; }
    public string? JWT { get; set; }
}

/// <summary>The token service's answer.</summary>
public sealed class LogInStatus
{
    /// <summary>201 when the tokens were issued.</summary>
    public int status { get; set; }
    public Payload payload { get; set; } = new();
}

/// <summary>The body of the token sign-in: exactly these members, in this order (the mapper writes them as declared).</summary>
public sealed class TokenData
{
    public string email { get; set; } = "";
    public string password { get; set; } = "";
    public string deviceId { get; set; } = "";
}

/// <summary>One element of the registration answer.</summary>
public sealed class NewRegisterReturn
{
    public bool success { get; set; }
    public string? errorMessage { get; set; }
}
