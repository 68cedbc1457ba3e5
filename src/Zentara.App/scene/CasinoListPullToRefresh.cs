using Zentara.App.Finder;
using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Scene;

/// <summary>
/// Pull-to-refresh on the casino list: dragging the list down past its top by
/// <see cref="Threshold"/> and letting go refreshes it (the counts only, while rows show).
/// A hint above the rows says what letting go will do.
/// </summary>
public sealed class CasinoListPullToRefresh : Behaviour
{
    /// <summary>How far past its top the list must be pulled, in canvas units.</summary>
    public const float Threshold = 170f;

    public const string PullText = "Pull to refresh";
    public const string ReleaseText = "Release to refresh";

    public ScrollRect? Scroll;
    public Text? Hint;

    private bool _armed;
    private bool _wasDragging;

    protected override void Update()
    {
        var scroll = Scroll;
        var content = scroll?.Content;
        if (scroll == null || content == null)
            return;

        float pulled = content.AnchoredPosition.Y;
        if (scroll.IsDragging)
            _armed = pulled >= Threshold;

        if (Hint != null)
        {
            Hint.Content = _armed ? ReleaseText : PullText;
            byte alpha = (byte)Math.Clamp(pulled / Threshold * 255f, 0f, 255f);
            Hint.Color = Hint.Color.WithAlpha(alpha);
        }

        if (_wasDragging && !scroll.IsDragging && _armed)
        {
            _armed = false;
            clsCasinoList.Instance?.RefreshCasinoList();
        }
        _wasDragging = scroll.IsDragging;
    }
}
