using System.Globalization;

namespace Zentara.Services.Data;

/// <summary>US zip-code positions of the served regions (Census ZCTA internal points, see tools/zipcodes).</summary>
internal sealed class ZipCodes
{
    private readonly Dictionary<string, ZipPosition> _byZip;

    private ZipCodes(Dictionary<string, ZipPosition> byZip) => _byZip = byZip;

    internal IReadOnlyCollection<ZipPosition> All => _byZip.Values;

    internal ZipPosition? Find(string zip) => _byZip.GetValueOrDefault(zip);

    internal ZipPosition Nearest(double lat, double lng) =>
        _byZip.Values.MinBy(z => Geo.Miles(lat, lng, z.Latitude, z.Longitude))!;

    internal static ZipCodes Load()
    {
        using var stream = typeof(ZipCodes).Assembly.GetManifestResourceStream("Zentara.Services.zipcodes.csv")
            ?? throw new InvalidOperationException("zip-code data missing from the build");
        using var reader = new StreamReader(stream);
        var map = new Dictionary<string, ZipPosition>();
        reader.ReadLine();
        while (reader.ReadLine() is { } line)
        {
            string[] f = line.Split(',');
            if (f.Length == 3 && double.TryParse(f[1], CultureInfo.InvariantCulture, out double lat)
                && double.TryParse(f[2], CultureInfo.InvariantCulture, out double lng))
                map[f[0]] = new ZipPosition(f[0], lat, lng);
        }
        return new ZipCodes(map);
    }
}

/// <summary>Great-circle distances.</summary>
internal static class Geo
{
    internal const double EarthRadiusMiles = 3958.7613;
    internal const double HalfCircumferenceMiles = Math.PI * EarthRadiusMiles;

    internal static double Miles(double lat1, double lng1, double lat2, double lng2)
    {
        double p1 = lat1 * Math.PI / 180, p2 = lat2 * Math.PI / 180;
        double dp = p2 - p1, dl = (lng2 - lng1) * Math.PI / 180;
        double a = Math.Sin(dp / 2) * Math.Sin(dp / 2) + Math.Cos(p1) * Math.Cos(p2) * Math.Sin(dl / 2) * Math.Sin(dl / 2);
        return 2 * EarthRadiusMiles * Math.Asin(Math.Min(1, Math.Sqrt(a)));
    }
}

/// <summary>A point on the unit sphere, for quick comparisons of great-circle distances.</summary>
internal readonly record struct UnitVector(double X, double Y, double Z)
{
    internal static UnitVector Of(double lat, double lng)
    {
        double p = lat * Math.PI / 180, l = lng * Math.PI / 180;
        return new UnitVector(Math.Cos(p) * Math.Cos(l), Math.Cos(p) * Math.Sin(l), Math.Sin(p));
    }

    /// <summary>Square of the straight-line distance between the two points of the unit sphere.</summary>
    internal double ChordSquaredTo(UnitVector o)
    {
        double dx = X - o.X, dy = Y - o.Y, dz = Z - o.Z;
        return dx * dx + dy * dy + dz * dz;
    }

    /// <summary>The great-circle distance of a squared chord (accurate for short distances too: the chord is taken from coordinate differences).</summary>
    internal static double MilesOfChordSquared(double chordSquared) =>
        2 * Geo.EarthRadiusMiles * Math.Asin(Math.Min(1, Math.Sqrt(chordSquared) / 2));

    /// <summary>The squared chord of a great-circle distance.</summary>
    internal static double ChordSquared(double miles)
    {
        double half = Math.Sin(miles / Geo.EarthRadiusMiles / 2);
        return 4 * half * half;
    }
}
