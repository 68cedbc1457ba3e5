using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Zentara.Desktop.Icon;

/// <summary>The icon as raylib images: the window's icon, and PNG files for the desktop's icon theme.</summary>
public static class IconImages
{
    public const string Name = "zentara";

    /// <summary>The size the window's icon is drawn at (the window manager scales it).</summary>
    public const int WindowIconSize = 64;

    /// <summary>Sets the open window's icon.</summary>
    public static void ApplyToWindow()
    {
        var image = ToImage(WindowIconSize);
        try
        {
            RL.SetWindowIcon(image);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>
    /// Writes "<paramref name="themeRoot"/>/NxN/apps/zentara.png" for every size of
    /// <see cref="IconArt.ThemeSizes"/>; returns the files written.
    /// </summary>
    public static IReadOnlyList<string> WriteTheme(string themeRoot)
    {
        var written = new List<string>();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        foreach (var size in IconArt.ThemeSizes)
        {
            var dir = Path.Combine(themeRoot, $"{size}x{size}", "apps");
            Directory.CreateDirectory(dir);
            var file = Path.Combine(dir, Name + ".png");
            var image = ToImage(size);
            try
            {
                if (!RL.ExportImage(image, file))
                    throw new IOException($"The icon {file} cannot be written.");
            }
            finally
            {
                RL.UnloadImage(image);
            }
            written.Add(file);
        }
        return written;
    }

    private static Image ToImage(int size)
    {
        var pixels = IconArt.Rgba(size);
        var image = RL.GenImageColor(size, size, new Color(0, 0, 0, 0));
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var i = (y * size + x) * 4;
            RL.ImageDrawPixel(ref image, x, y, new Color(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]));
        }
        return image;
    }
}
