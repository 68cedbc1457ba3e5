using System.Globalization;

namespace Zentara.App.Shell;

public static partial class Helper
{
    /// <summary>Sprite names of the chip shown beside a casino: red while it runs games, grey otherwise.</summary>
    public const string ChipRedSprite = "ChipRed";
    public const string ChipGreySprite = "ChipGrey";

    /// <summary>
    /// A whole number written with the current culture's group separators and no decimals
    /// (1234567 becomes 1,234,567 in English). An absent or empty text comes back unchanged, and
    /// so does a text that is not a whole number (logged), so one bad figure never breaks a screen.
    /// </summary>
    public static string? FormatNumber(string? IntAsString)
    {
        if (string.IsNullOrEmpty(IntAsString))
            return IntAsString;
        if (!int.TryParse(IntAsString, NumberStyles.Integer, CultureInfo.CurrentCulture, out var value))
        {
            AppLog.Log("FormatNumber: not a whole number: " + IntAsString);
            return IntAsString;
        }
        return value.ToString("N0", CultureInfo.CurrentCulture);
    }

    /// <summary>
    /// "$" and the whole number with group separators and two decimals (1500 becomes $1,500.00 in
    /// English); the empty text for an empty text or one that is not a whole number (logged).
    /// </summary>
    public static string FormatCurrency(string? IntAsString)
    {
        if (string.IsNullOrEmpty(IntAsString))
            return "";
        if (!int.TryParse(IntAsString, NumberStyles.Integer, CultureInfo.CurrentCulture, out var value))
        {
            AppLog.Log("FormatCurrency error: not a whole number: " + IntAsString);
            return "";
        }
        // "N2", not "N": some ICU builds give en-US three default decimals.
        return "$" + value.ToString("N2", CultureInfo.CurrentCulture);
    }

    /// <summary>
    /// True when now (UTC) is 7 days or more after the given date-time text. A text without a
    /// zone is taken as UTC; a text that is not a date is logged and counts as not expired.
    /// </summary>
    public static bool IsDateExpired(string? dateTimeStamp) => IsDateExpired(dateTimeStamp, DateTime.UtcNow);

    internal static bool IsDateExpired(string? dateTimeStamp, DateTime utcNow)
    {
        if (string.IsNullOrWhiteSpace(dateTimeStamp)
            || !DateTime.TryParse(dateTimeStamp, CultureInfo.CurrentCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var stamp))
        {
            AppLog.Log("IsDateExpired: not a date: " + dateTimeStamp);
            return false;
        }
        return utcNow - stamp >= TimeSpan.FromDays(7);
    }

    /// <summary>The chip sprite's name for a casino's number of running games.</summary>
    public static string GetChipsName(int number) => number > 0 ? ChipRedSprite : ChipGreySprite;

    /// <summary>Logs "Error: " + message when asked to.</summary>
    public static void ShowErrorStatic(string message, bool showDebugMessage)
    {
        if (showDebugMessage)
            AppLog.Log("Error: " + message);
    }

    /// <summary>The address an advert click opens: "https://" in front when it names no scheme.</summary>
    public static string AdAddress(string adUrl)
    {
        adUrl ??= "";
        return adUrl.Contains("https://") || adUrl.Contains("http://") ? adUrl : "https://" + adUrl;
    }
}
