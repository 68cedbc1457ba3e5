using System.Buffers;
using System.Buffers.Text;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Zentara.Services.Data;
using Zentara.Services.Hosting;

namespace Zentara.Services.Api;

/// <summary>
/// Writes a casino-list answer. Each room's unchanging members are encoded once and kept as
/// UTF-8 bytes; an answer copies them into one pooled buffer of the answer's exact length, adds
/// the distance, the running games and the picture address (which depends on the host the
/// caller used), and hands the buffer to the response in one write.
/// </summary>
internal sealed class CasinoListWriter(RoomsNear rooms, ServicesContext services, DateTimeOffset now, string baseUrl) : IResult
{
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly byte[] GameCount = ",\"gameCount\":"u8.ToArray(), SmallUrl = ",\"smallURL\":\""u8.ToArray();

    /// <summary>The room's members up to and including the name of its distance member, and its picture address's tail.</summary>
    internal static ListFragments Encode(Room room)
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
        return new ListFragments(buffer.WrittenSpan[..^1].ToArray(),
            Encoding.UTF8.GetBytes(JsonEncodedText.Encode($"/media/casinos/{room.CasinoId}/small.png", Options.Encoder).Value + "\"}"));
    }

    public async Task ExecuteAsync(HttpContext http)
    {
        http.Response.ContentType = "application/json; charset=utf-8";
        byte[] host = Encoding.UTF8.GetBytes(JsonEncodedText.Encode(baseUrl, Options.Encoder).Value);
        using var owned = rooms;
        int count = rooms.Count;
        // Each room's two numbers are formatted first, so the answer's length is known before its
        // first byte: a Content-Length answer is sent as it is written, without chunk framing.
        byte[] digits = ArrayPool<byte>.Shared.Rent(Math.Max(1, count) * MaxNumbers);
        int[] ends = ArrayPool<int>.Shared.Rent(Math.Max(1, count) * 2);
        try
        {
            long length = 2 + Math.Max(0, count - 1);
            int at = 0;
            for (int i = 0; i < count; i++)
            {
                Room room = rooms.RoomAt(i);
                double miles = rooms.MilesAt(i);
                var e = room.ListFragments ??= Encode(room);
                int w = Distance(miles, digits.AsSpan(at));
                ends[2 * i] = at += w;
                Utf8Formatter.TryFormat(services.Floor.RunningGames(room, now), digits.AsSpan(at), out w);
                ends[2 * i + 1] = at += w;
                length += e.Head.Length + GameCount.Length + SmallUrl.Length + host.Length + e.PictureTail.Length;
            }
            int total = checked((int)(length + at));
            http.Response.ContentLength = total;

            // Assembled in a pooled buffer and handed to the response in large pieces: every
            // write to the response's own writer takes a lock, so many small ones cost more than the copy.
            byte[] answer = ArrayPool<byte>.Shared.Rent(total);
            try
            {
                var to = answer.AsSpan();
                int pos = 0, from = 0;
                Copy("["u8, to, ref pos);
                for (int i = 0; i < count; i++)
                {
                    var e = rooms.RoomAt(i).ListFragments!;
                    if (i > 0) Copy(","u8, to, ref pos);
                    Copy(e.Head, to, ref pos);
                    Copy(digits.AsSpan(from, ends[2 * i] - from), to, ref pos);
                    Copy(GameCount, to, ref pos);
                    Copy(digits.AsSpan(ends[2 * i], ends[2 * i + 1] - ends[2 * i]), to, ref pos);
                    from = ends[2 * i + 1];
                    Copy(SmallUrl, to, ref pos);
                    Copy(host, to, ref pos);
                    Copy(e.PictureTail, to, ref pos);
                }
                Copy("]"u8, to, ref pos);
                await http.Response.Body.WriteAsync(answer.AsMemory(0, total));
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(answer);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(digits);
            ArrayPool<int>.Shared.Return(ends);
        }
    }

    // Room for a distance and a game count.
    private const int MaxNumbers = 40;

    /// <summary>
    /// The distance rounded to hundredths, written as the shortest text of that value as a
    /// single-precision number ("12", "3.5", "0.07"): the same text, made from whole numbers.
    /// </summary>
    internal static int Distance(double miles, Span<byte> to)
    {
        long cents = (long)Math.Round(Math.Round(Math.Max(0, miles), 2) * 100);
        Utf8Formatter.TryFormat(cents / 100, to, out int n);
        long fraction = cents % 100;
        if (fraction == 0) return n;
        to[n++] = (byte)'.';
        to[n++] = (byte)('0' + fraction / 10);
        if (fraction % 10 != 0) to[n++] = (byte)('0' + fraction % 10);
        return n;
    }

    private static void Copy(ReadOnlySpan<byte> bytes, Span<byte> to, ref int pos)
    {
        bytes.CopyTo(to[pos..]);
        pos += bytes.Length;
    }
}
