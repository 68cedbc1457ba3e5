using System.Collections.Concurrent;

namespace Zentara.Services.Media;

/// <summary>
/// Pictures drawn by code: a room's logo (a poker chip in the room's colour on a felt-green
/// ground) in three sizes, and advert pictures and banners. Made on first request and kept.
/// </summary>
internal static class Pictures
{
    private static readonly ConcurrentDictionary<string, byte[]> Cache = new();

    internal static (int W, int H)? SizeOf(string size) => size switch
    {
        "small" => (96, 96), "medium" => (480, 270), "large" => (960, 540), "banner" => (640, 100), "advert" => (720, 1280), _ => null,
    };

    internal static byte[] Chip(string key, int hue, int width, int height) =>
        Cache.GetOrAdd($"chip:{key}:{width}x{height}", _ =>
        {
            double cx = width / 2.0, cy = height / 2.0, radius = Math.Min(width, height) * 0.42;
            var felt = Png.Hsv(140, 0.55, 0.35);
            var main = Png.Hsv(hue, 0.75, 0.85);
            var edge = Png.Hsv(hue, 0.2, 0.97);
            return Png.Encode(width, height, (x, y) =>
            {
                double dx = x - cx, dy = y - cy, d = Math.Sqrt(dx * dx + dy * dy);
                if (d > radius) return felt;
                if (d > radius * 0.8)
                {
                    // Edge spots: six light segments round the rim.
                    double angle = Math.Atan2(dy, dx) + Math.PI;
                    return ((int)(angle / (Math.PI / 6)) % 2 == 0) ? edge : main;
                }
                if (d > radius * 0.74 || (d < radius * 0.5 && d > radius * 0.46)) return edge;
                return main;
            });
        });

    internal static byte[] Stripes(string key, int hue, int width, int height) =>
        Cache.GetOrAdd($"stripes:{key}:{width}x{height}", _ =>
        {
            var a = Png.Hsv(hue, 0.7, 0.6);
            var b = Png.Hsv(hue + 30, 0.7, 0.9);
            var gold = Png.Hsv(45, 0.8, 0.95);
            return Png.Encode(width, height, (x, y) =>
                y < height / 12 || y > height - height / 12 ? gold : ((x + y) / Math.Max(8, height / 6)) % 2 == 0 ? a : b);
        });
}
