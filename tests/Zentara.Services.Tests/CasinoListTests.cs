/*
 * Exercises the location search and the zip code gateway through HTTP, plus the distance formatter
 * by a direct call. The search tests compare answers with independent references: a great-circle
 * formula computed here, the 10000-mile list filtered by distance, and the same search sent by
 * another route. The remaining tests cover refusals, where both the status and a fragment of
 * ErrorMsg must match. Most requests start from the one position held in Lat and Lon.
 */
using System.Text.Json;

namespace Zentara.Services.Tests;

[Collection(ServicesCollection.Name)]
public sealed class CasinoListTests(ServicesFixture f)
{
    private const string Lat = "36.114647", Lon = "-115.17281";

    /// <summary>
    /// The haversine formula in miles, with 7917.5 as twice the earth's radius. One degree of
    /// latitude on the same meridian gives 7917.5 * asin(sin(0.5°)), about 69.1 miles.
    /// </summary>
    private static double Miles(double lat1, double lng1, double lat2, double lng2)
    {
        double r = Math.PI / 180, dp = (lat2 - lat1) * r, dl = (lng2 - lng1) * r;
        double a = Math.Pow(Math.Sin(dp / 2), 2) + Math.Cos(lat1 * r) * Math.Cos(lat2 * r) * Math.Pow(Math.Sin(dl / 2), 2);
        return 7917.5 * Math.Asin(Math.Sqrt(a));
    }

    [Theory]
    [InlineData("5")]
    [InlineData("50")]
    [InlineData("500")]
    public async Task Rooms_within_the_radius_come_nearest_first_with_their_members(string mile)
    {
        var (status, body) = await f.PostForm("/service/getcasinolistbylocation", [("lat", Lat), ("lon", Lon), ("mile", mile)], f.ServiceToken);
        Assert.Equal(200, status);
        var rooms = body.EnumerateArray().ToList();
        Assert.NotEmpty(rooms);
        // Holds the distance of the room before, starting at 0, so the range check below proves
        // both the ascending order and the radius. With "5", a room at 3.2 after one at 4.1 fails,
        // and so does one at 5.3.
        double previous = 0;
        foreach (var room in rooms)
        {
            double d = room.GetProperty("distance").GetDouble();
            Assert.InRange(d, previous, double.Parse(mile));
            previous = d;
            // The distance is the great-circle distance to the room's own position.
            Assert.Equal(Miles(36.114647, -115.17281, room.GetProperty("lat").GetDouble(), room.GetProperty("lng").GetDouble()), d, 0.05);
            Assert.False(string.IsNullOrEmpty(room.GetProperty("casinoID").GetString()));
            Assert.False(string.IsNullOrEmpty(room.GetProperty("managementID").GetString()));
            Assert.False(string.IsNullOrEmpty(room.GetProperty("shortName").GetString()));
            Assert.True(room.GetProperty("gameCount").GetInt32() >= 0);
            // Picture addresses must be absolute and begin with the server's own base address; the
            // trailing slash is trimmed so that only the host part has to match.
            Assert.StartsWith(f.Handle.BaseAddress.ToString().TrimEnd('/'), room.GetProperty("smallURL").GetString());
            foreach (string flag in new[] { "enableTournRegistration", "enableWaitListRegistration", "enableGameList", "hiddenFromList" })
                Assert.True(room.GetProperty(flag).ValueKind is JsonValueKind.True or JsonValueKind.False, flag);
        }
    }

    [Fact]
    public async Task Any_distance_lists_every_region_and_a_smaller_radius_a_subset()
    {
        var (_, all) = await f.PostForm("/service/getcasinolistbylocation", [("lat", Lat), ("lon", Lon), ("mile", "10000")], f.ServiceToken);
        var (_, near) = await f.PostForm("/service/getcasinolistbylocation", [("lat", Lat), ("lon", Lon), ("mile", "5")], f.ServiceToken);
        var allIds = all.EnumerateArray().Select(r => r.GetProperty("casinoID").GetString()).ToList();
        var nearIds = near.EnumerateArray().Select(r => r.GetProperty("casinoID").GetString()).ToList();
        Assert.True(allIds.Count >= 60, $"{allIds.Count} rooms");
        Assert.True(all.EnumerateArray().Max(r => r.GetProperty("distance").GetDouble()) > 2000, "rooms on the east coast too");
        Assert.True(nearIds.Count < allIds.Count);
        // The first argument is the superset: every nearby id must also occur in the full list.
        // Together with the smaller count above, this makes it a proper subset.
        Assert.Subset(allIds.ToHashSet(), nearIds.ToHashSet());
        // Equal counts before and after Distinct mean that no room is listed twice.
        Assert.Equal(allIds.Count, allIds.Distinct().Count());
    }

    [Theory]
    [InlineData(36.114647, -115.17281, 25)]
    [InlineData(36.114647, -115.17281, 0)]
    [InlineData(39.5296, -119.8138, 120)]
    [InlineData(40.7128, -74.006, 150)]
    [InlineData(21.3069, -157.8583, 2900)]
    public async Task A_radius_holds_exactly_the_rooms_of_the_whole_list_that_lie_within_it(double lat, double lon, double mile)
    {
        // Numbers go out with a decimal point whatever the culture of the machine, so the two
        // requests below carry the same position.
        string Inv(double v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Built by hand instead of through PostForm because the test needs the raw response with
        // its headers and byte count.
        using var request = new HttpRequestMessage(HttpMethod.Post, "service/getcasinolistbylocation")
        {
            Content = new FormUrlEncodedContent([new("lat", Inv(lat)), new("lon", Inv(lon)), new("mile", Inv(mile))]),
        };
        using var response = await f.Http.SendAsync(request);
        byte[] bytes = await response.Content.ReadAsByteArrayAsync();
        // Sent with its length, not in chunks.
        Assert.Equal(bytes.Length, response.Content.Headers.ContentLength);
        // The header property is a nullable bool, so both null and false pass.
        Assert.NotEqual(true, response.Headers.TransferEncodingChunked);
        var inRadius = JsonDocument.Parse(bytes).RootElement.EnumerateArray().Select(r => r.GetProperty("casinoID").GetString()).ToList();

        var (_, all) = await f.PostForm("/service/getcasinolistbylocation", [("lat", Inv(lat)), ("lon", Inv(lon)), ("mile", "10000")]);
        var rooms = all.EnumerateArray().Select(r => (Id: r.GetProperty("casinoID").GetString(), D: r.GetProperty("distance").GetDouble())).ToList();
        // Listed distances are rounded, so a room at the very edge cannot be judged from them.
        // With mile 25, a room below 24.99 must be present, one from 24.99 to 25.01 may be present
        // or not, and one beyond must be absent. With mile 0 nothing is surely in, and only rooms
        // within 0.01 may appear.
        var surelyIn = rooms.Where(r => r.D < mile - 0.01).Select(r => r.Id).ToList();
        var maybe = rooms.Where(r => Math.Abs(r.D - mile) <= 0.01).Select(r => r.Id).ToHashSet();
        // Compares sequences, not sets: apart from the edge rooms, the radius answer must keep the
        // order of the whole list.
        Assert.Equal(surelyIn, inRadius.Where(id => !maybe.Contains(id)).ToList());
        Assert.All(inRadius, id => Assert.True(surelyIn.Contains(id) || maybe.Contains(id), id));
    }

    [Fact]
    public void A_distance_is_written_as_the_single_precision_text_of_its_hundredths()
    {
        // The fixed seed repeats the same values on each run, so a failure can be reproduced.
        var random = new Random(7);
        // The first 100,000 values sit within 5e-10 of each hundredth from 0 to 999.99, where a
        // wrong rounding would show. The other 100,000 spread over 0 to 12,500, and the appended
        // ones add halves of a hundredth and carries. Math.Abs keeps the jitter around zero from
        // going negative.
        var values = Enumerable.Range(0, 200_000).Select(i => i < 100_000 ? Math.Abs(i / 100.0 + (random.NextDouble() - 0.5) * 1e-9) : random.NextDouble() * 12_500)
            .Concat([0, 0.005, 0.015, 0.995, 9.995, 99.999, 12_450.125]);
        var buffer = new byte[40];
        foreach (double miles in values)
        {
            // The reference rounds as a double first and only then narrows to float, which decides
            // the digits printed: 99.999 becomes 100 and the text is "100", without decimals.
            string expected = ((float)Math.Round(miles, 2)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The writer fills the caller's buffer and returns the byte count. The buffer is
            // reused, so only the first n bytes belong to this value.
            int n = Zentara.Services.Api.CasinoListWriter.Distance(miles, buffer);
            Assert.Equal(expected, System.Text.Encoding.ASCII.GetString(buffer, 0, n));
        }
    }

    [Fact]
    public async Task Parameters_as_headers_or_query_give_the_same_list_as_form_fields()
    {
        var (_, form) = await f.PostForm("/service/getcasinolistbylocation", [("lat", Lat), ("lon", Lon), ("mile", "50")], f.ServiceToken);
        var (_, headers) = await f.PostForm("/service/getcasinolistbylocation", [], f.ServiceToken, [("lat", Lat), ("lon", Lon), ("mile", "50")]);
        using var sql = new HttpRequestMessage(HttpMethod.Post, $"service/getcasinolistbylocation?lat={Lat}&lon={Lon}&mile=50");
        var (_, query) = await f.Send(sql);
        // Joining the ids in the order received makes the comparison cover order as well as
        // membership.
        string Ids(JsonElement e) => string.Join(",", e.EnumerateArray().Select(r => r.GetProperty("casinoID").GetString()));
        Assert.Equal(Ids(form), Ids(headers));
        Assert.Equal(Ids(form), Ids(query));
    }

    [Theory]
    [InlineData(null, "-115.17281", "50", "\"lat\" is missing")]
    [InlineData("abc", "-115.17281", "50", "\"lat\" is not a number")]
    [InlineData("95", "-115.17281", "50", "\"lat\" must lie between")]
    [InlineData("36.1", "-115.1", "-3", "\"mile\" must lie between")]
    public async Task Bad_location_parameters_get_a_clear_400(string? lat, string lon, string mile, string expected)
    {
        var fields = new List<(string, string)>();
        // A null leaves the field out entirely, which is how the "is missing" row differs from the
        // row with unreadable text.
        if (lat is not null) fields.Add(("lat", lat));
        fields.Add(("lon", lon));
        fields.Add(("mile", mile));
        var (status, body) = await f.PostForm("/service/getcasinolistbylocation", fields, f.ServiceToken);
        Assert.Equal(400, status);
        Assert.Contains(expected, body.GetProperty("ErrorMsg").GetString());
    }

    [Fact]
    public async Task A_forged_token_is_refused_and_a_comma_decimal_is_read()
    {
        // Only the last four characters change, so the length stays right. A token already ending
        // in AAAA gets BBBB, since the same ending would leave it valid.
        string forged = f.ServiceToken[..^4] + (f.ServiceToken.EndsWith("AAAA") ? "BBBB" : "AAAA");
        var (status, body) = await f.PostForm("/service/getcasinolistbylocation", [("lat", Lat), ("lon", Lon), ("mile", "50")], forged);
        Assert.Equal(401, status);
        Assert.Contains("not valid", body.GetProperty("ErrorMsg").GetString());
        // If the comma were dropped as a thousands separator, 36,114647 would become 36114647 and
        // fail the latitude range, so a 200 with rooms shows it was read as a decimal.
        var (ok, list) = await f.PostForm("/service/getcasinolistbylocation", [("lat", "36,114647"), ("lon", "-115,17281"), ("mile", "50")], f.ServiceToken);
        Assert.Equal(200, ok);
        Assert.NotEmpty(list.EnumerateArray());
    }

    [Fact]
    public async Task Oversized_bodies_are_refused_with_413()
    {
        // The body waits for the server's go-ahead, so the refusal is read instead of racing a
        // connection the server closes while the client still writes.
        (string, string)[] expect = [("Expect", "100-continue")];
        var (status, body) = await f.PostForm("/service/getcasinolistbylocation", [("lat", Lat), ("lon", Lon), ("pad", new string('x', 100_000))], f.ServiceToken, expect);
        Assert.Equal(413, status);
        Assert.Contains("too", body.GetProperty("ErrorMsg").GetString());
        // The same limit is checked on a JSON body, which goes to a different endpoint than the
        // form above.
        var (jsonStatus, _) = await f.PostJson("/AmazonEC2ZTA.svc/GetZTAUserProfile", "{\"email\":\"" + new string('a', 100_000) + "\"}", f.ServiceToken, expect);
        Assert.Equal(413, jsonStatus);
    }

    [Theory]
    [InlineData("89104", 36.151188, -115.10937)]
    [InlineData("89109", 0, 0)]
    public async Task The_zip_code_gateway_reads_the_zip_from_a_header(string zip, double lat, double lng)
    {
        var (status, body) = await f.PostForm("/GetZipCode", [], f.ServiceToken, [("ZipCode", zip)]);
        Assert.Equal(200, status);
        double gotLat = body.GetProperty("Latitude").GetDouble(), gotLng = body.GetProperty("Longitude").GetDouble();
        // A latitude of 0 in the row means that no exact position is expected, and the answer need
        // only fall in a box around the Las Vegas area. Otherwise both coordinates must agree to
        // three decimals.
        if (lat != 0) { Assert.Equal(lat, gotLat, 3); Assert.Equal(lng, gotLng, 3); }
        else { Assert.InRange(gotLat, 35.5, 36.5); Assert.InRange(gotLng, -115.5, -114.8); }
    }

    [Theory]
    [InlineData("00001", 200, null)]
    [InlineData("8910x", 400, "5 digits")]
    [InlineData(null, 400, "\"ZipCode\" is missing")]
    public async Task Unknown_or_malformed_zip_codes(string? zip, int expectedStatus, string? message)
    {
        var (status, body) = await f.PostForm("/GetZipCode", [], f.ServiceToken, zip is null ? [] : [("ZipCode", zip)]);
        Assert.Equal(expectedStatus, status);
        // A well-formed but unknown zip is no error: it answers 200 with -1 for both coordinates.
        // Rows with a message expect a refusal instead.
        if (message is null)
        {
            Assert.Equal(-1, body.GetProperty("Latitude").GetDouble());
            Assert.Equal(-1, body.GetProperty("Longitude").GetDouble());
        }
        else Assert.Contains(message, body.GetProperty("ErrorMsg").GetString());
    }
}
