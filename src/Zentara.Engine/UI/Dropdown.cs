using Zentara.Engine.Backend;

namespace Zentara.Engine.UI;

/// <summary>
/// A choice among <see cref="Options"/>. A click opens the list over everything else (below the
/// control, or above it when there is no room); picking an option sets <see cref="Value"/>; a
/// click outside closes the list.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    private int _value;
    private GameObject? _blocker, _list;

    /// <summary>The texts of the options.</summary>
    public List<string> Options { get; private set; } = new();

    /// <summary>Shows the chosen option (default: the first text below the control).</summary>
    public Text? CaptionText { get; set; }

    /// <summary>The chosen option's index; setting another tells the listeners.</summary>
    public int Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>Chooses an option without calling the listeners.</summary>
    public void SetValueWithoutNotify(int value) => SetValue(value, notify: false);

    /// <summary>Called with the index of the newly chosen option (not copied by Instantiate).</summary>
    public UIEvent<int> OnValueChanged { get; private set; } = new();

    /// <inheritdoc />
    protected internal override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        OnValueChanged = new UIEvent<int>();
        Options = new List<string>(((Dropdown)original).Options);
        _list = _blocker = null;
    }

    /// <summary>Height of a row of the open list.</summary>
    public float ItemHeight { get; set; } = 110f;

    /// <summary>Most rows visible at once; more scroll.</summary>
    public int MaxVisibleItems { get; set; } = 7;

    public float FontSize { get; set; } = 44f;
    public Color ListColor { get; set; } = new(40, 40, 48);
    public Color ItemTextColor { get; set; } = Color.White;
    public Color SelectedItemColor { get; set; } = new(70, 70, 90);

    /// <summary>True while the list is open.</summary>
    public bool IsExpanded => _list is { IsDestroyed: false };

    /// <summary>The open list's object (null when closed).</summary>
    public GameObject? ListObject => IsExpanded ? _list : null;

    /// <summary>Sets the caption to the chosen option's text (call after changing <see cref="Options"/>).</summary>
    public void RefreshShownValue()
    {
        CaptionText ??= GameObject.GetComponentInChildren<Text>(includeInactive: true);
        if (CaptionText is null) return;
        CaptionText.Content = _value >= 0 && _value < Options.Count ? Options[_value] : "";
    }

    /// <summary>Adds options at the end.</summary>
    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    /// <summary>Removes every option.</summary>
    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    protected override void Start() => RefreshShownValue();

    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    private void SetValue(int value, bool notify)
    {
        value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        var changed = value != _value;
        _value = value;
        RefreshShownValue();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    /// <summary>Opens the list.</summary>
    public void Show()
    {
        if (IsExpanded || Options.Count == 0 || Scene is not { } scene) return;
        var root = GameObject;
        while (root.Parent is not null) root = root.Parent;
        var canvas = root.Rect.WorldRect;
        var me = Rect.WorldRect;

        _blocker = scene.CreateObject("Blocker", root);
        _blocker.Rect.Stretch();
        var shade = _blocker.AddComponent<Image>();
        shade.Color = Color.Clear;
        _blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        var visible = Math.Min(Options.Count, Math.Max(1, MaxVisibleItems));
        var h = visible * ItemHeight;
        var below = me.Bottom + h <= canvas.Bottom || me.Top - h < canvas.Top;
        var y = below ? me.Bottom : me.Top - h;
        _list = scene.CreateObject("Dropdown List", root);
        _list.Rect.SetTopLeft(me.X - canvas.X, y - canvas.Y, me.Width, h);
        _list.AddComponent<Image>().Color = ListColor;
        _list.AddComponent<RectMask>();
        var scroll = _list.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = scene.CreateObject("Content", _list);
        content.Rect.SetTopLeft(0, 0, me.Width, Options.Count * ItemHeight);
        scroll.Content = content.Rect;
        for (var i = 0; i < Options.Count; i++)
        {
            var index = i;
            var item = scene.CreateObject("Item " + i, content);
            item.Rect.SetTopLeft(0, i * ItemHeight, me.Width, ItemHeight);
            var bg = item.AddComponent<Image>();
            bg.Color = i == _value ? SelectedItemColor : ListColor;
            item.AddComponent<Button>().OnClick.AddListener(() =>
            {
                Hide();
                Value = index;
            });
            var label = scene.CreateObject("Item Label", item);
            label.Rect.Stretch(30, 0, 20, 0);
            var t = label.AddComponent<Text>();
            t.Content = Options[i];
            t.FontSize = FontSize;
            t.Color = ItemTextColor;
            t.Alignment = TextAnchor.MiddleLeft;
            t.Wrap = false;
            t.RaycastTarget = false;
        }
        if (_value > visible - 1) scroll.VerticalNormalizedPosition = 1f - (_value - visible + 1f) / Math.Max(1, Options.Count - visible);
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (_list is { IsDestroyed: false }) _list.Scene?.DestroyImmediate(_list);
        if (_blocker is { IsDestroyed: false }) _blocker.Scene?.DestroyImmediate(_blocker);
        _list = _blocker = null;
    }
}
