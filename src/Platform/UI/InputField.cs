using System.Numerics;

namespace Tollmere.Platform.UI;

/// <summary>
/// A one-line text entry. A click focuses it and places the caret; typed text (Hangul included, as the host delivers
/// finished characters) goes in at the caret; Backspace, Delete, the arrows, Home and End edit and move; Enter or
/// Escape ends the edit, as does pressing anywhere else. <see cref="OnValueChanged"/> reports every change,
/// <see cref="OnEndEdit"/> the end of an edit. Password content shows as <see cref="AsteriskChar"/>s.
/// The shown text lives in <see cref="TextComponent"/> (rich text is switched off there, so what is typed is what
/// shows); <see cref="Placeholder"/> shows while the field is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.04f;
    private const float BlinkPeriod = 1.06f;

    [SerializeField] private string _text = "";
    public Text? TextComponent;
    public Graphic? Placeholder;
    public InputContentType ContentType = InputContentType.Standard;
    public char AsteriskChar = '*';
    /// <summary>Most characters allowed; 0 for no limit.</summary>
    public int CharacterLimit;
    public bool ReadOnly;
    public CallList<string> OnValueChanged = new();
    public CallList<string> OnEndEdit = new();
    public CallList<string> OnSubmitText = new();

    private bool _focused;
    private int _caret;
    private double _blinkStart;
    private Key _repeatKey;
    private double _repeatAt;
    private string? _shownSource;
    private InputContentType _shownType;
    private string _shown = "";
    private float _scroll;

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public bool IsFocused => _focused;

    /// <summary>Caret position as a character index into <see cref="Text"/>.</summary>
    public int CaretPosition
    {
        get => _caret;
        set { _caret = Math.Clamp(value, 0, _text.Length); _blinkStart = Time.UnscaledNow; }
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == _text) { ForceLabelUpdate(); return; }
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        ForceLabelUpdate();
        if (notify) OnValueChanged.Invoke(_text);
    }

    /// <summary>The text as shown: masked for password content.</summary>
    public string DisplayText
    {
        get
        {
            if (!ReferenceEquals(_shownSource, _text) || _shownType != ContentType)
            {
                _shownSource = _text;
                _shownType = ContentType;
                _shown = ContentType is InputContentType.Password or InputContentType.Pin ? new string(AsteriskChar, _text.Length) : _text;
            }
            return _shown;
        }
    }

    /// <summary>Shows the current text (masked or not), placeholder and caret at once.</summary>
    public void ForceLabelUpdate()
    {
        _shownSource = null;
        if (TextComponent != null)
        {
            TextComponent.RichText = false;
            TextComponent.Wrap = false;
            TextComponent.Value = DisplayText;
            TextComponent.CaretIndex = CaretGlyph();
            TextComponent.CaretVisible = _focused && !ReadOnly && BlinkOn;
        }
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0;
    }

    private bool BlinkOn => ((Time.UnscaledNow - _blinkStart) % BlinkPeriod) < BlinkPeriod / 2;

    public override void OnEnable()
    {
        base.OnEnable();
        _caret = Math.Min(_caret, _text.Length);
        ForceLabelUpdate();
    }

    public override void OnDisable()
    {
        if (_focused) DeactivateInputField();
        base.OnDisable();
    }

    /// <summary>Gives the field the keyboard, caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        if (EventSystem.CurrentSelected != Node) EventSystem.SetSelectedGameObject(Node);
        if (!_focused) _caret = _text.Length;
        _focused = true;
        _blinkStart = Time.UnscaledNow;
        ForceLabelUpdate();
    }

    /// <summary>Takes the keyboard away and reports the end of the edit.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        _repeatKey = Key.None;
        ForceLabelUpdate();
        OnEndEdit.Invoke(_text);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        bool wasFocused = _focused;
        ActivateInputField();
        if (wasFocused || _text.Length > 0) CaretPosition = CaretFromPointer(eventData.Position);
    }

    public void OnPointerClick(PointerEventData eventData) { }

    public override void OnDeselect()
    {
        base.OnDeselect();
        DeactivateInputField();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (!_focused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        bool changed = false;
        var before = _text;
        var typed = Input.TypedText;
        bool typedBackspace = false, typedEnter = false;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (c == '\b') { typedBackspace = true; changed |= Backspace(); }
            else if (c == '\u007f') changed |= Delete();
            else if (c == '\r' || c == '\n') typedEnter = true;
            else if (!char.IsControl(c) && !ReadOnly)
            {
                // Keep surrogate pairs together.
                if (char.IsHighSurrogate(c) && i + 1 < typed.Length) { changed |= Insert(typed.Substring(i, 2)); i++; }
                else changed |= Insert(c.ToString());
            }
        }
        if (!typedBackspace && Pressed(Key.Backspace)) changed |= Backspace();
        if (Pressed(Key.Delete)) changed |= Delete();
        if (Pressed(Key.Left)) CaretPosition = _caret - 1;
        if (Pressed(Key.Right)) CaretPosition = _caret + 1;
        if (Input.GetKeyDown(Key.Home)) CaretPosition = 0;
        if (Input.GetKeyDown(Key.End)) CaretPosition = _text.Length;
        if (changed)
        {
            ForceLabelUpdate();
            if (_text != before) OnValueChanged.Invoke(_text);
        }

        if (typedEnter || Input.GetKeyDown(Key.Enter))
        {
            OnSubmitText.Invoke(_text);
            DeactivateInputField();
            return;
        }
        if (Input.GetKeyDown(Key.Escape)) { DeactivateInputField(); return; }
    }

    public override void OnLateUpdate()
    {
        if (TextComponent == null) return;
        TextComponent.CaretIndex = CaretGlyph();
        TextComponent.CaretVisible = _focused && !ReadOnly && BlinkOn;
        if (!ReferenceEquals(TextComponent.Value, DisplayText)) TextComponent.Value = DisplayText;
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0;
        KeepCaretInView();
    }

    /// <summary>Held editing keys repeat after a short delay, as in any text box.</summary>
    private bool Pressed(Key key)
    {
        if (Input.GetKeyDown(key))
        {
            _repeatKey = key;
            _repeatAt = Time.UnscaledNow + RepeatDelay;
            return true;
        }
        if (_repeatKey == key && Input.GetKey(key) && Time.UnscaledNow >= _repeatAt)
        {
            _repeatAt = Time.UnscaledNow + RepeatInterval;
            return true;
        }
        return false;
    }

    private bool Insert(string s)
    {
        if (ReadOnly) return false;
        if (CharacterLimit > 0 && _text.Length + s.Length > CharacterLimit) return false;
        if (!Accepts(s, _caret)) return false;
        _text = _text.Insert(_caret, s);
        _caret += s.Length;
        _blinkStart = Time.UnscaledNow;
        return true;
    }

    private bool Backspace()
    {
        if (ReadOnly || _caret == 0) return false;
        int n = _caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) && char.IsHighSurrogate(_text[_caret - 2]) ? 2 : 1;
        _text = _text.Remove(_caret - n, n);
        _caret -= n;
        _blinkStart = Time.UnscaledNow;
        return true;
    }

    private bool Delete()
    {
        if (ReadOnly || _caret >= _text.Length) return false;
        int n = _caret + 1 < _text.Length && char.IsHighSurrogate(_text[_caret]) && char.IsLowSurrogate(_text[_caret + 1]) ? 2 : 1;
        _text = _text.Remove(_caret, n);
        _blinkStart = Time.UnscaledNow;
        return true;
    }

    private bool Accepts(string s, int at)
    {
        foreach (char c in s)
        {
            switch (ContentType)
            {
                case InputContentType.IntegerNumber:
                    if (!(char.IsAsciiDigit(c) || (c == '-' && at == 0 && !_text.StartsWith('-')))) return false;
                    break;
                case InputContentType.DecimalNumber:
                    if (!(char.IsAsciiDigit(c) || (c == '-' && at == 0 && !_text.StartsWith('-')) || (c == '.' && !_text.Contains('.')))) return false;
                    break;
                case InputContentType.Alphanumeric:
                    if (!char.IsAsciiLetterOrDigit(c)) return false;
                    break;
                case InputContentType.Pin:
                    if (!char.IsAsciiDigit(c)) return false;
                    break;
            }
        }
        return true;
    }

    /// <summary>The character index nearest to a pointer position on the shown text.</summary>
    private int CaretFromPointer(Vector2 referencePoint)
    {
        if (TextComponent == null || !UiSpace.TryGet(TextComponent.Node, out var space) || !space.ReferenceToLocal(referencePoint, out var local))
            return _text.Length;
        var layout = TextComponent.LayoutFor(space.Rect.Width);
        float x0 = TextStartX(space.Rect, layout);
        int best = _text.Length;
        float bestDist = float.MaxValue;
        for (int i = 0; i <= layout.GlyphCount; i++)
        {
            float d = MathF.Abs(x0 + layout.CaretPosition(i).X - local.X);
            if (d < bestDist) { bestDist = d; best = i; }
        }
        // Glyphs count characters; convert to string positions where surrogate pairs occur.
        return GlyphToIndex(best);
    }

    private int GlyphToIndex(int glyph)
    {
        int idx = 0;
        for (int g = 0; g < glyph && idx < _text.Length; g++)
            idx += char.IsHighSurrogate(_text[idx]) && idx + 1 < _text.Length ? 2 : 1;
        return idx;
    }

    private float TextStartX(UiRect rect, TextLayout layout)
    {
        float w = layout.LineCount > 0 ? layout.LineWidth(0) : 0;
        return ((int)TextComponent!.Alignment % 3) switch
        {
            0 => rect.XMin,
            1 => rect.Center.X - w * 0.5f,
            _ => rect.XMax - w,
        };
    }

    /// <summary>Slides a left-aligned text that is wider than its box so that the caret stays visible.</summary>
    private void KeepCaretInView()
    {
        var t = TextComponent!;
        if ((int)t.Alignment % 3 != 0 || !UiSpace.TryGet(t.Node, out var own)) return;
        float box = own.Rect.Width;
        if (box <= 0) return;
        var layout = t.LayoutFor(box);
        float caretX = layout.CaretPosition(CaretGlyph()).X;
        float width = layout.MaxLineWidth;
        if (width <= box) _scroll = 0;
        else if (caretX + _scroll > box - 4) _scroll = box - 4 - caretX;
        else if (caretX + _scroll < 0) _scroll = -caretX;
        if (t.Node.LocalPosition.X != _scroll) t.Node.LocalPosition = t.Node.LocalPosition with { X = _scroll };
    }

    private int CaretGlyph()
    {
        int g = 0;
        for (int i = 0; i < _caret && i < _text.Length; i++)
            if (!char.IsLowSurrogate(_text[i])) g++;
        return g;
    }

}
