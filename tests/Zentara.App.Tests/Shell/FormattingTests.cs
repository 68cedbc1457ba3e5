/*
 * Checks the Helper functions that turn raw values into display text, dates into an expired flag
 * and game counts into a chip sprite name, and then the table of fixed texts. Number formatting
 * depends on the current culture, so the constructor sets one before each test. Inputs that cannot
 * be parsed are expected to give a quiet fallback instead of an exception.
 */
using System.Globalization;
using Zentara.App.Shell;
using Zentara.App.Tests.Support;

namespace Zentara.App.Tests.Shell;

public class FormattingTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one starts from en-US whatever the
    /// machine uses, even after the test that switches to German.
    /// </summary>
    public FormattingTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

    /// <summary>
    /// Only whole numbers are grouped: 12.5 comes back as it went in, and null stays null where
    /// FormatCurrency gives empty text.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    [InlineData("0", "0")]
    [InlineData("999", "999")]
    [InlineData("1234567", "1,234,567")]
    [InlineData("-25000", "-25,000")]
    [InlineData("12.5", "12.5")]
    public void FormatNumber_groups_whole_numbers_and_leaves_others(string? input, string? expected)
        => Assert.Equal(expected, Helper.FormatNumber(input));

    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("abc", "")]
    [InlineData("0", "$0.00")]
    [InlineData("1500", "$1,500.00")]
    [InlineData("2500000", "$2,500,000.00")]
    public void FormatCurrency_writes_dollars_with_two_decimals(string? input, string expected)
        => Assert.Equal(expected, Helper.FormatCurrency(input));

    /// <summary>
    /// The empty result alone cannot be told from that of an empty input, so the log line, with the
    /// function's name and the offending text, is the only trace of the failure.
    /// </summary>
    [Fact]
    public void FormatCurrency_of_text_logs_the_error()
    {
        var lines = new List<string>();
        using (AppLogCapture.Into(lines))
            Assert.Equal("", Helper.FormatCurrency("abc"));
        Assert.Contains(lines, l => l.Contains("FormatCurrency") && l.Contains("abc"));
    }

    [Fact]
    public void FormatNumber_follows_the_current_culture()
    {
        // Only the separators follow the culture. The dollar sign stays in front under German
        // settings too, so 1500 becomes $1.500,00 and not an amount in euros.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        Assert.Equal("1.234.567", Helper.FormatNumber("1234567"));
        Assert.Equal("$1.500,00", Helper.FormatCurrency("1500"));
    }

    /// <summary>
    /// The limit is inclusive: a stamp of 1 May 12:00 is expired at 8 May 12:00:00 but not one
    /// second earlier. A stamp later than now, or one that is no date, counts as not expired.
    /// </summary>
    [Theory]
    [InlineData("2024-05-01T12:00:00Z", "2024-05-08T12:00:00Z", true)]
    [InlineData("2024-05-01T12:00:00Z", "2024-05-08T11:59:59Z", false)]
    [InlineData("5/1/2024 12:00:00 PM", "2024-05-09T00:00:00Z", true)]
    [InlineData("2024-05-01T12:00:00Z", "2024-04-01T00:00:00Z", false)]
    [InlineData("not a date", "2030-01-01T00:00:00Z", false)]
    [InlineData("", "2030-01-01T00:00:00Z", false)]
    public void IsDateExpired_after_seven_days(string stamp, string now, bool expired)
        => Assert.Equal(expired, Helper.IsDateExpired(stamp,
            DateTime.Parse(now, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal)));

    /// <summary>
    /// The border lies between 0 and 1, and a negative count is treated like zero.
    /// </summary>
    [Theory]
    [InlineData(-1, "ChipGrey")]
    [InlineData(0, "ChipGrey")]
    [InlineData(1, "ChipRed")]
    [InlineData(12, "ChipRed")]
    public void Chip_is_red_for_running_games(int games, string sprite)
        => Assert.Equal(sprite, Helper.GetChipsName(games));

    [Fact]
    public void String_table_has_the_fixed_texts()
    {
        // 99 fixed texts, constants in the table's order, and the deployment's contact page last.
        var fields = typeof(StringValues).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.FieldType == typeof(string)).ToList();
        // Adding or removing a public string field changes this count, so the test must be updated
        // with the table.
        Assert.Equal(99, fields.Count);
        // IsLiteral is true for const fields only; a static readonly field would fail here.
        Assert.All(fields, f => Assert.True(f.IsLiteral, f.Name + " is not a constant"));
        // The first and last names are checked by position, so a constant added at either end has
        // to be entered here as well.
        Assert.Equal("WaitingListSignUpButton", fields[0].Name);
        Assert.Equal("Card_Is_Linked", fields[^1].Name);
        Assert.Equal("Remove Account\n\n Do you really want to delete your account?", StringValues.RemoveAccount);
        Assert.Equal("", StringValues.PrivacyPolicy);

        using (Zentara.App.Platform.AppScope.Begin())
        {
            // The link is not one of the constants: it must show the Settings assigned just before
            // it is read.
            Zentara.App.Platform.AppPlatform.Settings = new Zentara.App.Platform.DeploymentSettings { LinkToRemoveUserAccount = "https://zentara.example/contact-us/" };
            Assert.Equal("https://zentara.example/contact-us/", StringValues.LinkToRemoveUserAccount);
        }
    }
}
