/*
 * Pins how WebJson turns the text of service answers into ReturnObject and FavReturn records.
 * Lenient is expected to give null when the text as a whole is not of the asked kind, and
 * otherwise to fill what it can and leave an unusable member at the value a new record has. Strict
 * throws on such a member instead. Tests that give Lenient bad input first send the app log into a
 * list through AppLogCapture, and the using declaration ends that capture when the test returns.
 */
using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.App.Tests.Support;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Tests.Service;

public class WebSharedTests
{
    [Fact]
    public void New_record_has_the_wire_defaults()
    {
        // The other tests build on these defaults, since a member that is absent or unusable must
        // end up with the same value. gameCount and gamecount are separate members: the first is
        // nullable, so a missing count stays distinct from zero, while the second starts at 0.
        var r = new ReturnObject();
        Assert.Equal(-1f, r.Latitude);
        Assert.Equal(-1f, r.Longitude);
        Assert.Null(r.gameCount);
        Assert.Null(r.casinoID);
        Assert.Null(r.CasinoList);
        Assert.Null(r.payload);
        Assert.Equal(0, r.gamecount);
        Assert.False(r.active);
    }

    [Fact]
    public void Answer_without_counts_or_coordinates_keeps_the_defaults()
    {
        // The halves used here and in other tests, such as 4.5, are exact in a float, so equality
        // needs no tolerance.
        var r = WebJson.Lenient<ReturnObject>("""{"casinoID":"12","shortName":"Golden Nugget","distance":4.5}""")!;
        Assert.Equal("12", r.casinoID);
        Assert.Equal("Golden Nugget", r.shortName);
        Assert.Equal(4.5f, r.distance);
        Assert.Null(r.gameCount);
        Assert.Equal(-1f, r.Latitude);
        Assert.Equal(-1f, r.Longitude);
    }

    [Fact]
    public void Case_twins_are_each_filled_by_their_own_member()
    {
        // Several twins differ in type as well as case, such as min as a number and MIN as a flag,
        // or status as a number and Status as text. An exact-case match must therefore win: if
        // case were ignored, "Running" would be aimed at the numeric status.
        const string json = """
            {"casinoID":"a","CasinoID":"b","casinoid":"c","MSG":"upper","Msg":"mixed",
             "gameCount":7,"gamecount":3,"min":2,"MIN":true,"status":201,"Status":"Running",
             "name":"lower","Name":"Upper","LastTrans":9,"lastTrans":"t",
             "customersakey":"k","customerSAKey":44,"errorMessage":"e1","ErrorMessage":"e2"}
            """;
        var r = WebJson.Lenient<ReturnObject>(json)!;
        Assert.Equal(("a", "b", "c"), (r.casinoID, r.CasinoID, r.casinoid));
        Assert.Equal(("upper", "mixed"), (r.MSG, r.Msg));
        Assert.Equal((7, 3), (r.gameCount, r.gamecount));
        Assert.Equal((2, true), (r.min, r.MIN));
        Assert.Equal((201, "Running"), (r.status, r.Status));
        Assert.Equal(("lower", "Upper"), (r.name, r.Name));
        Assert.Equal((9, "t"), (r.LastTrans, r.lastTrans));
        Assert.Equal(("k", 44), (r.customersakey, r.customerSAKey));
        Assert.Equal(("e1", "e2"), (r.errorMessage, r.ErrorMessage));
    }

    [Fact]
    public void Member_without_exact_match_fills_one_case_insensitive_match()
    {
        // CASINOID equals none of the three spellings casinoID, CasinoID and casinoid, so the
        // fallback that ignores case decides. Latitude matches exactly and shows that both ways of
        // matching work in one object.
        var r = WebJson.Lenient<ReturnObject>("""{"CASINOID":"x9","SHORTNAME":"Aria","Latitude":36.1}""")!;
        // The first declared of the twins takes it, always the same one.
        Assert.Equal("x9", r.casinoID);
        Assert.Null(r.CasinoID);
        Assert.Null(r.casinoid);
        Assert.Equal("Aria", r.shortName);
        Assert.Equal(36.1f, r.Latitude);
    }

    [Fact]
    public void Wrong_typed_and_null_members_keep_defaults_and_the_rest_is_filled()
    {
        var lines = new List<string>();
        using var _ = AppLogCapture.Into(lines);
        // Covers four kinds of trouble at once: text where a number belongs, null for members that
        // cannot hold null, a member the record does not have, and a bad DisplayOrder inside a
        // nested record. The good members stand after the bad ones, so they are filled only if
        // reading goes on after an error.
        const string json = """
            {"distance":"far","gameCount":"many","active":null,"gamecount":null,"Latitude":"north",
             "casinoID":"7","shortName":"Bellagio","enableGameList":true,"unknownMember":{"deep":[1,2]},
             "CasinoList":["1","2"],"ListOfGames":[{"GameName":"NLH","DisplayOrder":"first","GameCode":"N1"}]}
            """;
        var r = WebJson.Lenient<ReturnObject>(json)!;
        Assert.Equal(0f, r.distance);
        Assert.Null(r.gameCount);
        Assert.False(r.active);
        Assert.Equal(0, r.gamecount);
        Assert.Equal(-1f, r.Latitude);
        Assert.Equal("7", r.casinoID);
        Assert.Equal("Bellagio", r.shortName);
        Assert.True(r.enableGameList);
        Assert.Equal(["1", "2"], r.CasinoList!);
        // The nested record follows the same rule as the outer one: DisplayOrder falls back to 0
        // while GameName and GameCode are kept.
        var game = Assert.Single(r.ListOfGames!);
        Assert.Equal(("NLH", "N1", 0), (game.GameName, game.GameCode, game.DisplayOrder));
        Assert.Contains(lines, l => l.StartsWith("HandleDeserializationError .................... ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers broken text, valid JSON of another kind, the literal null and empty text. The last
    /// case is cut off before its closing brace, and the casinoID already read must not come back
    /// as a half-filled record.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[]")]
    [InlineData("[{\"casinoID\":\"1\"}]")]
    [InlineData("\"text\"")]
    [InlineData("42")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("{\"casinoID\":\"1\"")]
    public void Text_that_is_not_one_object_gives_no_record(string body)
    {
        using var _ = AppLogCapture.Into(new List<string>());
        Assert.Null(WebJson.Lenient<ReturnObject>(body));
    }

    /// <summary>
    /// The last case holds one complete element but never closes the array, so the result is null
    /// and not a list of one.
    /// </summary>
    [Theory]
    [InlineData("{\"casinoID\":\"1\"}")]
    [InlineData("not json")]
    [InlineData("[{\"casinoID\":\"1\"},")]
    public void Text_that_is_not_an_array_gives_no_list(string body)
    {
        using var _ = AppLogCapture.Into(new List<string>());
        Assert.Null(WebJson.Lenient<List<ReturnObject>>(body));
    }

    [Fact]
    public void List_keeps_answer_order_and_a_bad_element_member_does_not_drop_the_element()
    {
        using var _ = AppLogCapture.Into(new List<string>());
        // The second element has text as its distance. It must stay in its place with distance 0,
        // because callers get the elements in the order of the answer.
        var list = WebJson.Lenient<List<ReturnObject>>("""[{"casinoID":"3","distance":1},{"casinoID":"1","distance":"x"},{"casinoID":"2"}]""")!;
        Assert.Equal(["3", "1", "2"], list.Select(r => r.casinoID));
        Assert.Equal(0f, list[1].distance);
    }

    /// <summary>
    /// The misplaced value has to be skipped whole. In the first case the inner casinoID must not
    /// end up in the outer record, and managementID, last in each body, is filled only if reading
    /// resumes at the right depth.
    /// </summary>
    [Theory]
    [InlineData("""{"shortName":{"a":1,"casinoID":"inner"},"casinoID":"9","managementID":"x"}""")]
    [InlineData("""{"casinoID":"9","shortName":[1,2],"managementID":"x"}""")]
    [InlineData("""{"casinoID":"9","gameCount":{"n":3},"managementID":"x","Latitude":[36]}""")]
    [InlineData("""{"casinoID":"9","CasinoList":["1",{"id":"2"}],"time":{"d":1},"managementID":"x"}""")]
    public void An_object_or_array_where_a_value_belongs_leaves_that_field_at_its_default(string body)
    {
        var log = new List<string>();
        using var _ = AppLogCapture.Into(log);
        var r = WebJson.Lenient<ReturnObject>(body);
        Assert.NotNull(r);
        Assert.Equal(("9", "x"), (r.casinoID, r.managementID));
        // These three checks hold for all four bodies, because each field is either given a
        // misplaced value or not mentioned at all.
        Assert.Null(r.shortName);
        Assert.Null(r.gameCount);
        Assert.Equal(-1f, r.Latitude);
        Assert.Contains(log, l => l.StartsWith("HandleDeserializationError .................... "));
    }

    [Fact]
    public void A_misplaced_object_in_one_element_keeps_the_whole_list()
    {
        using var _ = AppLogCapture.Into(new List<string>());
        // One bad element holds an object and the other an array, and a good element follows them,
        // so an error must neither end the list nor shift its order.
        var list = WebJson.Lenient<List<ReturnObject>>("""[{"casinoID":"3","shortName":{"a":1}},{"casinoID":"1","distance":[2]},{"casinoID":"2","shortName":"Aria"}]""");
        Assert.NotNull(list);
        Assert.Equal(["3", "1", "2"], list.Select(r => r.casinoID));
        Assert.Equal((null, 0f, "Aria"), (list[0].shortName, list[1].distance, list[2].shortName));
    }

    /// <summary>A member of the wrong kind in numeric, flag, date, list and record fields.</summary>
    public static TheoryData<string, string> WrongKinds => new()
    {
        { "lng", "true" },
        { "lng", "false" },
        { "distance", "true" },
        { "gameCount", "false" },
        { "gameCount", "2.5" },
        { "gameCount", "1e40" },
        { "Average", "true" },
        { "entryFee", "true" },
        { "enableTournRegistration", "\"yes\"" },
        { "time", "true" },
        { "time", "12" },
        { "CasinoList", "true" },
        { "CasinoList", "\"1,2\"" },
        { "payload", "true" },
        { "payload", "\"jwt\"" },
        { "ListOfGames", "7" },
    };

    /// <summary>
    /// Each row is put into the middle element of three. For example, gameCount with 2.5 must leave
    /// that element's gameCount null, keep its casinoID, shortName and managementID, and leave
    /// elements 1 and 3 complete.
    /// </summary>
    [Theory]
    [MemberData(nameof(WrongKinds))]
    public void A_member_of_the_wrong_kind_only_takes_its_default_and_keeps_the_list(string member, string value)
    {
        var log = new List<string>();
        using var _ = AppLogCapture.Into(log);
        // The value is pasted in as raw JSON, so a row that means text must bring its own escaped
        // quotes.
        string bad = "{\"casinoID\":\"2\",\"shortName\":\"Bad\",\"managementID\":\"m\",\"" + member + "\":" + value + "}";
        string body = "[{\"casinoID\":\"1\",\"shortName\":\"A\",\"lng\":-115.1,\"gameCount\":4}," + bad
            + ",{\"casinoID\":\"3\",\"shortName\":\"C\",\"distance\":2.5}]";

        var list = WebJson.Lenient<List<ReturnObject>>(body);

        Assert.NotNull(list);
        Assert.Equal(["1", "2", "3"], list.Select(r => r.casinoID));
        // The cast to int? gives both tuples the same type, which the generic Equal needs.
        Assert.Equal(("A", -115.1f, (int?)4), (list[0].shortName, list[0].lng, list[0].gameCount));
        Assert.Equal(("C", 2.5f), (list[2].shortName, list[2].distance));
        var fresh = new ReturnObject();
        // GetProperty is case-sensitive by default, so gameCount does not hit its twin gamecount.
        // A row must spell the member exactly, or the lookup gives null and the test fails on it.
        var field = typeof(ReturnObject).GetProperty(member)!;
        // Comparing with a fresh record spares each row an expected value, and the test follows
        // along if a default changes.
        Assert.Equal(field.GetValue(fresh), field.GetValue(list[1]));
        Assert.Equal(("m", "Bad"), (list[1].managementID, list[1].shortName));
    }

    [Fact]
    public void Strict_parse_throws_on_a_wrong_typed_member()
    {
        // ThrowsAny also accepts types derived from JsonException, where Throws would demand that
        // exact type.
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => WebJson.Strict<ReturnObject>("""{"distance":"far"}"""));
    }

    [Fact]
    public void FavReturn_reads_its_two_members()
    {
        // FAVS stays one raw string here; its commas and bars are not split by the parser.
        var f = WebJson.Lenient<FavReturn>("""{"FAVS":"x|12,x|40","MSG":"Success"}""")!;
        Assert.Equal(("x|12,x|40", "Success"), (f.FAVS, f.MSG));
    }
}
