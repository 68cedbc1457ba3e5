/*
 * Builds the hidden tutorial and hands its parts to the Tutorial component. Build makes the scroll
 * view first, then adds the component, because the loops after it store the picture holders and
 * dots in its arrays and the buttons call its methods. Tutorial.Pages and Tutorial.PageWidth drive
 * the pages, the dots and the scroll width alike.
 */
using System.Numerics;
using Zentara.App.Appearance;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.UI;

namespace Zentara.App.Scene;

/// <summary>
/// The tutorial "Tutorial": a horizontal scroll view "ScrollViewTutorial" of five pages (the
/// picture holders "TutorialImage1"… with a caption each), the dots "breadcrumbs0"…, previous and
/// next arrows, the skip button and "NextButtonTutorial" ("Finish" on the last page).
/// </summary>
public static class TutorialBuilder
{
    /// <summary>
    /// Read by page index, so there must be at least Tutorial.Pages entries; fewer would throw
    /// while building.
    /// </summary>
    public static readonly string[] Captions =
    [
        "The card rooms around you, nearest first, with the cash games they run now.",
        "Tap a room: its live games, waiting lists, promotions and tournaments.",
        "Choose how far you would travel for a game, or search around a zip code.",
        "The menu: search distance, zip code, colour theme and notifications.",
        "Pick one of four colour themes, and flip it if you like.",
    ];

    private const float Top = 200, PageHeight = 1300;

    public static Tutorial Build(Zentara.Engine.Scene scene, GameObject canvas)
    {
        var panel = UiKit.FullScreenPanel(canvas, Tutorial.PanelName, Palette.Background, on: false);
        UiKit.Label(panel, "TutorialTitle", "Welcome to Zentara", Palette.Margin, 60, 1080 - 2 * Palette.Margin, 110,
            Palette.FontTitle, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);

        var scrollObject = UiKit.Create(panel, "ScrollViewTutorial");
        scrollObject.Rect.SetTopLeft(0, Top, 1080, PageHeight);
        var scroll = scrollObject.AddComponent<ScrollRect>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.Inertia = false;
        scrollObject.AddComponent<RectMask>();
        // The fill is invisible but takes raycasts, so a drag can start anywhere in the view, even
        // between pictures.
        UiKit.Fill(scrollObject, Color.Clear, 0, raycast: true);

        var content = UiKit.Create(scrollObject, "TutorialContent");
        // Anchored to the left edge over the full height of the view, so a height delta of 0 means
        // equally tall. Position zero shows the first page, and each further page lies one
        // PageWidth further left.
        content.Rect.AnchorMin = new Vector2(0, 0);
        content.Rect.AnchorMax = new Vector2(0, 1);
        content.Rect.Pivot = new Vector2(0, 0.5f);
        content.Rect.SizeDelta = new Vector2(Tutorial.PageWidth * Tutorial.Pages, 0);
        content.Rect.AnchoredPosition = Vector2.Zero;
        scroll.Content = content.Rect;
        scroll.Viewport = scrollObject.Rect;

        var tutorial = panel.AddComponent<Tutorial>();
        for (int i = 0; i < Tutorial.Pages; i++)
        {
            var page = UiKit.Create(content, "TutorialPage" + (i + 1));
            page.Rect.SetTopLeft(i * Tutorial.PageWidth, 0, Tutorial.PageWidth, PageHeight);
            var frame = UiKit.Card(page, "TutorialFrame" + (i + 1), 250, 0, 580, 1040, Palette.Divider, Palette.Radius);
            frame.GetComponent<Image>()!.RaycastTarget = false;
            var holder = UiKit.Create(frame, "TutorialImage" + (i + 1));
            holder.Rect.Stretch(6, 6, 6, 6);
            var image = holder.AddComponent<Image>();
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            // The holder has no picture yet and stays off; only the frame behind it shows until it
            // is filled and activated.
            holder.SetActive(false);
            tutorial.mImageHolderArray[i] = image;
            UiKit.Label(page, "TutorialCaption" + (i + 1), Captions[i], 90, 1080, 900, 200,
                Palette.FontBody, Palette.TextPrimary, TextAnchor.UpperCenter);
        }

        const float dot = 30, gap = 36;
        // Centres the row of dots: five pages give (1080 - 150 - 144) / 2 = 393, and the last dot
        // ends at 687, again 393 from the edge.
        float dotsX = (1080 - Tutorial.Pages * dot - (Tutorial.Pages - 1) * gap) / 2;
        for (int i = 0; i < Tutorial.Pages; i++)
        {
            var d = UiKit.Create(panel, "breadcrumbs" + i);
            d.Rect.SetTopLeft(dotsX + i * (dot + gap), Top + PageHeight + 40, dot, dot);
            tutorial.breadcrumbs[i] = UiKit.Fill(d, Tutorial.DotOff, dot / 2);
        }

        float buttonsY = 1920 - 230;
        UiKit.IconButton(panel, "BackButtonTutorial", "‹", Palette.Margin, buttonsY, 140, tutorial.BackTutorial, Palette.TextPrimary, 110);
        UiKit.IconButton(panel, "ForwardButtonTutorial", "›", 1080 - Palette.Margin - 140, buttonsY, 140, tutorial.NextTutorial, Palette.TextPrimary, 110);
        UiKit.Button(panel, "SkipTutorialButton", "Skip", 230, buttonsY + 15, 280, 110, tutorial.CloseTutorial,
            Palette.SurfacePressed, Palette.TextPrimary);
        // Finish closes the tutorial just as Skip does, and starts inactive. The offset of 15
        // centres these buttons, 110 high, on the arrows of 140.
        var finish = UiKit.Button(panel, "NextButtonTutorial", "Finish", 570, buttonsY + 15, 280, 110, tutorial.CloseTutorial);
        finish.GameObject.SetActive(false);
        return tutorial;
    }
}
