using System.Collections;
using Zentara.App.Platform;
using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.UI;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Promotions;

/// <summary>
/// The launch advert: the operator's current advert pages over everything, a banner with its
/// remove button, next and previous pages, and the close and skip-location buttons that go on to
/// the location step. A desktop window has no in-app web view: the services serve every advert
/// page also as a picture ("html" becomes "png"), which is drawn in the advert's rectangle; a tap
/// on it opens the page's click-through address in the desktop's browser.
/// </summary>
public sealed class BannerAd : Behaviour
{
    /// <summary>How long the next button stays hidden, in seconds.</summary>
    public const float NextButtonDelay = 3f;

    private static BannerAd? instance { get => Platform.SceneInstance<BannerAd>.Current; set => Platform.SceneInstance<BannerAd>.Set(value); }
    /// <summary>The advert of the current scene (one left by a scene that has gone does not count).</summary>
    public static BannerAd? Instance =>
        instance != null && !instance.IsDestroyed && ReferenceEquals(instance.Scene, EngineHost.Current?.Scene) ? instance : null;

    /// <summary>The advert's panel, of the current scene's advert.</summary>
    public static GameObject? adPopup
    {
        get => Instance?.adPopupObject;
        set
        {
            if (Instance is { } ad)
                ad.adPopupObject = value;
        }
    }

    private GameObject? adPopupObject;
    public GameObject? loadingAd, bannerAdPanel, removeAdsButton, nextButton, loadingStatus, mRawImageFullSizeBanner, videoCanvas;
    public Image? bannerAdimage, fullSizeImage;
    public Text? loadingStatusText;

    /// <summary>The advert page addresses received so far, in order of arrival (never emptied).</summary>
    public List<string> fullScreenAd { get; private set; } = [];
    /// <summary>Index of the page the next and previous buttons show.</summary>
    public int numberAd;
    public string bannerClickURL = "", bigAdClickURL = "";

    /// <summary>The page address shown last (the picture of it is drawn).</summary>
    public string ShownPage { get; private set; } = "";

    /// <summary>The banner picture's address after "html" became "png".</summary>
    public string BannerPictureURL { get; private set; } = "";

    /// <summary>Times the location step was started from the advert.</summary>
    public int LocationStepsStarted { get; private set; }

    /// <summary>The location-access step that follows the advert (set by the composition root; the tutorial comes first on a first start).</summary>
    public Action? LocationStep { get; set; }

    /// <summary>The list's start-up, which searches around the stored position (set by the composition root).</summary>
    public Action? StartUp { get; set; }

    private ClsAsyncRestCall? clsAsyncRestCall;
    private Job? _nextButtonJob, _pageJob;
    private bool _closed;

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this) && !instance.IsDestroyed && ReferenceEquals(instance.Scene, Scene))
        {
            Scene?.Destroy(GameObject);
            return;
        }
        instance = this;
        var scene = Scene!;
        adPopupObject = scene.Find("AdPopup");
        loadingAd = scene.Find("LoadingAd");
        bannerAdPanel = scene.Find("BannerAdPanel");
        bannerAdimage = bannerAdPanel?.GetComponent<Image>();
        removeAdsButton = scene.Find("RemoveAdsButton");
        nextButton = scene.Find("NextButtonOnCloseAds");
        loadingStatus = scene.Find("LoadingStatus");
        loadingStatusText = loadingStatus?.GetComponent<Text>() ?? loadingStatus?.GetComponentInChildren<Text>(true);
        mRawImageFullSizeBanner = scene.Find("RawImageFullSizeBanner");
        fullSizeImage = mRawImageFullSizeBanner?.GetComponent<Image>();
        videoCanvas = scene.Find("VideoCanvas");
        fullScreenAd = [];
        mRawImageFullSizeBanner?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        clsAsyncRestCall = null;
    }

    /// <summary>What the first frame does: the advert, with its banner.</summary>
    public void ShowAtLaunch() => ShowAdvert(first: true);

    /// <summary>Shows the advert again (the settings screen).</summary>
    public void Show() => ShowAdvert(first: false);

    private void ShowAdvert(bool first)
    {
        _closed = false;
        nextButton?.SetActive(false);
        if (OffLineSensor.Status())
        {
            Helper.TurnONCanvasGroup(adPopup);
            Helper.TurnOffCanvasGroup(loadingAd);
            if (first) SetBanner(true);
        }
        else
        {
            Helper.TurnOffCanvasGroup(adPopup);
            if (first) SetBanner(false);
            // Offline there is no advert to wait for and no button on screen: the launch goes on.
            if (first) StartLocationStep();
            return;
        }

        var prams = new List<KeyValuePair<string, string>>
        {
            new("mgmtID", "x"),
            new("casinoid", "ROZA"),
            new("ipAddress", DeviceAddress.LocalIPv4(AppPlatform.Settings.AdvertFallbackIPAddress)),
            new("gen", "5"),
            new("deviceType", "Desktop"),
        };
        clsAsyncRestCall = new ClsAsyncRestCall();
        clsAsyncRestCall.AWSURLRestCall(prams, ZentaraLiveAPI.BannerAdURL, true, ZentaraLiveAPI.BannerAd ?? "/AdvertCarousel/",
            HttpMethod.Get, GetPromoReturned, AdvertFailed);

        if (_nextButtonJob != null) StopJob(_nextButtonJob);
        _nextButtonJob = StartJob(ShowNextButtonLater());
    }

    private IEnumerator ShowNextButtonLater()
    {
        yield return new WaitForSeconds(NextButtonDelay);
        Helper.TurnOffCanvasGroup(loadingStatus);
        loadingStatus?.SetActive(false);
        if (loadingStatusText != null) loadingStatusText.Content = "";
        nextButton?.SetActive(true);
    }

    /// <summary>A failed or timed-out request: the error pop-up, and the launch goes on without the advert.</summary>
    private void AdvertFailed(string message)
    {
        Helper.WebCallError(message);
        CloseAd();
    }

    /// <summary>The answer of the advert request.</summary>
    public void GetPromoReturned(List<ReturnObject>? adlist)
    {
        Helper.ShowLoading(true, "");
        string url = "", imageUrl = "";
        string? bannerUrl = "";
        foreach (var ad in adlist ?? [])
        {
            if (ad == null) continue;
            AppLog.Log("Advert " + ad.MSGID + " " + ad.BannerImageURL);
            fullScreenAd.Add(ad.URL ?? "");
            bannerClickURL = ad.BannerClickURL ?? "";
            bigAdClickURL = ad.ClickURL ?? "";
            url = ad.URL ?? "";
            imageUrl = ad.ImageURL ?? "";
            bannerUrl = ad.BannerURL;
        }

        // An answer after the player closed the advert keeps its addresses for the next showing only.
        if (_closed)
        {
            Helper.ShowLoading(false, "");
            return;
        }

        if (string.IsNullOrEmpty(url))
        {
            mRawImageFullSizeBanner?.SetActive(false);
            if (string.IsNullOrEmpty(imageUrl))
            {
                Helper.TurnOffCanvasGroup(adPopup);
                Helper.TurnOffCanvasGroup(loadingAd);
                // Nothing to show: go on as the other paths without an advert do.
                CloseAd();
            }
            else
            {
                Helper.TurnONCanvasGroup(adPopup);
                Helper.TurnONCanvasGroup(loadingAd);
                Helper.ShowLoading(false, "");
            }
            return;
        }

        Helper.TurnONCanvasGroup(adPopup);
        Helper.TurnOffCanvasGroup(loadingAd);
        if (bannerUrl != null)
        {
            StartJob(DownloadBanner(bannerUrl));
            SetBanner(true);
        }
        else
        {
            SetBanner(false);
            StartLocationStep();
        }
        numberAd = 0;
        ShowPage(fullScreenAd[0]);
    }

    private void SetBanner(bool on)
    {
        if (on) { Helper.TurnONCanvasGroup(bannerAdPanel); Helper.TurnONCanvasGroup(removeAdsButton); }
        else { Helper.TurnOffCanvasGroup(bannerAdPanel); Helper.TurnOffCanvasGroup(removeAdsButton); }
    }

    private IEnumerator DownloadBanner(string address)
    {
        BannerPictureURL = address.Replace("html", "png");
        if (BannerPictureURL.Length == 0) yield break;
        var picture = new PictureFetch(BannerPictureURL);
        yield return new WaitUntil(() => picture.IsDone);
        var texture = picture.Texture();
        if (texture != null && bannerAdimage != null && !bannerAdimage.GameObject.IsDestroyed)
        {
            ShellJobs.Start(Helper.ChangeSprite(bannerAdimage, texture));
            yield break;
        }
        AppLog.Log("Advert banner: " + picture.Error);
        Helper.TurnOffCanvasGroup(adPopup);
        Helper.TurnOffCanvasGroup(loadingAd);
        SetBanner(false);
        CloseAd();
    }

    /// <summary>Shows an advert page: its picture in the advert's rectangle.</summary>
    private void ShowPage(string address)
    {
        ShownPage = address;
        if (_pageJob != null) StopJob(_pageJob);
        _pageJob = StartJob(LoadPage(address));
    }

    private IEnumerator LoadPage(string address)
    {
        var picture = new PictureFetch(address.Replace("html", "png"));
        yield return new WaitUntil(() => picture.IsDone);
        var texture = picture.Texture();
        Helper.ShowLoading(false, "");
        if (_closed) yield break;
        if (texture == null || fullSizeImage == null)
        {
            // A page that cannot be shown leaves no empty pop-up behind: the launch goes on.
            AppLog.Log("Advert page: " + picture.Error);
            CloseAd();
            yield break;
        }
        fullSizeImage.Sprite = Sprite.FromTexture("AdvertPage", texture);
        fullSizeImage.Color = Color.White;
        fullSizeImage.PreserveAspect = true;
        mRawImageFullSizeBanner?.SetActive(true);
    }

    public void ShowNextFullScreenAd() => Page(numberAd + 1);

    public void ShowPrevFullScreenAd() => Page(numberAd - 1);

    private void Page(int index)
    {
        if (fullScreenAd.Count == 0) return;
        numberAd = index >= fullScreenAd.Count ? 0 : index < 0 ? fullScreenAd.Count - 1 : index;
        ShowPage(fullScreenAd[numberAd]);
    }

    public void ClickOnBanner()
    {
        Analytics.Report("Ad", "AD", bannerClickURL);
        Helper.AdClick(bannerClickURL);
    }

    public void ClickOnAd()
    {
        Analytics.Report("Ad", "AD", bannerClickURL);
        Helper.AdClick(bigAdClickURL);
        Helper.TurnOffCanvasGroup(adPopup);
        // The advert is gone: the launch goes on behind the browser.
        CloseAd();
    }

    public void CloseBannerAdPanel() => SetBanner(false);

    public void CloseAd()
    {
        if (_closed) return;
        _closed = true;
        Helper.ShowLoading(true, "");
        mRawImageFullSizeBanner?.SetActive(false);
        if (adPopup?.GetComponent<CanvasGroup>() is { Alpha: >= 1f })
            Helper.TurnOffCanvasGroup(adPopup);
        else
            SetBanner(false);
        Helper.TurnOffCanvasGroup(videoCanvas);
        Helper.TurnOffCanvasGroup(adPopup);
        StartLocationStep();
    }

    /// <summary>Skips the location step: the default point, and the list starts around it.</summary>
    public void SkipALLLocation()
    {
        _closed = true;
        PlayerData.Store.SetFloat(PlayerData.LAT, 36.114647f);
        PlayerData.Store.SetFloat(PlayerData.LON, -115.17281f);
        PlayerData.Store.SetInt(PlayerData.USER_SET_ZIP, 1);
        PlayerData.Store.Save();
        Helper.TurnOffCanvasGroup(adPopup);
        SetBanner(false);
        if (StartUp != null) StartUp();
        else AppLog.Log("SkipALLLocation: no list to start");
    }

    private void StartLocationStep()
    {
        LocationStepsStarted++;
        if (LocationStep != null) LocationStep();
        else Helper.OpenAlertLocationAccess();
    }
}

/// <summary>A picture fetched over the services' HTTP client, decoded on the main thread.</summary>
internal sealed class PictureFetch
{
    private readonly Task<byte[]> _download;

    public PictureFetch(string url)
    {
        _download = string.IsNullOrEmpty(url) || !Uri.TryCreate(url, UriKind.Absolute, out _)
            ? Task.FromException<byte[]>(new ArgumentException("no picture address"))
            : Fetch(url);
    }

    public bool IsDone => _download.IsCompleted;

    public string Error { get; private set; } = "";

    private static async Task<byte[]> Fetch(string url)
    {
        using var response = await AppPlatform.Http.For(url).GetAsync(url).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
    }

    /// <summary>The decoded picture, or null (see <see cref="Error"/>).</summary>
    public ITexture? Texture()
    {
        if (!_download.IsCompletedSuccessfully)
        {
            Error = _download.Exception?.GetBaseException().Message ?? "timed out";
            return null;
        }
        try
        {
            return EngineHost.Current?.Textures?.Load(_download.Result);
        }
        catch (Exception ex) when (ex is FormatException or ArgumentException or InvalidOperationException)
        {
            Error = ex.Message;
            return null;
        }
    }
}
