using System.Collections.Concurrent;
using Raylib_cs;
using Zentara.Engine.Backend;
using RL = Raylib_cs.Raylib;

namespace Zentara.Engine.Raylib;

/// <summary>A texture in GPU memory. Disposing it from any thread frees it at the next frame.</summary>
public sealed class RaylibTexture : ITexture
{
    private int _released;

    internal RaylibTexture(Texture2D native) => Native = native;

    internal Texture2D Native { get; }

    public int Width => Native.Width;
    public int Height => Native.Height;

    /// <summary>True once disposed; it is no longer drawn.</summary>
    public bool IsReleased => Volatile.Read(ref _released) != 0;

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _released, 1) == 0)
            RaylibTextureLoader.Release(Native);
    }
}

/// <summary>Turns PNG or JPEG bytes into textures: LoadImageFromMemory, then LoadTextureFromImage (main thread).</summary>
public sealed class RaylibTextureLoader : ITextureLoader
{
    private static readonly ConcurrentQueue<Texture2D> Released = new();

    /// <inheritdoc />
    public ITexture Load(byte[] pngOrJpeg)
    {
        ArgumentNullException.ThrowIfNull(pngOrJpeg);
        var type = Sniff(pngOrJpeg) ?? throw new FormatException("The bytes are neither a PNG nor a JPEG picture.");
        RaylibWindow.RequireWindowThread("Loading a texture");
        var image = RL.LoadImageFromMemory(type, pngOrJpeg);
        try
        {
            if (image.Width <= 0 || image.Height <= 0)
                throw new FormatException($"The {type[1..].ToUpperInvariant()} picture cannot be decoded.");
            var texture = RL.LoadTextureFromImage(image);
            if (texture.Id == 0)
                throw new InvalidOperationException("The picture could not be put into GPU memory.");
            RL.SetTextureFilter(texture, TextureFilter.Bilinear);
            return new RaylibTexture(texture);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>".png" or ".jpg" from the file's signature; null for anything else.</summary>
    public static string? Sniff(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length >= 8 && bytes[..8].SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]))
            return ".png";
        if (bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF)
            return ".jpg";
        return null;
    }

    internal static void Release(Texture2D texture) => Released.Enqueue(texture);

    /// <summary>Frees the textures disposed since the last frame (called between frames).</summary>
    public static void FlushReleased()
    {
        while (Released.TryDequeue(out var texture))
        {
            if (RL.IsWindowReady())
                RL.UnloadTexture(texture);
        }
    }
}
