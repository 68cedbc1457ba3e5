/*
 * Draws, measures and loads through the real window and checks the outcome in saved screenshots,
 * glyph tables and returned sizes. Each test hands its work to the shared fixture, which runs it
 * on the window's thread, since GL calls from elsewhere are refused. Drawing uses a canvas of 1080
 * by 1920 units, while screenshots are in pixels, so at the usual scale of 0.5 the expected pixel
 * positions are half the drawn ones. Tests that resize the window run a few empty frames before
 * they rely on the new size.
 */
using System.Numerics;
using Zentara.Engine.Backend;
using Zentara.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Zentara.Desktop.Tests.Window;

/// <summary>The real window under the X server (Xvfb when run through ./scripts/test).</summary>
[Collection("Window")]
public sealed class RaylibBackendTests(WindowFixture fixture) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentara-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Canvas_is_letterboxed_clipped_and_captured_at_the_window_size()
    {
        fixture.Run(window =>
        {
            var shot = Path.Combine(_dir, "sub", "frame.png");
            // Starts as a non-null text so that the null check passes only if the callback has
            // really run and reported no error.
            string? error = "not taken";
            var r = window.Renderer;
            r.ClearColor = Color.Black;
            // Asked for before the frame begins; the callback has run by the time EndFrame
            // returns, as the check right after it needs.
            r.RequestScreenshot(shot, e => error = e);
            r.BeginFrame();
            // Covers window pixels 0 to 270 across and 0 to 480 down, so (100, 100) is red and
            // (400, 100) stays black.
            r.DrawRect(new RectF(0, 0, 540, 960), Color.Red);                 // top-left quarter
            // The clip is x 540 to 810 and y 960 to 1920 on the canvas, so 270 to 405 and 480 to
            // 960 in pixels. The blue rectangle asks for the whole canvas, so blue at x 100 or x
            // 500 would mean the clip leaked.
            r.PushClip(new RectF(540, 960, 270, 960));
            r.DrawRect(new RectF(0, 0, 1080, 1920), Color.Blue);              // clipped to the bottom-right's left half
            r.PopClip();
            // A radius of half the side gives a circle. In pixels it has its centre at (475, 75)
            // and a radius of 25; the corner sample (452, 52) is about 32.5 away from the centre
            // and so stays black.
            r.DrawRect(new RectF(900, 100, 100, 100), Color.Green, 50);       // a circle
            r.EndFrame();

            Assert.Null(error);
            // The image lives in native memory that the garbage collector does not free, hence the
            // finally, which also runs when an assertion throws.
            var image = RL.LoadImage(shot);
            try
            {
                Assert.Equal((RaylibWindow.DefaultWidth, RaylibWindow.DefaultHeight), (image.Width, image.Height));
                Assert.Equal(Color.Red, Pixel(image, 100, 100));
                Assert.Equal(Color.Black, Pixel(image, 400, 100));          // right of the quarter
                Assert.Equal(Color.Blue, Pixel(image, 300, 700));           // inside the clip
                Assert.Equal(Color.Black, Pixel(image, 500, 700));          // the clip held
                Assert.Equal(Color.Black, Pixel(image, 100, 700));          // left of the clip
                Assert.Equal(Color.Green, Pixel(image, 475, 75));           // the circle's centre
                Assert.Equal(Color.Black, Pixel(image, 452, 52));           // its rounded-off corner
                // The managed reader the exe tests use sees the same pixels.
                var png = PngFile.Read(shot);
                foreach (var (x, y) in new[] { (100, 100), (300, 700), (475, 75), (452, 52) })
                    Assert.Equal(Pixel(image, x, y), new Color(png.Pixel(x, y).R, png.Pixel(x, y).G, png.Pixel(x, y).B, png.Pixel(x, y).A));
            }
            finally
            {
                RL.UnloadImage(image);
            }

            // The window's own size and the mapping back from the mouse agree.
            Assert.Equal(0.5f, window.Transform.Scale);
            Assert.Equal(new Vector2(540, 960), window.Transform.ToCanvas(new Vector2(270, 480)));
        });
    }

    [Fact]
    public void A_wider_window_letterboxes_the_canvas_and_the_screenshot_is_the_canvas_alone()
    {
        fixture.Run(window =>
        {
            // The height still limits the scale to 960 / 1920 = 0.5, so the canvas is 540 pixels
            // wide and (800 - 540) / 2 = 130 are left on each side.
            RL.SetWindowSize(800, 960);
            var r = window.Renderer;
            r.ClearColor = Color.Black;
            r.LetterboxColor = Color.Blue;
            string? error = "not taken";
            // The resize reaches raylib's viewport through the window system's events, polled per frame.
            for (var i = 0; i < 5; i++)
            {
                r.BeginFrame();
                r.EndFrame();
            }
            Assert.Equal(800, RL.GetScreenWidth());

            var shot = Path.Combine(_dir, "boxed.png");
            r.RequestScreenshot(shot, e => error = e);
            r.BeginFrame();
            Assert.Equal(new Vector2(130, 0), window.Transform.Offset);
            // Of x -200 to 200 only 0 to 200 lies on the canvas, which is 0 to 100 in the picture,
            // and y 0 to 100 becomes 0 to 50. So x 97 is red, x 103 is black, and so is y 60.
            r.DrawRect(new RectF(-200, 0, 400, 100), Color.Red);   // partly left of the canvas: cut at its edge
            r.EndFrame();
            Assert.Null(error);

            var image = RL.LoadImage(shot);
            try
            {
                // The picture has no bars, so its x 0 is the canvas's left edge and not the
                // window's.
                Assert.Equal((540, 960), (image.Width, image.Height));
                Assert.Equal(Color.Red, Pixel(image, 2, 20));
                Assert.Equal(Color.Red, Pixel(image, 97, 20));
                Assert.Equal(Color.Black, Pixel(image, 103, 20));
                Assert.Equal(Color.Black, Pixel(image, 2, 60));
            }
            finally
            {
                RL.UnloadImage(image);
            }
            // The pointer maps back through the same letterbox.
            Assert.Equal(new Vector2(0, 0), window.Transform.ToCanvas(new Vector2(130, 0)));
            // (670 - 130) / 0.5 = 1080 and 960 / 0.5 = 1920, the canvas's far corner.
            Assert.Equal(new Vector2(1080, 1920), window.Transform.ToCanvas(new Vector2(670, 960)));
        });
    }

    [Fact]
    public void A_new_scale_tells_the_text_layouts_to_measure_again()
    {
        fixture.Run(window =>
        {
            // The epoch is static and outlives a single test, so only its growth is checked, not a
            // value.
            var epoch = Zentara.Engine.UI.TextLayoutCache.Epoch;
            var wide = window.Measurer.Measure("Zentara", 48);
            RL.SetWindowSize(540, 480); // half as tall: the canvas is drawn at half the scale
            for (var i = 0; i < 5; i++)
            {
                window.Renderer.BeginFrame();
                window.Renderer.EndFrame();
            }
            // The smaller ratio wins: 540 / 1080 is 0.5, but 480 / 1920 is 0.25.
            Assert.Equal(0.25f, window.Transform.Scale);
            Assert.True(Zentara.Engine.UI.TextLayoutCache.Epoch > epoch);
            // Measured with the smaller atlas, in reference units about the same.
            Assert.InRange(window.Measurer.Measure("Zentara", 48), wide * 0.9f, wide * 1.1f);
        });
    }

    [Fact]
    public void Text_measures_with_the_drawn_atlas_including_symbols_beyond_ascii()
    {
        fixture.Run(window =>
        {
            Assert.False(window.Fonts.UsesFallback);
            var m = window.Measurer;
            var plain = m.Measure("Zentara", 64);
            // Seven letters at size 64 should take 128 to 320 units; the wide range avoids tying
            // the test to one font's exact metrics.
            Assert.InRange(plain, 64 * 2, 64 * 5);
            Assert.True(m.Measure("Zentara", 64, bold: true) > plain);
            Assert.Equal(2 * m.Measure("ab", 40), m.Measure("abab", 40), 1f);
            // The symbols the texts use are in the atlas with pixels of their own (a missing one
            // would map to '?' or to an empty cell).
            var font = window.Fonts.Get(48, bold: false);
            var fallback = RL.GetGlyphIndex(font, '?');
            foreach (var symbol in new[] { "★", "☆", "♠", "♥", "♦", "♣", "€", "£", "…", "−", "•", "✕", "‹", "›", "☰", "é", "\u00A0x" })
            {
                // Takes only the first code point, so the last entry tests the no-break space and
                // not its "x".
                var cp = char.ConvertToUtf32(symbol, 0);
                Assert.NotEqual(fallback, RL.GetGlyphIndex(font, cp));
                // A no-break space has no ink, so an empty cell is right for it and only its index
                // is checked.
                if (cp != 0xA0)
                    Assert.True(RL.GetGlyphAtlasRec(font, cp).Width > 0, symbol);
            }

            // A code point first seen in a text is added to the atlases.
            const int dz = 0x01C5; // "ǅ", beyond the preloaded ranges
            Assert.Equal(fallback, RL.GetGlyphIndex(font, dz));
            // Called for its side effect: measuring is what brings the new code point into the
            // atlas. The font is then fetched again, because the value taken earlier still
            // describes the old atlas.
            m.Measure("ǅ", 48);
            var remade = window.Fonts.Get(48, bold: false);
            Assert.NotEqual(fallback, RL.GetGlyphIndex(remade, dz));
            Assert.True(RL.GetGlyphAtlasRec(remade, dz).Width > 0);
        });
    }

    [Fact]
    public void A_no_break_space_is_as_wide_as_a_space()
    {
        fixture.Run(window =>
        {
            var m = window.Measurer;
            Assert.Equal(m.Measure("at least 8 characters", 40), m.Measure("at least\u00A08\u00A0characters", 40), 0.5f);
            // The margin of 5 units shows that the space has a real width and is not dropped or
            // squeezed to nothing.
            Assert.True(m.Measure("a\u00A0b", 40) > m.Measure("ab", 40) + 5);
        });
    }

    [Fact]
    public void A_large_size_gets_a_small_atlas_of_the_glyphs_drawn_at_it()
    {
        fixture.Run(window =>
        {
            var px = FontAtlases.LargeFrom * 2;
            // Measure takes reference units while the atlases are asked for in pixels, so the size
            // is divided by the scale to make both calls mean the same atlas.
            var size = px / window.Transform.PixelsPerUnit;
            window.Measurer.Measure("Zentara ♠", size, bold: true);
            var font = window.Fonts.Get(px, bold: true, "Zentara ♠");
            var fallback = RL.GetGlyphIndex(font, '?');
            Assert.NotEqual(fallback, RL.GetGlyphIndex(font, '♠'));
            // Unlike the sizes below the limit, where this symbol is there without being asked
            // for, a large atlas holds just what was measured at its size.
            Assert.Equal(fallback, RL.GetGlyphIndex(font, '€'));           // not drawn at this size yet
            Assert.True(font.Texture.Width <= 2048, $"{font.Texture.Width}x{font.Texture.Height}");

            window.Measurer.Measure("€ 5", size, bold: true);
            var grown = window.Fonts.Get(px, bold: true, "€ 5");
            Assert.NotEqual(RL.GetGlyphIndex(grown, '?'), RL.GetGlyphIndex(grown, '€'));
            Assert.NotEqual(RL.GetGlyphIndex(grown, '?'), RL.GetGlyphIndex(grown, '♠')); // keeps what it had
        });
    }

    [Fact]
    public void Releasing_unused_assets_frees_the_atlases_not_drawn_with_lately()
    {
        fixture.Run(window =>
        {
            foreach (var size in new[] { 31f, 37f, 41f })
                window.Measurer.Measure("size", size);
            // At least three, because the window is shared and may still hold atlases from other
            // tests.
            Assert.True(window.Fonts.LoadedCount >= 3);
            window.Fonts.ReleaseUnused();
            for (var i = 0; i < 5; i++)
            {
                window.Renderer.BeginFrame();
                // Only size 37 is drawn in these frames, so its atlas is the one in use when the
                // count is taken.
                window.Renderer.DrawText("kept", new Vector2(10, 10), 37, Color.White);
                window.Renderer.EndFrame();
            }
            Assert.Equal(1, window.Fonts.LoadedCount);
            Assert.True(window.Measurer.Measure("size", 31) > 0); // made again on demand
        });
    }

    [Fact]
    public void Textures_load_from_png_bytes_and_other_bytes_are_refused()
    {
        fixture.Run(window =>
        {
            var file = Path.Combine(_dir, "pic.png");
            var generated = RL.GenImageColor(7, 5, Raylib_cs.Color.Orange);
            Assert.True(RL.ExportImage(generated, file));
            RL.UnloadImage(generated);

            // Disposed at the end of the callback, still on the window's thread, where GL work is
            // allowed.
            using var texture = window.Textures.Load(File.ReadAllBytes(file));
            Assert.Equal((7, 5), (texture.Width, texture.Height));
            Assert.Throws<FormatException>(() => window.Textures.Load("not a picture"u8.ToArray()));
            // Begins with the PNG signature and goes on with junk, so a loader that looked at the
            // signature alone would not pass.
            Assert.Throws<FormatException>(() => window.Textures.Load([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3]));
        });
    }

    [Fact]
    public void Gl_work_off_the_window_thread_is_refused_instead_of_crashing_the_process()
    {
        RaylibWindow? window = null;
        byte[] png = [];
        fixture.Run(w =>
        {
            // The window and the bytes are carried out of the callback so that the calls below can
            // be made from the test's own thread.
            window = w;
            var file = Path.Combine(_dir, "one.png");
            var generated = RL.GenImageColor(2, 2, Raylib_cs.Color.Red);
            RL.ExportImage(generated, file);
            RL.UnloadImage(generated);
            png = File.ReadAllBytes(file);
        });
        // This test's own thread is not the window's.
        Assert.Throws<InvalidOperationException>(() => window!.Textures.Load(png));
        Assert.Throws<InvalidOperationException>(() => window!.Measurer.Measure("off thread", 40));
        // The same call works on the window's thread afterwards, so a refusal leaves the measurer
        // usable.
        fixture.Run(w => Assert.True(w.Measurer.Measure("on thread", 40) > 0));
    }

    /// <summary>
    /// Turns raylib's colour into the engine's, so that samples compare directly with the colours
    /// that were drawn.
    /// </summary>
    internal static Color Pixel(Raylib_cs.Image image, int x, int y)
    {
        var c = RL.GetImageColor(image, x, y);
        return new Color(c.R, c.G, c.B, c.A);
    }
}
