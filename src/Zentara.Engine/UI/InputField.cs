using System.Text;
using Zentara.Engine.Backend;

namespace Zentara.Engine.UI;

/// <summary>What an <see cref="InputField"/> accepts.</summary>
public enum ContentType
{
    /// <summary>Any printable character.</summary>
    Standard,
    /// <summary>Digits, with an optional leading minus.</summary>
    IntegerNumber,
    /// <summary>Characters of e-mail addresses: no blanks, at most one '@'.</summary>
    Email,
    /// <summary>Any printable character, shown as bullets.</summary>
    Password,
}

/// <summary>
/// A one-line text entry. A press on it selects it (keyboard focus); while focused, typed text,
/// Backspace, Delete, Left/Right/Home/End and Ctrl+V edit it, Enter ends the edit and submits it
/// (<see cref="OnSubmit"/>), a press elsewhere ends it too (<see cref="OnEndEdit"/>), and Tab or
/// Shift+Tab move the keyboard to <see cref="NextField"/> or <see cref="PreviousField"/>. Shows <see cref="Placeholder"/> while empty and not
/// focused, bullets when <see cref="IsPassword"/>, and a blinking caret while focused.
/// </summary>
public class InputField : Selectable, ISelectHandler, IDeselectHandler, IKeyboardHandler
{
    /// <summary>The bullet shown for each character of a password.</summary>
    public const char Bullet = '\u2022';

    /// <summary>Where Ctrl+V reads from (the desktop sets the system clipboard; null: pasting does nothing).</summary>
    public static IClipboard? Clipboard { get; set; }

    private string _content = "";
    private int _caret;
    private bool _focused;
    private double _blinkStart;
    private Text? _text;
    private Image? _caretImage;
    private Color? _textColor;
    private string _placeholder = "";
    private bool _showingPlaceholder;
    private bool _password;
    private ContentType _contentType;

    /// <summary>The text component that shows the entry (default: the first text below the field).</summary>
    public Text? TextComponent
    {
        get => _text ??= GameObject.GetComponentInChildren<Text>(includeInactive: true);
        set { _text = value; Refresh(); }
    }

    /// <summary>The entered text; setting a different one tells <see cref="OnValueChanged"/>.</summary>
    public string Content
    {
        get => _content;
        set => SetContent(value, notify: true);
    }

    /// <summary>Sets the text without calling the listeners.</summary>
    public void SetTextWithoutNotify(string value) => SetContent(value, notify: false);

    /// <summary>Text shown while the field is empty and not focused.</summary>
    public string Placeholder { get => _placeholder; set { _placeholder = value ?? ""; Refresh(); } }

    /// <summary>Colour of the placeholder.</summary>
    public Color PlaceholderColor { get; set; } = new(150, 150, 150);

    /// <summary>Colour of the entered text (default: the text component's colour when first seen).</summary>
    public Color TextColor
    {
        get => _textColor ?? TextComponent?.Color ?? Color.White;
        set
        {
            _textColor = value;
            if (!_showingPlaceholder && TextComponent is { } t) t.Color = value;
            Refresh();
        }
    }

    /// <summary>Shows bullets instead of the characters.</summary>
    public bool IsPassword { get => _password; set { _password = value; Refresh(); } }

    /// <summary>Most characters accepted (0 = no limit).</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Which characters are accepted; <see cref="ContentType.Password"/> also sets <see cref="IsPassword"/>.</summary>
    public ContentType ContentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            if (value == ContentType.Password) IsPassword = true;
        }
    }

    /// <summary>Called with the text after every change (not copied by Instantiate).</summary>
    public UIEvent<string> OnValueChanged { get; private set; } = new();

    /// <summary>Called with the text when editing ends (Enter, a press elsewhere, <see cref="Blur"/>).</summary>
    public UIEvent<string> OnEndEdit { get; private set; } = new();

    /// <summary>Called with the text when Enter ends the edit (after <see cref="OnEndEdit"/>).</summary>
    public UIEvent<string> OnSubmit { get; private set; } = new();

    /// <summary>Where Tab moves the keyboard (null: Tab does nothing).</summary>
    public InputField? NextField { get; set; }

    /// <summary>Where Shift+Tab moves the keyboard (null: it does nothing).</summary>
    public InputField? PreviousField { get; set; }

    /// <summary>True while the field takes the keyboard.</summary>
    public bool IsFocused => _focused;

    /// <summary>Caret position (characters before it).</summary>
    public int CaretPosition { get => _caret; set => _caret = Math.Clamp(value, 0, _content.Length); }

    /// <summary>The text as shown while editing: bullets for a password.</summary>
    public string DisplayText => _password ? new string(Bullet, _content.Length) : _content;

    /// <summary>Takes the keyboard; the caret goes to the end.</summary>
    public void Focus()
    {
        if (!IsInteractable()) return;
        if (Host?.EventSystem is { } es && es.Selected != GameObject) es.SetSelected(GameObject);
        else OnSelect();
    }

    /// <summary>Gives the keyboard back and reports the end of the edit.</summary>
    public void Blur()
    {
        if (!_focused) return;
        if (Host?.EventSystem is { } es && es.Selected == GameObject) es.SetSelected(null);
        else OnDeselect();
    }

    /// <inheritdoc />
    public void OnSelect()
    {
        if (_focused || !IsInteractable()) return;
        _focused = true;
        _caret = _content.Length;
        RestartBlink();
        Refresh();
    }

    /// <inheritdoc />
    public void OnDeselect()
    {
        if (!_focused) return;
        _focused = false;
        Refresh();
        OnEndEdit.Invoke(_content);
    }

    /// <inheritdoc />
    public void OnKeyboard(InputState input)
    {
        if (!_focused) return;
        if (!IsInteractable()) { Blur(); return; }
        var text = _content;
        var caret = Math.Clamp(_caret, 0, text.Length);
        if (input.IsKeyPressed(Keys.Backspace) && caret > 0)
        {
            text = text.Remove(caret - 1, 1);
            caret--;
        }
        if (input.IsKeyPressed(Keys.Delete) && caret < text.Length) text = text.Remove(caret, 1);
        if (input.IsKeyPressed(Keys.Left)) caret = Math.Max(0, caret - 1);
        if (input.IsKeyPressed(Keys.Right)) caret = Math.Min(text.Length, caret + 1);
        if (input.IsKeyPressed(Keys.Home)) caret = 0;
        if (input.IsKeyPressed(Keys.End)) caret = text.Length;
        var typed = input.TypedText;
        if (input.IsKeyPressed(Keys.Paste) && Clipboard is { } clip) typed += clip.GetText();
        if (typed.Length > 0)
        {
            var insert = Filter(typed, text, caret);
            text = text.Insert(caret, insert);
            caret += insert.Length;
        }
        if (caret != _caret) RestartBlink();
        _caret = caret;
        if (text != _content)
        {
            _content = text;
            RestartBlink();
            Refresh();
            OnValueChanged.Invoke(_content);
        }
        if (input.IsKeyPressed(Keys.Tab))
        {
            var to = input.IsKeyPressed(Keys.Shift) ? PreviousField : NextField;
            if (to != null && to != this && to.IsInteractable())
            {
                Blur();
                to.Focus();
                return;
            }
        }
        if (input.IsKeyPressed(Keys.Enter))
        {
            Blur();
            OnSubmit.Invoke(_content);
        }
    }

    /// <summary>The characters of <paramref name="typed"/> that may go into <paramref name="current"/> at <paramref name="caret"/>.</summary>
    public string Filter(string typed, string current, int caret)
    {
        var sb = new StringBuilder();
        foreach (var ch in typed)
        {
            if (CharacterLimit > 0 && current.Length + sb.Length >= CharacterLimit) break;
            if (char.IsControl(ch)) continue;
            var ok = _contentType switch
            {
                ContentType.IntegerNumber => char.IsAsciiDigit(ch)
                    || (ch == '-' && caret == 0 && sb.Length == 0 && !current.Contains('-')),
                ContentType.Email => ch > ' ' && ch < 127 && "()<>[]\\,;:\"".IndexOf(ch) < 0
                    && (ch != '@' || (!current.Contains('@') && !sb.ToString().Contains('@'))),
                _ => true,
            };
            if (ok) sb.Append(ch);
        }
        return sb.ToString();
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        // One line that may be longer than the box: keep it inside.
        if (GameObject.GetComponent<IClipper>() is null) GameObject.AddComponent<RectMask>();
        Refresh();
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        base.OnDisable();
        Blur();
        if (_caretImage is { IsDestroyed: false }) _caretImage.Enabled = false;
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        // A colour set on the text from outside while the placeholder shows is the entered text's
        // colour; the placeholder keeps its own.
        if (_showingPlaceholder && TextComponent is { } t && t.Color != PlaceholderColor)
        {
            _textColor = t.Color;
            t.Color = PlaceholderColor;
        }
        PlaceCaret();
    }

    /// <inheritdoc />
    protected internal override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        OnValueChanged = new UIEvent<string>();
        OnEndEdit = new UIEvent<string>();
        OnSubmit = new UIEvent<string>();
        _focused = false;
    }

    private void RestartBlink() => _blinkStart = Host?.Time.RealtimeSinceStartupAsDouble ?? 0;

    private void SetContent(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == _content) return;
        _content = value;
        _caret = _focused ? value.Length : Math.Min(_caret, value.Length);
        Refresh();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void Refresh()
    {
        Text? t;
        try { t = TextComponent; }
        catch (InvalidOperationException) { return; } // not attached yet
        if (t is null) return;
        // The text's colour may have been changed from outside (a colour theme): that is the
        // entered text's colour from now on; only the placeholder's own colour is not.
        if (!_showingPlaceholder || t.Color != PlaceholderColor) _textColor = t.Color;
        t.RichText = false;
        t.Wrap = false;
        if (_content.Length == 0 && !_focused && _placeholder.Length > 0)
        {
            t.Content = _placeholder;
            t.Color = PlaceholderColor;
            _showingPlaceholder = true;
        }
        else
        {
            t.Content = DisplayText;
            t.Color = _textColor ?? t.Color;
            _showingPlaceholder = false;
        }
    }

    private void PlaceCaret()
    {
        var t = TextComponent;
        if (t is null || Host is not { } host) return;
        if (!_focused)
        {
            if (_caretImage is { IsDestroyed: false }) _caretImage.Enabled = false;
            t.ScrollX = 0;
            return;
        }
        if (_caretImage is null || _caretImage.IsDestroyed)
        {
            var go = host.Scene.CreateObject("Caret", t.GameObject);
            go.AddComponent<LayoutElement>().IgnoreLayout = true;
            _caretImage = go.AddComponent<Image>();
            _caretImage.RaycastTarget = false;
        }
        _caretImage.Color = TextColor;
        var m = host.TextMeasurer;
        var shown = DisplayText;
        var lineH = m.LineHeight(t.FontSize);
        var x = m.Measure(shown[..Math.Min(_caret, shown.Length)], t.FontSize, t.Bold);
        var layout = t.CurrentLayout;
        var size = t.Rect.Size;
        float lineX, lineY;
        if (layout.Lines.Count > 0)
        {
            lineX = layout.Lines[0].X;
            lineY = layout.Lines[0].Y;
        }
        else
        {
            lineX = size.X * ((int)t.Alignment % 3) * 0.5f;
            lineY = (size.Y - lineH) * ((int)t.Alignment / 3) * 0.5f;
        }
        // Keep the caret inside the box: the text slides left when the caret would leave it.
        var caretW = MathF.Max(2f, t.FontSize * 0.08f);
        var caretX = lineX + x;
        var scroll = t.ScrollX;
        if (caretX - scroll > size.X - caretW) scroll = caretX - (size.X - caretW);
        if (caretX - scroll < 0) scroll = caretX;
        t.ScrollX = MathF.Max(0, scroll);
        // On for half a second, off for half a second; every edit shows it again.
        var on = (host.Time.RealtimeSinceStartupAsDouble - _blinkStart) % 1.0 < 0.5;
        _caretImage.Enabled = on;
        _caretImage.Rect.SetTopLeft(caretX - t.ScrollX, lineY, caretW, lineH);
    }
}
