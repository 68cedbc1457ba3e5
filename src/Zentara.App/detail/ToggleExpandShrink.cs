using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Detail;

/// <summary>
/// One section of the detail screen: the header shown while it is open (<see cref="Expand"/>,
/// named after the section) or closed (<see cref="Shrink"/>), the body and its layout height.
/// </summary>
public sealed class ToggleExpandShrink : Behaviour
{
    public GameObject? Expand { get; set; }
    public GameObject? Shrink { get; set; }
    public GameObject? ItemContent { get; set; }
    public LayoutElement? Layout { get; set; }

    /// <summary>The first text under the body.</summary>
    public Text? ContentText => ItemContent?.GetComponentInChildren<Text>(includeInactive: true);

    /// <summary>Open: header "open", body shown. Closed: header "closed", body hidden.</summary>
    public void Show(bool open)
    {
        Shrink?.SetActive(!open);
        ItemContent?.SetActive(open);
        Expand?.SetActive(open);
    }

    public bool IsOpen => Expand?.ActiveSelf == true;

    /// <summary>Room the card keeps below an open body; a closed card ends with its header.</summary>
    public float OpenBottomPadding { get; set; } = 16;

    protected override void LateUpdate()
    {
        // The body is shown and hidden from several places; the card's bottom edge follows it.
        if (GetComponent<VerticalLayoutGroup>() is not { } layout) return;
        float bottom = ItemContent?.ActiveSelf == true ? OpenBottomPadding : 0;
        if (layout.Padding.Bottom != bottom)
            layout.Padding = new RectOffset(layout.Padding.Left, layout.Padding.Top, layout.Padding.Right, bottom);
    }

    /// <summary>A tap on the header: the detail screen opens or closes the section named like <see cref="Expand"/>.</summary>
    public void ToggleAccordian() => clsCasinoDetail.Instance?.ToggleAccordian(Expand?.Name);
}
