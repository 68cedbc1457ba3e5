using System.Globalization;
using System.Text.RegularExpressions;

namespace Zentara.App.Finder;

/// <summary>
/// What a player reads when the list could not be fetched. The call engine reports the
/// runtime's own texts ("The response ended prematurely. (ResponseEnded)", a status line); those
/// go to the log, and the screen says what it means for the player.
/// </summary>
public static partial class ListFailureText
{
    public const string Title = "The card rooms could not be loaded";
    public const string ConnectionLost = "The connection to the card-room service was lost. Check your connection and try again.";
    public const string TooSlow = "The card-room service took too long to answer. Check your connection and try again.";
    public const string Unreadable = "The card-room service sent an answer the app could not read. Try again in a moment.";

    public static string ServiceError(int status) =>
        "The card-room service answered with an error (" + status.ToString(CultureInfo.InvariantCulture) + "). Try again in a moment.";

    [GeneratedRegex(@"^(\d{3})\b")]
    private static partial Regex StatusLine();

    /// <summary>The player's words for a failure text of the call engine.</summary>
    public static string ForPlayer(string? failure)
    {
        var text = failure?.Trim() ?? "";
        if (text.Contains("timed out", StringComparison.OrdinalIgnoreCase))
            return TooSlow;
        if (StatusLine().Match(text) is { Success: true } status)
            return ServiceError(int.Parse(status.Groups[1].Value, CultureInfo.InvariantCulture));
        if (text is "The service's answer could not be read" or "The service answered with an error")
            return Unreadable;
        // Anything else is the transport's own text: the connection broke, was refused or never came.
        return ConnectionLost;
    }
}
