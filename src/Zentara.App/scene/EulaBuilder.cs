/*
 * Builds the two full-screen pages of the terms prompt and wires their buttons to the clsEula on
 * their common root. Page makes a hidden page with a header and hands its text to ScrollingText,
 * which builds a vertical scroll view that grows with its content. ScrollingText depends only on
 * its arguments, so other builders in the assembly can use it too.
 */
using System.Numerics;
using Zentara.App.Accounts;
using Zentara.App.Shell;
using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Scene;

/// <summary>
/// The terms prompt "EulaPopup": the policy page "PolicyPanel" (its button "PolicyNextButton")
/// and the agreement page "EulaPanel" ("EulaCancelButton", "EulaAcceptButton"), each a scrolling
/// text over the whole screen.
/// </summary>
public static class EulaBuilder
{
    public static clsEula Build(Zentara.Engine.Scene scene, GameObject canvas)
    {
        var root = UiKit.Create(canvas, clsEula.PanelName);
        root.Rect.Stretch();

        var policy = Page(root, clsEula.PolicyPanelName, "Before you start", "PolicyText", clsEulaTexts.Policy, "PolicyContent");
        var eula = Page(root, clsEula.EulaPanelName, "Licence agreement", "EulaText", StringValues.EULA, "EulaContent");

        // The component is added after the pages but before the buttons, because their handlers
        // are bound to its methods.
        var component = root.AddComponent<clsEula>();
        UiKit.Button(policy, "PolicyNextButton", "Next", Palette.Margin, 1920 - 190, 1080 - 2 * Palette.Margin, 130, component.Next);
        // Three margins are taken off: left, middle and right. With a margin of 40 each button is
        // 480 wide, and Accept runs from 560 to 1040.
        float half = (1080 - 3 * Palette.Margin) / 2f;
        UiKit.Button(eula, "EulaCancelButton", "Cancel", Palette.Margin, 1920 - 190, half, 130, component.CancelEula,
            Palette.SurfaceRaised, Palette.TextPrimary);
        UiKit.Button(eula, "EulaAcceptButton", "Accept", 2 * Palette.Margin + half, 1920 - 190, half, 130, component.AcceptEula);
        return component;
    }

    private static GameObject Page(GameObject root, string name, string title, string textName, string content, string contentName)
    {
        var page = UiKit.FullScreenPanel(root, name, Palette.Background, on: false);
        UiKit.HeaderBar(page, name + "Header", title);

        // The text ends 230 above the page's bottom and the buttons start 190 above it on a 1920
        // high page, which leaves 40 between them.
        ScrollingText(page, name, textName, content, contentName, Palette.HeaderHeight + 30, 230);
        return page;
    }

    /// <summary>
    /// A scrolling text on a card between <paramref name="top"/> and <paramref name="bottom"/>
    /// of its parent: "{name}Scroll" with the content "{contentName}" holding the text "{textName}".
    /// </summary>
    internal static Text ScrollingText(GameObject parent, string name, string textName, string content, string contentName,
        float top, float bottom, float fontSize = Palette.FontSmall)
    {
        var scrollObject = UiKit.Create(parent, name + "Scroll");
        scrollObject.Rect.Stretch(Palette.Margin, top, Palette.Margin, bottom);
        // The card takes raycasts so that a drag that starts beside the text still scrolls.
        UiKit.Fill(scrollObject, Palette.Surface, Palette.Radius, raycast: true);
        var scroll = scrollObject.AddComponent<ScrollRect>();
        var viewport = UiKit.Create(scrollObject, name + "Viewport");
        viewport.Rect.Stretch(0, 10, 0, 10);
        viewport.AddComponent<RectMask>();
        var body = UiKit.Create(viewport, contentName);
        // Anchored and pivoted at the top edge, the body keeps its first line in place and grows
        // downwards as its height changes.
        body.Rect.AnchorMin = new Vector2(0, 0);
        body.Rect.AnchorMax = new Vector2(1, 0);
        body.Rect.Pivot = new Vector2(0.5f, 0);
        // The height of 1400 is only a start; the ContentSizeFitter below replaces it with what
        // the laid out text and padding need, and that height decides how far the text scrolls.
        body.Rect.SizeDelta = new Vector2(0, 1400);
        var layout = body.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(40, 30, 40, 60);
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = false;
        body.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // The layout group controls the label's width and height, so the 100 given here does not
        // limit a long text.
        var text = UiKit.Label(body, textName, content, 0, 0, 1080 - 2 * Palette.Margin - 80, 100, fontSize, Palette.TextPrimary, TextAnchor.UpperLeft);
        scroll.Content = body.Rect;
        scroll.Viewport = viewport.Rect;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        return text;
    }
}
