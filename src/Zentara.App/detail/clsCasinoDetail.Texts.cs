using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Zentara.App.Shell;

namespace Zentara.App.Detail;

/// <summary>The texts of the detail screen, built from the fields of a detail or daily-tournament record.</summary>
public sealed partial class clsCasinoDetail
{
    [GeneratedRegex("<[^>^]*>")]
    private static partial Regex TagPattern();

    /// <summary>Removes every markup tag from a text of the room's own pages.</summary>
    public static string StripTags(string? text)
    {
        AppLog.Log("StripTags " + Service.LogRedaction.Body(text));
        return TagPattern().Replace(text ?? "", "");
    }

    /// <summary>
    /// The info text (name, manager, address, "city, state zip") and the name and address handed
    /// to the player's-card form (no manager, "city state zip"). Empty fields add nothing.
    /// </summary>
    public static (string InfoText, string NameAddress) BuildNameAndAddress(string? shortName, string? manager,
        string? address, string? city, string? state, string? zipcode)
    {
        var info = new StringBuilder();
        var nameAddress = new StringBuilder();
        if (!string.IsNullOrEmpty(shortName)) { info.Clear().Append(shortName); nameAddress.Clear().Append(shortName); }
        if (!string.IsNullOrEmpty(manager)) info.Append('\n').Append(manager);
        if (!string.IsNullOrEmpty(address)) { info.Append('\n').Append(address); nameAddress.Append('\n').Append(address); }
        if (!string.IsNullOrEmpty(city)) { info.Append('\n').Append(city); nameAddress.Append('\n').Append(city); }
        if (!string.IsNullOrEmpty(state)) { info.Append(", ").Append(state); nameAddress.Append(' ').Append(state); }
        if (!string.IsNullOrEmpty(zipcode)) { info.Append(' ').Append(zipcode); nameAddress.Append(' ').Append(zipcode); }
        return (info.ToString(), nameAddress.ToString());
    }

    /// <summary>A section text: a line break, then the stripped text or the no-description text.</summary>
    public static string SectionText(string? text, string noDescription)
        => string.IsNullOrEmpty(text) ? "\n" + noDescription : "\n" + StripTags(text);

    static string Day(string name) => "<color=\"yellow\">" + name + "</color> Open";

    /// <summary>The days a daily tournament runs; Saturday's line has no line break after it.</summary>
    public static string DaysText(bool sun, bool mon, bool tue, bool wed, bool thu, bool fri, bool sat)
    {
        var days = new StringBuilder(sun ? "\n" + Day("Sun") + "\n" : "");
        if (mon) days.Append(Day("Mon")).Append('\n');
        if (tue) days.Append(Day("Tue")).Append('\n');
        if (wed) days.Append(Day("Wed")).Append('\n');
        if (thu) days.Append(Day("Thu")).Append('\n');
        if (fri) days.Append(Day("Fri")).Append('\n');
        if (sat) days.Append(Day("Sat"));
        return days.ToString();
    }

    /// <summary>Appends one daily tournament's block to <paramref name="text"/>.</summary>
    public static string SetDailyTournamentText(string text, string days, string? name, string? details,
        string? startDate, string? endDate, string? startTime, string buyin, int index)
    {
        var block = new StringBuilder(text);
        AppendDailyTournamentText(block, days, name, details, startDate, endDate, startTime, buyin, index);
        return block.ToString();
    }

    /// <summary>
    /// Appends one daily tournament's block to <paramref name="block"/>; a list of them is written
    /// into one builder, since copying the text so far for every record grows with its square.
    /// </summary>
    public static void AppendDailyTournamentText(StringBuilder block, string days, string? name, string? details,
        string? startDate, string? endDate, string? startTime, string buyin, int index)
    {
        block.Append("\n<color=\"red\">--------------------------- Daily Tournament -------------------------</color>\n");
        block.Append("<color=\"yellow\">Tournament Name: </color>\n").Append(name).Append('\n');
        block.Append("<color=\"yellow\">Tournament Details: </color>\n").Append(details).Append('\n');
        if (!string.IsNullOrEmpty(startDate)) block.Append("<color=\"yellow\">Starts: </color>").Append(startDate).Append('\n');
        if (!string.IsNullOrEmpty(endDate)) block.Append("<color=\"yellow\">Ends: </color>").Append(endDate).Append('\n');
        if (!string.IsNullOrEmpty(days)) block.Append("<color=\"yellow\">Days: </color>").Append(days).Append('\n');
        if (!string.IsNullOrEmpty(startTime))
        {
            try
            {
                if (DateTime.TryParse(startTime, CultureInfo.CurrentCulture, DateTimeStyles.AllowWhiteSpaces, out var at))
                    block.Append("<color=\"yellow\">Starts at: </color>").Append(at.ToString("t", CultureInfo.CurrentCulture)).Append('\n');
            }
            catch (Exception e)
            {
                AppLog.Log("e" + e.Message);
            }
        }
        if (index >= 0) block.Append("<color=\"yellow\">Buyin: $ </color>").Append(buyin).Append('\n');
    }

    /// <summary>The buy-in as the platform writes the number by default.</summary>
    public static string BuyinText(double entryFee) => entryFee.ToString(CultureInfo.CurrentCulture);
}
