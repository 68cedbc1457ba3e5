/*
 * Covers what the app shows for a single room: contact details and picture, daily tournaments, the
 * registration link and the enciphered list of live games. The tests first fetch rooms through the
 * location search and choose one by its flags or position, so no known room id is needed for the
 * successful cases. Detail then reads one record, and the live games test deciphers its answer
 * with Node, independently of the services' own cipher. Refusals are checked by status and by text
 * in ErrorMsg.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Zentara.Services.Tests;

[Collection(ServicesCollection.Name)]
public sealed class DetailTests(ServicesFixture f, Xunit.Abstractions.ITestOutputHelper output)
{
    private async Task<List<JsonElement>> Rooms(string mile = "10000")
    {
        var (_, body) = await f.PostForm("/service/getcasinolistbylocation", [("lat", "36.114647"), ("lon", "-115.17281"), ("mile", mile)], f.ServiceToken);
        return body.EnumerateArray().ToList();
    }

    /// <summary>
    /// Sends no token, so a 200 also shows that the call is public. The endpoint answers with an
    /// array, and Assert.Single both requires exactly one element and returns it.
    /// </summary>
    private async Task<JsonElement> Detail(string id)
    {
        var (status, body) = await f.PostForm("/service/getcasinodetailbyid", [("mgmtid", "x"), ("casinoid", id)]);
        Assert.Equal(200, status);
        return Assert.Single(body.EnumerateArray());
    }

    [Fact]
    public async Task Detail_answers_one_record_with_contact_texts_and_pictures_without_a_token()
    {
        // The search returns the nearest room first, and the 20-mile radius around this position
        // is what makes the Nevada state and the 890 or 891 zip checks below hold.
        var first = (await Rooms("20"))[0];
        string id = first.GetProperty("casinoID").GetString()!;
        var d = await Detail(id);
        Assert.Equal(id, d.GetProperty("casinoID").GetString());
        Assert.Equal(first.GetProperty("shortName").GetString(), d.GetProperty("shortName").GetString());
        foreach (string member in new[] { "manager", "physical_address", "city", "state", "zipcode", "contact_number", "web_address", "email", "description", "promotext", "medURL" })
            Assert.False(string.IsNullOrEmpty(d.GetProperty(member).GetString()), member);
        Assert.Equal("NV", d.GetProperty("state").GetString());
        Assert.Matches("^89[01]\\d\\d$", d.GetProperty("zipcode").GetString());
        Assert.Contains("<b>", d.GetProperty("promotext").GetString());
        // The picture address answers with a PNG.
        using var picture = await f.Http.GetAsync(d.GetProperty("medURL").GetString());
        Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
        byte[] png = await picture.Content.ReadAsByteArrayAsync();
        // Compares the first four bytes of the PNG signature, so a wrong body under the right
        // content type still fails.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
    }

    [Theory]
    [InlineData("/service/getcasinodetailbyid", "casinoid")]
    [InlineData("/service/getdailytournamentlistbycasinoid", "casinoid")]
    [InlineData("/service/getclocksbycasinoid", "casinoid")]
    public async Task Unknown_or_missing_casino_ids_are_refused(string path, string parameter)
    {
        // A well-formed id that matches no room gives 404 and is repeated in the message, while
        // leaving the parameter out gives 400. The same rule is held for all three endpoints.
        var (status, body) = await f.PostForm(path, [("mgmtid", "x"), (parameter, "99999999")], f.ServiceToken);
        Assert.Equal(404, status);
        Assert.Contains("99999999", body.GetProperty("ErrorMsg").GetString());
        (status, body) = await f.PostForm(path, [("mgmtid", "x")], f.ServiceToken);
        Assert.Equal(400, status);
        Assert.Contains("is missing", body.GetProperty("ErrorMsg").GetString());
    }

    [Fact]
    public async Task Daily_tournaments_carry_names_weekdays_and_fees()
    {
        int seen = 0;
        // Take(15) limits the number of requests. A room without tournaments is allowed, and the
        // total in seen makes sure the inner checks ran at least once.
        foreach (var room in (await Rooms("30")).Take(15))
        {
            var (status, body) = await f.PostForm("/service/getdailytournamentlistbycasinoid",
                [("mgmtid", room.GetProperty("managementID").GetString()!), ("casinoid", room.GetProperty("casinoID").GetString()!)], f.ServiceToken);
            Assert.Equal(200, status);
            foreach (var t in body.EnumerateArray())
            {
                seen++;
                Assert.False(string.IsNullOrEmpty(t.GetProperty("tournamentName").GetString()));
                Assert.True(t.GetProperty("entryFee").GetDouble() > 0);
                Assert.True(DateTime.TryParse(t.GetProperty("startTime").GetString(), CultureInfo.InvariantCulture, out _));
                // At least one weekday flag must be set, or the tournament would never take place.
                Assert.Contains(new[] { "sun", "mon", "tue", "wed", "thu", "fri", "sat" }, d => t.GetProperty(d).GetBoolean());
            }
        }
        Assert.True(seen > 0);
    }

    [Fact]
    public async Task Tournament_link_gives_an_address_only_for_rooms_that_take_registration()
    {
        var rooms = await Rooms();
        // First throws when no room matches, so the data must hold both rooms that take
        // registration and rooms that do not.
        var takes = rooms.First(r => r.GetProperty("enableTournRegistration").GetBoolean());
        var not = rooms.First(r => !r.GetProperty("enableTournRegistration").GetBoolean());
        async Task<JsonElement> Link(JsonElement r)
        {
            var (status, body) = await f.PostForm("/service/tournamentlink",
                [("mid", "x"), ("cid", r.GetProperty("casinoID").GetString()!), ("uuid", "device-1"), ("email", "someone@example.com")], f.ServiceToken);
            Assert.Equal(200, status);
            return Assert.Single(body.EnumerateArray());
        }
        var yes = await Link(takes);
        Assert.Equal("Success", yes.GetProperty("MSG").GetString());
        Assert.StartsWith("https://", yes.GetProperty("registrationUrl").GetString());
        // A room without registration is not an error: the call still answers 200 with a single
        // record, and only MSG tells the difference.
        Assert.Equal("None found", (await Link(not)).GetProperty("MSG").GetString());
    }

    [Fact]
    public async Task Live_games_answer_is_an_envelope_that_an_independent_blowfish_deciphers()
    {
        // The room must have games running, since an empty list would leave nothing to check and
        // the final count would prove little.
        var room = (await Rooms("30")).First(r => r.GetProperty("enableGameList").GetBoolean() && r.GetProperty("gameCount").GetInt32() > 0);
        var (status, body) = await f.PostForm("/service/games",
            [("casino", room.GetProperty("casinoID").GetString() + "|x"), ("apikey", "Ab1!Ab1!Ab1"), ("uuid", "device-1")]);
        Assert.Equal(200, status);
        string z = body.GetProperty("z").GetString()!;
        Assert.True(body.TryGetProperty("k", out _));
        Assert.True(body.TryGetProperty("MSG", out _));
        // Blowfish works on blocks of 8 bytes, so the deciphered length must be a multiple of 8.
        Assert.Equal(0, Convert.FromBase64String(z).Length % 8);

        var s = f.Handle.Secrets;
        // The key is spelled out by looking up each index in the alphabet, in order. With the
        // alphabet "abc", the indexes 2, 0 would give "ca".
        string key = new(s.LiveGamesKeyIndexes.Select(i => s.LiveGamesAlphabet[i]).ToArray());
        // Null means only that Node is not installed; the test then notes the skip and passes with
        // just the envelope checked. A failing Node run fails the test instead.
        string? plain = NodeBlowfishDecipher(z, key);
        if (plain is null)
        {
            output.WriteLine("SKIPPED independent Blowfish check: /usr/bin/node is not installed.");
            return;
        }
        // Automatic padding is off, so zero bytes that fill the last block come through as text.
        // They must go before parsing, because the JSON reader rejects them after the array.
        plain = plain.TrimEnd('\0');
        var games = JsonDocument.Parse(plain).RootElement.EnumerateArray().ToList();
        Assert.NotEmpty(games);
        int running = 0;
        foreach (var g in games)
        {
            Assert.False(string.IsNullOrEmpty(g.GetProperty("gamename").GetString()));
            Assert.False(string.IsNullOrEmpty(g.GetProperty("gamecode").GetString()));
            int min = g.GetProperty("gamemin").GetInt32(), max = g.GetProperty("gamemax").GetInt32();
            Assert.True(max > min);
            // The name begins with the stakes, so the app's two row keys agree.
            Assert.StartsWith($"{min}-{max} ", g.GetProperty("gamename").GetString());
            Assert.True(g.GetProperty("waitlistcount").GetInt32() >= 0);
            // Only games with at least one table in gamecount are counted. Games with zero may be
            // listed, but they must not add to the room's gameCount compared below.
            if (g.GetProperty("gamecount").GetInt32() > 0) running++;
        }
        Assert.Equal(room.GetProperty("gameCount").GetInt32(), running);
    }

    /// <summary>Blowfish ECB through Node's crypto (OpenSSL), not the services' own cipher.</summary>
    private static string? NodeBlowfishDecipher(string z, string key)
    {
        if (!File.Exists("/usr/bin/node")) return null;
        // With -e there is no script path in argv, so argv[1] is the ciphertext and argv[2] the
        // key. ECB takes no initialisation vector, hence the null.
        const string script = "const c=require('crypto').createDecipheriv('bf-ecb',Buffer.from(process.argv[2],'utf8'),null);" +
                              "c.setAutoPadding(false);const b=Buffer.concat([c.update(Buffer.from(process.argv[1],'base64')),c.final()]);" +
                              "process.stdout.write(b.toString('utf8'));";
        var start = new ProcessStartInfo("/usr/bin/node") { RedirectStandardOutput = true, RedirectStandardError = true };
        // OpenSSL 3 keeps Blowfish in its legacy provider, so Node needs the first option to offer
        // bf-ecb. ArgumentList passes each value as one argument, without shell quoting.
        foreach (string a in new[] { "--openssl-legacy-provider", "-e", script, z, key }) start.ArgumentList.Add(a);
        using var node = Process.Start(start)!;
        string output = node.StandardOutput.ReadToEnd();
        string error = node.StandardError.ReadToEnd();
        node.WaitForExit();
        // Node's error output becomes the failure message, which tells a cipher or option problem
        // from a wrong plaintext.
        Assert.True(node.ExitCode == 0, error);
        return output;
    }

    /// <summary>
    /// Each row breaks one thing: the key has 5 characters instead of 11, the casino is empty, or
    /// the id is unknown. The other key, "Ab1!Ab1!Ab1", has exactly 11.
    /// </summary>
    [Theory]
    [InlineData("1001|x", "short", "\"apikey\" must be 11")]
    [InlineData("", "Ab1!Ab1!Ab1", "\"casino\" is missing")]
    [InlineData("424242|x", "Ab1!Ab1!Ab1", "No casino")]
    public async Task Live_games_refuse_bad_requests(string casino, string apikey, string message)
    {
        var (status, body) = await f.PostForm("/service/games", [("casino", casino), ("apikey", apikey)]);
        // The status may be anything from 400 to 404, as the rows mix malformed input with an
        // unknown room; the message tells which refusal it was.
        Assert.InRange(status, 400, 404);
        Assert.Contains(message, body.GetProperty("ErrorMsg").GetString());
    }
}
