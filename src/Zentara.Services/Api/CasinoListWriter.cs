using System.Buffers;
using System.Buffers.Text;
using System.IO.Pipelines;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Zentara.Services.Data;
using Zentara.Services.Hosting;

namespace Zentara.Services.Api;

/// <summary>
/// Writes a casino-list answer straight to the response. Each room's unchanging members are
/// encoded once and kept as UTF-8 bytes; an answer copies them and adds the distance, the
/// running games and the picture address (which depends on the host the caller used).
/// </summary>
internal sealed class CasinoListWriter(List<(Room Room, double Miles)> rooms, ServicesContext services, DateTimeOffset now, string baseUrl) : IResult
{
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly byte[] GameCount = ",\"gameCount\":"u8.ToArray(), SmallUrl = ",\"smallURL\":\""u8.ToArray();

    /// <summary>A room's members up to and including the name of its distance member.</summary>
    internal sealed class Encoded
    {
        internal readonly byte[] Head;
        internal readonly byte[] PictureTail;

        internal Encoded(Room room)
        {
            var buffer = new ArrayBufferWriter<byte>(512);
            using (var json = new Utf8JsonWriter(buffer, Options))
            {
                json.WriteStartObject();
                json.WriteString("casinoID", room.CasinoId);
                json.WriteString("managementID", room.ManagementId);
                json.WriteString("shortName", room.ShortName);
                json.WriteNumber("lat", (float)room.Lat);
                json.WriteNumber("lng", (float)room.Lng);
                json.WriteBoolean("enableTournRegistration", room.EnableTournRegistration);
                json.WriteBoolean("enableWaitListRegistration", room.EnableWaitListRegistration);
                json.WriteBoolean("enableGameList", room.EnableGameList);
                json.WriteString("description", room.Description);
                json.WriteBoolean("hiddenFromList", false);
                json.WriteNumber("distance", 0);
            }
            // Cut the placeholder 0 and keep '"distance":'.
            Head = buffer.WrittenSpan[..^1].ToArray();
            PictureTail = Encoding.UTF8.GetBytes(JsonEncodedText.Encode($"/media/casinos/{room.CasinoId}/small.png", Options.Encoder).Value + "\"}");
        }
    }

    public async Task ExecuteAsync(HttpContext http)
    {
        http.Response.ContentType = "application/json; charset=utf-8";
        byte[] host = Encoding.UTF8.GetBytes(JsonEncodedText.Encode(baseUrl, Options.Encoder).Value);
        PipeWriter pipe = http.Response.BodyWriter;
        Put(pipe, "["u8);
        int written = 0;
        for (int i = 0; i < rooms.Count; i++)
        {
            var (room, miles) = rooms[i];
            var e = room.Encoded ??= new Encoded(room);
            if (i > 0) Put(pipe, ","u8);
            Put(pipe, e.Head);
            Number(pipe, (float)Math.Round(miles, 2));
            Put(pipe, GameCount);
            Number(pipe, services.Floor.RunningGames(room, now));
            Put(pipe, SmallUrl);
            Put(pipe, host);
            Put(pipe, e.PictureTail);
            written += e.Head.Length + e.PictureTail.Length;
            if (written > 32768) { written = 0; await pipe.FlushAsync(); }
        }
        Put(pipe, "]"u8);
        await pipe.FlushAsync();
    }

    private static void Put(PipeWriter pipe, ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(pipe.GetSpan(bytes.Length));
        pipe.Advance(bytes.Length);
    }

    private static void Number(PipeWriter pipe, float value)
    {
        var span = pipe.GetSpan(32);
        if (!value.TryFormat(span, out int n, default, System.Globalization.CultureInfo.InvariantCulture)) n = 0;
        pipe.Advance(n);
    }

    private static void Number(PipeWriter pipe, int value)
    {
        var span = pipe.GetSpan(16);
        Utf8Formatter.TryFormat(value, span, out int n);
        pipe.Advance(n);
    }
}
