/*
 * Runs image loading, pop-ups and the frame animation in a ShellScene, where time passes only when
 * a test asks for frames or seconds. The download tests start a local TLS server, pin its
 * certificate in the settings, start Helper.MakeImage as a job and step frames until it ends.
 * Results are read from the scene objects and from the scene's log. Dispose puts the certificate
 * pin back and then closes the scene, so each test leaves the shared settings as it found them.
 */
using System.Buffers.Binary;
using System.Numerics;
using Zentara.App.Platform;
using Zentara.App.Shell;
using Zentara.App.Tests.Support;
using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Tests.Shell;

public sealed class ImageAndComponentTests : IDisposable
{
    private readonly ShellScene _s = new();
    /// <summary>
    /// Read after the scene is created, as field initializers run in order, and restored before the
    /// scene is disposed.
    /// </summary>
    private readonly string _previousPin = AppPlatform.Settings.PinnedCertificateSha256;

    public void Dispose()
    {
        AppPlatform.Settings.PinnedCertificateSha256 = _previousPin;
        _s.Dispose();
    }

    /// <summary>The first bytes of a PNG: enough for a texture loader to read its size.</summary>
    private static byte[] Png(int width, int height)
    {
        // 33 bytes are the 8-byte signature plus one IHDR chunk: 4 for its length, 4 for its type,
        // 13 of data and 4 for a checksum, which stays zero. No pixel data follows.
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        // PNG stores its numbers with the high byte first, so width and height are written
        // big-endian whatever the machine's own order.
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        bytes[24] = 8;
        bytes[25] = 6;
        return bytes;
    }

    private Image NewImage(string name)
    {
        var go = _s.Scene.CreateObject(name, _s.Canvas);
        go.Rect.SetTopLeft(0, 0, 100, 100);
        var image = go.AddComponent<Image>();
        // The image starts transparent and inactive, so a test can tell that the loader switched
        // it on and whether it raised the alpha.
        image.Color = image.Color.WithAlpha(0);
        go.SetActive(false);
        return image;
    }

    private void RunUntil(Func<bool> done, double seconds = 10)
    {
        // Running out of time ends the loop without an error, so the caller's own checks must
        // notice a job that never finished.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done() && DateTime.UtcNow < until)
        {
            _s.Frames();
            // The pause gives the server and the download real time to work between frames.
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// A picture of 8 by 8 or smaller is dropped as a placeholder, while 8 by 9 is shown, so one
    /// side above 8 is enough.
    /// </summary>
    [Theory]
    [InlineData(64, 48, true)]
    [InlineData(4, 4, false)]
    [InlineData(8, 9, true)]
    [InlineData(8, 8, false)]
    public void A_picture_is_fetched_over_https_and_placeholders_are_dropped(int width, int height, bool shown)
    {
        using var server = new ScriptedHttpServer(useTls: true);
        server.On("/rooms/logo.png", new ScriptedReply(ContentType: "image/png") { BodyBytes = Png(width, height) });
        AppPlatform.Settings.PinnedCertificateSha256 = server.CertificateSha256;
        var image = NewImage("CasinoLogo");
        // The address says http although the server speaks only TLS, so the request can arrive
        // only if the loader switches to https.
        var url = "http://127.0.0.1:" + server.Port + "/rooms/logo.png";

        var job = ShellJobs.Start(Helper.MakeImage(image, url, "12"))!;
        RunUntil(() => !job.IsRunning);
        _s.Frames(4);

        Assert.Single(server.Requests);
        Assert.Equal("/rooms/logo.png", server.Requests[0].Path);
        // The object is switched on even for a dropped placeholder; that image stays invisible
        // because its alpha remains 0.
        Assert.True(image.GameObject.ActiveSelf);
        Assert.Equal(shown, image.Sprite != null);
        Assert.Equal(shown ? 255 : 0, image.Color.A);
        Assert.Contains("url " + url, _s.Log);
    }

    [Fact]
    public void A_failed_download_or_an_empty_address_leaves_the_image_alone()
    {
        using var server = new ScriptedHttpServer(useTls: true);
        server.On("/broken.png", new ScriptedReply(Status: 404));
        AppPlatform.Settings.PinnedCertificateSha256 = server.CertificateSha256;
        var image = NewImage("Broken");

        var job = ShellJobs.Start(Helper.MakeImage(image, "http://127.0.0.1:" + server.Port + "/broken.png", ""))!;
        RunUntil(() => !job.IsRunning);
        Assert.Null(image.Sprite);
        Assert.Contains("%%%% tex error %%%%", _s.Log);

        // An empty address needs no waiting: the job must be over after a single step of the
        // scene.
        var none = ShellJobs.Start(Helper.MakeImage(image, "", ""))!;
        _s.Frames();
        Assert.False(none.IsRunning);
        Assert.Contains("MakeImage True", _s.Log);
    }

    [Fact]
    public void Changing_the_sprite_of_a_destroyed_image_is_logged()
    {
        var image = NewImage("Gone");
        // The object is destroyed at once, before either job starts, so both meet a dead image.
        // Each must log its own text instead of throwing.
        _s.Scene.DestroyImmediate(image.GameObject);
        ShellJobs.Start(Helper.ChangeSprite(image, _s.Textures.Load(Png(32, 32))));
        ShellJobs.Start(Helper.ChangeImageAlpha(image, 1));
        _s.Frames(2);
        Assert.Contains("image null helper 82", _s.Log);
        Assert.Contains("image null or image.sprite null", _s.Log);
    }

    [Fact]
    public void A_pop_up_is_hidden_from_its_start_and_opened_at_full_scale()
    {
        var go = _s.Scene.CreateObject("SomePopUp", _s.Canvas);
        go.AddComponent<CanvasGroup>();
        var popUp = go.AddComponent<PopUpObject>();
        // The first step runs the component's start, which hides the pop-up by setting its scale
        // to zero while the object stays active.
        _s.Frames();
        Assert.Equal(Vector2.Zero, go.Rect.Scale);

        popUp.Open();
        Assert.Equal(Vector2.One, go.Rect.Scale);
        Assert.True(Helper.IsPanelOn(go));
        popUp.Done();
        Assert.Equal(Vector2.Zero, go.Rect.Scale);
        Assert.True(popUp.Closed);

        // Opened in the frame it was made: its start does not hide it again.
        var early = _s.Scene.CreateObject("EarlyPopUp", _s.Canvas);
        early.AddComponent<CanvasGroup>();
        early.AddComponent<PopUpObject>().Open();
        _s.Frames();
        Assert.Equal(Vector2.One, early.Rect.Scale);
    }

    [Fact]
    public void The_frame_animation_shows_each_frame_then_removes_its_image_and_releases_assets()
    {
        var go = _s.Scene.CreateObject("Explosion", _s.Canvas);
        var image = go.AddComponent<Image>();
        var explosion = go.AddComponent<ExplosionController>();
        explosion.frames = [Sprite.FromTexture("f0", _s.Textures.Load(Png(20, 20))), Sprite.FromTexture("f1", _s.Textures.Load(Png(20, 20)))];
        // The counter belongs to the host, so the later checks compare against this starting
        // value.
        var released = _s.Host.ReleaseUnusedAssetsCount;

        // The waits add up: at 0.12 s the first frame is still shown, at 0.22 s the second, and by
        // 0.37 s the image component is gone and assets were released once.
        _s.Seconds(0.12);
        Assert.Equal(0, explosion.Frame);
        Assert.Same(explosion.frames[0], image.Sprite);
        _s.Seconds(0.1);
        Assert.Equal(1, explosion.Frame);
        _s.Seconds(0.15);
        Assert.Null(go.GetComponent<Image>());
        Assert.Equal(released + 1, _s.Host.ReleaseUnusedAssetsCount);
        // Half a second more shows that the release happens once and is not repeated after the
        // animation has ended.
        _s.Seconds(0.5);
        Assert.Equal(released + 1, _s.Host.ReleaseUnusedAssetsCount);
    }
}
