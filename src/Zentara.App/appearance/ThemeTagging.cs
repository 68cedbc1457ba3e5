using Zentara.App.Scene;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.UI;

namespace Zentara.App.Appearance;

/// <summary>
/// Gives the scene's elements their group tags from the colours the screens were built with:
/// the surfaces of the shared palette become the primary and secondary images, its main and
/// secondary text colours the two text groups. A text on a coloured button or mark (anything but
/// a palette surface behind it) keeps its own colour. Templates are tagged too, so the rows made
/// from them later carry the tags.
/// </summary>
public static class ThemeTagging
{
    public static void TagByPalette(GameObject root)
    {
        // The section headers are painted by name: the flip leaves the waiting list's alone.
        foreach (var go in root.GetComponentsInChildren<Image>(includeInactive: true).Select(i => i.GameObject))
            if (Array.IndexOf(ThemeBase.SectionHeaders, go.Name) >= 0) go.Tag = ThemeTags.SectionHeader;
        var images = root.GetComponentsInChildren<Image>(includeInactive: true);
        foreach (var image in images)
        {
            if (image.GameObject.Tag != "Untagged" || image.Sprite?.Texture != null) continue;
            var tag = ImageGroup(image.Color);
            if (tag != null) Mark(image.GameObject, tag);
            // An icon drawn in the text colour (a lens, a ring) is ink, like a text.
            else if (IsInk(image) && OnThemedSurface(image.GameObject)) Mark(image.GameObject, ThemeTags.ColorTextUI);
        }
        foreach (var text in root.GetComponentsInChildren<Text>(includeInactive: true))
        {
            if (text.GameObject.Tag != "Untagged") continue;
            var tag = TextGroup(text.Color);
            if (tag != null && OnThemedSurface(text.GameObject)) Mark(text.GameObject, tag);
        }
    }

    /// <summary>
    /// Puts an element in a group: its tag, and a mark that stays when a screen gives the object a
    /// tag of its own (the list's rows are tagged "temp" when they are made).
    /// </summary>
    public static void Mark(GameObject go, string group)
    {
        go.Tag = group;
        var mark = go.GetComponent<ThemeGroupMark>() ?? go.AddComponent<ThemeGroupMark>();
        mark.Group = group;
    }

    /// <summary>The group an element belongs to: its mark's, else its tag.</summary>
    public static string GroupOf(GameObject go) => go.GetComponent<ThemeGroupMark>()?.Group ?? go.Tag;

    private static bool IsInk(Image image) =>
        image.Color == Palette.TextPrimary || (image.Color.A == 0 && image.OutlineColor == Palette.TextPrimary);

    public static string? ImageGroup(Color color) =>
        color == Palette.Background ? ThemeTags.ColorUI
        : color == Palette.Surface || color == Palette.SurfaceRaised || color == Palette.Header ? ThemeTags.ColorSecUI
        : null;

    public static string? TextGroup(Color color) =>
        color == Palette.TextPrimary ? ThemeTags.ColorTextUI
        : color == Palette.TextSecondary ? ThemeTags.ColorTextSecUI
        : null;

    // The nearest opaque plain image above the text (its own object or an ancestor) is a themed surface.
    private static bool OnThemedSurface(GameObject go)
    {
        for (var o = go.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<Image>() is not { } image || image.Color.A < 200) continue;
            return ThemeTags.IsThemedSurface(GroupOf(o));
        }
        return true;
    }
}

/// <summary>The theme group of an element, copied with it when a template is cloned.</summary>
public sealed class ThemeGroupMark : Component
{
    public string Group { get; set; } = "";
}
