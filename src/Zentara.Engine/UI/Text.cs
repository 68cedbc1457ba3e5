using System.Numerics;
using Zentara.Engine.Backend;

namespace Zentara.Engine.UI;

/// <summary>A graphic with a state tint (set by buttons and toggles) multiplied into its colour when drawn.</summary>
public abstract class MaskableGraphic : Graphic
{
    /// <summary>Multiplied into <see cref="Graphic.Color"/> when drawn (white = none).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The colour to draw with: <see cref="Graphic.Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => Tint == Color.White ? Color : Color.Multiply(Tint);
}

/// <summary>
/// A text in the rectangle of its object, rich text by default (see <see cref="RichTextParser"/>),
/// wrapped to the rectangle's width. Parsing and layout are kept until text, size or width
/// change. Subscribing to <see cref="LinkClicked"/> makes the text take clicks: a click on a link
/// raises it with the link's id.
/// </summary>
public class Text : MaskableGraphic, ILayoutElement
{
    private TextLayoutCache _cache = new();
    private string _content = "";
    private float _fontSize = 40f;
    private bool _bold, _wrap = true, _rich = true;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private float _lineSpacing = 1f;
    private Action<string>? _linkClicked;

    /// <summary>The text (with tags when <see cref="RichText"/>).</summary>
    public string Content
    {
        get => _content;
        set
        {
            value ??= "";
            if (value == _content) return;
            _content = value;
            _cache.SetText(value, _rich);
            Changed();
        }
    }

    /// <summary>Size in reference units (default 40).</summary>
    public float FontSize { get => _fontSize; set => Set(ref _fontSize, value); }

    /// <summary>Draws all of the text in bold.</summary>
    public bool Bold { get => _bold; set => Set(ref _bold, value); }

    /// <summary>Where the text sits in the rectangle (default upper left).</summary>
    public TextAnchor Alignment { get => _alignment; set => Set(ref _alignment, value); }

    /// <summary>Wraps lines at the rectangle's width (default true).</summary>
    public bool Wrap { get => _wrap; set => Set(ref _wrap, value); }

    /// <summary>Reads the tags (default true); off, tags are drawn as they are.</summary>
    public bool RichText
    {
        get => _rich;
        set
        {
            if (value == _rich) return;
            _rich = value;
            _cache.SetText(_content, value);
            Changed();
        }
    }

    /// <summary>Factor on the distance between lines (default 1).</summary>
    public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }

    /// <summary>Moves the drawn text left by this many units (a text entry keeps its caret in view with it).</summary>
    public float ScrollX { get; set; }

    /// <summary>Raised with the link's id when a link of the text is clicked.</summary>
    public event Action<string>? LinkClicked
    {
        add
        {
            _linkClicked += value;
            if (GameObject.GetComponent<TextLinkClicks>() is null) GameObject.AddComponent<TextLinkClicks>();
        }
        remove => _linkClicked -= value;
    }

    internal void RaiseLinkClicked(string id) => _linkClicked?.Invoke(id);

    internal bool HasLinkListeners => _linkClicked is not null;

    /// <summary>The parsed text.</summary>
    public RichTextDocument Document
    {
        get
        {
            _cache.SetText(_content, _rich);
            return _cache.Document;
        }
    }

    /// <summary>The ids of the text's links in order of appearance.</summary>
    public IReadOnlyList<string> LinkIds => Document.LinkIds;

    /// <summary>The text without tags, as drawn.</summary>
    public string PlainText => Document.PlainText;

    /// <summary>Height of the text wrapped to the current width.</summary>
    public float PreferredHeight => CurrentLayout.ContentHeight;

    /// <summary>Width of the text's widest line when only explicit line breaks apply.</summary>
    public float PreferredWidth
    {
        get
        {
            _cache.SetText(_content, _rich);
            return _cache.PreferredWidth(_fontSize, _bold, _lineSpacing, Measurer);
        }
    }

    /// <summary>The layout for the current rectangle.</summary>
    public TextLayout CurrentLayout
    {
        get
        {
            _cache.SetText(_content, _rich);
            var size = Rect.Size;
            return _cache.Get(new TextLayoutSettings(_fontSize, size.X, size.Y, _alignment, _wrap, _lineSpacing, _bold), Measurer);
        }
    }

    /// <summary>Number of layouts built so far (shows that unchanged texts are not laid out again).</summary>
    public int LayoutBuildCount => _cache.BuildCount;

    /// <summary>The id of the link at <paramref name="canvasPoint"/>, or null.</summary>
    public string? LinkAt(Vector2 canvasPoint) => CurrentLayout.LinkAt(Rect.CanvasToLocal(canvasPoint) + new Vector2(ScrollX, 0));

    /// <inheritdoc />
    public override void OnRender(IRenderer renderer, float alpha)
    {
        if (_content.Length == 0) return;
        var layout = CurrentLayout;
        var world = Rect.WorldRect;
        var scale = Rect.WorldScale;
        var s = MathF.Abs(scale.X - 1f) < 1e-4f && MathF.Abs(scale.Y - 1f) < 1e-4f ? 1f : MathF.Min(scale.X, scale.Y);
        // Only long texts look for the clip above them: their lines outside it are not drawn.
        var visible = layout.Lines.Count > 12 ? VisibleArea() : null;
        layout.Draw(renderer, world.Position - new Vector2(ScrollX * s, 0), DrawColor, alpha, s, visible);
    }

    private RectF? VisibleArea()
    {
        RectF? area = null;
        for (var g = GameObject.Parent; g is not null; g = g.Parent)
            foreach (var c in LayoutRebuilder.Each(g.Components))
                if (c is IClipper { ClipsChildren: true })
                {
                    var r = g.Rect.WorldRect;
                    area = area is { } a ? a.Intersect(r) : r;
                }
        return area;
    }

    float ILayoutElement.MinWidth => -1;
    float ILayoutElement.PreferredWidth => PreferredWidth;
    float ILayoutElement.FlexibleWidth => -1;
    float ILayoutElement.MinHeight => -1;
    float ILayoutElement.PreferredHeight => PreferredHeight;
    float ILayoutElement.FlexibleHeight => -1;
    int ILayoutElement.LayoutPriority => 0;

    /// <inheritdoc />
    protected internal override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        _cache = new TextLayoutCache();
        _linkClicked = null;
    }

    /// <inheritdoc />
    protected override void OnEnable() => LayoutRebuilder.MarkDirty(GameObject.Parent);

    /// <inheritdoc />
    protected override void OnDisable() => LayoutRebuilder.MarkDirty(GameObject.Parent);

    private ITextMeasurer Measurer => Host?.TextMeasurer ?? ApproximateMeasurer.Instance;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed();
    }

    private void Changed() => LayoutRebuilder.MarkDirty(GameObject);
}

/// <summary>Takes the clicks of a <see cref="Text"/> that has link listeners and hands links on.</summary>
public sealed class TextLinkClicks : Behaviour, IPointerClickHandler
{
    /// <inheritdoc />
    public void OnPointerClick(PointerEventData e)
    {
        var text = GameObject.GetComponent<Text>();
        if (text is null || !text.HasLinkListeners) return;
        var id = text.LinkAt(e.Position);
        if (id is not null) text.RaiseLinkClicked(id);
    }
}

// Sizes text while an object is not in a host's scene yet (same rule as the headless measurer).
internal sealed class ApproximateMeasurer : ITextMeasurer
{
    public static readonly ApproximateMeasurer Instance = new();
    public float Measure(string text, float size, bool bold = false) => text.Length * size * (bold ? 0.55f : 0.5f);
    public float LineHeight(float size) => 1.2f * size;
}
