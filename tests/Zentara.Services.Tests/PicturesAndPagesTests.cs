/*
 * Fetches advert pages, banners and pictures and the rooms' pictures, and checks status, content
 * type and the content itself. Resolve turns a path pattern into a real address by asking the
 * services for an advert or a room. Pages go on to AssertPicturesOfPageAnswer, which fetches each
 * picture it finds in the HTML, and pictures go to DecodePng, which reads them chunk by chunk with
 * Crc32 and returns their size. The PNG reader is written out here, so the check does not depend
 * on the code that draws the pictures.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Zentara.Services.Tests;

/// <summary>The advert pages, banners and pictures and the rooms' pictures, fetched over HTTP as the app does.</summary>
[Collection(ServicesCollection.Name)]
public sealed class PicturesAndPagesTests(ServicesFixture f)
{
    /// <summary>
    /// A constant, because it is used inside attribute arguments, and without a leading slash, so
    /// it resolves against the client's base address.
    /// </summary>
    private const string Ads = "ZentaraWcfService/AdvertService.svc/";

    /// <summary>The first advert and the first room the services list; "{ad}" and "{room}" in a path stand for them.</summary>
    private async Task<string> Resolve(string path)
    {
        // The lists are fetched only when the placeholder occurs, so a path without one comes back
        // unchanged. An empty list makes First throw and fails the test.
        if (path.Contains("{ad}"))
        {
            var (_, ads) = await f.PostJson(Ads + "AdvertCarousel/", "{}");
            path = path.Replace("{ad}", ads.EnumerateArray().First().GetProperty("AdvertID").GetInt32().ToString());
        }
        if (path.Contains("{room}"))
        {
            // The radius of 10000 miles keeps the choice of room from depending on the position
            // sent.
            var (_, rooms) = await f.PostForm("/service/getcasinolistbylocation", [("lat", "36.114647"), ("lon", "-115.17281"), ("mile", "10000")]);
            path = path.Replace("{room}", rooms.EnumerateArray().First().GetProperty("casinoID").GetString());
        }
        return path;
    }

    /// <summary>
    /// Width and height matter only in the PNG rows; the other rows carry zeros. The 404 rows cover
    /// unknown IDs, a negative ID and size names that do not exist, and must answer in JSON
    /// although the path ends in .html or .png.
    /// </summary>
    [Theory]
    [InlineData(Ads + "pages/{ad}.html", 200, "text/html", 0, 0)]
    [InlineData(Ads + "banners/{ad}.html", 200, "text/html", 0, 0)]
    [InlineData(Ads + "banners/{ad}.png", 200, "image/png", 640, 100)]
    [InlineData(Ads + "images/{ad}.png", 200, "image/png", 720, 1280)]
    [InlineData("media/casinos/{room}/small.png", 200, "image/png", 96, 96)]
    [InlineData("media/casinos/{room}/medium.png", 200, "image/png", 480, 270)]
    [InlineData("media/casinos/{room}/large.png", 200, "image/png", 960, 540)]
    [InlineData(Ads + "pages/999999.html", 404, "application/json", 0, 0)]
    [InlineData(Ads + "banners/999999.html", 404, "application/json", 0, 0)]
    [InlineData(Ads + "banners/999999.png", 404, "application/json", 0, 0)]
    [InlineData(Ads + "images/999999.png", 404, "application/json", 0, 0)]
    [InlineData(Ads + "images/-1.png", 404, "application/json", 0, 0)]
    [InlineData("media/casinos/NOSUCHROOM/small.png", 404, "application/json", 0, 0)]
    [InlineData("media/casinos/{room}/huge.png", 404, "application/json", 0, 0)]
    [InlineData("media/casinos/{room}/banner.png", 404, "application/json", 0, 0)]
    [InlineData("media/casinos/{room}/advert.png", 404, "application/json", 0, 0)]
    public async Task Pages_and_pictures_answer_with_their_type_and_unknown_ones_are_not_found(
        string path, int status, string type, int width, int height)
    {
        using var response = await f.Http.GetAsync(await Resolve(path));
        byte[] body = await response.Content.ReadAsByteArrayAsync();

        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal(type, response.Content.Headers.ContentType?.MediaType);
        // The body is checked by kind: an error needs a message, a picture must decode to the
        // exact size, and a page must have pictures that load.
        if (status == 404)
            Assert.False(string.IsNullOrEmpty(JsonDocument.Parse(body).RootElement.GetProperty("ErrorMsg").GetString()));
        else if (type == "image/png")
            Assert.Equal((width, height), DecodePng(body));
        else
            await AssertPicturesOfPageAnswer(response.RequestMessage!.RequestUri!, Encoding.UTF8.GetString(body));
    }

    [Fact]
    public async Task Every_address_of_every_advert_in_the_carousel_answers()
    {
        var (_, ads) = await f.PostJson(Ads + "AdvertCarousel/", "{}");
        var list = ads.EnumerateArray().ToList();
        Assert.NotEmpty(list);
        foreach (var ad in list)
            foreach (var (member, type) in new[] { ("URL", "text/html"), ("AdURL", "text/html"), ("BannerURL", "text/html"),
                ("ImageURL", "image/png"), ("AdImage", "image/png"), ("BannerImageURL", "image/png") })
            {
                string address = ad.GetProperty(member).GetString()!;
                // The adverts carry absolute addresses, which must point at this running instance,
                // with its own port.
                Assert.StartsWith(f.Handle.BaseAddress.ToString(), address);
                using var response = await f.Http.GetAsync(address);
                Assert.True(response.IsSuccessStatusCode, member + " " + address + " -> " + (int)response.StatusCode);
                Assert.Equal(type, response.Content.Headers.ContentType?.MediaType);
                // The returned size is ignored here; the call counts for the assertions inside it.
                if (type == "image/png")
                    DecodePng(await response.Content.ReadAsByteArrayAsync());
            }
    }

    /// <summary>Every picture a page shows is there: a PNG fetched from the address the page names.</summary>
    private async Task AssertPicturesOfPageAnswer(Uri page, string html)
    {
        Assert.StartsWith("<!DOCTYPE html>", html.TrimStart(), StringComparison.OrdinalIgnoreCase);
        // Finds only images written with src as the first attribute and in double quotes, so a
        // change to the page's markup can leave this list empty.
        var sources = Regex.Matches(html, "<img src=\"([^\"]+)\"").Select(m => m.Groups[1].Value).ToList();
        Assert.NotEmpty(sources);
        foreach (var src in sources)
        {
            // Resolves the source as a browser does, relative to the page's own address; an
            // absolute source is kept as it is.
            using var picture = await f.Http.GetAsync(new Uri(page, src));
            Assert.Equal(200, (int)picture.StatusCode);
            Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
            DecodePng(await picture.Content.ReadAsByteArrayAsync());
        }
    }

    /// <summary>
    /// Reads a PNG as a viewer would: the signature, chunks with their checksums, the header's
    /// size, and the pixel rows inflated to exactly the size the header gives; returns the size.
    /// </summary>
    private static (int Width, int Height) DecodePng(byte[] png)
    {
        // The eight fixed bytes with which each PNG file begins.
        Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        int at = 8, width = 0, height = 0, bytesPerPixel = 0;
        var pixels = new MemoryStream();
        var chunks = new List<string>();
        while (at < png.Length)
        {
            // A chunk is a four-byte big-endian length, a four-byte type, the data and a four-byte
            // checksum. The length counts the data alone.
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string kind = Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The checksum covers the type and the data but not the length, so the span starts at
            // at + 4.
            Assert.Equal(Crc32(png.AsSpan(at + 4, 4 + length)), crc);
            chunks.Add(kind);
            if (kind == "IHDR")
            {
                // The header data holds the width at 0, the height at 4, the bit depth at 8 and
                // the colour type at 9.
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]); // bit depth
                // At 8 bits a sample takes one byte: grey 1, RGB 3, grey with alpha 2, RGBA 4. A
                // palette picture (type 3) or an unknown type throws.
                bytesPerPixel = data[9] switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, var c => throw new InvalidDataException("colour type " + c) };
            }
            else if (kind == "IDAT")
                pixels.Write(data);
            // Twelve bytes are length, type and checksum. The 13 data bytes of the header move the
            // position by 25, from 8 to 33.
            at += 12 + length;
        }
        Assert.Equal("IHDR", chunks[0]);
        Assert.Equal("IEND", chunks[^1]);
        Assert.Contains("IDAT", chunks);
        Assert.True(width > 0 && height > 0);

        // The data of all IDAT chunks forms one zlib stream, so it was collected first. Writing
        // left the position at the end, and without the rewind nothing would be read.
        pixels.Position = 0;
        using var inflate = new ZLibStream(pixels, CompressionMode.Decompress);
        var raw = new MemoryStream();
        inflate.CopyTo(raw);
        // Each row has one filter byte before its pixels. An RGB banner of 640 by 100 gives 100 *
        // (1 + 1920) = 192100 bytes. The formula holds for pictures that are not interlaced.
        Assert.Equal((long)height * (1 + width * bytesPerPixel), raw.Length);
        return (width, height);
    }

    /// <summary>
    /// Computes the CRC-32 that PNG prescribes, bit by bit and without a table: it starts with all
    /// bits set, takes the lowest bit first with the reflected polynomial, and inverts the result
    /// at the end.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return crc ^ 0xFFFFFFFF;
    }
}
