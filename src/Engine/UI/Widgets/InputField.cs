/*
 * Keeps the text, caret and focus of an entry field and pushes the result to a text component and
 * a placeholder. Focus is gained in ActivateInputField and given up in EndEdit, which Enter,
 * Escape, deselection and disabling all lead to. While focused, OnUpdateSelected turns keys and
 * typed characters into Replace calls, whereas assigned text goes through SetText; new characters
 * pass IsValidChar on both ways. Each change of the text also sets or clamps the caret, which
 * keeps it between 0 and the text's length.
 */
using System.Text;
using Engine.InputSystem;
using Engine.Text;

namespace Engine.UI;

/// <summary>
/// A single-line text entry. A click focuses it with the caret at the end; typed characters go in at the caret,
/// Backspace and Delete remove, the arrow keys move the caret, Enter ends the edit and Escape ends it restoring
/// the text it had when focused. The placeholder shows while the text is empty.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler
{
    private UIEvent<string> _onValueChanged = new();
    private UIEvent<string> _onEndEdit = new();

    public enum ContentType
    {
        Standard,
        IntegerNumber,
        DecimalNumber,
        Alphanumeric,
        Password,
        Pin,
        Custom,
    }

    /// <summary>
    /// Scratch space for SetText and Replace, which clear it first. SetText calls the validator
    /// while filling it, so a validator must not change this field's text.
    /// </summary>
    private readonly StringBuilder _edit = new();
    private string _text = string.Empty;
    /// <summary>
    /// Taken when focus is gained; Escape brings it back.
    /// </summary>
    private string _originalText = string.Empty;
    private TextWidget? _textComponent;
    private Behaviour? _placeholder;
    private ContentType _contentType;
    private int _caret;
    private float _focusTime;

    public UIEvent<string> OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Raised with the text when an edit ends (Enter, Escape, or focus lost).</summary>
    public UIEvent<string> OnEndEdit
    {
        get => _onEndEdit;
        set => _onEndEdit = value ?? throw new ArgumentNullException(nameof(value));
    }

    public TextWidget? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            Refresh();
        }
    }

    /// <summary>A text or graphic shown only while the field is empty.</summary>
    public Behaviour? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            Refresh();
        }
    }

    public ContentType Type
    {
        get => _contentType;
        set
        {
            _contentType = value;
            // Filters the present text by the new type: "12a" becomes "12" as an IntegerNumber,
            // and listeners are told.
            SetText(_text, true);
        }
    }

    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public char AsteriskChar { get; set; } = '*';

    /// <summary>For <see cref="ContentType.Custom"/>: which characters may go in (null takes all but line breaks).</summary>
    public Func<char, bool>? CustomValidator { get; set; }

    /// <summary>Caret blinks a second.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    public bool IsFocused { get; private set; }

    public int CaretPosition
    {
        get => _caret;
        // The clamp lets the arrow keys ask for a place one before the start or one past the end.
        set => _caret = System.Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>Whether the caret is lit this moment of its blink.</summary>
    public bool CaretVisible =>
        IsFocused && (CaretBlinkRate <= 0f || (Time.UnscaledTime - _focusTime) * CaretBlinkRate * 2f % 2f < 1f);

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public bool IsMasked => _contentType is ContentType.Password or ContentType.Pin;

    /// <summary>What the text component shows: the text, masked for passwords.</summary>
    public string DisplayText => IsMasked ? new string(AsteriskChar, _text.Length) : _text;

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable())
        {
            return;
        }

        // A press and the click that follows both come here; the second must not move the caret or
        // replace the text kept for Escape.
        if (!IsFocused)
        {
            IsFocused = true;
            _originalText = _text;
            _caret = _text.Length;
            // The blink counts from here, so the caret starts lit: at a rate of 0.85 it stays so
            // for about 0.59 seconds.
            _focusTime = Time.UnscaledTime;
        }

        // Keys are handled in OnUpdateSelected, so the object has to be selected too. The
        // AlreadySelecting check avoids starting a selection from within another one.
        if (EventSystem.Current is { AlreadySelecting: false } system &&
            !ReferenceEquals(system.CurrentSelectedGameObject, GameObject))
        {
            system.SetSelectedGameObject(GameObject);
        }
    }

    public void DeactivateInputField() => EndEdit(false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == PointerEventData.InputButton.Left)
        {
            ActivateInputField();
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerEventData.InputButton.Left)
        {
            ActivateInputField();
        }
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        // Losing the selection keeps what was typed; only Escape restores.
        EndEdit(false);
        base.OnDeselect(eventData);
    }

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!IsFocused)
        {
            return;
        }

        // Escape and Return are looked at before anything else, so characters typed in the same
        // update are dropped.
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            EndEdit(true);
            eventData.Use();
            return;
        }

        if (Input.GetKeyDown(KeyCode.Return))
        {
            EndEdit(false);
            eventData.Use();
            return;
        }

        // Gathers the edits of one update, so OnValueChanged is raised once for them and not once
        // per character.
        var changed = false;
        if (Input.GetKeyDown(KeyCode.Backspace))
        {
            changed |= Backspace();
        }

        // At the end of the text there is nothing to remove, and StringBuilder.Remove would throw.
        if (Input.GetKeyDown(KeyCode.Delete) && _caret < _text.Length)
        {
            changed |= Replace(_caret, 1, string.Empty, _caret);
        }

        if (Input.GetKeyDown(KeyCode.LeftArrow))
        {
            CaretPosition = _caret - 1;
        }

        if (Input.GetKeyDown(KeyCode.RightArrow))
        {
            CaretPosition = _caret + 1;
        }

        var typed = Input.InputString;
        for (var i = 0; i < typed.Length; i++)
        {
            var c = typed[i];
            switch (c)
            {
                case '\b':
                    changed |= Backspace();
                    break;
                case '\n' or '\r':
                    // Listeners must hear of the pending edits before OnEndEdit. Characters after
                    // the line break are dropped.
                    if (changed)
                    {
                        OnValueChanged.Invoke(_text);
                    }

                    EndEdit(false);
                    eventData.Use();
                    return;
                default:
                    changed |= Insert(c);
                    break;
            }
        }

        if (changed)
        {
            // Restarts the blink, so the caret stays lit while typing.
            _focusTime = Time.UnscaledTime;
            OnValueChanged.Invoke(_text);
        }

        eventData.Use();
    }

    /// <summary>Whether the character may go in at the position of the current text.</summary>
    protected virtual bool IsValidChar(char c, string text, int position)
    {
        // Comes before the type rules, so a custom validator is not asked about control
        // characters, and line breaks stay out.
        if (char.IsControl(c))
        {
            return false;
        }

        switch (_contentType)
        {
            case ContentType.IntegerNumber:
                // A minus goes in only at the start and only once: "12" takes it at position 0 but
                // not at 1.
                return char.IsAsciiDigit(c) || (c == '-' && position == 0 && !text.Contains('-'));
            case ContentType.DecimalNumber:
                // Point and comma count as the same separator, so "1.5" takes neither again.
                return char.IsAsciiDigit(c) || (c == '-' && position == 0 && !text.Contains('-')) ||
                       (c is '.' or ',' && !text.Contains('.') && !text.Contains(','));
            case ContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c);
            case ContentType.Pin:
                return char.IsAsciiDigit(c);
            case ContentType.Custom:
                return CustomValidator?.Invoke(c) ?? true;
            default:
                return true;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void OnDisable()
    {
        // Ends the edit first, so a disabled field does not stay focused and OnEndEdit is still
        // raised.
        EndEdit(false);
        base.OnDisable();
    }

    private bool Backspace() => _caret > 0 && Replace(_caret - 1, 1, string.Empty, _caret - 1);

    private bool Insert(char c)
    {
        if ((CharacterLimit > 0 && _text.Length >= CharacterLimit) || !IsValidChar(c, _text, _caret))
        {
            return false;
        }

        return Replace(_caret, 0, c.ToString(), _caret + 1);
    }

    /// <summary>
    /// Swaps a stretch of the text and leaves raising OnValueChanged to the caller, which must pass
    /// a range inside the text. In "abcd" with the caret at 2, Backspace calls it with (1, 1, "",
    /// 1) and leaves "acd" with the caret at 1. The return value is always true, for callers to
    /// merge into their changed flag.
    /// </summary>
    private bool Replace(int start, int length, string with, int caretAfter)
    {
        _edit.Clear().Append(_text).Remove(start, length).Insert(start, with);
        _text = _edit.ToString();
        _caret = System.Math.Clamp(caretAfter, 0, _text.Length);
        Refresh();
        return true;
    }

    private void SetText(string? value, bool notify)
    {
        // keep only what could have been typed, up to the limit
        _edit.Clear();
        var source = value ?? string.Empty;
        for (var i = 0; i < source.Length; i++)
        {
            // Each character is judged as if typed after those already accepted: as a
            // DecimalNumber, "1.2.3" becomes "1.23".
            if ((CharacterLimit <= 0 || _edit.Length < CharacterLimit) && IsValidChar(source[i], _edit.ToString(), _edit.Length))
            {
                _edit.Append(source[i]);
            }
        }

        var text = _edit.ToString();
        // Compared after filtering, so an assignment whose accepted part equals the present text
        // raises no event.
        if (text == _text)
        {
            return;
        }

        _text = text;
        // The caret keeps its place unless the new text is shorter.
        _caret = System.Math.Min(_caret, _text.Length);
        Refresh();
        if (notify)
        {
            OnValueChanged.Invoke(_text);
        }
    }

    private void EndEdit(bool restore)
    {
        if (!IsFocused)
        {
            return;
        }

        // Cleared before the events, so a handler that ends the edit again stops at the check
        // above and OnEndEdit is not raised twice.
        IsFocused = false;
        if (restore && _text != _originalText)
        {
            _text = _originalText;
            _caret = _text.Length;
            Refresh();
            // A restore is a change of value too, so it is reported before the end of the edit.
            OnValueChanged.Invoke(_text);
        }

        OnEndEdit.Invoke(_text);
    }

    private void Refresh()
    {
        // Both the text component and the placeholder are optional, and the field works without
        // them.
        if (_textComponent.Exists())
        {
            _textComponent.Text = DisplayText;
        }

        if (_placeholder.Exists())
        {
            // Depends on the real text, not on focus: a focused empty field still shows the
            // placeholder, and a single space hides it.
            _placeholder.Enabled = _text.Length == 0;
        }
    }
}
