using System.Text;

namespace Zentara.Services.Hosting;

/// <summary>
/// Load-test aid (only with --bench): "/bench/constant" answers a fixed body as large as the
/// casino list of the benchmark query, so one run measures Kestrel's own limit beside the real endpoint.
/// </summary>
internal static class BenchEndpoints
{
    internal static void Map(WebApplication app)
    {
        var body = new Lazy<byte[]>(() =>
        {
            int bytes = int.TryParse(Environment.GetEnvironmentVariable("ZENTARA_BENCH_BYTES"), out int n) ? n : 30_000;
            var text = new StringBuilder("[");
            while (text.Length < bytes - 2) text.Append("{\"casinoID\":\"0\"},");
            text.Length = Math.Min(text.Length, bytes - 1);
            return Encoding.UTF8.GetBytes(text.Append(']').ToString());
        });
        app.MapMethods("/bench/constant", ["GET", "POST"], () => Results.Bytes(body.Value, "application/json; charset=utf-8"));
    }
}
