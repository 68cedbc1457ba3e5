using Zentara.App.Platform;
using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Appearance;

/// <summary>
/// A tap on a rich text that carries a link opens its first link through the platform's safe
/// opener (http, https, mailto, tel; anything else is refused and logged there), wherever the
/// text was tapped. A text without links takes no taps, so drags reach the scroll view behind it.
/// </summary>
public sealed class OpenHyperlinks : Behaviour, IPointerClickHandler
{
    private Text? _text;

    public Text? Text => _text ??= GetComponent<Text>();

    protected override void LateUpdate()
    {
        if (Text is { } text) text.RaycastTarget = text.LinkIds.Count > 0;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Text is not { } text || text.LinkIds.Count == 0) return;
        AppPlatform.UrlOpener.Open(text.LinkIds[0]);
    }
}
