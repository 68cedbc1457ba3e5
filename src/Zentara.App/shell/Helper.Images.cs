using System.Collections;
using Zentara.App.Platform;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.UI;

namespace Zentara.App.Shell;

public static partial class Helper
{
    /// <summary>Pictures whose width plus height is this or less are placeholders and are not shown.</summary>
    public const int PlaceholderSizeLimit = 16;

    private static readonly Lazy<HttpClient> DefaultImageHttp = new(CreateImageHttp);

    /// <summary>The client pictures are downloaded with (tests may give one of their own).</summary>
    internal static HttpClient? ImageHttp
    {
        get => AppScope.Current.State<ImageClient>().Http;
        set => AppScope.Current.State<ImageClient>().Http = value;
    }

    private sealed class ImageClient
    {
        public HttpClient? Http;
    }

    // Pictures come from the operator's services (whose certificate may be pinned) and from
    // anywhere on the web (system trust), so either is accepted here.
    private static HttpClient CreateImageHttp()
    {
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(15),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            SslOptions = new System.Net.Security.SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, cert, _, errors) =>
                    errors == System.Net.Security.SslPolicyErrors.None
                    || (AppPlatform.Settings.PinnedCertificateSha256.Length > 0
                        && HttpClients.Accept(cert, errors, AppPlatform.Settings.PinnedCertificateSha256)),
            },
        };
        var client = new HttpClient(handler, disposeHandler: true) { Timeout = TimeSpan.FromSeconds(30) };
        client.DefaultRequestHeaders.ExpectContinue = true;
        return client;
    }

    /// <summary>
    /// Downloads a picture into an image: the address goes over "https:", the picture becomes
    /// the image's sprite at the end of a frame, and a placeholder of 16 pixels or less in
    /// width plus height is dropped. <paramref name="CasinoID"/> is not used.
    /// </summary>
    public static IEnumerator MakeImage(Image? image, string? url, string? CasinoID)
    {
        AppLog.Log("MakeImage " + string.IsNullOrEmpty(url));
        AppLog.Log("url " + url);
        if (string.IsNullOrEmpty(url))
            yield break;
        url = url.Replace("http:", "https:");

        var download = Download(url);
        yield return new WaitUntil(() => download.IsCompleted);

        if (image != null && !image.GameObject.IsDestroyed)
            image.GameObject.SetActive(true);
        ITexture? texture = null;
        string? error = null;
        if (download.IsFaulted)
            error = download.Exception?.GetBaseException().Message;
        else if (download.IsCanceled)
            error = "timed out";
        else
        {
            try
            {
                texture = EngineHost.Current?.Textures?.Load(download.Result);
            }
            catch (Exception ex) when (ex is FormatException or ArgumentException or InvalidOperationException)
            {
                error = ex.Message;
            }
            if (texture == null)
                error ??= "not a picture";
        }
        if (texture == null)
        {
            AppLog.Log(error ?? "no picture");
            AppLog.Log("%%%% tex error %%%%");
            yield break;
        }
        if (texture.Width + texture.Height > PlaceholderSizeLimit)
        {
            yield return WaitForEndOfFrame.Instance;
            if (image != null && !image.GameObject.IsDestroyed)
                ShellJobs.Start(ChangeSprite(image, texture));
        }
    }

    private static async Task<byte[]> Download(string url)
    {
        var http = ImageHttp ?? DefaultImageHttp.Value;
        using var response = await http.GetAsync(url).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
    }

    /// <summary>Gives the image a sprite made of the whole texture, then makes it opaque.</summary>
    public static IEnumerator ChangeSprite(Image? image, ITexture tex)
    {
        yield return WaitForEndOfFrame.Instance;
        if (image != null && !image.GameObject.IsDestroyed)
        {
            image.Sprite = Sprite.FromTexture(image.GameObject.Name, tex);
            ShellJobs.Start(ChangeImageAlpha(image, 1));
        }
        else
        {
            AppLog.Log("image null helper 82");
        }
    }

    /// <summary>After the end of the frame: the image's opacity set and the image shown, when it has a sprite.</summary>
    public static IEnumerator ChangeImageAlpha(Image? image, float alphaValue)
    {
        yield return WaitForEndOfFrame.Instance;
        if (image != null && !image.GameObject.IsDestroyed && image.Sprite != null)
        {
            var c = image.Color;
            image.Color = new Color(c.R, c.G, c.B, (byte)Math.Round(Math.Clamp(alphaValue, 0f, 1f) * 255));
            image.GameObject.SetActive(true);
        }
        else
        {
            AppLog.Log("image null or image.sprite null");
        }
    }
}
