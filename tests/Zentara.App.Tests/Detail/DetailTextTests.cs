/*
 * Pins down the exact strings the detail screen builds for a room: name and address, description
 * sections, open days and the daily tournament block. The helpers are static and return text, so
 * the tests need neither a scene nor services. They compare line breaks and colour tags literally,
 * because neighbouring pieces are joined by the breaks they carry themselves. The one outside
 * influence is the current culture, which decides how a start time is written.
 */
using System.Globalization;
using Zentara.App.Detail;

namespace Zentara.App.Tests.Detail;

public class DetailTextTests
{
    /// <summary>
    /// The second argument appears only in the info text, and only that text puts a comma between
    /// city and state.
    /// </summary>
    [Fact]
    public void Info_text_has_four_lines_and_the_card_form_text_three()
    {
        var (info, nameAddress) = clsCasinoDetail.BuildNameAndAddress("Room", "Ann", "1 Main St", "Las Vegas", "NV", "89104");
        Assert.Equal("Room\nAnn\n1 Main St\nLas Vegas, NV 89104", info);
        Assert.Equal("Room\n1 Main St\nLas Vegas NV 89104", nameAddress);
    }

    /// <summary>
    /// Null and empty behave alike, and a missing field takes its separator with it: without a
    /// state there is no comma, just "Reno 89501".
    /// </summary>
    [Fact]
    public void Empty_fields_add_nothing()
    {
        var (info, nameAddress) = clsCasinoDetail.BuildNameAndAddress("Room", "", null, "Reno", "", "89501");
        Assert.Equal("Room\nReno 89501", info);
        Assert.Equal("Room\nReno 89501", nameAddress);
    }

    /// <summary>
    /// Whatever stands between "&lt;" and the next "&gt;" is removed and nothing is put in its
    /// place. So "One&lt;/p&gt;&lt;br/&gt;Two" closes up to "OneTwo", and "3 &lt; 4 and 5 &gt; 2"
    /// loses "&lt; 4 and 5 &gt;", which leaves two spaces. Null and empty text give the fallback,
    /// also after a line break.
    /// </summary>
    [Theory]
    [InlineData("<b>Free</b> buffet", "\nFree buffet")]
    [InlineData("<p align=\"left\">One</p><br/>Two", "\nOneTwo")]
    [InlineData("3 < 4 and 5 > 2", "\n3  2")]
    [InlineData("", "\nNo description information available")]
    [InlineData(null, "\nNo description information available")]
    public void Section_texts_start_with_a_line_break_and_lose_their_tags(string? text, string expected)
        => Assert.Equal(expected, clsCasinoDetail.SectionText(text, "No description information available"));

    /// <summary>
    /// Sunday and Saturday carry their line break in front, unlike the weekdays in the next test,
    /// so moving a break changes how the days join up.
    /// </summary>
    [Fact]
    public void Days_text_of_Sunday_and_Saturday_only()
        => Assert.Equal("\n<color=\"yellow\">Sun</color> Open\n<color=\"yellow\">Sat</color> Open",
            clsCasinoDetail.DaysText(sun: true, false, false, false, false, false, sat: true));

    /// <summary>
    /// Monday and Friday end with their line break, so the text as a whole ends with one too.
    /// </summary>
    [Fact]
    public void Days_text_of_weekdays()
        => Assert.Equal("<color=\"yellow\">Mon</color> Open\n<color=\"yellow\">Fri</color> Open\n",
            clsCasinoDetail.DaysText(false, mon: true, false, false, false, fri: true, false));

    [Fact]
    public void Daily_tournament_block_in_its_exact_rich_text()
    {
        // The culture is ambient state that outlives the test body, so it is saved here and put
        // back in the finally block even when an assertion fails.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            // ICU writes the space before PM as a narrow no-break space; the culture decides.
            string noonQuarter = new DateTime(2025, 1, 2, 12, 15, 0).ToString("t", CultureInfo.CurrentCulture);
            // Guards the expected value itself: if the culture did not give a 12-hour quarter past
            // noon, the comparison below would prove little.
            Assert.StartsWith("12:15", noonQuarter);
            // This text already ends with a line break and the block adds its own, which is why
            // the expected Days line is followed by an empty one.
            string days = clsCasinoDetail.DaysText(false, true, false, false, false, false, false);
            string text = clsCasinoDetail.SetDailyTournamentText("", days, "Noon Hold'em", "Freezeout", "01/02/2025", "",
                "2025-01-02 12:15:00", clsCasinoDetail.BuyinText(60), 0);
            Assert.Equal(
                "\n<color=\"red\">--------------------------- Daily Tournament -------------------------</color>\n" +
                "<color=\"yellow\">Tournament Name: </color>\nNoon Hold'em\n" +
                "<color=\"yellow\">Tournament Details: </color>\nFreezeout\n" +
                "<color=\"yellow\">Starts: </color>01/02/2025\n" +
                "<color=\"yellow\">Days: </color><color=\"yellow\">Mon</color> Open\n\n" +
                "<color=\"yellow\">Starts at: </color>" + noonQuarter + "\n" +
                "<color=\"yellow\">Buyin: $ </color>60\n", text);
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    /// <summary>
    /// The text passed first is kept in front, so blocks can be chained by handing in the result so
    /// far. "soon" is no time and drops just the start time line, and empty days drop theirs, while
    /// the buy-in still closes the block.
    /// </summary>
    [Fact]
    public void A_start_time_that_does_not_parse_leaves_out_only_that_line()
    {
        string text = clsCasinoDetail.SetDailyTournamentText("before", "", "T", "D", null, null, "soon", "25.5", 3);
        Assert.StartsWith("before\n<color=\"red\">", text);
        Assert.DoesNotContain("Starts at", text);
        Assert.DoesNotContain("Days:", text);
        Assert.EndsWith("<color=\"yellow\">Buyin: $ </color>25.5\n", text);
    }

    /// <summary>
    /// The title is off centre, with 27 dashes before it and 25 after; the closing "&lt;" in the
    /// search makes the right-hand count exact.
    /// </summary>
    [Fact]
    public void Dashes_around_the_block_title()
    {
        string text = clsCasinoDetail.SetDailyTournamentText("", "", "", "", "", "", "", "0", 0);
        Assert.Contains(new string('-', 27) + " Daily Tournament " + new string('-', 25) + "<", text);
    }
}
