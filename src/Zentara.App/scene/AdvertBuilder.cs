/*
 * Builds the advert's objects under one hidden full-screen panel and returns its BannerAd
 * component. The object names are a contract: BannerAd finds its parts by name, so a rename here
 * must be made there too. Taps go through BannerAd.Instance when they happen, and do nothing while
 * the current scene has no advert. The status line, the placeholder, the banner and the remove
 * button carry a CanvasGroup because BannerAd switches them through it, while the page picture is
 * switched with SetActive.
 */
using System.Numerics;
using Zentara.App.Promotions;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.UI;

namespace Zentara.App.Scene;

/// <summary>
/// The launch advert "AdPopup": the advert page's picture ("RawImageFullSizeBanner", a tap opens
/// its click-through), its placeholder "LoadingAd", the status line, previous and next page
/// arrows, the close button "NextButtonOnCloseAds", the skip-location button and, at the bottom,
/// the banner "BannerAdPanel" with its remove button.
/// </summary>
public static class AdvertBuilder
{
    public static readonly Color Backdrop = new(8, 9, 12);
    /// <summary>
    /// The page rectangle runs from 190 to 1590, so it is 1400 high; the banner fits below it, from
    /// 1650 to 1818.
    /// </summary>
    private const float Top = 190, PageBottom = 1920 - 330;

    public static BannerAd Build(Zentara.Engine.Scene scene, GameObject canvas)
    {
        var popup = UiKit.FullScreenPanel(canvas, "AdPopup", Backdrop, on: false);
        var ad = popup.AddComponent<BannerAd>();

        var status = UiKit.Label(popup, "LoadingStatus", "Loading the advert…", Palette.Margin, 50, 560, 100,
            Palette.FontSmall, Palette.TextSecondary, TextAnchor.MiddleLeft);
        status.GameObject.AddComponent<CanvasGroup>();

        // Both top buttons are 290 wide: the close button ends at the right margin, and this one
        // stands 20 to its left.
        UiKit.Button(popup, "SkipLocationButton", "Skip location", 1080 - 2 * 290 - Palette.Margin - 20, 50, 290, 100,
            () => BannerAd.Instance?.SkipALLLocation(), Palette.SurfacePressed, Palette.TextPrimary, Palette.FontSmall);
        var close = UiKit.Button(popup, "NextButtonOnCloseAds", "Close  ✕", 1080 - 290 - Palette.Margin, 50, 290, 100,
            () => BannerAd.Instance?.CloseAd(), Palette.Accent, Palette.TextOnAccent, Palette.FontSmall);
        // BannerAd turns it on NextButtonDelay seconds after it has sent the advert request.
        close.GameObject.SetActive(false);

        // The page's picture, fitted into the rectangle; a tap opens the advert.
        var page = UiKit.Create(popup, "RawImageFullSizeBanner");
        page.Rect.SetTopLeft(Palette.Margin, Top, 1080 - 2 * Palette.Margin, PageBottom - Top);
        var pageImage = page.AddComponent<Image>();
        pageImage.Color = Color.White;
        pageImage.PreserveAspect = true;
        pageImage.RaycastTarget = true;
        page.AddComponent<Button>().OnClick.AddListener(() => BannerAd.Instance?.ClickOnAd());
        page.SetActive(false);

        var loading = UiKit.Create(popup, "LoadingAd");
        loading.Rect.SetTopLeft(Palette.Margin, Top, 1080 - 2 * Palette.Margin, PageBottom - Top);
        loading.AddComponent<CanvasGroup>();
        UiKit.Fill(loading, new Color(24, 26, 32), Palette.Radius);
        UiKit.StretchedLabel(loading, "LoadingAdText", "♠ ♥ ♦ ♣\n\nThe advert is on its way", Palette.FontHeading,
            Palette.TextSecondary, TextAnchor.MiddleCenter);

        // (190 + 1590) / 2 - 80 = 810, so the 160 high arrow is centred on the page's middle at
        // 890.
        UiKit.IconButton(popup, "PrevAdButton", "‹", 0, (Top + PageBottom) / 2 - 80, 160,
            () => BannerAd.Instance?.ShowPrevFullScreenAd(), Color.White, 120);
        UiKit.IconButton(popup, "NextAdButton", "›", 1080 - 160, (Top + PageBottom) / 2 - 80, 160,
            () => BannerAd.Instance?.ShowNextFullScreenAd(), Color.White, 120);

        var banner = UiKit.Create(popup, "BannerAdPanel");
        banner.Rect.SetTopLeft(Palette.Margin, PageBottom + 60, 1080 - 2 * Palette.Margin, 168);
        banner.AddComponent<CanvasGroup>();
        var bannerImage = banner.AddComponent<Image>();
        bannerImage.Color = new Color(255, 255, 255, 0); // shown once its picture came
        bannerImage.RaycastTarget = true;
        bannerImage.PreserveAspect = true;
        banner.AddComponent<Button>().OnClick.AddListener(() => BannerAd.Instance?.ClickOnBanner());

        var remove = UiKit.IconButton(popup, "RemoveAdsButton", "✕", 1080 - Palette.Margin - 90, PageBottom + 20, 90,
            () => BannerAd.Instance?.CloseBannerAdPanel(), Color.White, 48);
        remove.GetComponent<Image>()!.Color = new Color(0, 0, 0, 190);
        // The remove button is the banner's sibling, not its child, so it needs its own group to
        // be switched along with it.
        remove.GameObject.AddComponent<CanvasGroup>();
        return ad;
    }
}
