using System.Numerics;

namespace Zentara.Desktop.Icon;

/// <summary>
/// The program's icon, drawn in code at any size: a red poker chip with a white spade on a
/// rounded felt-green tile. Shapes are distance functions on a unit square, sampled 4 × 4 per
/// pixel for smooth edges, so every size is drawn rather than scaled.
/// </summary>
public static class IconArt
{
    /// <summary>The sizes installed into the hicolor theme.</summary>
    public static readonly int[] ThemeSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private const int Samples = 4;

    private static readonly Vector4 FeltTop = Rgb(0x1F, 0x7A, 0x55);
    private static readonly Vector4 FeltBottom = Rgb(0x0B, 0x3D, 0x2B);
    private static readonly Vector4 ChipRed = Rgb(0xD3, 0x2F, 0x2F);
    private static readonly Vector4 ChipRedDark = Rgb(0xA8, 0x1F, 0x24);
    private static readonly Vector4 White = Rgb(0xF7, 0xF4, 0xEE);
    private static readonly Vector4 Shadow = new(0, 0, 0, 0.35f);

    /// <summary>Straight (not premultiplied) RGBA bytes, row by row from the top, <paramref name="size"/> square.</summary>
    public static byte[] Rgba(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var sum = Vector4.Zero;
            for (var sy = 0; sy < Samples; sy++)
            for (var sx = 0; sx < Samples; sx++)
            {
                var p = new Vector2((x + (sx + 0.5f) / Samples) / size, (y + (sy + 0.5f) / Samples) / size);
                var c = Colour(p);
                // Averaged premultiplied, so edges against the transparent outside do not darken.
                sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
            }
            var avg = sum / (Samples * Samples);
            var i = (y * size + x) * 4;
            if (avg.W > 0)
            {
                pixels[i] = ToByte(avg.X / avg.W);
                pixels[i + 1] = ToByte(avg.Y / avg.W);
                pixels[i + 2] = ToByte(avg.Z / avg.W);
            }
            pixels[i + 3] = ToByte(avg.W);
        }
        return pixels;
    }

    /// <summary>The colour at <paramref name="p"/> (0…1 across and down).</summary>
    private static Vector4 Colour(Vector2 p)
    {
        if (RoundedSquare(p - new Vector2(0.5f), 0.46f, 0.2f) > 0)
            return Vector4.Zero;
        var colour = Vector4.Lerp(FeltTop, FeltBottom, p.Y);

        var centre = new Vector2(0.5f, 0.5f);
        var shadowOffset = new Vector2(0.012f, 0.03f);
        if (Vector2.Distance(p, centre + shadowOffset) < 0.37f)
            colour = Over(colour, Shadow);

        var d = p - centre;
        var r = d.Length();
        if (r >= 0.36f)
            return colour;
        // Rim: red with six white inserts; then a thin white ring, a darker inner disc and the spade.
        if (r >= 0.27f)
        {
            var angle = MathF.Atan2(d.Y, d.X) + MathF.PI / 2;
            var sector = angle / (MathF.PI / 3);
            var fromInsert = MathF.Abs(sector - MathF.Round(sector));
            return fromInsert < 0.17f && r >= 0.29f ? White : ChipRed;
        }
        if (r >= 0.245f)
            return White;
        var inner = Vector4.Lerp(ChipRed, ChipRedDark, Math.Clamp((p.Y - 0.3f) / 0.4f, 0f, 1f));
        return Spade((p - centre) / 0.115f) ? White : inner;
    }

    /// <summary>A spade a little under two units tall, centred on the origin (y grows downwards).</summary>
    private static bool Spade(Vector2 q)
    {
        // The body is a heart turned upside down: its point at the top.
        var heart = new Vector2(q.X, q.Y + 0.95f) / 1.1f;
        if (Heart(heart) < 0)
            return true;
        // The stem: a small flared foot under the lobes.
        if (q.Y > 0.0f && q.Y < 0.9f)
        {
            var half = 0.07f + q.Y * q.Y * 0.45f;
            return MathF.Abs(q.X) < half;
        }
        return false;
    }

    /// <summary>Signed distance to a heart with its point at the origin and its lobes towards +y.</summary>
    private static float Heart(Vector2 p)
    {
        p.X = MathF.Abs(p.X);
        if (p.Y + p.X > 1f)
            return Vector2.Distance(p, new Vector2(0.25f, 0.75f)) - MathF.Sqrt(2f) / 4f;
        var a = Vector2.DistanceSquared(p, new Vector2(0f, 1f));
        var m = 0.5f * MathF.Max(p.X + p.Y, 0f);
        var b = Vector2.DistanceSquared(p, new Vector2(m, m));
        return MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(p.X - p.Y);
    }

    private static float RoundedSquare(Vector2 p, float half, float radius)
    {
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - new Vector2(half - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static Vector4 Over(Vector4 below, Vector4 above) =>
        new(Vector3.Lerp(new Vector3(below.X, below.Y, below.Z), new Vector3(above.X, above.Y, above.Z), above.W), below.W);

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
